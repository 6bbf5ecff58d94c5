using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Helpers;

namespace Norvale.TopView;

/// <summary>
/// Moves a whole inner wall with the pointer, keeping the point where it was taken hold of under
/// the finger. A step onto a door or window, out of the scene bounds or next to a parallel wall is
/// undone at once, so the wall stops at its last valid place.
/// </summary>
public sealed class DraggableLineBehaviour : Behaviour
{
    /// <summary>Thickness of the box along the wall that must be free of openings and parallel walls.</summary>
    public const float ClearanceBox = 0.4f;

    /// <summary>The collider thickness is restored this long after the last drag step.</summary>
    public const float RestoreDelay = 0.1f;

    /// <summary>The wall being dragged (the current engine instance's plan); at most one at a time.</summary>
    public static DraggableLineBehaviour? currentDraggableLine
    {
        get => PlanSession.Current.DraggedLine;
        set => PlanSession.Current.DraggedLine = value;
    }

    public Vector3[]? previousPositionsCache = new Vector3[2];

    public BoundsBehaviour? LineBounds;

    public SelectableObjectBehaviour SelectableObjectBehaviour = null!;

    public LineRenderer Line = null!;

    public LayerMask WallObjects;

    public LayerMask Walls;

    /// <summary>Pieces the wall may not be dragged into, as drawing one stops at them.</summary>
    public LayerMask Furniture;

    /// <summary>The wall's end handles: while one of them is dragged the wall itself stays.</summary>
    public SelectableObjectBehaviour[] EndGizmos = [];

    private bool subscribed;

    // From the press to the wall's midpoint: a wall taken hold of off its middle does not jump.
    private Vector3 grabOffset;

    private PlanSession session = null!;

    protected override void Awake() => session = PlanSession.Of(Node);

    protected override void Start()
    {
        LineBounds ??= Node.Runtime.Service<PlanSession>().WallBounds;
        SelectableObjectBehaviour.InputDidAppear += OnInputDidAppear;
        SelectableObjectBehaviour.InputDidChange += OnInputDidChange;
        SelectableObjectBehaviour.InputDidDisappear += OnInputDidDisappear;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (session.DraggedLine == this)
        {
            session.DraggedLine = null;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            SelectableObjectBehaviour.InputDidAppear -= OnInputDidAppear;
            SelectableObjectBehaviour.InputDidChange -= OnInputDidChange;
            SelectableObjectBehaviour.InputDidDisappear -= OnInputDidDisappear;
        }
    }

    private void OnInputDidAppear(Vector3 p)
    {
        var mid = Line.MidPoint();
        grabOffset = new Vector3(mid.X - p.X, mid.Y - p.Y, 0);
    }

    private void OnInputDidChange(Vector3 p)
    {
        if (session.CatalogDragActive || session.GizmoHeld
            || (session.DraggedLine is not null && session.DraggedLine != this) || EndGizmoDragged())
        {
            return;
        }

        session.DraggedLine = this;
        Line.CopyToArray(ref previousPositionsCache);
        var delta = p + grabOffset - Line.MidPoint();
        for (var i = 0; i < 2; i++)
        {
            var moved = Line.GetPosition(i) + delta;
            moved.Z = Constants.topViewElementsZ;
            Line.SetPosition(i, moved);
        }

        if (!IsValidPlace())
        {
            Line.SetPosition(0, previousPositionsCache![0]);
            Line.SetPosition(1, previousPositionsCache[1]);
        }

        UpdateHubBehaviour.TriggerUpdateAll();
        WallChildren.ReplaceObjects(Node);
        WallChildren.ScheduleRestore(Node, RestoreDelay);
    }

    private bool EndGizmoDragged()
    {
        foreach (var gizmo in EndGizmos)
        {
            if (gizmo.IsDragging)
            {
                return true;
            }
        }

        return false;
    }

    private bool IsValidPlace()
    {
        if (Line.OverlapsLayerAsBox(WallObjects, ClearanceBox) || SweepsThroughFurniture())
        {
            return false;
        }

        var mid = Line.MidPoint();
        if (LineBounds is not null && !LineBounds.SceneBounds.OverlapPoint(new Vector2(mid.X, mid.Y)))
        {
            return false;
        }

        return !Line.OverlapsWallOfSameOrientation(Walls, ClearanceBox);
    }

    // The area the wall passed over in this step, so a quick pointer cannot carry it across a piece.
    private bool SweepsThroughFurniture()
    {
        var half = Line.StartWidth / 2;
        var a = Vector3.Min(Vector3.Min(Line.GetPosition(0), Line.GetPosition(1)), Vector3.Min(previousPositionsCache![0], previousPositionsCache[1]));
        var b = Vector3.Max(Vector3.Max(Line.GetPosition(0), Line.GetPosition(1)), Vector3.Max(previousPositionsCache[0], previousPositionsCache[1]));
        Caches.colliders2DCache.Clear();
        return Physics2D.OverlapAreaNonAlloc(new Vector2(a.X - half, a.Y - half), new Vector2(b.X + half, b.Y + half), Caches.colliders2DCache, Furniture) > 0;
    }

    private void OnInputDidDisappear(Vector3 p)
    {
        WallChildren.DeactivateInvalidObjects(Node);
        if (session.DraggedLine == this)
        {
            session.DraggedLine = null;
        }
    }
}
