using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Ostwyn.Routines;

namespace Norvale.VolumetricView;

/// <summary>Holds the node a set distance above the floor below it for its first tenth of a second, while the building settles.</summary>
public sealed class ConstraintFromFloorBehaviour : Behaviour
{
    public const float SettleTime = 0.1f;
    private const float RayLift = 5f;

    private bool initialized;

    public float DistanceFromFloor = 1f;
    public LayerMask FloorLayer;

    protected override void Start() => Routiner.InvokeDelayed(() => initialized = true, SettleTime);

    protected override void Update()
    {
        if (initialized)
        {
            return;
        }

        var up = Transform.Up;
        var p = Transform.Position;
        if (Physics3D.Raycast(p + (up * RayLift), -up, out var hit, float.PositiveInfinity, FloorLayer))
        {
            var floor = hit.Collider!.Transform;
            var y = floor.Position.Y + DistanceFromFloor + (0.5f * Transform.LossyScale.Y) + (0.5f * floor.LossyScale.Y);
            Transform.Position = p with { Y = y };
        }
    }
}
