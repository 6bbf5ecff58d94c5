using Myra.Graphics2D;
using Myra.Graphics2D.UI;
using Norvale.Art;
using Norvale.Engine.UI;
using Screen = Norvale.Engine.Rendering.Screen;
using TextAnchor = Norvale.Engine.Rendering.TextAnchor;

namespace Norvale.Desktop.UI.Views;

/// <summary>
/// The tooltip the UI model shows (<see cref="UiEventSystem.ShownTooltip"/>): a dark box with
/// light text over everything else, placed by <see cref="TooltipPlacement"/>. One widget, kept.
/// </summary>
internal sealed class TooltipView(ViewContext context)
{
    public const float FontSize = 14;
    private const int PaddingX = 9;
    private const int PaddingY = 5;

    private readonly TextWidget text = new();
    private readonly Panel box = new();
    private bool built;
    private string? measuredText;
    private object? measuredFont;
    private System.Numerics.Vector2 size;

    /// <summary>The widget to draw this frame, or null when no tooltip shows.</summary>
    public Widget? Update(UiEventSystem ui)
    {
        if (ui.ShownTooltip is not { } control)
        {
            return null;
        }

        if (!built)
        {
            built = true;
            box.Padding = new Thickness(PaddingX, PaddingY);
            box.Widgets.Add(text.Label);
            WidgetSync.Background(box, context.Theme.Fill(UiPalette.Tooltip));
        }

        // Pixels, whatever the canvas's scale: the box is not part of a layout, and it stays readable on a small window.
        var font = context.Theme.Font(FontSize);
        text.Show(control.Tooltip, font, CabinTheme.ToColor(UiPalette.TooltipText), TextAnchor.MiddleLeft, wraps: false, isEnabled: true);
        if (!ReferenceEquals(measuredText, control.Tooltip) || !ReferenceEquals(measuredFont, font))
        {
            measuredText = control.Tooltip;
            measuredFont = font;
            var measured = font.MeasureString(control.Tooltip);
            size = new System.Numerics.Vector2(MathF.Ceiling(measured.X) + (2 * PaddingX), font.LineHeight + (2 * PaddingY));
        }

        var place = TooltipPlacement.Place(size, control.RectTransform.ScreenRect, ui.TooltipPoint, ui.TooltipByTouch, new System.Numerics.Vector2(Screen.Width, Screen.Height));
        WidgetSync.Place(box, (int)MathF.Round(place.X), (int)MathF.Round(Screen.Height - place.YMax), (int)MathF.Round(place.Width), (int)MathF.Round(place.Height));
        return box;
    }
}
