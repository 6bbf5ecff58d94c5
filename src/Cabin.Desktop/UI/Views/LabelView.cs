/*
 * Hands the label's text and style to one reused text widget on each update, with the font size
 * multiplied by the canvas scale: size 20 at scale 1.5 asks for 30.
 */
using Myra.Graphics2D.UI;
using Norvale.Engine.UI;
using UiLabel = Norvale.Engine.UI.Label;

namespace Norvale.Desktop.UI.Views;

/// <summary>A text label at the canvas's scale.</summary>
internal sealed class LabelView(UiLabel label, ViewContext context) : ControlView
{
    private readonly TextWidget text = new();

    public override Widget? Visual => text.Label;

    public override void Update(NodeView node, ScreenRect rect, float scale)
    {
        var font = context.Theme.Font(label.FontSize * scale, label.Bold);
        text.Show(label.Text, font, CabinTheme.ToColor(label.Color), label.Alignment, label.Wrap, label.IsActiveAndEnabled);
    }
}
