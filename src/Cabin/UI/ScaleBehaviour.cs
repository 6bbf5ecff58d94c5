/*
 * Sets a node's uniform scale and height from one number, beginning at the midpoint of the two
 * limits.
 */
using System.Numerics;
using Norvale.Engine;

namespace Norvale.UI;

/// <summary>Scales a node from a slider, and lowers it as it grows.</summary>
public sealed class ScaleBehaviour : Behaviour
{
    public Node? ScalerObject;
    public float MinScale = 0.3f;
    public float MaxScale = 1f;

    /// <summary>
    /// The default limits start it at 0.65, which puts Y at -1.3.
    /// </summary>
    protected override void Start() => ScaleObject((MinScale + MaxScale) / 2f);

    public void ScaleObject(float scale)
    {
        if (ScalerObject is null)
        {
            return;
        }

        var t = ScalerObject.Transform;
        t.Position = t.Position with { Y = scale * -2f };
        t.LocalScale = Vector3.One * Math.Clamp(scale, MinScale, MaxScale);
    }
}
