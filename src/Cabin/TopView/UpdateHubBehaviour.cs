using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Scenes;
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

    internal void Raise(object? payload) => ObjectUpdated(payload);

    internal static void ResetStatics() => GlobalUpdate = delegate { };

    protected override void OnEnable()
    {
        var s = Session;
        s.Walls.Join(this);
        if (Node.GetComponent<IgnoreWallComponent>() is not null)
        {
            return;
        }

        if (Node.Tag == PlanScene.InnerWallTag)
        {
            s.InnerWalls.Join(this);
        }
        else if (Node.Tag == PlanScene.BoundsWallTag)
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
    }

    private PlanSession Session => session ??= Node.Runtime.Service<PlanSession>();
}
