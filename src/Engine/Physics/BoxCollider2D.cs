using System.Numerics;

namespace Norvale.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> in the node's local space, centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override Shape2D WorldShape()
    {
        var (center, axis, scale) = Placement();
        return Shape2D.Box(center, Size * scale, axis);
    }
}
