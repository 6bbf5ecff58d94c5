using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Ostwyn.Routines;

namespace Norvale.VolumetricView;

/// <summary>
/// Orbit, on the UI surface that receives the drag: a horizontal drag turns the building about
/// its vertical axis, a vertical drag tilts the view between two placements of the building's
/// parent. The last orbit is remembered for the process and restored when the scene returns.
/// </summary>
public sealed class RotationBehaviour : Behaviour, IDragHandler
{
    /// <summary>A remembered orbit comes back this long after the scene starts, once the building has settled.</summary>
    public const float RestoreDelay = 0.2f;

    public const float MaxDeltaX = 100f;

    private static readonly Vector3 Down = -Vector3.UnitY;

    private Node? rotatingObjectParent;
    private Node? rotatingObject;

    public static Vector3 lastEuler;
    public static Vector3 lastParentEuler;
    public static Vector3 lastPosition;

    private Vector3 initialParentEuler;
    private Vector3 initialParentPosition;
    private float lerpCoeficient;
    private Vector2 delta;

    // The camera's own pose while it stands in for a remembered orbit.
    private (Transform Camera, Vector3 Position, Quaternion Rotation)? standIn;

    /// <summary>Local position of the building's parent in the second placement.</summary>
    public Vector3 SeconadaryParentPosition;

    /// <summary>World Euler angles of the building's parent in the second placement.</summary>
    public Vector3 SecondaryParentEuler;

    /// <summary>Degrees of turn per pixel of horizontal drag.</summary>
    public float YSpeedCoeficient = 0.2f;

    /// <summary>Change of the placement blend per pixel of vertical drag.</summary>
    public float XSpeedCoeficient = 0.005f;

    /// <summary>
    /// The first placement's turn of the building, in degrees about its down axis as a drag to
    /// the right turns it: what a new view opens with and Reset view returns to.
    /// </summary>
    public float FirstTurn;

    /// <summary>Decay of the drag per fixed step, in tenths of a pixel.</summary>
    public float DeltaDecrease = 5f;

    /// <summary>0 = first placement, 1 = second placement.</summary>
    public float LerpCoeficient => lerpCoeficient;

    /// <summary>The last drag, decaying.</summary>
    public Vector2 Delta => delta;

    internal static void ResetStatics()
    {
        lastEuler = Vector3.Zero;
        lastParentEuler = Vector3.Zero;
        lastPosition = Vector3.Zero;
    }

    void IDragHandler.OnDrag(PointerEventData eventData) => OnDrag(eventData.Delta);

    /// <summary>The pointer moved by <paramref name="movement"/> screen pixels since the last drag event.</summary>
    public void OnDrag(Vector2 movement) => delta = movement;

    // The building turns only under one finger; found once, nothing else is left for a step.
    protected override bool HasFixedStepWork => !rotatingObject.IsAlive() || UserInput.TouchCount == 1;

    protected override void FixedUpdate()
    {
        if (!rotatingObject.IsAlive())
        {
            FindObjectIfNeeded();
        }

        if (UserInput.TouchCount != 1 || rotatingObject is null || rotatingObjectParent is null)
        {
            return;
        }

        delta.X = Math.Clamp(delta.X, -MaxDeltaX, MaxDeltaX);
        delta = MoveTowardsZero(delta, DeltaDecrease * 0.1f);
        lerpCoeficient = Math.Clamp(lerpCoeficient - (XSpeedCoeficient * delta.Y), 0f, 1f);

        var building = rotatingObject.Transform;
        building.Rotation = Quaternion.Normalize(building.Rotation * Quaternion.CreateFromAxisAngle(Down, delta.X * YSpeedCoeficient * (MathF.PI / 180f)));

        var parent = rotatingObjectParent.Transform;
        parent.LocalPosition = Vector3.Lerp(initialParentPosition, SeconadaryParentPosition, lerpCoeficient);
        parent.EulerAngles = Vector3.Lerp(initialParentEuler, SecondaryParentEuler, lerpCoeficient);
        Remember();
    }

