namespace Norvale.Engine.Rendering;

/// <summary>What texture coordinates outside 0..1 show.</summary>
public enum TextureWrapMode
{
    /// <summary>The texture tiles (timber walls scale their texture over the wall).</summary>
    Repeat,

    /// <summary>The edge texels stretch outwards.</summary>
    Clamp,
}
