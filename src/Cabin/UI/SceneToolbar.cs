using System.Numerics;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;

namespace Norvale.UI;

/// <summary>
/// The bar across the top of the plan and the 3D view: a row of controls from the left and one
/// from the right edge leftwards, each placed by its width (<see cref="HorizontalLayout"/>), so a
/// control is added by whoever builds it, in the order it should appear, with no positions worked
/// out by hand. The left row ends where the right one begins: a control added with
/// <see cref="LayoutElement.Shrinks"/> (the plan's hint) narrows on a narrow window rather than
/// run under the right-hand controls. The builder hands the bar to those who add to it.
/// </summary>
public sealed class SceneToolbar
{
    public const float Height = 52;
    public const float Padding = 8;
    public const float ControlHeight = 36;
    public const float Gap = 6;

    /// <summary>The extra space that sets one group of controls apart from the next.</summary>
    public const float GroupGap = 12;

    private SceneToolbar(Node bar, Node left, Node right)
    {
        Bar = bar;
        Left = left;
        Right = right;
    }

    /// <summary>The bar itself, with its background and bottom edge.</summary>
    public Node Bar { get; }

    /// <summary>Controls from the left edge rightwards, in the order they are added.</summary>
    public Node Left { get; }

    /// <summary>Controls from the right edge leftwards: the first added is rightmost.</summary>
    public Node Right { get; }

    public static SceneToolbar Build(Node canvas)
    {
        var bar = new Node("Toolbar", canvas);
        var barRect = bar.AddComponent<RectTransform>();
        barRect.AnchorMin = new Vector2(0, 1);
        barRect.AnchorMax = new Vector2(1, 1);
        barRect.Pivot = new Vector2(0.5f, 1);
        barRect.SizeDelta = new Vector2(0, Height);
        bar.AddComponent<Image>().Color = UiPalette.Toolbar;
        var edge = new Node("Edge", bar);
        var edgeRect = edge.AddComponent<RectTransform>();
        edgeRect.AnchorMin = Vector2.Zero;
        edgeRect.AnchorMax = new Vector2(1, 0);
        edgeRect.Pivot = new Vector2(0.5f, 0);
        edgeRect.SizeDelta = new Vector2(0, 1);
        var edgeImage = edge.AddComponent<Image>();
        edgeImage.Color = UiPalette.ToolbarEdge;
        edgeImage.RaycastTarget = false;
        var left = Row(bar, "Left", fromRight: false);
        var right = Row(bar, "Right", fromRight: true);
        left.GetComponent<HorizontalLayout>()!.Beside = right.GetComponent<HorizontalLayout>();
        return new SceneToolbar(bar, left, right);
    }

    /// <summary>A control of the given width and the bar's control height at the end of <paramref name="row"/>.</summary>
    public static T Add<T>(Node row, string name, float width) where T : Component, new()
    {
        var node = new Node(name, row);
        node.AddComponent<RectTransform>().SizeDelta = new Vector2(width, ControlHeight);
        return node.AddComponent<T>();
    }

    /// <summary>A button at the end of <paramref name="row"/>; its <paramref name="tooltip"/> comes from <see cref="Tooltips"/>.</summary>
    public static Button AddButton(Node row, string name, string text, float width, Action onClick, string tooltip = "")
    {
        var button = Add<Button>(row, name, width);
        button.Text = text;
        button.Tooltip = tooltip;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>Sets the controls added after it apart from those before.</summary>
    public static void AddGroupGap(Node row, string name)
    {
        new Node(name, row).AddComponent<RectTransform>().SizeDelta = new Vector2(GroupGap, ControlHeight);
    }

    private static Node Row(Node bar, string name, bool fromRight)
    {
        var row = new Node(name, bar);
        row.AddComponent<RectTransform>().Stretch();
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Padding = new UiPadding(Padding, Padding, 0, 0);
        layout.Spacing = Gap;
        layout.FromRight = fromRight;
        return row;
    }
}