    public void FindObjectIfNeeded()
    {
        if (rotatingObject.IsAlive())
        {
            return;
        }

        var building = World.Find<ResizableBuildingBehaviour>();
        if (building?.Node.Parent is not { } parent)
        {
            return;
        }

        rotatingObject = building.Node;
        rotatingObjectParent = parent;
        initialParentEuler = rotatingObject.Transform.EulerAngles;
        initialParentPosition = parent.Transform.LocalPosition;

        PlaceFirst();

        // Any remembered value counts: an orbit that only turned leaves the parent where it starts.
        if (lastEuler != Vector3.Zero || lastPosition != Vector3.Zero || lastParentEuler != Vector3.Zero)
        {
            StandInForRestore();
            Routiner.InvokeDelayed(Restore, RestoreDelay);
        }
    }

    /// <summary>
    /// Until the remembered orbit comes back, the camera stands where it will then stand against
    /// the building, so the view shows the remembered orbit from the first frame instead of
    /// jumping to it after the delay.
    /// </summary>
    private void StandInForRestore()
    {
        if (Camera.Main?.Transform is not { } camera || rotatingObject is null)
        {
            return;
        }

        var building = rotatingObject.Transform;
        var restoredRotation = EulerMath.FromEuler(lastEuler);
        var restoredPosition = lastPosition + Vector3.Transform(building.LocalPosition, EulerMath.FromEuler(lastParentEuler));
        var shift = building.Rotation * Quaternion.Inverse(restoredRotation);
        standIn = (camera, camera.Position, camera.Rotation);
        camera.Position = building.Position + Vector3.Transform(camera.Position - restoredPosition, shift);
        camera.Rotation = shift * camera.Rotation;
    }

    /// <summary>Back to the first placement, the building at its first turn (the reset button); that is what the next visit shows.</summary>
    public void ResetRotation()
    {
        if (PlaceFirst())
        {
            Remember();
        }
    }

    /// <summary>
    /// Stands the building upright in the first placement, keeping its turn: the walker needs
    /// level ground, and the orbit goes on from there afterwards.
    /// </summary>
    public void Upright()
    {
        if (rotatingObjectParent is null || !rotatingObjectParent.IsAlive())
        {
            return;
        }

        rotatingObjectParent.Transform.EulerAngles = initialParentEuler;
        rotatingObjectParent.Transform.LocalPosition = initialParentPosition;
        lerpCoeficient = 0;
        delta = Vector2.Zero;
        Remember();
    }

    private bool PlaceFirst()
    {
        if (rotatingObject is null || rotatingObjectParent is null)
        {
            return false;
        }

        rotatingObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Down, FirstTurn * (MathF.PI / 180f));
        rotatingObjectParent.Transform.EulerAngles = Vector3.Zero;
        rotatingObjectParent.Transform.LocalPosition = initialParentPosition;
        lerpCoeficient = 0;
        delta = Vector2.Zero;
        return true;
    }

    private void Remember()
    {
        lastEuler = rotatingObject!.Transform.EulerAngles;
        lastPosition = rotatingObjectParent!.Transform.LocalPosition;
        lastParentEuler = rotatingObjectParent.Transform.LocalEulerAngles;
    }

    private void Restore()
    {
        if (standIn is var (camera, position, rotation) && camera.Node.IsAlive())
        {
            camera.Position = position;
            camera.Rotation = rotation;
        }

        standIn = null;
        if (!rotatingObject.IsAlive() || !rotatingObjectParent.IsAlive())
        {
            return;
        }

        rotatingObjectParent!.Transform.LocalEulerAngles = lastParentEuler;
        rotatingObjectParent.Transform.LocalPosition = lastPosition;
        rotatingObject!.Transform.EulerAngles = lastEuler;
        lerpCoeficient = InverseLerp(initialParentPosition, SeconadaryParentPosition, lastPosition);
    }

    // Where a remembered parent position lies between the two placements, so the next drag goes on from there.
    private static float InverseLerp(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        return lengthSquared > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
    }

    private static Vector2 MoveTowardsZero(Vector2 value, float step)
    {
        var length = value.Length();
        return length <= step || length == 0 ? Vector2.Zero : value * ((length - step) / length);
    }
}
