using System.Numerics;

namespace Norvale.Engine.Rendering;

/// <summary>
/// Draws a sprite in the node's x/y plane, tinted by <see cref="Color"/>, placed by the sprite's
/// pivot at the node's origin and turned and scaled with the node.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2? size;

    /// <summary>The picture drawn, or null for nothing.</summary>
    public Sprite? Sprite { get; set => SetDrawn(ref field, value); }

    /// <summary>Tint multiplied with the sprite's pixels; white by default.</summary>
    public Color Color { get; set => SetDrawn(ref field, value); } = Color.White;

    /// <summary>Mirrors the picture left-right about its pivot.</summary>
    public bool FlipX { get; set => SetDrawn(ref field, value); }

    /// <summary>Mirrors the picture top-bottom about its pivot.</summary>
    public bool FlipY { get; set => SetDrawn(ref field, value); }

    /// <summary>
    /// The drawn size in world units before the node's scale: the sprite's natural size until
    /// set, then the picture is stretched to the set size.
    /// </summary>
    public Vector2 Size
    {
        get => size ?? Sprite?.Size ?? Vector2.Zero;
        set => SetDrawn(ref size, value);
    }

    /// <summary>True when <see cref="Size"/> was set rather than taken from the sprite.</summary>
    public bool HasCustomSize => size.HasValue;

    /// <summary>Goes back to the sprite's natural size.</summary>
    public void ResetSize() => SetDrawn(ref size, null);
}
