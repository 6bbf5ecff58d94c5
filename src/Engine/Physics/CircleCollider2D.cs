using System.Numerics;

namespace Norvale.Engine.Physics;

/// <summary>A circle in the node's local space; a non-uniform scale takes its larger component.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius != value)
            {
                radius = value;
                ShapeChanged();
            }
        }
    }

    private protected override Shape2D ComputeWorldShape()
    {
        var (center, _, scale) = Placement();
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return Shape2D.Circle(center, Radius * s);
    }
}
