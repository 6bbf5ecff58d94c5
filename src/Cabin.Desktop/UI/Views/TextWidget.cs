/*
 * Wraps one Myra label for the views that show text. Callers pass the full wanted state to Show on
 * each update, and it compares every value with the one last applied, touching the label only for
 * those that differ. The label's properties must therefore be changed through Show, or the
 * remembered values go stale.
 */
using FontStashSharp;
using FontStashSharp.RichText;
using Myra.Graphics2D.UI;
using TextAnchor = Norvale.Engine.Rendering.TextAnchor;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Norvale.Desktop.UI.Views;

/// <summary>A Myra label that takes text, font and look only when they change (each change re-measures it).</summary>
internal sealed class TextWidget
{
    /// <summary>
    /// Null in the nullable fields means nothing applied yet, so the first Show sets them.
    /// </summary>
    private string? text;
    private SpriteFontBase? font;
    private XnaColor? color;
    private bool wrap;
    private bool enabled = true;
    private TextAnchor? alignment;

    public Label Label { get; } = new() { HorizontalAlignment = HorizontalAlignment.Stretch };

    public void Show(string value, SpriteFontBase withFont, XnaColor withColor, TextAnchor align, bool wraps, bool isEnabled)
    {
        if (WidgetSync.Changed(ref text, value))
        {
            Label.Text = value;
        }

        if (WidgetSync.Changed(ref font, withFont))
        {
            Label.Font = withFont;
        }

        if (WidgetSync.Changed(ref color, withColor))
        {
            Label.TextColor = withColor;
        }

        if (WidgetSync.Changed(ref wrap, wraps))
        {
            Label.Wrap = wraps;
        }

        if (WidgetSync.Changed(ref enabled, isEnabled))
        {
            Label.Enabled = isEnabled;
        }

        if (WidgetSync.Changed(ref alignment, align))
        {
            // Relies on anchor values running in rows of three: value 5 gives remainder 2, right,
            // and quotient 1, centre.
            Label.TextAlign = ((int)align % 3) switch
            {
                0 => TextHorizontalAlignment.Left,
                1 => TextHorizontalAlignment.Center,
                _ => TextHorizontalAlignment.Right,
            };
            Label.VerticalAlignment = ((int)align / 3) switch
            {
                0 => VerticalAlignment.Top,
                1 => VerticalAlignment.Center,
                _ => VerticalAlignment.Bottom,
            };
        }
    }
}
