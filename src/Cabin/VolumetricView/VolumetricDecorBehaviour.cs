using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;

namespace Norvale.VolumetricView;

/// <summary>
/// A piece of furniture drops onto the floor below it. Its template hangs the piece below its
/// origin, so the origin goes one full height above the floor.
/// </summary>
public sealed class VolumetricDecorBehaviour : CabinDependantBehaviour
{
    /// <summary>The ray starts this far above the piece, so a piece sunk into the floor still finds it.</summary>
    public const float RayLift = 5f;

    public BoxCollider? Bounds;
    public LayerMask FloorLayer;

    protected override void Start()
    {
        var up = Transform.Up;
        var p = Transform.Position;
        var height = Bounds?.Bounds.Size.Y ?? 0f;
        var y = Physics3D.Raycast(p + (up * RayLift), -up, out var hit, float.PositiveInfinity, FloorLayer) ? hit.Point.Y + height : 0f;
        Transform.Position = p with { Y = y };
    }
}
