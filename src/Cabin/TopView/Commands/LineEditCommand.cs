using System.Numerics;
using Dunmark.Commands;
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.TopView.Commands;

/// <summary>A finished edit of an inner wall's two ends.</summary>
public sealed class LineEditCommand : ICommand
{
    public readonly Vector3 previousStartPosition;
    public readonly Vector3 previousEndPosition;
    public readonly Vector3 newStartPosition;
    public readonly Vector3 newEndPosition;
    public readonly LineRenderer line;

    public LineEditCommand(Vector3 previousStartPosition, Vector3 previousEndPosition, Vector3 newStartPosition, Vector3 newEndPosition, LineRenderer line)
    {
        this.previousStartPosition = previousStartPosition;
        this.previousEndPosition = previousEndPosition;
        this.newStartPosition = newStartPosition;
        this.newEndPosition = newEndPosition;
        this.line = line;
    }

    public void Execute() => Apply(newStartPosition, newEndPosition);

    public void Undo() => Apply(previousStartPosition, previousEndPosition);

    private void Apply(Vector3 start, Vector3 end)
    {
        if (!line.IsAlive() || !line.Node.IsAlive())
        {
            return;
        }

        line.SetPositions([start, end]);
        UpdateHubBehaviour.TriggerUpdateAll();
    }
}
