using System.Numerics;
using Norvale.Engine;
using Ostwyn.Routines;

namespace Norvale.VolumetricView;

/// <summary>Stands the node on its parent's floor level, shifted by fractions of its half size along x and z.</summary>
public sealed class OffsetBehaviour : Behaviour
{
    public Vector3 PositionOffset;

    protected override void Start() => Routiner.InvokeNextFrame(Apply);

    private void Apply()
    {
        if (!Node.IsAlive())
        {
            return;
        }

        var p = Transform.LocalPosition;
        var s = Transform.LocalScale;
        Transform.LocalPosition = new Vector3(p.X + (PositionOffset.X * s.X * 0.5f), s.Y * 0.5f, p.Z + (PositionOffset.Z * s.Z * 0.5f));
    }
}
