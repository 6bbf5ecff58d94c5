using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.VolumetricView;

/// <summary>
/// Repeats its renderer's texture once per <see cref="TileSize"/> metres of the node's global
/// size, so deck boards and beams keep their true board widths however the terrace is scaled.
/// </summary>
public sealed class TextureTilingBehaviour : Behaviour
{
    public float TileSize = 1f;

    /// <summary>Which global axes the texture's u and v follow (0 = x, 1 = y, 2 = z).</summary>
    public int UAxis;

    public int VAxis = 2;

    protected override void Start()
    {
        var size = Vector3.Abs(Transform.LossyScale) / TileSize;
        MaterialTiling.Retile(Node, new Vector2(size[UAxis], size[VAxis]));
    }
}
