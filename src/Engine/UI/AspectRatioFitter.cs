/*
 * Computes a rectangle of the wanted ratio from a node's own rectangle and its parent's, with Mode
 * choosing which side is kept and which centre is used.
 */
using Norvale.Engine.Rendering;

namespace Norvale.Engine.UI;

/// <summary>Keeps its node's rectangle at a width/height ratio (a camera preview keeps the stream's shape).</summary>
public sealed class AspectRatioFitter : Behaviour
{
    public AspectRatioMode Mode { get; set => SetDrawn(ref field, value); } = AspectRatioMode.FitInParent;

    /// <summary>Width divided by height.</summary>
    public float AspectRatio { get; set => SetDrawn(ref field, value); } = 1f;

    internal ScreenRect Fit(ScreenRect rect, ScreenRect parent)
    {
        // An unusable ratio leaves the rectangle as it was, which also keeps zero out of the
        // divisions below.
        if (AspectRatio <= 0 || float.IsNaN(AspectRatio) || float.IsInfinity(AspectRatio))
        {
            return rect;
        }

        var center = rect.Center;
        float width, height;
        switch (Mode)
        {
            // The node's own centre is kept here: a width of 300 at ratio 1.5 gives a height of
            // 200.
            case AspectRatioMode.WidthControlsHeight:
                width = rect.Width;
                height = rect.Width / AspectRatio;
                break;
            case AspectRatioMode.HeightControlsWidth:
                height = rect.Height;
                width = rect.Height * AspectRatio;
                break;
            case AspectRatioMode.FitInParent:
            case AspectRatioMode.EnvelopeParent:
                center = parent.Center;
                var byWidth = parent.Width / AspectRatio;
                var fitsByWidth = byWidth <= parent.Height;
                // Fitting takes the parent's width when the resulting height fits, enveloping when
                // it does not. For a 1600x900 parent at ratio 4:3, byWidth is 1200, so fitting
                // gives 1200x900 and enveloping 1600x1200.
                if (fitsByWidth == (Mode == AspectRatioMode.FitInParent))
                {
                    width = parent.Width;
                    height = byWidth;
                }
                else
                {
                    height = parent.Height;
                    width = parent.Height * AspectRatio;
                }

                break;
            // None, like an undefined value, leaves the rectangle unchanged.
            default:
                return rect;
        }

        return new ScreenRect(center.X - (width / 2), center.Y - (height / 2), width, height);
    }
}
