namespace Norvale.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    /// <summary>Nearest texel, crisp pixels.</summary>
    Point,

    /// <summary>Linear between texels.</summary>
    Bilinear,

    /// <summary>Linear between texels and between mip levels.</summary>
    Trilinear,
}
