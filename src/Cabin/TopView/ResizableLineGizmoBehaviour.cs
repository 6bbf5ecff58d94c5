using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.TopView;

/// <summary>
/// One end handle of an inner wall: dragging it moves that end along the wall's own axis, never
/// out of the scene bounds; on release the wall is validated. The handle follows its end whenever
/// the wall's hub announces a change.
/// </summary>
public sealed class ResizableLineGizmoBehaviour : Behaviour
{
    /// <summary>What the stretched wall may not run into (furniture).</summary>
    public LayerMask Obstacles;

    public SelectableObjectBehaviour SelectableObjectBehaviour = null!;

    public BoundsBehaviour? LineBounds;

    public LineRenderer Line = null!;

    public UpdateHubBehaviour UpdateHub = null!;

    public LineValidateBehaviour LineValidator = null!;

    /// <summary>The wall end this handle moves: 0 or 1.</summary>
    public int LinePositionIndex;

    /// <summary>The wall's history: a press on the handle begins an edit that the wall's release records.</summary>
    public LineEditHistoryBehaviour? History;

    private bool started;
    private bool hubSubscribed;

    /// <summary>Puts the handle onto its wall end.</summary>
    public void FollowLine()
    {
        if (Line.IsAlive())
        {
            Transform.Position = Line.GetPosition(LinePositionIndex);
        }
    }

    protected override void OnEnable()
    {
        if (!hubSubscribed)
        {
            UpdateHub.WallChanged += OnObjectUpdated;
            hubSubscribed = true;
        }

        if (started)
        {
            FollowLine();
        }
    }

    protected override void Start()
    {
        started = true;
        SelectableObjectBehaviour.InputDidChange += OnInputDidChange;
        SelectableObjectBehaviour.InputDidDisappear += OnInputDidDisappear;
        if (History is not null)
        {
            SelectableObjectBehaviour.InputDidAppear += History.BeginEdit;
        }

        LineBounds = Node.Runtime.Service<PlanSession>().WallBounds;
        FollowLine();
    }

    protected override void OnDisable()
    {
        if (hubSubscribed)
        {
            UpdateHub.WallChanged -= OnObjectUpdated;
            hubSubscribed = false;
        }
    }

    protected override void OnDestroy()
    {
        if (started)
        {
            SelectableObjectBehaviour.InputDidChange -= OnInputDidChange;
            SelectableObjectBehaviour.InputDidDisappear -= OnInputDidDisappear;
            if (History is not null)
            {
                SelectableObjectBehaviour.InputDidAppear -= History.BeginEdit;
            }
        }
    }

    private void OnObjectUpdated(object? payload) => FollowLine();

    private void OnInputDidChange(Vector3 p)
    {
        if (!Line.IsAlive() || !Line.Node.ActiveInHierarchy)
        {
            return;
        }

        var e = Line.GetPosition(LinePositionIndex);
        var candidate = Line.IsHorizontal() ? new Vector3(p.X, e.Y, e.Z) : new Vector3(e.X, p.Y, e.Z);
        if (LineBounds is null || LineBounds.SceneBounds.OverlapPoint(new Vector2(candidate.X, candidate.Y)))
        {
            Line.SetPosition(LinePositionIndex, candidate);
            if (Line.OverlapsLayerAsBox(Obstacles, Line.StartWidth))
            {
                // Stretched into a piece of furniture: the end stays where it was free.
                Line.SetPosition(LinePositionIndex, e);
                return;
            }

            FollowLine();
            // Labels and segments follow the finger, not only once the drag rests.
            UpdateHubBehaviour.TriggerUpdateAll();
        }

        WallChildren.ReplaceObjects(Line.Node);
        WallChildren.ScheduleRestore(Node, DraggableLineBehaviour.RestoreDelay);
    }

    private void OnInputDidDisappear(Vector3 p)
    {
        LineValidator.Validate();
        // The handle is a child of the wall, so the openings below the wall are the ones it moved.
        WallChildren.DeactivateInvalidObjects(Line.Node);
        WallChildren.ScheduleRestore(Node, DraggableLineBehaviour.RestoreDelay);
    }
}
