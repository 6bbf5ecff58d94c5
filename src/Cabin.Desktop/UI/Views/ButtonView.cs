using Myra.Graphics2D.UI;
using Norvale.Engine.UI;
using MyraButton = Myra.Graphics2D.UI.Button;
using TextAnchor = Norvale.Engine.Rendering.TextAnchor;
using UiButton = Norvale.Engine.UI.Button;

namespace Norvale.Desktop.UI.Views;

/// <summary>A push button with its caption in the accent's text colour.</summary>
internal sealed class ButtonView(UiButton button, ViewContext context) : ControlView
{
    private readonly MyraButton widget = WidgetSync.Fill(new MyraButton());
    private readonly TextWidget caption = new();

    public override Widget? Visual => widget;

    public override void Update(NodeView node, ScreenRect rect, float scale)
    {
        WidgetSync.Enabled(widget, button.Interactable);

        // Myra keeps a pressed look of its own; the model's press decides what a click does.
        if (widget.IsPressed)
        {
            widget.IsPressed = false;
        }

        Widget? content = null;
        if (button.Text.Length > 0)
        {
            var font = context.Theme.Font(CabinTheme.BodyFontSize * scale, isBold: true);
            caption.Show(button.Text, font, CabinTheme.OnAccent, TextAnchor.MiddleCenter, wraps: false, button.Interactable);
            content = caption.Label;
        }

        if (!ReferenceEquals(widget.Content, content))
        {
            widget.Content = content;
        }
    }
}
