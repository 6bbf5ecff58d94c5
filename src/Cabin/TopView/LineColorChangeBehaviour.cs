using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.TopView;

/// <summary>
/// Draws a line in the selection colour while its object is selected. A wall is not highlighted
/// while the rotation gizmo works on an object, nor another object than the one being rotated.
/// </summary>
public sealed class LineColorChangeBehaviour : Behaviour
{
    private Color initialColor;
    private TopViewAssetBehaviour? asset;
    private DraggableLineBehaviour? Line;

    public LineRenderer Renderer = null!;

    public SelectableObjectBehaviour SelectableObject = null!;

    public Color SelectedColor;

    protected override void OnEnable()
    {
        asset = GetComponent<TopViewAssetBehaviour>();
        Line = GetComponent<DraggableLineBehaviour>();
        initialColor = Renderer.Color;
        SelectableObject.ObjectSelected += OnSelected;
        SelectableObject.ObjectUnSelected += OnUnselected;
    }

    protected override void OnDisable()
    {
        SelectableObject.ObjectSelected -= OnSelected;
        SelectableObject.ObjectUnSelected -= OnUnselected;
        Renderer.Color = initialColor;
    }

    private void OnSelected()
    {
        if (ObjectRotationBehavior.IsRotating && ((asset is not null && asset != ObjectRotationBehavior.currentObject) || Line is not null))
        {
            return;
        }

        Renderer.Color = SelectedColor;
    }

    private void OnUnselected() => Renderer.Color = initialColor;
}
