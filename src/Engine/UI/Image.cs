using Norvale.Engine.Rendering;

namespace Norvale.Engine.UI;

/// <summary>
/// A coloured rectangle or a picture. With a colour of alpha 0 it is an invisible surface that
/// still takes presses (a full-screen blocker behind a modal panel).
/// </summary>
public sealed class Image : UIControl
{
    public Color Color { get; set => SetDrawn(ref field, value); } = Color.White;

    /// <summary>The picture drawn, tinted by <see cref="Color"/>; none draws the plain colour.</summary>
    public Sprite? Sprite { get; set => SetDrawn(ref field, value); }

    /// <summary>Draws the picture at its own aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set => SetDrawn(ref field, value); }
}
