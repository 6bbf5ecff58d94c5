using System.Numerics;
using Norvale.Engine.Rendering;

namespace Norvale.Art;

/// <summary>The rough box a plan text covers, turned as it stands: what framing and label placement keep clear.</summary>
public static class LabelBox
{
    // A label's half width per character and half height, in font sizes.
    public const float HalfCharacterWidth = 0.3f;
    public const float HalfTextHeight = 0.7f;

    /// <summary>Half the width and height of the box <paramref name="text"/> covers on the plan (world x and y).</summary>
    public static Vector2 HalfExtent(TextLabel text)
    {
        var scale = text.Transform.LossyScale;
        var half = new Vector2(text.Text.Length * HalfCharacterWidth * MathF.Abs(scale.X), HalfTextHeight * MathF.Abs(scale.Y)) * text.FontSize;
        var right = text.Transform.Right;
        var up = text.Transform.Up;
        return new Vector2((MathF.Abs(right.X) * half.X) + (MathF.Abs(up.X) * half.Y), (MathF.Abs(right.Y) * half.X) + (MathF.Abs(up.Y) * half.Y));
    }
}
