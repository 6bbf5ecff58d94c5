using System.Numerics;
using Dunmark.Commands;
using Norvale.Engine;
using Norvale.Engine.Animation;
using Norvale.Engine.Physics;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.TopView.Commands;
using Ostwyn.Routines;

namespace Norvale.TopView;

/// <summary>
/// A piece of furniture: dragged freely, invalid while its footprint meets a wall, a door or
/// another piece (windows excepted), and slid to the nearest free place inside the building when
/// it is dropped or created where it cannot stand; a restored piece stays where the file puts it. Where no free place is found, a dragged piece goes
/// back to where its drag began and a piece just created is not kept.
/// </summary>
public sealed class DraggableObjectBehavior : TopViewAssetBehaviour
{
    /// <summary>How long the slide to a free place takes.</summary>
    public const float SlideDuration = 0.2f;

    /// <summary>Within this time after the scene load a restored piece is kept where it was stored.</summary>
    public const float RestoreGraceTime = 1f;

    private const float PositionEqualitySqr = 1e-10f;

    private bool initilizedWithWrongPosition;
    private Vector3 defaultPositon;
    private ObjectPositionUtility? positionUtility;
    private bool subscribed;
    private bool placed;
    private bool restored;
    private Vector3 dragStartPosition;
    private bool pressed;

    /// <summary>Invoked when a placement or a creation ends.</summary>
    public readonly EventHook PlacementFinished = new();

    public LayerMask ObstaclesLayers;

    /// <summary>True once the piece stood somewhere valid or was restored: a failed search then keeps it instead of dropping it.</summary>
    public bool IsPlaced => placed;

    public ObjectPositionUtility PositionUtility => positionUtility ??= new ObjectPositionUtility(Node, ObjectBounds, ObstaclesLayers);

    /// <summary>Marks a piece the plan builder restored: it stays where the file puts them (marked invalid if it cannot stand there) and is never thrown away.</summary>
    public void MarkRestored()
    {
        placed = true;
        restored = true;
    }

    /// <summary>The footprint test where the piece stands now.</summary>
    public bool IsPositionValidAtPoint()
    {
        if (ObjectBounds is null || !ObjectBounds.IsAlive())
        {
            return false;
        }

        var cache = Caches.colliders2DCache;
        Array.Clear(cache);
        var count = ObjectBounds.Overlap(ContactFilter2D.ForLayers(ObstaclesLayers), cache);
        var valid = true;
        for (var i = 0; i < count && valid; i++)
        {
            var other = cache[i]!;
            if (ReferenceEquals(other, ObjectBounds))
            {
                continue;
            }

            var asset = other.Node.GetComponentInParent<TopViewAssetBehaviour>();
            valid = asset is not null && asset.Type == AssetType.window;
        }

        Array.Clear(cache);
        return valid;
    }

    public override void MoveIfPossible(Vector3 inputPosition)
    {
        LineColliderBehaviour.increasedBoundsMultiplier = LineOverlapObjectBehaviour.MovingBoundsMultiplier;
        IsPositionValid = IsPositionValidAtPoint();
        UpdateHubBehaviour.TriggerUpdateAll();
        var target = new Vector3(inputPosition.X, inputPosition.Y, Constants.topViewElementsZ);
        // A check where the piece already stands (the rotate button's) is no move: it slides free
        // in its end of creation and must not jump off the plan.
        var follows = Vector3.DistanceSquared(target, Transform.Position) > PositionEqualitySqr;
        Transform.Position = target;
        if (!IsPositionValid && follows && !initilizedWithWrongPosition)
        {
            initilizedWithWrongPosition = true;
            Transform.Position = defaultPositon;
            PlacementFinished.Invoke();
        }
    }

