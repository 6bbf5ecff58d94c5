using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.Engine.Rendering;
using Norvale.Input;

namespace Norvale.TopView;

/// <summary>
/// Turns a drag from a catalog entry into a new door or window: while the pointer is held the
/// new object follows it, sliding along the wall under it; released over a wall it is attached
/// there, anywhere else it is thrown away. Also continues the drag of an object pulled off its
/// wall. Its node is switched on by the catalog control and switches itself off at the release.
/// A finger's object floats <see cref="Offset"/> away so the finger does not hide it; a mouse's
/// sits under the pointer. The wall is the one nearest to where the object is drawn.
/// </summary>
public sealed class LineObjectPlacementBehaviour : Behaviour
{
    public const float WallSearchRadius = 0.2f;

    // Distances closer than this are one distance when walls are compared.
    private const float TieDistance = 0.001f;

    public const string NoRoomNote = "No room on this wall";
    public const string DoorsGoOnWallsNote = "Doors go on walls";
    public const string WindowsGoOnWallsNote = "Windows go on walls";

    /// <summary>The box around a released object in which its wall is looked for.</summary>
    public static readonly Vector2 SubmitBoxSize = new(1, 1);

    private LineOverlapObjectBehaviour? currentLineObject;
    private bool subscribed;
    private bool created;

    public InputBroadcastBehaviour? InputBroadcastBehaviour;

    public CabinAssetEntity LineObjectTemplate = null!;

    public LayerMask WallsLayers;

    public Vector3 Offset = new(1, 1, 0);

    /// <summary>Says where and why a drop was refused (set by the scene; none in a bare placer).</summary>
    public DropNoteBehaviour? Note;

    public LineOverlapObjectBehaviour? CurrentLineObject => currentLineObject;

    protected override void Awake()
    {
        if (!subscribed)
        {
            LineOverlapObjectBehaviour.Destroyed += OnObjectDestroyed;
            subscribed = true;
        }
    }

    protected override void Start()
    {
        InputBroadcastBehaviour ??= Input.InputBroadcastBehaviour.Instance;
        if (!created)
        {
            // The placer waits, switched off, until a catalog control switches it on. Not from
            // Awake: a node switched off inside its own Awake is still enabled by the engine.
            created = true;
            Node.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            LineOverlapObjectBehaviour.Destroyed -= OnObjectDestroyed;
            subscribed = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (InputBroadcastBehaviour is { InputExists: true })
        {
            PlanSession.Of(Node).CatalogDragActive = true;
            PlaceObjectIfPossible();
            Debug.Log("enabled drag");
        }
        else
        {
            SubmitCreationIfNeeded();
            PlanSession.Of(Node).CatalogDragActive = false;
        }
    }

    private void PlaceObjectIfPossible()
    {
        var p = InputBroadcastBehaviour!.InputPosition;
        if (currentLineObject is null || currentLineObject.IsRemoved)
        {
            var template = LineObjectTemplate.TopViewTemplate
                ?? throw new InvalidOperationException($"Catalog entry {LineObjectTemplate.Name} has no plan template.");
            currentLineObject = template.Instantiate<LineOverlapObjectBehaviour>();
        }

        var offset = InputBroadcastBehaviour.InputIsMouse ? Vector3.Zero : Offset;
        var target = p + offset;
        var wall = NearestWall(Physics2D.OverlapCircleNonAlloc(new Vector2(target.X, target.Y), WallSearchRadius, Caches.colliders2DCache, WallsLayers), target, null);
        if (wall is not null)
        {
            currentLineObject.Enabled = true;
            if (currentLineObject.Line is null && wall.GetComponent<LineColliderBehaviour>() is { } fitter)
            {
                currentLineObject.Line = fitter.Line;
                currentLineObject.Node.SetParent(fitter.Line.Node, worldPositionStays: true);
            }

            currentLineObject.MoveIfPossible(target);
        }
        else
        {
            currentLineObject.Line = null;
            currentLineObject.Node.SetParent(null, worldPositionStays: true);
            currentLineObject.IsPositionValid = false;
            currentLineObject.Transform.Position = new Vector3(target.X, target.Y, Constants.topViewElementsZ + offset.Z);
            // The wall it has just left drops the opening from its dimensions.
            UpdateHubBehaviour.TriggerUpdateAll();
        }
    }

    private void SubmitCreationIfNeeded()
    {
        var placed = currentLineObject;
        if (placed is not null && !placed.IsRemoved)
        {
            var position = placed.Transform.Position;
            var count = Physics2D.OverlapBoxNonAlloc(new Vector2(position.X, position.Y), SubmitBoxSize, 0f, Caches.colliders2DCache, WallsLayers);
            var wall = NearestWall(count, position, placed.Line);
            if (wall is not null)
            {
                if (wall.GetComponent<LineColliderBehaviour>() is { } fitter)
                {
                    placed.Line = fitter.Line;
                    placed.EndCreation();
                    currentLineObject = null;
                    if (!placed.IsRemoved)
                    {
                        // A door or window the user has put in is one step of the history.
                        placed.Node.AddComponent<RegisterInHistoryBehaviour>();
                    }
                    else
                    {
                        Note?.Show(NoRoomNote, position);
                    }
                }
            }
            else
            {
                Destroy(placed.Node);
                currentLineObject = null;
                UpdateHubBehaviour.TriggerUpdateAll();
                Note?.Show(LineObjectTemplate.Type == AssetType.window ? WindowsGoOnWallsNote : DoorsGoOnWallsNote, position);
            }
        }

        Node.SetActive(false);
    }

    /// <summary>
    /// The found wall collider nearest to the point by its shape, not by its middle: a door at the
    /// end of a long wall is nearer to a short inner wall's middle than to its own wall's. The
    /// object's own wall wins a tie (at a corner or a junction both touch it), then the first found.
    /// </summary>
    private static Collider2D? NearestWall(int count, Vector3 point, LineRenderer? ownWall)
    {
        Collider2D? nearest = null;
        var best = float.MaxValue;
        var cache = Caches.colliders2DCache;
        var flat = new Vector2(point.X, point.Y);
        for (var i = 0; i < count; i++)
        {
            var c = cache[i]!;
            var d = Vector2.Distance(c.ClosestPoint(flat), flat);
            var own = ownWall is not null && c.GetComponent<LineColliderBehaviour>()?.Line == ownWall;
            if (d < best - TieDistance || (own && d <= best + TieDistance))
            {
                best = Math.Min(d, best);
                nearest = c;
            }
        }

        Array.Clear(cache);
        return nearest;
    }

    private void OnObjectDestroyed(TopViewAssetBehaviour obj)
    {
        if (obj.AssetReference == LineObjectTemplate && Node.IsAlive())
        {
            Node.SetActive(true);
        }
    }
}
