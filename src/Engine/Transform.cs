using System.Numerics;

namespace Norvale.Engine;

/// <summary>
/// Position, rotation and scale of a node relative to its parent. World space is left-handed
/// (x right, y up, z forward); rotations are plain quaternions, Euler angles are degrees applied
/// z, then x, then y.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 cachedLocalToWorld;

    // The cached world matrix is stale. Marking stops at a node that is stale already: a stale
    // node's descendants are all stale too, since a matrix is only brought up to date after its
    // parent's, and whatever a component cached from a pose was computed from a fresh one.
    private bool worldStale = true;

    // The inverse is made from a fresh matrix and goes stale with it: setting a child's world
    // position every frame inverts its parent's matrix once, not once per set.
    private Matrix4x4 cachedWorldToLocal;
    private bool inverseStale = true;

    // The instance's change count at this transform's last change of its own (see PoseChangedSince).
    private int changedAt;

    internal Transform(Node node)
    {
        Node = node;
    }

    public Node Node { get; }

    public Transform? Parent => Node.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Setting what is already there moves nothing: keep every cached world matrix valid.
            if (localPosition == value)
            {
                return;
            }

            localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (localRotation == normalized)
            {
                return;
            }

            localRotation = normalized;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value)
            {
                return;
            }

            localScale = value;
            Changed();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            var m = LocalToWorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set
        {
            var parent = Parent;
            LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var q = localRotation;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                q = p.localRotation * q;
            }

            return q;
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>
    /// Global scale: the world length of each of the node's own axes, signed (a mirrored axis is
    /// negative). A parent scaled unevenly and turned by a multiple of 90° against its child
    /// stretches the child's axis that lies along the parent's axis, so the axes swap with the
    /// rotation; any other angle reads the stretch along the node's axis (skew ignored).
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var parent = Parent;
            return parent is null ? localScale : localScale * parent.AxisStretch(localRotation);
        }
    }

    /// <summary>
    /// How much this node's world transform stretches each axis of a child turned by
    /// <paramref name="childRotation"/> (a local scale of 1 on that axis becomes this world length).
    /// </summary>
    internal Vector3 AxisStretch(Quaternion childRotation)
    {
        var world = LocalToWorldMatrix;
        var rotation = Rotation;
        return new Vector3(Stretch(Vector3.UnitX), Stretch(Vector3.UnitY), Stretch(Vector3.UnitZ));

        float Stretch(Vector3 axis)
        {
            var inParent = Vector3.Transform(axis, childRotation);
            return Vector3.Dot(Vector3.TransformNormal(inParent, world), Vector3.Transform(inParent, rotation));
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Local-to-world matrix in System.Numerics' row-vector convention (v * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldStale)
            {
                var local = Matrix4x4.CreateScale(localScale)
                    * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
                var parent = Parent;
                cachedLocalToWorld = parent is null ? local : local * parent.LocalToWorldMatrix;
                worldStale = false;
            }

            return cachedLocalToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var matrix = LocalToWorldMatrix;
            if (inverseStale)
            {
                Matrix4x4.Invert(matrix, out cachedWorldToLocal);
                inverseStale = false;
            }

            return cachedWorldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetParent(Transform? parent, bool worldPositionStays = true) => Node.SetParent(parent?.Node, worldPositionStays);

    /// <summary>
    /// This transform or its parent link changed: its pose and its descendants' go stale, and
    /// their components that keep values computed from the pose (<see cref="IPoseDependent"/>)
    /// drop them. Nothing else is touched, so one moved node costs the others nothing.
    /// </summary>
    internal void Changed()
    {
        var runtime = Node.Runtime;
        runtime.NoteChange();
        changedAt = runtime.ChangeCount;
        MarkStale();
    }

    /// <summary>
    /// True when this node's world pose may differ from what it was when the instance's
    /// <see cref="Runtime.ChangeCount"/> read <paramref name="changeCount"/>: the node or one of
    /// its ancestors moved, turned, was scaled or got another parent since (for a node that
    /// existed then: a new node's pose is read afresh by whoever sees it join). A reader that keeps
    /// what it computed from many poses redoes only the ones this names.
    /// </summary>
    public bool PoseChangedSince(int changeCount)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            // A difference, not a comparison: the count may wrap around in a long session.
            if (t.changedAt - changeCount > 0)
            {
                return true;
            }
        }

        return false;
    }

    private void MarkStale()
    {
        if (worldStale)
        {
            return;
        }

        worldStale = true;
        inverseStale = true;
        var components = Node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPoseDependent dependent)
            {
                dependent.PoseChanged();
            }
        }

        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Transform.MarkStale();
        }
    }
}