    public override void EndCreation()
    {
        Unsubscribe();
        SelectableObjectBehaviour.InputDidAppear += OnInputDidAppear;
        SelectableObjectBehaviour.InputDidChange += MoveIfPossible;
        SelectableObjectBehaviour.InputDidDisappear += SelectableObjectBehaviourOnInputDidDisappear;
        subscribed = true;
        var fromFile = restored;
        // Only the end of the restore itself: later ends (the rotate button's) slide as usual.
        restored = false;
        if (fromFile || IsPositionValidAtPoint() || Time.TimeSinceLevelLoad <= RestoreGraceTime)
        {
            placed = true;
            IsPositionValid = IsPositionValidAtPoint();
            PlacementFinished.Invoke();
            UpdateHubBehaviour.TriggerUpdateAll();
            return;
        }

        SlideFree(Transform.Position, () =>
        {
            UpdateHubBehaviour.TriggerUpdateAll();
            Routiner.InvokeOnFixedStep(ValidateInPlace);
        });
    }

    public override void Rotate()
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y, e.Z + AssetReference.RotationStep);
    }

    public void SelectableObjectBehaviourOnInputDidDisappear(Vector3 position)
    {
        if (!Node.ActiveInHierarchy)
        {
            // Deleted by this press (a double tap): nothing to check or record.
            return;
        }

        if (IsPositionValidAtPoint())
        {
            IsPositionValid = true;
            RecordMove();
            Routiner.InvokeNextFrame(RestoreWallBounds);
            return;
        }

        SlideFree(dragStartPosition, () =>
        {
            Routiner.InvokeOnFixedStep(ValidateInPlace);
            UpdateHubBehaviour.TriggerUpdateAll();
            RecordMove();
            Routiner.InvokeNextFrame(RestoreWallBounds);
        });
    }

    public void Unsubscribe()
    {
        if (!subscribed || SelectableObjectBehaviour is null)
        {
            return;
        }

        SelectableObjectBehaviour.InputDidAppear -= OnInputDidAppear;
        SelectableObjectBehaviour.InputDidChange -= MoveIfPossible;
        SelectableObjectBehaviour.InputDidDisappear -= SelectableObjectBehaviourOnInputDidDisappear;
        subscribed = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var builder = Node.Runtime.Service<PlanSession>().Builder;
        var width = (builder?.CabinSetup ?? CabinApp.Cabin).BuildingDimentions.X;
        defaultPositon = new Vector3(-width, 1, Constants.topViewElementsZ);
    }

    protected override void Start()
    {
        _ = PositionUtility;
        Routiner.InvokeOnFixedStep(() =>
        {
            if (!this.IsAlive() || !Node.ActiveInHierarchy)
            {
                return;
            }

            if (IsPositionValidAtPoint())
            {
                IsPositionValid = true;
                return;
            }

            if (restored)
            {
                // The free-place search is for pieces the customer drops, not for what a file says.
                IsPositionValid = false;
                return;
            }

            SlideFree(Transform.Position, () => Routiner.InvokeOnFixedStep(ValidateInPlace));
        });
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UpdateHubBehaviour.TriggerUpdateAll();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void OnInputDidAppear(Vector3 position)
    {
        pressed = true;
        dragStartPosition = Transform.Position;
    }

    // Slides to the nearest free place; where none is found, a piece that never stood anywhere
    // is not created and any other goes back to the given place.
    private void SlideFree(Vector3 fallback, Action completed)
    {
        var found = PositionUtility.GetValidPosition(Transform.Position);
        if (found is null)
        {
            if (!placed)
            {
                Destroy(Node);
                UpdateHubBehaviour.TriggerUpdateAll();
                return;
            }

            Transform.Position = fallback;
            completed();
            return;
        }

        placed = true;
        Animate.Position(Transform, found.Value, SlideDuration).OnComplete(() =>
        {
            if (this.IsAlive())
            {
                completed();
            }
        });
    }

    private void ValidateInPlace()
    {
        if (this.IsAlive())
        {
            IsPositionValid = IsPositionValidAtPoint();
        }
    }

    private void RecordMove()
    {
        // A tap that moved nothing is no step of the history.
        if (pressed && Vector3.DistanceSquared(dragStartPosition, Transform.Position) > PositionEqualitySqr)
        {
            CommandExecutor.QueueCommand(new TransformChangedCommand(dragStartPosition, Transform.Position, Node), executeImmediately: true);
        }

        pressed = false;
    }

    private static void RestoreWallBounds() => LineColliderBehaviour.increasedBoundsMultiplier = LineColliderBehaviour.DefaultBoundsMultiplier;
}
