using System.Numerics;
using Dunmark.Commands;
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.TopView.Commands;

/// <summary>A finished edit of an inner wall's two ends, with the doors and windows it hid.</summary>
public sealed class LineEditCommand : ICommand
{
    public readonly Vector3 previousStartPosition;
    public readonly Vector3 previousEndPosition;
    public readonly Vector3 newStartPosition;
    public readonly Vector3 newEndPosition;
    public readonly LineRenderer line;

    // The doors and windows in the wall before the edit, and those of them its undo brought back.
    private readonly LineOverlapObjectBehaviour[] openings;
    private readonly List<LineOverlapObjectBehaviour> revived = [];

    public LineEditCommand(Vector3 previousStartPosition, Vector3 previousEndPosition, Vector3 newStartPosition, Vector3 newEndPosition, LineRenderer line, LineOverlapObjectBehaviour[]? openings = null)
    {
        this.openings = openings ?? [];
        this.previousStartPosition = previousStartPosition;
        this.previousEndPosition = previousEndPosition;
        this.newStartPosition = newStartPosition;
        this.newEndPosition = newEndPosition;
        this.line = line;
    }

    public void Execute()
    {
        Apply(newStartPosition, newEndPosition);
        // Redone, the edit hides again what it hid the first time (then its release did).
        foreach (var opening in revived)
        {
            if (opening.IsAlive())
            {
                opening.Node.SetActive(false);
            }
        }

        revived.Clear();
    }

    public void Undo()
    {
        Apply(previousStartPosition, previousEndPosition);
        // The wall has its old ends again: what the edit hid because it no longer fitted stands again.
        foreach (var opening in openings)
        {
            if (opening.IsAlive() && opening.Node.IsAlive() && !opening.Node.ActiveSelf && opening.Node.Parent == line.Node)
            {
                opening.Node.SetActive(true);
                revived.Add(opening);
            }
        }
    }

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
