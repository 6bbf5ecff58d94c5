using System.Numerics;

namespace Norvale.Export;

/// <summary>A rectangle on the page in millimetres, from the top left, y down.</summary>
public readonly record struct PageRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Centre => new(X + (Width / 2), Y + (Height / 2));

    public PageRect Inset(float by) => new(X + by, Y + by, MathF.Max(0, Width - (2 * by)), MathF.Max(0, Height - (2 * by)));
}
