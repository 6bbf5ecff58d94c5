using Norvale.Engine.Rendering;

namespace Norvale.Engine.UI;

/// <summary>
/// Stacks the active children of its node from the top down, full width inside the padding,
/// each as tall as its own size (or its <see cref="LayoutElement"/>), with spacing between them.
/// The node itself takes the height of its content (a scroll view's content grows with its list).
/// </summary>
public sealed class VerticalLayout : LayoutGroup
{
    public UiPadding Padding { get; set => SetDrawn(ref field, value); }

    public float Spacing { get; set => SetDrawn(ref field, value); }

    /// <summary>The node's own height follows its children, keeping its top edge.</summary>
    public bool FitContentHeight { get; set => SetDrawn(ref field, value); } = true;

    public float PreferredHeight
    {
        get
        {
            var height = Padding.Top + Padding.Bottom;
            var count = 0;
            var children = Node.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (Placed(children[i]) is { } child)
                {
                    height += HeightOf(child);
                    count++;
                }
            }

            return height + (Spacing * Math.Max(0, count - 1));
        }
    }

    internal override ScreenRect ChildRect(RectTransform child)
    {
        var own = Node.GetComponent<RectTransform>()?.Rect ?? default;
        var top = own.YMax - Padding.Top;
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Placed(children[i]) is not { } c)
            {
                continue;
            }

            var height = HeightOf(c);
            if (c == child)
            {
                return new ScreenRect(own.X + Padding.Left, top - height, own.Width - Padding.Left - Padding.Right, height);
            }

            top -= height + Spacing;
        }

        return child.Place(own);
    }

    // Index loops, not an iterator: the bridge asks for every child's place in every frame.
    private static RectTransform? Placed(Node node) => LayoutElement.Placed(node);

    private static float HeightOf(RectTransform child) => LayoutElement.HeightOf(child);
}
