using Norvale.Engine.Rendering;

namespace Norvale.Engine.UI;

/// <summary>
/// Places the active children of its node in a row inside the padding, each as wide and as tall
/// as its own size (or its <see cref="LayoutElement"/>), with spacing between them and centred
/// across the row: from the left edge, or from the right edge leftwards with
/// <see cref="FromRight"/> (the first child rightmost). Places follow the node's rectangle, so
/// the row is laid out again whenever the window size changes.
/// </summary>
public sealed class HorizontalLayout : LayoutGroup
{
    private readonly List<RectTransform> placed = new();
    private readonly List<ScreenRect> places = new();
    private int laidOutAt = -1;
    private ScreenRect laidOutIn;

    public UiPadding Padding { get; set => SetDrawn(ref field, value); }

    public float Spacing { get; set => SetDrawn(ref field, value); }

    /// <summary>The row starts at the right edge and runs leftwards.</summary>
    public bool FromRight { get; set => SetDrawn(ref field, value); }

    /// <summary>
    /// A row sharing this one's rectangle from the other edge: this row ends where that one's
    /// children begin; its children with a <see cref="LayoutElement.MinWidth"/> narrow towards it
    /// together, and then a child that <see cref="LayoutElement.Shrinks"/> narrows to fit.
    /// </summary>
    public HorizontalLayout? Beside { get; set => SetDrawn(ref field, value); }

    /// <summary>The width the active children take with their spacing and the padding.</summary>
    public float PreferredWidth
    {
        get
        {
            var width = Padding.Left + Padding.Right;
            var count = 0;
            var children = Node.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (Placed(children[i]) is { } child)
                {
                    width += WidthOf(child);
                    count++;
                }
            }

            return width + (Spacing * Math.Max(0, count - 1));
        }
    }

    internal override ScreenRect ChildRect(RectTransform child)
    {
        // The bridge asks for every child's place on every tick: the row is laid out once per
        // change of the instance (a size, a child shown or hidden, the window) and read after.
        var own = Node.GetComponent<RectTransform>()?.Rect ?? default;
        var stamp = Node.Runtime.ChangeCount;
        if (stamp != laidOutAt || own != laidOutIn)
        {
            LayOut(own);
            laidOutAt = stamp;
            laidOutIn = own;
        }

        var index = placed.IndexOf(child);
        return index >= 0 ? places[index] : child.Place(own);
    }

    private void LayOut(ScreenRect own)
    {
        placed.Clear();
        places.Clear();
        var along = FromRight ? own.XMax - Padding.Right : own.X + Padding.Left;
        var middle = own.Y + Padding.Bottom + ((own.Height - Padding.Top - Padding.Bottom) / 2);
        var narrowing = Narrowing(own);
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Placed(children[i]) is not { } c)
            {
                continue;
            }

            var width = WidthOf(c) - (LayoutElement.SpareWidth(c) * narrowing);
            if (Beside is not null && LayoutElement.ShrinksIn(c))
            {
                // The other row's children start (or end) its padding inside its preferred width.
                var room = FromRight
                    ? along - (own.X + Beside.PreferredWidth - Beside.Padding.Right)
                    : own.XMax - Beside.PreferredWidth + Beside.Padding.Left - along;
                width = Math.Clamp(room - Spacing, 0, width);
            }

            var height = HeightOf(c);
            placed.Add(c);
            places.Add(new ScreenRect(FromRight ? along - width : along, middle - (height / 2), width, height));
            along += FromRight ? -(width + Spacing) : width + Spacing;
        }
    }

    // The share of their spare width the children with a minimum give up so the row ends where the
    // other one begins: 0 while it fits, 1 at most (below their minimums the row runs on).
    private float Narrowing(ScreenRect own)
    {
        if (Beside is null)
        {
            return 0;
        }

        var spare = 0f;
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Placed(children[i]) is { } child)
            {
                spare += LayoutElement.SpareWidth(child);
            }
        }

        // From this row's start to where the other row's children begin, less the spacing between.
        var room = own.Width - Beside.PreferredWidth + (FromRight ? Beside.Padding.Right : Beside.Padding.Left) - Spacing;
        var over = PreferredWidth - (FromRight ? Padding.Left : Padding.Right) - room;
        return spare <= 0 || over <= 0 ? 0 : Math.Min(1, over / spare);
    }

    // Index loops, not an iterator: the bridge asks for every child's place in every frame.
    private static RectTransform? Placed(Node node) => LayoutElement.Placed(node);

    private static float WidthOf(RectTransform child) => LayoutElement.WidthOf(child);

    private static float HeightOf(RectTransform child) => LayoutElement.HeightOf(child);
}
