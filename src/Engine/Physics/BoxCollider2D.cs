using System.Numerics;

namespace Norvale.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> in the node's local space, centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (size != value)
            {
                size = value;
                ShapeChanged();
            }
        }
    }

    private protected override Shape2D ComputeWorldShape()
    {
        var (center, axis, scale) = Placement();
        return Shape2D.Box(center, Size * scale, axis);
    }
}
