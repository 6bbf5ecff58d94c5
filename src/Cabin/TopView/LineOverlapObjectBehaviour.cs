/*
 * Runs a door or window on the plan from its drop on a wall to its removal. EndCreation has to
 * succeed first: it settles the wall, subscribes to input and to the wall's hub, and sets
 * isInitialized. After that a press starts the hold clock, input changes go through
 * MoveIfPossible, and the release either queues an undoable command or calls Remove. Between
 * presses FixedUpdate looks for walls that cross the object, and the hub's event keeps it on its
 * wall's axis. The tests share one static collider cache and thin the walls through a static
 * factor, which has to be put back when a move ends.
 */
using System.Numerics;
using Dunmark.Commands;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Helpers;
using Norvale.TopView.Commands;
using Norvale.TopView.Components;
using Norvale.Vocabulary;
using Ostwyn.Routines;

namespace Norvale.TopView;

/// <summary>
/// A door or window on a wall: it slides along its wall's axis, faces by the half of the plan
/// it is in, follows its wall when the wall is edited, records finished moves for undo, and
/// never stays where it does not fit: an invalid drop removes it, a drag away from the wall
/// turns it back into a placement.
/// </summary>
public sealed class LineOverlapObjectBehaviour : TopViewAssetBehaviour
{
    /// <summary>A fresh press must be held this long before the object follows it.</summary>
    public const float HoldBeforeMove = 0.1f;

    /// <summary>The wall colliders' thickness factor while an object is tested or moved.</summary>
    public const float MovingBoundsMultiplier = 0.1f;

    /// <summary>Restored objects look for their wall within this radius.</summary>
    public const float WallSearchRadius = 0.2f;

    /// <summary>Positions closer than 1e-5 m count as one, as for wall lines.</summary>
    private const float PositionEqualitySqr = 9.99999944e-11f;

    /// <summary>An idle object is checked for crossing walls every this many fixed steps.</summary>
    public const int CrossingCheckInterval = 5;

    /// <summary>
    /// Seconds the current press has been held. The huge start value lets MoveIfPossible through
    /// its hold test before any press, which the catalog drag and EndCreation rely on; a press sets
    /// it to 0.
    /// </summary>
    private float inputBeganTime = float.MaxValue;
    private bool isInitialized;
    /// <summary>
    /// Fixed steps since the last crossing check, started at a phase from 0 to 4 so that objects
    /// put in together check in different steps.
    /// </summary>
    private int framesCount;
    /// <summary>
    /// The runtime's ChangeCount at the last crossing check; while they are equal, an unselected
    /// object reports no fixed-step work.
    /// </summary>
    private int checkedAtChange = -1;

    // Objects put in together would all check in the same step; each new one starts a step later.
    private static int nextCheckPhase;
    private PlanSymbol[]? sprites;
    private ContactFilter2D filter;
    private ContactFilter2D wallsFilter;
    private readonly Vector3[] horizontalRotations = [Vector3.Zero, new(0, 0, 180)];
    private readonly Vector3[] verticalRotations = [new(0, 0, 90), new(0, 0, 270)];
    /// <summary>
    /// Where the object stood when the press began: the undo position of the command queued at the
    /// release.
    /// </summary>
    private Vector3 previousPosition;
    private bool selected;
    /// <summary>
    /// Set at once by Remove, while the node itself lives on until the end of the frame; code later
    /// in the same frame has to ask this and not the node.
    /// </summary>
    private bool removing;
    private readonly Action<Vector3> onInputDidAppear;
    private readonly Action<Vector3> onInputDidChange;
    private readonly Action<Vector3> onInputDidDisappear;
    private readonly Action onObjectUnSelected;
    private readonly Action<object?> onLineUpdated;
    private static readonly Action restoreBoundsMultiplier = static () => LineColliderBehaviour.increasedBoundsMultiplier = LineColliderBehaviour.DefaultBoundsMultiplier;

    public LineOverlapObjectBehaviour()
    {
        // Each handler is built once and kept, so subscribing and unsubscribing again and again
        // allocates no new delegates.
        onInputDidAppear = SelectableObjectBehaviourOnInputDidAppear;
        onInputDidChange = SelectableObjectBehaviourOnInputDidChange;
        onInputDidDisappear = SelectableObjectBehaviourOnInputDidDisappear;
        onObjectUnSelected = SelectableObjectBehaviourOnObjectUnSelected;
        onLineUpdated = LineUpdateHubOnObjectUpdated;
    }

