using Norvale.Engine;

namespace Norvale.TopView;

/// <summary>Shows nodes (a wall's end handles and outline) exactly while its object is selected, unless the rotation gizmo is busy.</summary>
public sealed class ActivateOnSelectionBehavior : Behaviour
{
    public Node?[] ToBeActivated = [];

    private TopViewAssetBehaviour? asset;

    public SelectableObjectBehaviour SelectableObjectBehaviour = null!;

    protected override void Awake()
    {
        asset = GetComponent<TopViewAssetBehaviour>();
        SelectableObjectBehaviour.ObjectSelected += SwitchOn;
        SelectableObjectBehaviour.ObjectUnSelected += SwitchOff;
    }

    protected override void OnDestroy()
    {
        SelectableObjectBehaviour.ObjectSelected -= SwitchOn;
        SelectableObjectBehaviour.ObjectUnSelected -= SwitchOff;
    }

    private void SwitchOn() => Switch(true);

    private void SwitchOff() => Switch(false);

    private void Switch(bool on)
    {
        if (ObjectRotationBehavior.IsRotating || (asset is not null && ObjectRotationBehavior.currentObject is { } current && current != asset))
        {
            return;
        }

        foreach (var node in ToBeActivated)
        {
            if (node.IsAlive())
            {
                node!.SetActive(on);
            }
        }
    }
}
