using Norvale.Engine;

namespace Norvale.TopView;

/// <summary>
/// Shows nodes (a wall's end handles and outline) exactly while its object is selected. The
/// plan's router selects one object per press, so no other object's nodes need holding back.
/// </summary>
public sealed class ActivateOnSelectionBehavior : Behaviour
{
    public Node?[] ToBeActivated = [];

    public SelectableObjectBehaviour SelectableObjectBehaviour = null!;

    protected override void Awake()
    {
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
        foreach (var node in ToBeActivated)
        {
            if (node.IsAlive())
            {
                node!.SetActive(on);
            }
        }
    }
}
