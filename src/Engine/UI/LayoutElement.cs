using Norvale.Engine.Rendering;

namespace Norvale.Engine.UI;

/// <summary>Overrides the height (in a column) or width (in a row) a layout gives its node; negative leaves the node's own size.</summary>
public sealed class LayoutElement : Component
{
    public float PreferredHeight { get; set => SetDrawn(ref field, value); } = -1;

    public float PreferredWidth { get; set => SetDrawn(ref field, value); } = -1;

    /// <summary>In a row that runs out of room, this child gives up width (down to none) rather than overlap what follows the row.</summary>
    public bool Shrinks { get; set => SetDrawn(ref field, value); }

    /// <summary>
    /// In a row beside another that runs out of room, the least width this child narrows to (its
    /// text still fits); the children that have one give up width together, each in proportion to
    /// what it can spare, before any <see cref="Shrinks"/>. Negative: the child keeps its width.
    /// </summary>
    public float MinWidth { get; set => SetDrawn(ref field, value); } = -1;

    /// <summary>The rectangle of a child a layout places: active and alive, else null.</summary>
    internal static RectTransform? Placed(Node node) =>
        node.ActiveSelf && !node.IsDestroyed ? node.GetComponent<RectTransform>() : null;

    internal static float WidthOf(RectTransform child)
    {
        var element = child.Node.GetComponent<LayoutElement>();
        return element is not null && element.PreferredWidth >= 0 ? element.PreferredWidth : child.SizeDelta.X;
    }

    /// <summary>The width the child can give up in a row that runs out of room: 0 for one without a <see cref="MinWidth"/>.</summary>
    internal static float SpareWidth(RectTransform child)
    {
        var element = child.Node.GetComponent<LayoutElement>();
        return element is not null && element.MinWidth >= 0 ? Math.Max(0, WidthOf(child) - element.MinWidth) : 0;
    }

    internal static bool ShrinksIn(RectTransform child) => child.Node.GetComponent<LayoutElement>()?.Shrinks == true;

    internal static float HeightOf(RectTransform child)
    {
        var element = child.Node.GetComponent<LayoutElement>();
        return element is not null && element.PreferredHeight >= 0 ? element.PreferredHeight : child.SizeDelta.Y;
    }
}
