using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.TopView;

/// <summary>
/// Draws a line in the selection colour while its object is selected (the plan's router selects
/// one object per press).
/// </summary>
public sealed class LineColorChangeBehaviour : Behaviour
{
    private Color initialColor;

    public LineRenderer Renderer = null!;

    public SelectableObjectBehaviour SelectableObject = null!;

    public Color SelectedColor;

    protected override void OnEnable()
    {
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

    private void OnSelected() => Renderer.Color = SelectedColor;

    private void OnUnselected() => Renderer.Color = initialColor;
}
