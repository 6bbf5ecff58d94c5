using System.Numerics;
using Norvale.Engine.Rendering;

namespace Norvale.Engine.UI;

/// <summary>
/// The root of a screen-space UI. Its content is laid out in canvas units against
/// <see cref="ReferenceResolution"/>; the scale follows the window, weighted between its width
/// and height by <see cref="MatchWidthOrHeight"/>, so a layout keeps its proportions at any size.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280, 800);

    public Vector2 ReferenceResolution { get; set => SetDrawn(ref field, value); } = DefaultReferenceResolution;

    /// <summary>0 follows the width only, 1 the height only; values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set => SetDrawn(ref field, value); } = 0.5f;

    /// <summary>
    /// The least scale a small window gets (0: none). Above it the layout shrinks with the window;
    /// at it the canvas grows fewer units instead, so text and targets keep their pixel size and
    /// the layout has to reflow or scroll.
    /// </summary>
    public float MinimumScaleFactor { get; set => SetDrawn(ref field, value); }

    /// <summary>
    /// The fewest canvas units across and up the layout needs (0: any): a window smaller than that
    /// at the <see cref="MinimumScaleFactor"/> shrinks below the floor rather than cut the layout off.
    /// </summary>
    public Vector2 MinimumSize { get; set => SetDrawn(ref field, value); }

    /// <summary>False keeps one canvas unit per pixel whatever the window size.</summary>
    public bool ScaleWithScreenSize { get; set => SetDrawn(ref field, value); } = true;

    /// <summary>Canvases with a higher order are drawn, and hit, above lower ones.</summary>
    public int SortingOrder { get; set => SetDrawn(ref field, value); }

    public Vector2 ScreenSize => UiEvents.System.ScreenSize;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            if (!ScaleWithScreenSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
            {
                return 1f;
            }

            // Blending in log space keeps the scale symmetric: twice as wide and half as tall is 1.
            var logWidth = MathF.Log2(screen.X / ReferenceResolution.X);
            var logHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            var followed = MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
            var floor = MinimumScaleFactor;
            if (MinimumSize.X > 0)
            {
                floor = MathF.Min(floor, screen.X / MinimumSize.X);
            }

            if (MinimumSize.Y > 0)
            {
                floor = MathF.Min(floor, screen.Y / MinimumSize.Y);
            }

            return MathF.Max(followed, floor);
        }
    }

    /// <summary>The whole screen in canvas units.</summary>
    public ScreenRect Rect
    {
        get
        {
            var size = ScreenSize / ScaleFactor;
            return new ScreenRect(0, 0, size.X, size.Y);
        }
    }

    protected internal override void OnEnable() => UiEvents.System.Register(this);

    protected internal override void OnDisable() => UiEvents.System.Unregister(this);
}
