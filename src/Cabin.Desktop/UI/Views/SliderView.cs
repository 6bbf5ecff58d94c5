/*
 * Draws a slider from two widgets in one holder, a track and a thumb, both created once in the
 * constructor. Update then recomputes their sizes, the thumb's offset and its colour from the
 * model and the given rectangle, and writes only what differs. Nothing here writes back to the
 * slider.
 */
using Myra.Graphics2D.UI;
using Norvale.Engine.UI;
using MyraImage = Myra.Graphics2D.UI.Image;
using Slider = Norvale.Engine.UI.Slider;

namespace Norvale.Desktop.UI.Views;

/// <summary>A slider: a thin track across the control and a round thumb at the value.</summary>
internal sealed class SliderView : ControlView
{
    private const int MinTrackHeight = 4;
    private const int MinThumbSize = 12;

    private readonly Slider slider;
    private readonly Panel holder = WidgetSync.Fill(new Panel());
    private readonly Panel track;
    private readonly MyraImage thumb;

    public SliderView(Slider slider, ViewContext context)
    {
        this.slider = slider;
        track = new Panel { VerticalAlignment = VerticalAlignment.Center, Background = context.Theme.Brush(CabinTheme.Border) };
        thumb = new MyraImage { VerticalAlignment = VerticalAlignment.Center, Renderable = context.Disc };
        // Added before the thumb, so the thumb draws over it.
        holder.Widgets.Add(track);
        holder.Widgets.Add(thumb);
    }

    public override Widget? Visual => holder;

    public override void Update(NodeView node, ScreenRect rect, float scale)
    {
        var width = (int)MathF.Round(rect.Width);
        var height = (int)MathF.Round(rect.Height);
        WidgetSync.Size(track, width, Math.Max(MinTrackHeight, height / 6));
        var thumbSize = Math.Max(MinThumbSize, Math.Min(height, CabinTheme.MinHitTarget / 2));
        WidgetSync.Size(thumb, thumbSize, thumbSize);
        // Centres the thumb on the value: at 0.5 on a 200-pixel width, a 20-pixel thumb gets left
        // 90; at 0 it gets -10.
        var left = (int)MathF.Round((slider.NormalizedValue * width) - (thumbSize / 2f));
        if (thumb.Left != left)
        {
            thumb.Left = left;
        }

        var colour = slider.Interactable ? CabinTheme.Accent : CabinTheme.Disabled;
        if (thumb.Color != colour)
        {
            thumb.Color = colour;
        }
    }
}