    /// <summary>Raised when the user pulls an attached door or window off its wall.</summary>
    public static event Action<TopViewAssetBehaviour> Destroyed = delegate { };

    public UpdateHubBehaviour? LineUpdateHub;

    /// <summary>The wall the object sits on; none while it is not on a wall.</summary>
    public LineRenderer? Line;

    public LayerMask Walls;

    public LayerMask WallObjects;

    public bool IsInitialized => isInitialized;

    /// <summary>True once a rule has removed this object (its node goes at the end of the frame).</summary>
    public bool IsRemoved => removing || !Node.IsAlive();

    public override void MoveIfPossible(Vector3 position)
    {
        // Set ahead of the hold test, so even a tap too short to move anything leaves the walls
        // thin until the release handler restores the factor.
        LineColliderBehaviour.increasedBoundsMultiplier = MovingBoundsMultiplier;
        if (inputBeganTime < HoldBeforeMove)
        {
            return;
        }

        // Measured from the pointer to the object's bounds, not to the wall: sliding along the
        // wall keeps the two together, pulling away parts them. An object still being placed is
        // not initialized and skips this.
        if (isInitialized && Vector2.Distance(Flat(position), ObjectBounds.ClosestPoint(Flat(position))) > Constants.distanceToSnapOffTheWall)
        {
            // Remove comes before the event so that IsRemoved already holds for the listeners. A
            // placer with the same catalog entry switches itself on in answer and makes a new
            // object for the rest of the drag.
            Remove();
            Destroyed(this);
            LineColliderBehaviour.increasedBoundsMultiplier = LineColliderBehaviour.DefaultBoundsMultiplier;
            UpdateHubBehaviour.TriggerUpdateAll();
            return;
        }

        if (Line is not null)
        {
            var p0 = Line.GetPosition(0);
            Vector3 rotation;
            if (Line.IsHorizontal())
            {
                // The pointer decides only the place along the wall; the other coordinate is the
                // wall's own. On a horizontal wall at y = 2, a pointer at (1.3, 2.4) gives (1.3,
                // 2).
                position.Y = p0.Y;
                rotation = HorizontalRotation();
            }
            else
            {
                position.X = p0.X;
                rotation = VerticalRotation();
            }

            Transform.EulerAngles = rotation;
            var target = new Vector3(position.X, position.Y, Constants.topViewElementsZ);
            IsPositionValid = CheckBounds(target);
            // The object goes to the target even where it does not fit. IsPositionValid just
            // records that, and the removal waits for the release or for EndCreation.
            Transform.Position = target;
        }

        FlipSpritesIfNeeded();
        UpdateHubBehaviour.TriggerUpdateAll();
    }

    /// <summary>
    /// Tells whether the object fits its wall at the given place, without moving it. It leaves the
    /// walls' thin factor set, so the caller has to restore the default afterwards.
    /// </summary>
    public bool CheckBounds(Vector3 newPosition)
    {
        LineColliderBehaviour.increasedBoundsMultiplier = MovingBoundsMultiplier;
        if (Line is null)
        {
            return false;
        }

        var size = WorldSize(ObjectBounds, Transform);
        Vector2 first, second;
        if (Line.IsHorizontal())
        {
            // The two ends of the object along the wall. With a width of 0.9 and a centre at x = 2
            // they are x = 1.55 and x = 2.45, and both must lie on the wall with free space
            // beyond.
            first = new Vector2(newPosition.X - (size.X / 2), newPosition.Y);
            second = new Vector2(newPosition.X + (size.X / 2), newPosition.Y);
        }
        else
        {
            first = new Vector2(newPosition.X, newPosition.Y + (size.Y / 2));
            second = new Vector2(newPosition.X, newPosition.Y - (size.Y / 2));
        }

        if (IntersectsAnotherWall())
        {
            return false;
        }

        return IsFarEnoughFromOtherObjects(first) && Line.PointFitsOnLine(first)
            && IsFarEnoughFromOtherObjects(second) && Line.PointFitsOnLine(second)
            && !OverlapsOtherWallObjects();
    }

