using System.Numerics;
using Norvale.Engine;

namespace Norvale.VolumetricView;

/// <summary>Gives the node fixed global sizes on the axes set (0 leaves an axis alone), whatever its parents' scales.</summary>
public sealed class ScaleConstraintBehavior : Behaviour
{
    public Vector3 ScaleConstraint;

    protected override void Start()
    {
        var local = Transform.LocalScale;
        var global = Transform.LossyScale;
        Transform.LocalScale = new Vector3(
            Axis(ScaleConstraint.X, local.X, global.X),
            Axis(ScaleConstraint.Y, local.Y, global.Y),
            Axis(ScaleConstraint.Z, local.Z, global.Z));
    }

    private static float Axis(float constraint, float local, float global) =>
        FloatMath.Approximately(constraint, 0f) || global == 0 ? local : constraint / global;
}
