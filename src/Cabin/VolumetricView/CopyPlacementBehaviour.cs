using System.Numerics;
using Norvale.Engine;

namespace Norvale.Helpers;

/// <summary>Follows another node over the ground: its x, z and rotation, at a fixed height.</summary>
public sealed class CopyPlacementBehaviour : Behaviour
{
    public Node? ToCopy;

    /// <summary>Only y is used: the height kept.</summary>
    public Vector3 Offset;

    protected override void Update()
    {
        if (ToCopy is null)
        {
            return;
        }

        var p = ToCopy.Transform.Position;
        Transform.Position = new Vector3(p.X, Offset.Y, p.Z);
        Transform.Rotation = ToCopy.Transform.Rotation;
    }
}
