using System.Numerics;
using Norvale.Engine;

namespace Norvale.VolumetricView;

/// <summary>
/// A door's leaves on their hinges: closed in the orbit view, standing open into the building
/// while walking, so the walker goes through the doorway instead of through a closed leaf.
/// </summary>
public sealed class DoorLeavesBehaviour : Behaviour
{
    public const float OpenAngle = 90f;

    /// <summary>One node per leaf at its hinge edge; the leaf hangs from it.</summary>
    public Node[] Hinges = [];

    /// <summary>Per hinge: 1 when its leaf reaches from the hinge towards the door's +x, −1 towards −x.</summary>
    public float[] Reach = [];

    private ThirdPersonViewStateComponent? mode;

    public bool IsOpen { get; private set; }

    protected override void Start()
    {
        mode = World.Find<ThirdPersonViewStateComponent>();
        if (mode is null)
        {
            return;
        }

        mode.ModeChanged.AddListener(SetOpen);
        SetOpen(mode.IsCharacterEnabled);
    }

    protected override void OnDestroy() => mode?.ModeChanged.RemoveListener(SetOpen);

    public void SetOpen(bool open)
    {
        IsOpen = open;

        // The door is stretched across its wall (four wall thicknesses deep), so a leaf turned a
        // quarter round takes the inverse stretch to keep its width and depth.
        var scale = Vector3.Abs(Transform.LossyScale);
        var stretch = scale.X > 0 ? scale.Z / scale.X : 1f;
        var inward = Inward();
        for (var i = 0; i < Hinges.Length && i < Reach.Length; i++)
        {
            var hinge = Hinges[i].Transform;
            hinge.LocalEulerAngles = new Vector3(0, open ? -inward * Reach[i] * OpenAngle : 0, 0);
            hinge.LocalScale = open && stretch > 0 ? new Vector3(1f / stretch, 1, stretch) : Vector3.One;
        }
    }

    // 1 when the building's inside lies on this door's +z side, in the door's own frame (a
    // mirrored door included).
    private float Inward()
    {
        var building = Node.GetComponentInParent<ResizableBuildingBehaviour>();
        var inside = Transform.InverseTransformPoint(building?.Transform.Position ?? Vector3.Zero);
        return inside.Z >= 0 ? 1f : -1f;
    }
}
