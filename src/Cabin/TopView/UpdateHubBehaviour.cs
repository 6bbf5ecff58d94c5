using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Vocabulary;
using Norvale.TopView.Components;

namespace Norvale.TopView;

/// <summary>
/// The change announcer of one wall. Any change of the plan calls <see cref="TriggerUpdateAll"/>;
/// every active hub then raises <see cref="ObjectUpdated"/> in the next fixed step and whatever
/// hangs on the wall (collider, segments, labels, doors) follows. A hub is raised once per step
/// however many triggers asked for it (the plan's session merges them), so a plan opening with
/// hundreds of doors attaching in one step still recomputes each wall once.
/// </summary>
public sealed class UpdateHubBehaviour : Behaviour
{
    internal const long NotQueued = -1;

    private PlanSession? session;
    private LineRenderer? line;

    /// <summary>Raised at once by every <see cref="TriggerUpdateAll"/>, before any hub's <see cref="ObjectUpdated"/>.</summary>
    public static event Action GlobalUpdate = delegate { };

    /// <summary>Raised in the fixed step after a <see cref="TriggerUpdate"/>; the payload is whatever the trigger passed.</summary>
    public event Action<object?> ObjectUpdated = delegate { };

    /// <summary>
    /// The wall's own followers (collider, pieces, outline, handles, doors): raised just before
    /// <see cref="ObjectUpdated"/>, except a payload-less raise while neither the wall's ends, its
    /// width, the collider thickness nor anything within <see cref="Reach"/> of it changed since
    /// the last one. A drag announces every step to every wall; most walls have nothing to redo.
    /// A follower that joins hears the next raise whatever changed.
    /// </summary>
    internal event Action<object?> WallChanged
    {
        add
        {
            wallChanged += value;
            raisedFor = null;
        }

        remove => wallChanged -= value;
    }

    private Action<object?>? wallChanged;

    // What the followers were last raised for; the area's version is read after they ran, so
    // what they moved themselves does not count as a change. With it: the area it was read for,
    // the grid count up to which that area is known unchanged, and the instance's change count
    // then (a line whose drawing did not change since kept its ends and width).
    private (Vector3 P0, Vector3 P1, float Width, float Thickness, long Version)? raisedFor;
    private (Vector2 Min, Vector2 Max) raisedArea;
    private long cleanThrough;
    private int raisedAt;

    /// <summary>How far around the wall its followers look (the labels' probes); grown by <see cref="Covers"/>.</summary>
    internal float Reach { get; private set; }

    /// <summary>The wall line on the hub's node.</summary>
    public LineRenderer Line => line ??= Node.GetComponent<LineRenderer>()!;

    /// <summary>The step this hub's payload-less raise is queued for (see <see cref="PlanSession"/>).</summary>
    internal long QueuedForStep { get; set; } = NotQueued;

    /// <summary>Announces a change of the plan to every active hub and marks the model changed (read back at the end of the frame).</summary>
    public static void TriggerUpdateAll()
    {
        var session = Runtime.Current.Service<PlanSession>();
        var walls = session.Walls;
        var due = Runtime.Current.Time.FixedStepCount + 1;
        for (var i = 0; i < walls.Count; i++)
        {
            session.Announce(walls[i], null, due);
        }

        GlobalUpdate();
        session.MarkModelChanged();
    }

    /// <summary>
    /// Raises <see cref="ObjectUpdated"/> with <paramref name="obj"/> in the next fixed step, also
    /// when triggered from inside a fixed step. Without a payload, the hub is raised once in that
    /// step however often it was asked; each call with a payload is raised.
    /// </summary>
    public void TriggerUpdate(object? obj) =>
        Session.Announce(this, obj, Node.Runtime.Time.FixedStepCount + 1);

    internal void Raise(object? payload)
    {
        if (payload is not null || !Unchanged())
        {
            wallChanged?.Invoke(payload);
            raisedFor = Key();
            Session.NoteWallsChanged();
            cleanThrough = Physics2D.Version;
            raisedAt = Node.Runtime.ChangeCount;
        }

        ObjectUpdated(payload);
    }

    /// <summary>A follower looks up to <paramref name="reach"/> around the wall.</summary>
    internal void Covers(float reach)
    {
        if (reach > Reach)
        {
            Reach = reach;
            raisedFor = null;
        }
    }

    // Most walls of a crowded plan are checked every step of a drag and have nothing to redo:
    // each asks only what may have changed (its line's drawing, the session's changed area)
    // before it compares ends or reads its area's version.
    private bool Unchanged()
    {
        if (raisedFor is not { } last || last.Thickness != LineColliderBehaviour.increasedBoundsMultiplier)
        {
            return false;
        }

        var wall = Line;
        if (wall.DrawingChangedSince(raisedAt))
        {
            if (wall.PositionCount < 2 || wall.GetPosition(0) != last.P0 || wall.GetPosition(1) != last.P1 || wall.EndWidth != last.Width)
            {
                return false;
            }

            raisedAt = Node.Runtime.ChangeCount;
        }

        if (Session.AreaQuiet(raisedArea.Min, raisedArea.Max, ref cleanThrough))
        {
            return true;
        }

        if (Physics2D.AreaVersion(raisedArea.Min, raisedArea.Max) != last.Version)
        {
            return false;
        }

        cleanThrough = Physics2D.Version;
        return true;
    }

    private (Vector3, Vector3, float, float, long)? Key()
    {
        var wall = Line;
        if (wall is null || wall.PositionCount < 2)
        {
            return null;
        }

        var p0 = wall.GetPosition(0);
        var p1 = wall.GetPosition(1);
        var grow = new Vector2(Reach);
        raisedArea = (Vector2.Min(Flat(p0), Flat(p1)) - grow, Vector2.Max(Flat(p0), Flat(p1)) + grow);
        var version = Physics2D.AreaVersion(raisedArea.Min, raisedArea.Max);
        return (p0, p1, wall.EndWidth, LineColliderBehaviour.increasedBoundsMultiplier, version);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    internal static void ResetStatics() => GlobalUpdate = delegate { };

    protected override void OnEnable()
    {
        raisedFor = null;
        var s = Session;
        s.Walls.Join(this);
        s.NoteWallsChanged();
        if (Node.GetComponent<IgnoreWallComponent>() is not null)
        {
            return;
        }

        if (Node.Tag == PlanLayers.InnerWallTag)
        {
            s.InnerWalls.Join(this);
        }
        else if (Node.Tag == PlanLayers.BoundsWallTag)
        {
            s.OuterWalls.Join(this);
        }
    }

    protected override void OnDisable()
    {
        var s = Session;
        s.Walls.Leave(this);
        s.InnerWalls.Leave(this);
        s.OuterWalls.Leave(this);
        s.NoteWallsChanged();
    }

    private PlanSession Session => session ??= Node.Runtime.Service<PlanSession>();
}
