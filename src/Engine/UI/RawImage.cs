using System.Numerics;

namespace Norvale.Engine.UI;

/// <summary>Shows a texture (a camera stream, a photo) through a texture area.</summary>
public sealed class RawImage : UIControl
{
    public object? Texture { get; set; }

    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>The part of the texture shown, in texture coordinates; a negative height flips it vertically.</summary>
    public ScreenRect UvRect { get; set; } = new(0, 0, 1, 1);
}
