namespace Norvale.Engine.Rendering;

/// <summary>How the renderer draws a surface.</summary>
public enum MaterialKind
{
    /// <summary>Solid and lit, writes depth.</summary>
    Opaque,

    /// <summary>See-through: blended by the colour's and texture's alpha, drawn after opaque surfaces, no depth write.</summary>
    Glass,

    /// <summary>Solid, except where a <see cref="Mask"/> surface covers it on screen: there it is not drawn (a doorway shows through a wall).</summary>
    Masked,

    /// <summary>Invisible; marks the screen area where <see cref="Masked"/> surfaces are left out.</summary>
    Mask,

    /// <summary>
    /// A shadow laid over a solid surface: darkens what is already drawn under it to what the
    /// lighting leaves without the key light, once per pixel, depth-tested; draws nothing without a key light.
    /// </summary>
    Shade,
}