    /// <summary>
    /// Judges the object where it stands now and, when canDestroy is true, removes it if it runs
    /// past its wall, meets a second wall or overlaps an object that blocks it.
    /// </summary>
    public void CheckValidity(bool canDestroy)
    {
        if (Line is null)
        {
            return;
        }

        var h = WorldSize(ObjectBounds, ObjectBounds.Transform).X / 2;
        var p = Transform.Position;
        var segment = Line.IsHorizontal()
            ? new LineSegment(new Vector3(p.X - h, p.Y, 0), new Vector3(p.X + h, p.Y, 0))
            : new LineSegment(new Vector3(p.X, p.Y - h, 0), new Vector3(p.X, p.Y + h, 0));
        if (canDestroy && !Line.IsSegmentOnLine(segment))
        {
            Remove();
            LineColliderBehaviour.increasedBoundsMultiplier = LineColliderBehaviour.DefaultBoundsMultiplier;
            return;
        }

        var cache = Caches.colliders2DCache;
        // The cache is shared by the overlap tests, so results have to be used before another test
        // is called.
        cache.Clear();
        var count = ObjectBounds.Overlap(filter, cache);
        var walls = 0;
        for (var i = 0; i < count; i++)
        {
            var collider = cache[i]!;
            if (collider.GetComponentInParent<TopViewWallComponent>() is not null)
            {
                walls++;
            }

            if (!canDestroy)
            {
                continue;
            }

            var other = collider == ObjectBounds ? null : collider.GetComponentInParent<TopViewAssetBehaviour>();
            // The object's own colliders do not block, nor does furniture under a window. For a
            // door any other asset blocks, furniture included.
            var blocks = other is not null && other != this && !(Type == AssetType.window && other.Type == AssetType.furniture);
            if (walls >= 2 || blocks)
            {
                Remove();
                LineColliderBehaviour.increasedBoundsMultiplier = LineColliderBehaviour.DefaultBoundsMultiplier;
                return;
            }
        }
    }

    /// <summary>
    /// Casts a ray from an end of the object away from its centre, as long as the clearance to
    /// keep. With the centre at (2, 0) and the end at (2.45, 0) it looks to the right.
    /// </summary>
    public bool IsFarEnoughFromOtherObjects(Vector2 point)
    {
        var centre = Flat(Transform.Position);
        var direction = point - centre;
        var hits = Caches.raycasts2DCache;
        Array.Clear(hits);
        var count = Physics2D.RaycastNonAlloc(point, direction, hits, Constants.distanceFromObjectToObstacles, WallObjects);
        // The ray starts at the object's own edge, where its own collider can be among the hits,
        // so fewer than two hits count as clear and from two on each one is judged.
        if (count < 2)
        {
            return true;
        }

        for (var i = 0; i < count; i++)
        {
            var hit = hits[i].Collider;
            if (hit is null || Node.IsSelfOrDescendant(hit.Node))
            {
                continue;
            }

            // The wall the object stands in is its parent; furniture never blocks a window.
            if (hit.Node.Parent is { } hitParent && hitParent.IsSelfOrDescendant(Node))
            {
                continue;
            }

            if (Type == AssetType.window && hit.GetComponentInParent<TopViewAssetBehaviour>() is { Type: AssetType.furniture })
            {
                continue;
            }

            Debug.Log("Object " + Node.Name + " is too close to " + hit.Node.Name);
            return false;
        }

        return true;
    }

    public bool IntersectsAnotherWall()
    {
        var area = SelectableObjectBehaviour.SelectableArea;
        if (area is null)
        {
            return false;
        }

        var cache = Caches.colliders2DCache;
        cache.Clear();
        // The wall the object stands in accounts for one hit, so it takes a second to make a
        // crossing.
        return area.Overlap(wallsFilter, cache) > 1;
    }

