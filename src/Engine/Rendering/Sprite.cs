using System.Numerics;

namespace Norvale.Engine.Rendering;

/// <summary>A picture cut from a texture: a pixel rectangle, a pivot and a scale to world units.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, PixelRect rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = texture.Name;
    }

    /// <summary>The texture the picture is cut from.</summary>
    public Texture2D Texture { get; }

    /// <summary>The picture's pixels inside the texture, from the bottom left.</summary>
    public PixelRect Rect { get; }

    /// <summary>The point the sprite is placed by, as a fraction of its rectangle: (0, 0) bottom left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Texture pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The sprite's natural size in world units (rectangle size / pixels per unit).</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>A sprite of a block of <paramref name="texture"/>; the block must lie inside it.</summary>
    public static Sprite Create(Texture2D texture, PixelRect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!rect.FitsIn(texture.Width, texture.Height) || rect.Width == 0 || rect.Height == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"A sprite needs a non-empty block inside its {texture.Width} × {texture.Height} texture.");
        }

        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be a positive number.");
        }

        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }

    /// <summary>A sprite of the whole texture with its pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return Create(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);
    }
}
