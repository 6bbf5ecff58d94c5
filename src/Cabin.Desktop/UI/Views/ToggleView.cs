using Myra.Graphics2D;
using Myra.Graphics2D.UI;
using Norvale.Engine.UI;
using TextAnchor = Norvale.Engine.Rendering.TextAnchor;

namespace Norvale.Desktop.UI.Views;

/// <summary>A toggle: a check box with its mark, and the caption beside it when there is one.</summary>
internal sealed class ToggleView : ControlView
{
    private const float BoxSize = 22;
    private const float BoxInset = 6;
    private const float CaptionGap = 8;

    private readonly Toggle toggle;
    private readonly ViewContext context;
    private readonly Panel holder = WidgetSync.Fill(new Panel());
    private readonly Panel box = new() { VerticalAlignment = VerticalAlignment.Center, BorderThickness = new Thickness(2) };
    private readonly TextWidget mark = new();
    private readonly TextWidget caption = new();
    private readonly List<Widget> parts = new(2);

    public ToggleView(Toggle toggle, ViewContext context)
    {
        this.toggle = toggle;
        this.context = context;
        box.Widgets.Add(mark.Label);
    }

    public override Widget? Visual => holder;

    public override void Update(NodeView node, ScreenRect rect, float scale)
    {
        var theme = context.Theme;
        var boxSize = (int)MathF.Round(Math.Min(rect.Height, BoxSize * scale));
        WidgetSync.Size(box, boxSize, boxSize);
        var left = (int)MathF.Round(BoxInset * scale);
        if (box.Left != left)
        {
            box.Left = left;
        }

        WidgetSync.Background(box, theme.Brush(toggle.IsOn ? CabinTheme.Accent : CabinTheme.Surface));
        var border = theme.Brush(toggle.Interactable ? CabinTheme.Accent : CabinTheme.Disabled);
        if (!ReferenceEquals(box.Border, border))
        {
            box.Border = border;
        }

        mark.Show(toggle.IsOn ? "\u2713" : string.Empty, theme.Font(boxSize * 0.8f, isBold: true), CabinTheme.OnAccent, TextAnchor.MiddleCenter, wraps: false, isEnabled: true);

        parts.Clear();
        parts.Add(box);
        if (toggle.Text.Length > 0)
        {
            caption.Show(toggle.Text, theme.Font(CabinTheme.BodyFontSize * scale), CabinTheme.Text, TextAnchor.MiddleLeft, wraps: false, toggle.Interactable);
            var captionLeft = left + boxSize + (int)MathF.Round(CaptionGap * scale);
            if (caption.Label.Left != captionLeft)
            {
                caption.Label.Left = captionLeft;
            }

            parts.Add(caption.Label);
        }

        WidgetSync.Children(holder.Widgets, parts);
    }
}
