using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Helpers;
using Norvale.Templates;
using Norvale.UI;

namespace Norvale.TopView;

/// <summary>
/// The drawing surface of the plan: a press sets a new wall's start, the drag pulls out a
/// preview that snaps to horizontal or vertical and stops in front of obstacles and at the scene
/// bounds, and the release turns the preview into an inner wall when nothing lies in its way.
/// Other tools switch drawing off by deactivating this node.
/// </summary>
public sealed class LinePlacementBehaviour : Behaviour
{
    public LineRenderer? currentLineInstance;

    public LayerMask Obstacles;

    /// <summary>Walls a new wall's free end joins when it stopped in front of one.</summary>
    public LayerMask JoinWalls;

    /// <summary>How far ahead of the free end a wall across its way is joined, past the point let go (metres).</summary>
    public const float JoinReach = 0.35f;

    public SelectableObjectBehaviour SelectableObject = null!;

    public BoxCollider2D SceneBounds = null!;

    public Node? LinesHub;

    public Template TempLineTemplate = null!;

    public InnerWallTemplate MainLineTemplate = null!;

    /// <summary>The inner wall the last release created, or null when it was blocked.</summary>
    public LineRenderer? LastCreated { get; private set; }

    /// <summary>Raised with each inner wall drawn.</summary>
    public event Action<LineRenderer> LineCreated = delegate { };

    protected override void Awake()
    {
        SelectableObject.InputDidAppear += OnInputDidAppear;
        SelectableObject.InputDidChange += OnInputDidChange;
        SelectableObject.InputDidDisappear += OnInputDidDisappear;
    }

    protected override void Update()
    {
        // An editor opened during the press freezes the pointer: its release never comes.
        if (currentLineInstance is not null && UIComponent.IsActive)
        {
            DiscardPreview();
        }
    }

    protected override void OnDisable() => DiscardPreview();

    protected override void OnDestroy()
    {
        SelectableObject.InputDidAppear -= OnInputDidAppear;
        SelectableObject.InputDidChange -= OnInputDidChange;
        SelectableObject.InputDidDisappear -= OnInputDidDisappear;
    }

    private bool Drawing => IsActiveAndEnabled;

    private void OnInputDidAppear(Vector3 p)
    {
        if (!Drawing)
        {
            return;
        }

        DiscardPreview();
        var zS = Transform.Position.Z;
        var start = new Vector3(p.X, p.Y, zS);
        currentLineInstance = TempLineTemplate.Instantiate<LineRenderer>(Node);
        currentLineInstance.SetPosition(0, start);
        currentLineInstance.SetPosition(1, start);
    }

    private void OnInputDidChange(Vector3 p)
    {
        if (!Drawing || currentLineInstance is null)
        {
            return;
        }

        var s = currentLineInstance.GetPosition(0);
        var candidate = currentLineInstance.OrientationWithNewPosition(p) == InteractiveObjectOrientation.Horizontal
            ? new Vector2(p.X, s.Y)
            : new Vector2(s.X, p.Y);
        if (!SceneBounds.OverlapPoint(candidate))
        {
            return;
        }

        if (IsFree(new Vector2(s.X, s.Y), candidate))
        {
            currentLineInstance.SetPosition(1, new Vector3(candidate, Transform.Position.Z));
        }
    }

    private void OnInputDidDisappear(Vector3 p)
    {
        if (!Drawing || currentLineInstance is null)
        {
            return;
        }

        var p0 = currentLineInstance.GetPosition(0);
        var p1 = currentLineInstance.GetPosition(1);
        LastCreated = null;
        // A tap or a stroke too short for a wall makes none: a wall made only to remove itself
        // would be read into the model, and written to the file, before it is gone.
        if (Vector2.Distance(new Vector2(p0.X, p0.Y), new Vector2(p1.X, p1.Y)) >= Constants.minWallLength
            && IsFree(new Vector2(p0.X, p0.Y), new Vector2(p1.X, p1.Y)))
        {
            p1 = JoinWallAhead(p0, p1, p);
            var wall = MainLineTemplate.Instantiate(p0, p1, LinesHub ?? Node);
            // A drawn wall is one undo step.
            wall.Node.AddComponent<RegisterInHistoryBehaviour>();
            LastCreated = wall;
            UpdateHubBehaviour.TriggerUpdateAll();
            LineCreated(wall);
        }

        DiscardPreview();
    }

    // The free end stops in front of a wall across its way, short of that wall's collider: it is
    // carried on to the wall's face when that wall lies within reach ahead, or before the point
    // where the stroke was let go, so a T junction is drawn in one stroke.
    private Vector3 JoinWallAhead(Vector3 p0, Vector3 p1, Vector3 released)
    {
        var from = new Vector2(p1.X, p1.Y);
        var along = new Vector2(p1.X - p0.X, p1.Y - p0.Y);
        var length = along.Length();
        if (length <= 0)
        {
            return p1;
        }

        var direction = along / length;
        var reach = MathF.Max(JoinReach, Vector2.Dot(new Vector2(released.X, released.Y) - from, direction));
        var hits = Caches.raycasts2DCache;
        var count = Physics2D.RaycastNonAlloc(from, direction, hits, reach, JoinWalls);
        var horizontal = MathF.Abs(direction.X) > MathF.Abs(direction.Y);
        for (var i = 0; i < count; i++)
        {
            if (hits[i].Collider?.Node.GetComponentInParent<LineRenderer>() is not { } other || other.IsHorizontal() == horizontal)
            {
                continue;
            }

            var half = other.StartWidth / 2;
            var a = other.GetPosition(0);
            return horizontal
                ? new Vector3(a.X - (MathF.Sign(direction.X) * half), p1.Y, p1.Z)
                : new Vector3(p1.X, a.Y - (MathF.Sign(direction.Y) * half), p1.Z);
        }

        return p1;
    }

    // Nothing on the obstacle layers in the rectangle the two points span. Tested for the whole
    // preview at every step, so a quick pointer cannot carry the free end across a wall.
    private bool IsFree(Vector2 a, Vector2 b)
    {
        Caches.colliders2DCache.Clear();
        return Physics2D.OverlapAreaNonAlloc(a, b, Caches.colliders2DCache, Obstacles) == 0;
    }

    private void DiscardPreview()
    {
        if (currentLineInstance is not null)
        {
            if (currentLineInstance.IsAlive())
            {
                Destroy(currentLineInstance.Node);
            }

            currentLineInstance = null;
        }
    }
}
