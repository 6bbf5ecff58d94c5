using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;

namespace Norvale.TopView;

/// <summary>
/// Keeps a wall's box collider on its line: as long as the line, <see cref="increasedBoundsMultiplier"/>
/// line widths thick, centred on it and turned along it. Refitted whenever the wall's hub announces
/// a change, and in any frame after its line, the thickness or its node's place changed.
/// </summary>
public sealed class LineColliderBehaviour : Behaviour
{
    /// <summary>Collider thickness in line widths, for all walls: 5 normally, 0.1 while the plan is built or an object is moved.</summary>
    public static float increasedBoundsMultiplier = DefaultBoundsMultiplier;

    internal const float DefaultBoundsMultiplier = 5f;

    public Vector3 horizontalRotation = Vector3.Zero;

    public Vector3 verticalRotation = new(0, 0, 90);

    /// <summary>The wall's collider on this node (set by the wall template).</summary>
    public BoxCollider2D LineCollider = null!;

    /// <summary>The wall's line (set by the wall template).</summary>
    public LineRenderer Line = null!;

    /// <summary>The wall's hub (set by the wall template).</summary>
    public UpdateHubBehaviour LineUpdater = null!;

    private bool started;
    private Vector3 appliedTurn = new(float.NaN);
    private Quaternion appliedRotation;
    private bool subscribed;

    // What the last fit was made for: the instance's change count after it and the thickness.
    private int fittedAt;
    private float fittedMultiplier = float.NaN;

    /// <summary>Fits the collider to the line as it is now.</summary>
    public void UpdateCollider()
    {
        var p0 = Line.GetPosition(0);
        var p1 = Line.GetPosition(1);
        var size = new Vector2(Vector2.Distance(new Vector2(p0.X, p0.Y), new Vector2(p1.X, p1.Y)), Line.EndWidth * increasedBoundsMultiplier);
        var centre = (p0 + p1) / 2f;
        var turn = Line.IsHorizontal() ? horizontalRotation : verticalRotation;
        // Every wall is refitted every frame and on every announcement, and almost every time it
        // already fits: placing the node (a step through its parent's inverse) is skipped then.
        if (size != LineCollider.Size || turn != appliedTurn || Transform.Position != centre || Transform.Rotation != appliedRotation)
        {
            LineCollider.Size = size;
            Transform.Position = centre;
            // The turn is written (a conversion from angles) only when it is not the one written last.
            if (turn != appliedTurn || Transform.Rotation != appliedRotation)
            {
                Transform.EulerAngles = turn;
                appliedTurn = turn;
                appliedRotation = Transform.Rotation;
            }
        }

        fittedAt = Node.Runtime.ChangeCount;
        fittedMultiplier = increasedBoundsMultiplier;
    }

    internal static void ResetStatics() => increasedBoundsMultiplier = DefaultBoundsMultiplier;

    protected override void OnEnable()
    {
        // After a deactivation (a deleted wall restored by undo) Start does not run again.
        if (started)
        {
            Subscribe();
        }
    }

    protected override void Start()
    {
        started = true;
        Subscribe();
        UpdateCollider();
    }

    // A plan of hundreds of walls refits only those whose line, thickness or place changed.
    protected override void Update()
    {
        if (increasedBoundsMultiplier != fittedMultiplier || Line.DrawingChangedSince(fittedAt) || Transform.PoseChangedSince(fittedAt))
        {
            UpdateCollider();
        }
    }

    protected override void OnDisable()
    {
        if (subscribed)
        {
            LineUpdater.WallChanged -= OnObjectUpdated;
            subscribed = false;
        }
    }

    private void Subscribe()
    {
        if (!subscribed)
        {
            LineUpdater.WallChanged += OnObjectUpdated;
            subscribed = true;
        }
    }

    private void OnObjectUpdated(object? payload) => UpdateCollider();
}
