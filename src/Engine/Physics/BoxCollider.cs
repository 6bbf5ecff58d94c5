using System.Numerics;

namespace Norvale.Engine.Physics;

/// <summary>
/// A 3D box of <see cref="Size"/> around <see cref="Center"/> in the node's local space, turned and
/// scaled with the node. Only enabled boxes on active nodes take part in queries.
/// </summary>
public sealed class BoxCollider : Behaviour
{
    private ComponentSet<BoxCollider>? registeredIn;

    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>World axis-aligned bounding box of the turned box.</summary>
    public Bounds Bounds => WorldBox().Bounds;

    /// <summary>The point of the box nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => WorldBox().ClosestPoint(point);

    internal OrientedBox WorldBox()
    {
        var t = Transform;
        return new OrientedBox(t.TransformPoint(Center), t.Rotation, Size * t.LossyScale * 0.5f);
    }

    protected internal override void OnEnable()
    {
        registeredIn = Node.Runtime.Set<BoxCollider>();
        registeredIn.Add(this);
    }

    protected internal override void OnDisable()
    {
        registeredIn?.Remove(this);
        registeredIn = null;
    }
}
