using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Norvale.Desktop.UI.Views;

/// <summary>
/// Assignments to widgets that happen only when the value differs: Myra lays a widget out again
/// on every change, and a label measures its text again.
/// </summary>
internal static class WidgetSync
{
    /// <summary>Stores <paramref name="value"/> in <paramref name="last"/> and says whether it differed.</summary>
    public static bool Changed<T>(ref T last, T value)
    {
        if (EqualityComparer<T>.Default.Equals(last, value))
        {
            return false;
        }

        last = value;
        return true;
    }

    public static T Fill<T>(T widget) where T : Widget
    {
        widget.HorizontalAlignment = HorizontalAlignment.Stretch;
        widget.VerticalAlignment = VerticalAlignment.Stretch;
        return widget;
    }

    public static void Place(Widget widget, int left, int top, int width, int height)
    {
        if (widget.Left != left)
        {
            widget.Left = left;
        }

        if (widget.Top != top)
        {
            widget.Top = top;
        }

        Size(widget, width, height);
    }

    public static void Size(Widget widget, int width, int height)
    {
        if (widget.Width != width)
        {
            widget.Width = width;
        }

        if (widget.Height != height)
        {
            widget.Height = height;
        }
    }

    public static void Background(Widget widget, IBrush? brush)
    {
        if (!ReferenceEquals(widget.Background, brush))
        {
            widget.Background = brush;
        }
    }

    public static void Enabled(Widget widget, bool enabled)
    {
        if (widget.Enabled != enabled)
        {
            widget.Enabled = enabled;
        }
    }

    /// <summary>Makes <paramref name="widgets"/> hold exactly <paramref name="wanted"/>, in order; nothing moves when they already do.</summary>
    public static void Children(IList<Widget> widgets, List<Widget> wanted)
    {
        if (widgets.Count == wanted.Count)
        {
            var same = true;
            for (var i = 0; i < wanted.Count && same; i++)
            {
                same = ReferenceEquals(widgets[i], wanted[i]);
            }

            if (same)
            {
                return;
            }
        }

        widgets.Clear();
        foreach (var widget in wanted)
        {
            widget.RemoveFromParent();
            widgets.Add(widget);
        }
    }
}
