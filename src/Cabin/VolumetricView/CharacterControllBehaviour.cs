using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Physics;
using Norvale.Engine.UI;

namespace Norvale.VolumetricView;

/// <summary>
/// First-person walking: one stick (or W/S and the up and down arrows) moves, the other (or
/// A/D and the left and right arrows) turns; the walker collides with walls and falls to the
/// ground. Dragging the mouse turns and tilts the view.
/// </summary>
public sealed class CharacterControllBehaviour : CabinDependantBehaviour
{
    /// <summary>The sideways stick axis moves a hundredth as fast as the forward axis.</summary>
    public const float SidewaysFactor = 0.01f;

    private Vector3 direction;
    private CharacterController? controller;

    public Joystick? MovementJoystick;
    public Joystick? RotationJoystick;

    public float Speed = 2f;
    public float Gravity = 2f;

    /// <summary>Degrees per frame at full deflection.</summary>
    public float RotationSpeed = 0.5f;

    /// <summary>Degrees of turn per pixel of mouse drag.</summary>
    public float MouseLookSpeed = 0.25f;

    /// <summary>The camera the mouse tilts; none leaves the view level.</summary>
    public Node? LookCamera;

    public float MaxLookPitch = 60f;

    /// <summary>The current velocity.</summary>
    public Vector3 Velocity => direction;

    /// <summary>How far outside the door, or beyond the building and its deck, the walker starts at the least.</summary>
    public const float StartDistance = 2f;

    protected override void OnEnable() => ResetPosition();

    /// <summary>
    /// Back to the start: outside the building's first door on an outer wall, facing it; without
    /// one, one building length behind the centre facing the building, and at least
    /// <see cref="StartDistance"/> beyond the building and its deck.
    /// </summary>
    public void ResetPosition()
    {
        direction = Vector3.Zero;
        if (OutsideDoor() is var (position, yaw))
        {
            Transform.Position = position;
            Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        }
        else
        {
            Transform.Position = new Vector3(0, 0, MathF.Min(-CabinSettings.BuildingDimentions.Z, NearestBackPoint() - StartDistance));
            Transform.LocalEulerAngles = Vector3.Zero;
        }

        if (LookCamera is not null)
        {
            LookCamera.Transform.LocalEulerAngles = Vector3.Zero;
        }
    }

    /// <summary>The world z nearest the walker's side (−z) of the floor outline and the deck, however the orbit left the building turned.</summary>
    private float NearestBackPoint()
    {
        var d = CabinSettings.BuildingDimentions;
        var building = World.Find<ResizableBuildingBehaviour>()?.Transform;
        var nearest = NearestZ(building, new Vector2(-d.X / 2f, -d.Z / 2f), new Vector2(d.X / 2f, d.Z / 2f));
        if (WallObjectsPlacementBehaviour.DeckArea(CabinSettings) is var (min, max))
        {
            nearest = MathF.Min(nearest, NearestZ(building, min, max));
        }

        return nearest;
    }

    /// <summary>The least world z of a rectangle of the floor plan (building frame, x and z) as the building stands now.</summary>
    private static float NearestZ(Transform? building, Vector2 min, Vector2 max)
    {
        var nearest = float.MaxValue;
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, 0, (i & 2) == 0 ? min.Y : max.Y);
            nearest = MathF.Min(nearest, (building?.TransformPoint(corner) ?? corner).Z);
        }

        return nearest;
    }

    /// <summary>Where to stand outside the first door in an outer wall, on the ground, and the heading that faces it.</summary>
    private static (Vector3 Position, float Yaw)? OutsideDoor()
    {
        if (World.Find<ResizableBuildingBehaviour>() is not { } building)
        {
            return null;
        }

        Node[] outer = [.. building.XAxisWalls, .. building.ZAxisWalls];
        foreach (var door in World.FindAll<WallObjectComponent>())
        {
            if (door.CabinAsset?.Type != TopView.AssetType.door || door.Wall is not { } wall || Array.IndexOf(outer, wall) < 0)
            {
                continue;
            }

            // Out of the wall, away from the building's middle, in the building's (turned) frame.
            var local = building.Transform.InverseTransformPoint(door.Transform.Position);
            var normal = wall.IsHorizontalWall() ? new Vector3(0, 0, MathF.Sign(local.Z)) : new Vector3(MathF.Sign(local.X), 0, 0);
            var outward = building.Transform.TransformDirection(normal) with { Y = 0 };
            if (outward.LengthSquared() < 1e-6f)
            {
                continue;
            }

            outward = Vector3.Normalize(outward);
            var position = (door.Transform.Position with { Y = 0 }) + (outward * StartDistance);
            return (position, MathF.Atan2(-outward.X, -outward.Z) * 180f / MathF.PI);
        }

        return null;
    }

    protected override void Start() => controller = Node.GetComponent<CharacterController>();

    protected override void Update()
    {
        float h = MovementJoystick?.Horizontal ?? 0f, v = MovementJoystick?.Vertical ?? 0f;
        var turn = RotationJoystick?.Horizontal ?? 0f;

        // Keys and the mouse belong to an open settings panel or a field being typed in.
        var free = !UI.UIComponent.IsActive && UiEvents.FocusedField is null;
        if (free)
        {
            v = Math.Clamp(v + Axis(Key.W, Key.Up, Key.S, Key.Down), -1f, 1f);
            turn = Math.Clamp(turn + Axis(Key.D, Key.Right, Key.A, Key.Left), -1f, 1f);
        }

        var euler = Transform.LocalEulerAngles;
        var mouseTurn = 0f;
        if (free && UserInput.MouseButtonHeld(MouseButton.Left) && UserInput.TouchCount == 1 && !UiEvents.IsPointerOverUi(UserInput.MousePosition))
        {
            var look = UserInput.MouseDelta * MouseLookSpeed;
            mouseTurn = look.X;
            if (LookCamera is not null)
            {
                var pitch = LookCamera.Transform.LocalEulerAngles.X;
                pitch = pitch > 180f ? pitch - 360f : pitch;
                LookCamera.Transform.LocalEulerAngles = new Vector3(Math.Clamp(pitch - look.Y, -MaxLookPitch, MaxLookPitch), 0, 0);
            }
        }

        // The turning stick's right turns right: the world is left-handed, y up.
        Transform.LocalEulerAngles = euler with { Y = euler.Y + (turn * RotationSpeed) + mouseTurn };

        if (controller is null)
        {
            return;
        }

        if (controller.IsGrounded)
        {
            direction = Transform.TransformDirection(new Vector3(h * SidewaysFactor, 0, v)) * Speed;
        }

        direction.Y -= Gravity * Time.DeltaTime;
        controller.Move(direction * Time.DeltaTime);
    }

    private static float Axis(Key positive, Key positiveAlt, Key negative, Key negativeAlt) =>
        (UserInput.KeyHeld(positive) || UserInput.KeyHeld(positiveAlt) ? 1f : 0f)
        - (UserInput.KeyHeld(negative) || UserInput.KeyHeld(negativeAlt) ? 1f : 0f);
}
