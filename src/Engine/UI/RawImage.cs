using Norvale.Engine.Rendering;

namespace Norvale.Engine.UI;

/// <summary>Shows a texture (a camera stream, a photo) through a texture area.</summary>
public sealed class RawImage : UIControl
{
    /// <summary>A picture or a render texture; a render texture shows once something was rendered into it.</summary>
    public Texture? Texture { get; set => SetDrawn(ref field, value); }

    public Color Color { get; set => SetDrawn(ref field, value); } = Color.White;

    /// <summary>The part of the texture shown, in texture coordinates; a negative height flips it vertically.</summary>
    public ScreenRect UvRect { get; set => SetDrawn(ref field, value); } = new(0, 0, 1, 1);
}
