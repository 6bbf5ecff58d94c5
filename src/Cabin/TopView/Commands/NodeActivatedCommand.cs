using Dunmark.Commands;
using Norvale.Engine;

namespace Norvale.TopView.Commands;

/// <summary>
/// A plan object created (<see cref="reversed"/> false: execute shows it, undo hides it) or
/// deleted (true: execute hides it, undo shows it). Deleting only deactivates, so undo brings
/// back the same node.
/// </summary>
public sealed class NodeActivatedCommand : ICommand
{
    public readonly bool reversed;
    public readonly Node node;

    public NodeActivatedCommand(Node node, bool reversed)
    {
        this.node = node;
        this.reversed = reversed;
    }

    public void Execute() => Apply(!reversed);

    public void Undo() => Apply(reversed);

    private void Apply(bool active)
    {
        if (!node.IsAlive())
        {
            return;
        }

        node.SetActive(active);
        SerializationBehaviour.Synchronize();
        UpdateHubBehaviour.TriggerUpdateAll();
    }
}
