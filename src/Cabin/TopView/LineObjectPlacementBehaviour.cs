using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.Input;

namespace Norvale.TopView;

/// <summary>
/// Turns a drag from a catalog entry into a new door or window: while the pointer is held the
/// new object follows it, sliding along the wall under it; released over a wall it is attached
/// there, anywhere else it is thrown away. Also continues the drag of an object pulled off its
/// wall. Its node is switched on by the catalog control and switches itself off at the release.
/// </summary>
public sealed class LineObjectPlacementBehaviour : Behaviour
{
    public const float WallSearchRadius = 0.2f;

    /// <summary>The box around a released object in which its wall is looked for.</summary>
    public static readonly Vector2 SubmitBoxSize = new(1, 1);

    private LineOverlapObjectBehaviour? currentLineObject;
    private bool subscribed;
    private bool created;

    public InputBroadcastBehaviour? InputBroadcastBehaviour;

    public CabinAssetEntity LineObjectTemplate = null!;

    public LayerMask WallsLayers;

    public Vector3 Offset = new(1, 1, 0);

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

        var target = p + Offset;
        var wall = NearestWall(Physics2D.OverlapCircleNonAlloc(new Vector2(target.X, target.Y), WallSearchRadius, Caches.colliders2DCache, WallsLayers), p);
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
            currentLineObject.Transform.Position = new Vector3(p.X + Offset.X, p.Y + Offset.Y, Constants.topViewElementsZ + Offset.Z);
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
            var wall = NearestWall(count, position);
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
                }
            }
            else
            {
                Destroy(placed.Node);
                currentLineObject = null;
                UpdateHubBehaviour.TriggerUpdateAll();
            }
        }

        Node.SetActive(false);
    }

    // The found collider whose node (a wall collider sits at its wall's midpoint) is nearest to the point; the first on a tie.
    private static Collider2D? NearestWall(int count, Vector3 point)
    {
        Collider2D? nearest = null;
        var best = float.MaxValue;
        var cache = Caches.colliders2DCache;
        for (var i = 0; i < count; i++)
        {
            var c = cache[i]!;
            var d = Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Y), new Vector2(point.X, point.Y));
            if (d < best)
            {
                best = d;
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
