using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.VolumetricView;

/// <summary>Repeats its own renderer's texture once per two units of the node's length.</summary>
public sealed class MaterialScaleBehaviour : Behaviour
{
    protected override void Start()
    {
        MaterialTiling.Retile(Node, new Vector2(Transform.LocalScale.X / 2f, 1));
    }
}