    public bool OverlapsOtherWallObjects()
    {
        var cache = Caches.colliders2DCache;
        cache.Clear();
        var count = ObjectBounds.Overlap(filter, cache);
        // One hit is allowed for. From two on, a door overlaps something whatever it is, while a
        // window looks at each hit and ignores itself and furniture.
        if (count < 2)
        {
            return false;
        }

        if (Type != AssetType.window)
        {
            return true;
        }

        for (var i = 0; i < count; i++)
        {
            if (cache[i]!.GetComponentInParent<TopViewAssetBehaviour>() is { } other && other != this && other.Type != AssetType.furniture)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The upper half of the plan gives 0 degrees, the lower half and y = 0 exactly give 180. It
    /// reads the object's present position, so a caller that wants the new half must move the
    /// object first.
    /// </summary>
    public Vector3 HorizontalRotation() => Transform.Position.Y > 0 ? horizontalRotations[0] : horizontalRotations[1];

    /// <summary>
    /// Left of the middle gives 90 degrees; the right half and x = 0 exactly give 270.
    /// </summary>
    public Vector3 VerticalRotation() => Transform.Position.X < 0 ? verticalRotations[0] : verticalRotations[1];

    /// <summary>
    /// Attaches the object to its wall and starts its life there. The placer sets Line beforehand;
    /// without it, the first wall collider found within WallSearchRadius is taken.
    /// </summary>
    public override void EndCreation()
    {
        if (Line is null)
        {
            var cache = Caches.colliders2DCache;
            cache.Clear();
            if (Physics2D.OverlapCircleNonAlloc(Flat(Transform.Position), WallSearchRadius, cache, Walls) > 0
                && cache[0]!.GetComponent<LineColliderBehaviour>() is { } wall)
            {
                Line = wall.Line;
            }
        }

        if (Line is null)
        {
            // With no wall in reach the object stays as it is: not initialized, not subscribed and
            // not removed.
            UpdateHubBehaviour.TriggerUpdateAll();
            return;
        }

        // Parented before the sprites are set, because FlipSpritesIfNeeded reads the wall's tag
        // from the parent.
        Node.SetParent(Line.Node, worldPositionStays: true);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, Constants.topViewElementsZ);
        // Turned to its wall before it is checked: lying across a side wall it would meet walls it never touches.
        Transform.EulerAngles = Line.IsHorizontal() ? HorizontalRotation() : VerticalRotation();
        if (LineUpdateHub is not null)
        {
            // Lets go of the former wall's hub first, so that running this again neither follows
            // two walls nor handles one change twice.
            LineUpdateHub.WallChanged -= onLineUpdated;
        }

        LineUpdateHub = Line.Node.GetComponent<UpdateHubBehaviour>();
        if (LineUpdateHub is not null)
        {
            LineUpdateHub.WallChanged += onLineUpdated;
        }

        // Clears earlier input handlers for the same reason: after a second run each event still
        // reaches the object once.
        Unsubscribe();
        SelectableObjectBehaviour.InputDidAppear += onInputDidAppear;
        SelectableObjectBehaviour.InputDidChange += onInputDidChange;
        SelectableObjectBehaviour.InputDidDisappear += onInputDidDisappear;
        SelectableObjectBehaviour.ObjectUnSelected += onObjectUnSelected;
        Node.Runtime.Service<PlanSession>().MarkModelChanged();
        isInitialized = true;
        framesCount = nextCheckPhase;
        // Phases run 0, 1, 2, 3, 4 and then 0 again. An object starting at 4 checks on its second
        // fixed step, one starting at 0 on its sixth.
        nextCheckPhase = (nextCheckPhase + 1) % CrossingCheckInterval;

        IsPositionValid = CheckBounds(Transform.Position);
        FlipSpritesIfNeeded();
        if (IsPositionValid)
        {
            // Moving it to its own place brings it onto the wall's axis and refreshes the other
            // plan objects. This sets the thin factor again, so the default comes back after a
            // delay of HoldBeforeMove.
            MoveIfPossible(Transform.Position);
            Routiner.InvokeDelayed(restoreBoundsMultiplier, HoldBeforeMove);
        }
        else
        {
            Remove();
            LineColliderBehaviour.increasedBoundsMultiplier = LineColliderBehaviour.DefaultBoundsMultiplier;
            UpdateHubBehaviour.TriggerUpdateAll();
        }
    }

    /// <summary>Mirrors the door's swing: the object does not turn, its hinge changes side.</summary>
    public override void Rotate()
    {
        IsSpriteFlipped = !IsSpriteFlipped;
        var symbols = Symbols();
        if (symbols.Length > 0)
        {
            // Only the first symbol is mirrored; in an object with several, the others keep their
            // side.
            symbols[0].FlipX = IsSpriteFlipped;
        }
    }

    public void FlipSpritesIfNeeded()
    {
        var symbols = Symbols();
        var parent = Node.Parent;
        if (parent is null)
        {
            return;
        }

        foreach (var symbol in symbols)
        {
            // A lone symbol takes its side from IsSpriteFlipped here. With several, writing it to
            // each would also mirror those that Rotate leaves alone.
            if (symbols.Length <= 1)
            {
                symbol.FlipX = IsSpriteFlipped;
            }

            if (parent.CompareTag(Vocabulary.PlanLayers.BoundsWallTag))
            {
                symbol.FlipY = true;
            }
        }
    }

    /// <summary>
    /// Removing a handler that was not added does nothing, so this may run before EndCreation has
    /// subscribed, as it does when an unplaced object is destroyed.
    /// </summary>
    public void Unsubscribe()
    {
        SelectableObjectBehaviour.InputDidAppear -= onInputDidAppear;
        SelectableObjectBehaviour.InputDidChange -= onInputDidChange;
        SelectableObjectBehaviour.InputDidDisappear -= onInputDidDisappear;
        SelectableObjectBehaviour.ObjectUnSelected -= onObjectUnSelected;
    }

    public void SelectableObjectBehaviourOnInputDidAppear(Vector3 position)
    {
        selected = true;
        // Starts the hold clock, which FixedUpdate advances while selected is true.
        inputBeganTime = 0;
        previousPosition = Transform.Position;
    }

    public void SelectableObjectBehaviourOnInputDidChange(Vector3 position)
    {
        // During a catalog drag the placer moves its own object with the same pointer, so objects
        // already on walls must not react.
        if (!PlanSession.Of(Node).CatalogDragActive)
        {
            MoveIfPossible(position);
        }
    }

    public void SelectableObjectBehaviourOnInputDidDisappear(Vector3 position)
    {
        selected = false;
        if (!Node.ActiveInHierarchy)
        {
            // Deleted by this very press (a double tap): its release is no move, and testing
            // the place of a hidden object would throw away what undo is to bring back.
            return;
        }

        // The default factor is restored only after this test, since CheckBounds sets the thin one
        // itself.
        IsPositionValid = CheckBounds(Transform.Position);
        CheckValidity(true);
        LineColliderBehaviour.increasedBoundsMultiplier = LineColliderBehaviour.DefaultBoundsMultiplier;
        // CheckValidity may already have removed the object although CheckBounds accepted its
        // place, so both results count. A second Remove does nothing.
        if (!IsPositionValid || removing)
        {
            Remove();
            UpdateHubBehaviour.TriggerUpdateAll();
            return;
        }

        // A tap that moved nothing is no step of the history (it would undo to nothing and,
        // as a new command, take away what could be redone).
        if (Vector3.DistanceSquared(previousPosition, Transform.Position) > PositionEqualitySqr)
        {
            // The object already stands at the new place; the command holds both ends for undo and
            // redo. A slide of 0.001 m gives a squared distance of 1e-6, far above the limit of
            // about 1e-10, and is recorded.
            CommandExecutor.QueueCommand(new TransformChangedCommand(previousPosition, Transform.Position, Node), executeImmediately: true);
        }

        Node.Runtime.Service<PlanSession>().MarkModelChanged();
    }

    public void SelectableObjectBehaviourOnObjectUnSelected() =>
        LineColliderBehaviour.increasedBoundsMultiplier = LineColliderBehaviour.DefaultBoundsMultiplier;

    /// <summary>
    /// Follows an edited wall: the place along the wall stays and the other coordinate comes from
    /// the wall's first point. An object at (1, 2) whose horizontal wall moves to y = 3 goes to (1,
    /// 3). Whether it still fits is not tested here.
    /// </summary>
    public void LineUpdateHubOnObjectUpdated(object? payload)
    {
        if (!this.IsAlive() || !Node.IsAlive() || Line is null || !Line.IsAlive())
        {
            return;
        }

        var p0 = Line.GetPosition(0);
        var p = Transform.Position;
        if (Line.IsHorizontal())
        {
            Transform.Position = new Vector3(p.X, p0.Y, Constants.topViewElementsZ);
            // Turned after the move, because the rotation depends on the new position: a wall
            // taken from y = 0.5 to y = -0.5 turns its door from 0 to 180 degrees.
            Transform.EulerAngles = HorizontalRotation();
        }
        else
        {
            Transform.Position = new Vector3(p0.X, p.Y, Constants.topViewElementsZ);
            Transform.EulerAngles = VerticalRotation();
        }
    }

    /// <summary>
    /// Drops every listener of Destroyed. A placer subscribes once, in its Awake, so one that woke
    /// before this call no longer hears of objects pulled off their walls.
    /// </summary>
    internal static void ResetStatics()
    {
        Destroyed = delegate { };
        nextCheckPhase = 0;
    }

    protected override void Awake()
    {
        // The filters are built once from the layer masks, so Walls and WallObjects must be set
        // before Awake; a later change would not reach the overlap tests.
        filter = ContactFilter2D.ForLayers(WallObjects);
        wallsFilter = ContactFilter2D.ForLayers(Walls);
    }

    // The crossing check can only find something new after the plan changed since the last one.
    protected override bool HasFixedStepWork => selected || (isInitialized && Node.Runtime.ChangeCount != checkedAtChange);

    protected override void FixedUpdate()
    {
        if (selected)
        {
            // MoveIfPossible waits for this to reach HoldBeforeMove. With a step of 0.03 s the
            // fourth step makes 0.12 and the object starts to follow.
            inputBeganTime += Time.FixedDeltaTime;
        }

        if (!selected && isInitialized && framesCount >= CrossingCheckInterval)
        {
            // Back to 1, not 0, because this step counts towards the next interval: four more
            // steps bring it to 5 and the fifth checks again.
            framesCount = 1;
            CheckCrossingWalls();
            // Read after the check, so changes made by the check itself do not call for another
            // one.
            checkedAtChange = Node.Runtime.ChangeCount;
        }
        else
        {
            framesCount++;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (LineUpdateHub is not null)
        {
            // Only the hub is let go. LineUpdateHub keeps its value, so OnEnable can attach again
            // when a deletion is undone.
            LineUpdateHub.WallChanged -= onLineUpdated;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Back from an undone deletion: follow the wall again.
        if (isInitialized && LineUpdateHub is not null)
        {
            // Removed before it is added, so the handler is attached once even if it was still
            // there.
            LineUpdateHub.WallChanged -= onLineUpdated;
            LineUpdateHub.WallChanged += onLineUpdated;
        }
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (LineUpdateHub is not null)
        {
            LineUpdateHub.WallChanged -= onLineUpdated;
        }

        // Read back at the end of the next frame: this one's end has passed.
        Node.Runtime.Service<PlanSession>().MarkModelChanged();
    }

    /// <summary>
    /// Removes an object that another wall's axis now runs through, for instance after that wall
    /// was moved. Merely touching the thickness of a side wall is not enough.
    /// </summary>
    private void CheckCrossingWalls()
    {
        var cache = Caches.colliders2DCache;
        cache.Clear();
        var count = ObjectBounds.Overlap(wallsFilter, cache);
        if (count < 2)
        {
            return;
        }

        var through = 0;
        var p = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var wall = cache[i]!.GetComponentInParent<LineRenderer>();
            if (wall is null)
            {
                continue;
            }

            var w0 = wall.GetPosition(0);
            // The point of the wall's axis level with the object's centre. For a door 0.9 wide at
            // (2, 0), a vertical wall at x = 2.1 gives (2.1, 0), inside the door; one at x = 2.6
            // gives (2.6, 0), outside.
            var probe = wall.IsHorizontal() ? new Vector2(p.X, w0.Y) : new Vector2(w0.X, p.Y);
            if (ObjectBounds.OverlapPoint(probe))
            {
                through++;
            }
        }

        // All the colliders found must run through the object. One that is only touched, or has no
        // LineRenderer above it, keeps the object in place.
        if (through == count)
        {
            Remove();
            UpdateHubBehaviour.TriggerUpdateAll();
        }
    }

    /// <summary>
    /// Looked up on first use and kept, hidden symbols included; symbols added to the node later
    /// are not seen.
    /// </summary>
    private PlanSymbol[] Symbols() => sprites ??= Node.GetComponentsInChildren<PlanSymbol>(includeInactive: true);

    private void Remove()
    {
        // Several rules can reject the object in one release, so only the first call destroys the
        // node. Restoring the walls' factor and updating the plan are left to the caller.
        if (removing)
        {
            return;
        }

        removing = true;
        Destroy(Node);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
