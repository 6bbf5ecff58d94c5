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

    protected override void OnEnable() => ResetPosition();

    /// <summary>Back to the start: one building length behind the centre, facing the building.</summary>
    public void ResetPosition()
    {
        direction = Vector3.Zero;
        Transform.Position = new Vector3(0, 0, -CabinSettings.BuildingDimentions.Z);
        Transform.LocalEulerAngles = Vector3.Zero;
        if (LookCamera is not null)
        {
            LookCamera.Transform.LocalEulerAngles = Vector3.Zero;
        }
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
