using System.Numerics;
using Dunmark.Commands;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.TopView.Commands;

namespace Norvale.TopView;

/// <summary>
/// Records every release while an inner wall is selected as one edit of its ends, from where
/// they were at the last press on the wall or one of its end handles; a tap that moved nothing
/// records nothing.
/// </summary>
public sealed class LineEditHistoryBehaviour : Behaviour
{
    public Vector3 previousStartPosition;
    public Vector3 previousEndPosition;

    public SelectableObjectBehaviour SelectableObjectBehaviour = null!;

    public LineRenderer Line = null!;

    // The doors and windows standing in the wall when the edit began: those the edit hides come back with its undo.
    private readonly List<LineOverlapObjectBehaviour> openingsAtPress = [];

    public void BeginEdit(Vector3 position)
    {
        previousStartPosition = Line.GetPosition(0);
        previousEndPosition = Line.GetPosition(1);
        openingsAtPress.Clear();
        WallChildren.CollectObjects(Line.Node, openingsAtPress);
    }

    public void EndEdit(Vector3 position)
    {
        // A tap that selected the wall and moved nothing is no step: it would throw away the redo history.
        if (Line.GetPosition(0) == previousStartPosition && Line.GetPosition(1) == previousEndPosition)
        {
            return;
        }

        CommandExecutor.QueueCommand(
            new LineEditCommand(previousStartPosition, previousEndPosition, Line.GetPosition(0), Line.GetPosition(1), Line, [.. openingsAtPress]),
            executeImmediately: true);
    }

    protected override void Start()
    {
        SelectableObjectBehaviour.InputDidAppear += BeginEdit;
        SelectableObjectBehaviour.InputDidDisappear += EndEdit;
    }

    protected override void OnDestroy()
    {
        SelectableObjectBehaviour.InputDidAppear -= BeginEdit;
        SelectableObjectBehaviour.InputDidDisappear -= EndEdit;
    }
}
