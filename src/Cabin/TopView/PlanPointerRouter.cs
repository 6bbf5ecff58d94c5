using System.Numerics;
using Norvale.Engine.Physics;
using Norvale.Input;
using Norvale.Vocabulary;

namespace Norvale.TopView;

/// <summary>
/// The one listener of the plan's pointer broadcaster. A press is resolved once: one point query,
/// then the pressable object of the highest priority under it owns the press, hears its changes
/// and its release, and is the one object that becomes selected; every other selected object is
/// unselected unless the press lies on one of its blocking layers. Objects that only watch
/// presses (<see cref="SelectableObjectBehaviour.SharesPress"/>: an outer wall held to edit its
/// dimension, while a stroke from it draws a wall) hear a press on them beside its owner. With
/// no owner the press is nobody's, and a drag of it pans the plan.
/// </summary>
public sealed class PlanPointerRouter
{
    /// <summary>
    /// Who takes a press, first to last, by the layer of the hit area: a wall's end handle, a
    /// door's or window's hit area, furniture, comments, inner walls, outer walls, the drawing
    /// surface. An area on any other layer comes after them; a placement tool that takes every
    /// press comes before them all.
    /// </summary>
    public static readonly int[] PriorityLayers =
    [
        PlanLayers.GizmosLayer,
        PlanLayers.SelectionLayer,
        PlanLayers.FurnitureLayer,
        PlanLayers.CommentsLayer,
        PlanLayers.WallsLayer,
        PlanLayers.OuterWallsLayer,
        PlanLayers.DrawingSurfaceLayer,
    ];

    private readonly PlanSession session;

    // In the order the objects joined: ties of priority, unselection and releases follow it.
    private readonly List<SelectableObjectBehaviour> selectables = new();

    // The watchers that heard the press being held, besides its owner.
    private readonly List<SelectableObjectBehaviour> sharers = new();

    // A point lies in a handful of colliders; the buffer grows if one ever holds more.
    private Collider2D?[] hits = new Collider2D?[16];
    private int hitCount;
    private int hitLayers;

    internal PlanPointerRouter(PlanSession session) => this.session = session;

    /// <summary>The owner of the press being held, or none.</summary>
    public SelectableObjectBehaviour? Owner { get; private set; }

    /// <summary>The object a press at this plan point would go to, or none (a drag of it pans).</summary>
    public SelectableObjectBehaviour? OwnerAt(Vector2 point)
    {
        Query(point);
        return Choose();
    }

    internal void Listen(InputBroadcastBehaviour broadcaster)
    {
        broadcaster.InputDidAppear += OnInputDidAppear;
        broadcaster.InputDidChange += OnInputDidChange;
        broadcaster.InputDidDisappear += OnInputDidDisappear;
    }

    internal void StopListening(InputBroadcastBehaviour broadcaster)
    {
        broadcaster.InputDidAppear -= OnInputDidAppear;
        broadcaster.InputDidChange -= OnInputDidChange;
        broadcaster.InputDidDisappear -= OnInputDidDisappear;
        Owner = null;
        sharers.Clear();
    }

    internal void Join(SelectableObjectBehaviour selectable)
    {
        if (!selectable.joinedRouter)
        {
            selectable.joinedRouter = true;
            selectables.Add(selectable);
        }
    }

    internal void Leave(SelectableObjectBehaviour selectable)
    {
        if (selectable.joinedRouter)
        {
            selectable.joinedRouter = false;
            selectables.Remove(selectable);
        }

        if (Owner == selectable)
        {
            Owner = null;
        }

        sharers.Remove(selectable);
    }

    private static int Priority(SelectableObjectBehaviour selectable)
    {
        if (selectable.TakesEveryPress)
        {
            return -1;
        }

        var layer = selectable.SelectableArea!.Node.Layer;
        var index = Array.IndexOf(PriorityLayers, layer);
        return index < 0 ? PriorityLayers.Length : index;
    }

    private void OnInputDidAppear(Vector3 p)
    {
        var point = new Vector2(p.X, p.Y);
        Query(point);
        var owner = Choose();
        Owner = owner;
        CollectSharers(owner);
        session.Gizmo?.OnPress(owner);

        // The previous selection ends before the new one begins. Handlers may add objects
        // (a comment being placed): those join at their start and are not part of this press.
        var count = selectables.Count;
        for (var i = 0; i < count && i < selectables.Count; i++)
        {
            var other = selectables[i];
            if (other != owner && other.isSelected && !IsBlocked(other) && !sharers.Contains(other))
            {
                other.Unselect();
            }
        }

        owner?.Press(p);
        foreach (var sharer in sharers)
        {
            sharer.Press(p);
        }
    }

    private void OnInputDidChange(Vector3 p)
    {
        Owner?.Drag(p);
        foreach (var sharer in sharers)
        {
            sharer.Drag(p);
        }

        session.Gizmo?.UpdateGizmoPosition();
    }

    private void OnInputDidDisappear(Vector3 p)
    {
        Owner = null;
        sharers.Clear();
        session.ObjectDragged = false;
        var count = selectables.Count;
        for (var i = 0; i < count && i < selectables.Count; i++)
        {
            var selectable = selectables[i];
            selectable.isDragging = false;
            if (selectable.isSelected)
            {
                selectable.Release(p);
            }
        }
    }

    // The one query of a press: what lies under the point, and on which layers.
    private void Query(Vector2 point)
    {
        while (true)
        {
            Array.Clear(hits);
            hitCount = Physics2D.OverlapPointNonAlloc(point, hits);
            if (hitCount < hits.Length)
            {
                break;
            }

            hits = new Collider2D?[hits.Length * 2];
        }

        hitLayers = 0;
        for (var i = 0; i < hitCount; i++)
        {
            hitLayers |= 1 << hits[i]!.Node.Layer;
        }
    }

    private SelectableObjectBehaviour? Choose()
    {
        SelectableObjectBehaviour? best = null;
        SelectableObjectBehaviour? watcher = null;
        var bestPriority = int.MaxValue;
        foreach (var selectable in selectables)
        {
            if (!IsUnder(selectable))
            {
                continue;
            }

            if (selectable.SharesPress)
            {
                watcher ??= selectable;
                continue;
            }

            var priority = Priority(selectable);
            if (priority < bestPriority)
            {
                best = selectable;
                bestPriority = priority;
            }
        }

        return best ?? watcher;
    }

    private void CollectSharers(SelectableObjectBehaviour? owner)
    {
        sharers.Clear();
        foreach (var selectable in selectables)
        {
            if (selectable.SharesPress && selectable != owner && IsUnder(selectable))
            {
                sharers.Add(selectable);
            }
        }
    }

    private bool IsUnder(SelectableObjectBehaviour selectable) =>
        selectable.SelectableArea is { } area && WasHit(area) && !IsBlocked(selectable);

    private bool WasHit(Collider2D area)
    {
        for (var i = 0; i < hitCount; i++)
        {
            if (hits[i] == area)
            {
                return true;
            }
        }

        return false;
    }

    private bool IsBlocked(SelectableObjectBehaviour selectable) => (selectable.BlockingMask.Value & hitLayers) != 0;
}
