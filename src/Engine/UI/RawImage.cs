using Norvale.Engine.Rendering;
using System.Numerics;

namespace Norvale.Engine.UI;

/// <summary>Shows a texture (a camera stream, a photo) through a texture area.</summary>
public sealed class RawImage : UIControl
{
    public object? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The part of the texture shown, in texture coordinates; a negative height flips it vertically.</summary>
    public ScreenRect UvRect { get; set; } = new(0, 0, 1, 1);
}
