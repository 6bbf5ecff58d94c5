using System.Numerics;

namespace Norvale.Engine.Rendering;

/// <summary>
/// Where a sprite renderer draws its picture: the world points at which the picture's top-left,
/// top-right, bottom-left and bottom-right corners land (mirroring swaps the points, not the
/// picture's corners), and the picture's rectangle in its texture as fractions from the bottom left.
/// </summary>
public readonly record struct SpriteQuad(Vector3 TopLeft, Vector3 TopRight, Vector3 BottomLeft, Vector3 BottomRight, float U0, float V0, float U1, float V1)
{
    public static SpriteQuad Of(SpriteRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var sprite = renderer.Sprite ?? throw new ArgumentException($"The sprite renderer '{renderer.Name}' has no sprite to draw.", nameof(renderer));
        var size = renderer.Size;
        var pivot = sprite.Pivot;
        float x0 = -pivot.X * size.X, x1 = (1f - pivot.X) * size.X;
        float y0 = -pivot.Y * size.Y, y1 = (1f - pivot.Y) * size.Y;
        if (renderer.FlipX)
        {
            (x0, x1) = (-x0, -x1);
        }

        if (renderer.FlipY)
        {
            (y0, y1) = (-y0, -y1);
        }

        var world = renderer.Transform.LocalToWorldMatrix;
        Vector3 Corner(float x, float y) => Vector3.Transform(new Vector3(x, y, 0f), world);
        var texture = sprite.Texture;
        var rect = sprite.Rect;
        return new SpriteQuad(
            Corner(x0, y1), Corner(x1, y1), Corner(x0, y0), Corner(x1, y0),
            (float)rect.X / texture.Width, (float)rect.Y / texture.Height, (float)rect.XMax / texture.Width, (float)rect.YMax / texture.Height);
    }
}
