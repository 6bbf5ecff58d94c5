using System.Numerics;
using Dunmark.Commands;
using Norvale.Engine;

namespace Norvale.TopView.Commands;

/// <summary>A finished move of a door or window: undo puts it back where the press found it.</summary>
public sealed class TransformChangedCommand : ICommand
{
    public readonly Vector3 previousPosition;
    public readonly Vector3 newPosition;
    public readonly Node node;

    public TransformChangedCommand(Vector3 previousPosition, Vector3 newPosition, Node node)
    {
        this.previousPosition = previousPosition;
        this.newPosition = newPosition;
        this.node = node;
    }

    public void Execute() => Apply(newPosition);

    public void Undo() => Apply(previousPosition);

    private void Apply(Vector3 position)
    {
        if (!node.IsAlive())
        {
            return;
        }

        node.Transform.Position = position;
        UpdateHubBehaviour.TriggerUpdateAll();
    }
}
