/*
 * Draws a toggle as either a square check box or a round button, chosen on each Update by whether
 * the toggle has a group, with an optional caption. The constructor builds both forms, and Update
 * sizes and colours the one in use. It collects that form and the caption in a reused list, which
 * WidgetSync then makes the holder's exact children. A toggle that gains or loses its group or
 * text is thus followed on the next Update.
 */
using Myra.Graphics2D;
using Myra.Graphics2D.UI;
using Norvale.Engine.UI;
using MyraImage = Myra.Graphics2D.UI.Image;
using TextAnchor = Norvale.Engine.Rendering.TextAnchor;

namespace Norvale.Desktop.UI.Views;

/// <summary>
/// A toggle: a check box with its mark, or, in a group (one of a set of options), a round
/// button with a dot; and the caption beside it when there is one.
/// </summary>
internal sealed class ToggleView : ControlView
{
    /// <summary>
    /// Lengths before scaling; Update multiplies them by the scale it is given.
    /// </summary>
    private const float BoxSize = 22;
    private const float BoxInset = 6;
    private const float CaptionGap = 8;

    /// <summary>The ring's width and the dot's share of the round button.</summary>
    private const int RingWidth = 2;
    private const float DotShare = 0.5f;

    private readonly Toggle toggle;
    private readonly ViewContext context;
    private readonly Panel holder = WidgetSync.Fill(new Panel());
    private readonly Panel box = new() { VerticalAlignment = VerticalAlignment.Center, BorderThickness = new Thickness(2) };
    private readonly TextWidget mark = new();
    private readonly Panel radio = new() { VerticalAlignment = VerticalAlignment.Center };
    private readonly MyraImage ring;
    private readonly MyraImage face;
    private readonly MyraImage dot;
    private readonly TextWidget caption = new();
    /// <summary>
    /// Scratch list refilled by each Update, kept to avoid a new one per frame; it holds at most
    /// the button and the caption.
    /// </summary>
    private readonly List<Widget> parts = new(2);

    public ToggleView(Toggle toggle, ViewContext context)
    {
        this.toggle = toggle;
        this.context = context;
        box.Widgets.Add(mark.Label);
        ring = Disc(context);
        face = Disc(context);
        dot = Disc(context);
        // Order matters: the face covers the middle of the ring, and the dot draws over the face.
        radio.Widgets.Add(ring);
        radio.Widgets.Add(face);
        radio.Widgets.Add(dot);
    }

    public override Widget? Visual => holder;

    public override void Update(NodeView node, ScreenRect rect, float scale)
    {
        var theme = context.Theme;
        // Never taller than the control: a height of 40 at scale 1 gives 22, a height of 16 gives
        // 16.
        var boxSize = (int)MathF.Round(Math.Min(rect.Height, BoxSize * scale));
        WidgetSync.Size(box, boxSize, boxSize);
        var left = (int)MathF.Round(BoxInset * scale);
        parts.Clear();
        var accent = toggle.Interactable ? CabinTheme.Accent : CabinTheme.Disabled;
        if (toggle.Group is not null)
        {
            WidgetSync.Size(radio, boxSize, boxSize);
            Place(radio, left);
            Show(ring, boxSize, accent);
            // Smaller by the ring's width on both sides, so a rim of accent colour stays visible:
            // 22 gives a face of 18.
            Show(face, boxSize - (2 * RingWidth), CabinTheme.Surface);
            // Size 0 hides the dot when the toggle is off; when on, a 22-pixel button gets an
            // 11-pixel dot.
            Show(dot, toggle.IsOn ? (int)MathF.Round(boxSize * DotShare) : 0, accent);
            parts.Add(radio);
        }
        else
        {
            Place(box, left);
            WidgetSync.Background(box, theme.Brush(toggle.IsOn ? CabinTheme.Accent : CabinTheme.Surface));
            var border = theme.Brush(accent);
            if (!ReferenceEquals(box.Border, border))
            {
                box.Border = border;
            }

            // The mark stays a child of the box and is emptied when off, so the box's children
            // never change.
            mark.Show(toggle.IsOn ? "\u2713" : string.Empty, theme.Font(boxSize * 0.8f, isBold: true), CabinTheme.OnAccent, TextAnchor.MiddleCenter, wraps: false, isEnabled: true);
            parts.Add(box);
        }

        if (toggle.Text.Length > 0)
        {
            caption.Show(toggle.Text, theme.Font(CabinTheme.BodyFontSize * scale), CabinTheme.Text, TextAnchor.MiddleLeft, wraps: false, toggle.Interactable);
            // At scale 1 with a 22-pixel box: 6 + 22 + 8 = 36.
            var captionLeft = left + boxSize + (int)MathF.Round(CaptionGap * scale);
            if (caption.Label.Left != captionLeft)
            {
                caption.Label.Left = captionLeft;
            }

            parts.Add(caption.Label);
        }

        // Compares by reference and order, so the holder is rebuilt only when the form or the
        // caption's presence changes.
        WidgetSync.Children(holder.Widgets, parts);
    }

    /// <summary>
    /// The discs share the context's one region; each gets its own colour through the image.
    /// </summary>
    private static MyraImage Disc(ViewContext context) =>
        new() { Renderable = context.Disc, HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };

    private static void Place(Widget widget, int left)
    {
        if (widget.Left != left)
        {
            widget.Left = left;
        }
    }

    private static void Show(MyraImage disc, int size, Microsoft.Xna.Framework.Color colour)
    {
        WidgetSync.Size(disc, size, size);
        var visible = size > 0;
        if (disc.Visible != visible)
        {
            disc.Visible = visible;
        }

        if (disc.Color != colour)
        {
            disc.Color = colour;
        }
    }
}
