using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;

namespace Norvale.UI;

/// <summary>
/// Small builders for the plan's UI: controls placed by their top-left corner in canvas units
/// of the parent, as the scene lays them out.
/// </summary>
public static class PlanUi
{
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The buttons along the foot of a panel.</summary>
    public const float PanelButtonWidth = 120;
    public const float PanelButtonHeight = 38;
    public const string CancelText = "Cancel";

    /// <summary>
    /// A window smaller than the layout's reference size keeps one canvas unit per pixel: the
    /// panels reflow or scroll there, and no text drops below its own size (the smallest is 12).
    /// </summary>
    public const float MinimumUiScale = 1f;

    /// <summary>
    /// The plan's toolbar needs this many units across for its two rows side by side (the window
    /// a 1024 x 640 screen opens is 921 wide); only a narrower window shrinks the UI below 1.
    /// </summary>
    public static readonly Vector2 MinimumUiSize = new(920, 0);

    /// <summary>
    /// The screen-space canvas every scene's UI hangs from; a scene whose layout needs more room
    /// than the toolbar's gives its own <paramref name="minimumSize"/>.
    /// </summary>
    public static Canvas ScreenCanvas(Node node, Vector2? minimumSize = null)
    {
        node.AddComponent<RectTransform>();
        var canvas = node.AddComponent<Canvas>();
        canvas.MinimumScaleFactor = MinimumUiScale;
        canvas.MinimumSize = minimumSize ?? MinimumUiSize;
        return canvas;
    }

    /// <summary>A control anchored at the parent's top left, <paramref name="topLeft"/> measured downwards.</summary>
    public static T Place<T>(Node parent, string name, Vector2 topLeft, Vector2 size) where T : Component, new()
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Anchor(TopLeft, new Vector2(topLeft.X, -topLeft.Y), size);
        return node.AddComponent<T>();
    }

    /// <summary>A control anchored at the parent's top right, <paramref name="fromTopRight"/> measured leftwards and downwards.</summary>
    public static T PlaceRight<T>(Node parent, string name, Vector2 fromTopRight, Vector2 size) where T : Component, new()
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Anchor(TopRight, new Vector2(-fromTopRight.X, -fromTopRight.Y), size);
        return node.AddComponent<T>();
    }

    /// <summary>A control centred in its parent.</summary>
    public static T PlaceCentred<T>(Node parent, string name, Vector2 size) where T : Component, new()
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Anchor(Centre, Vector2.Zero, size);
        return node.AddComponent<T>();
    }

    public static Button Button(Node parent, string name, string text, Vector2 topLeft, Vector2 size, Action onClick, string tooltip = "")
    {
        var button = Place<Button>(parent, name, topLeft, size);
        button.Text = text;
        button.Tooltip = tooltip;
        button.OnClick.AddListener(onClick);
        return button;
    }

    public static Label Label(Node parent, string name, string text, Vector2 topLeft, Vector2 size, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = Place<Label>(parent, name, topLeft, size);
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    private const float SidebarBackingBand = 32;

    /// <summary>
    /// A sidebar along the left or right edge from <paramref name="top"/> down: its panel is as tall
    /// as its content, and where the window is shorter the panel stops <paramref name="inset"/>
    /// above the bottom edge and its content scrolls with the wheel. Returns the named viewport
    /// (what covers the plan) and the panel that holds the entries, placed from its top left.
    /// </summary>
    public static (Node Viewport, Node Content) ScrollingSidebar(Node canvas, string name, bool right, float top, float inset, float width, float contentHeight, Color color)
    {
        var viewport = new Node(name, canvas);
        var rect = viewport.AddComponent<RectTransform>();
        var edge = right ? 1f : 0f;
        rect.AnchorMin = new Vector2(edge, 0);
        rect.AnchorMax = new Vector2(edge, 1);
        rect.Pivot = new Vector2(edge, 1);
        rect.OffsetMin = new Vector2(right ? -inset - width : inset, inset);
        rect.OffsetMax = new Vector2(right ? -inset : inset + width, -top);
        var scroll = viewport.AddComponent<ScrollView>();
        // The plan below a short panel stays the plan's; the wheel still reaches the list through its entries.
        scroll.RaycastTarget = false;
        var content = new Node(name + "Panel", viewport);
        var contentRect = content.AddComponent<RectTransform>();
        contentRect.SizeDelta = new Vector2(0, contentHeight);
        scroll.Content = contentRect;

        // The panel's colour in bands no taller than a short window: the widget library fits a
        // child into its parent's height, so one backing as tall as the list would end short.
        for (var y = 0f; y < contentHeight; y += SidebarBackingBand)
        {
            Panel(content, name + "Backing", new Vector2(0, y), new Vector2(width, MathF.Min(SidebarBackingBand, contentHeight - y)), color);
        }

        return (viewport, content);
    }

    /// <summary>A coloured rectangle that takes presses (a panel's backing) unless <paramref name="raycastTarget"/> is off.</summary>
    public static Image Panel(Node parent, string name, Vector2 topLeft, Vector2 size, Color color, bool raycastTarget = true)
    {
        var image = Place<Image>(parent, name, topLeft, size);
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>
    /// A modal panel: a dimmed full-screen backdrop that blocks the plan, freezes its input and
    /// holds a centred box. Returns the backdrop (switch it on to open) and the box.
    /// </summary>
    public static (ModalPanelBehaviour Panel, Node Box) ModalPanel(Node canvas, string name, Vector2 size, string title, Color backdrop, Color box, Color titleColor)
    {
        var root = new Node(name, canvas);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Image>().Color = backdrop;
        root.AddComponent<ModalBlocker>();
        root.AddComponent<UIComponent>();
        var panel = root.AddComponent<ModalPanelBehaviour>();
        var boxImage = PlaceCentred<Image>(root, "Box", size);
        boxImage.Color = box;
        var heading = Label(boxImage.Node, "Title", title, new Vector2(20, 14), new Vector2(size.X - 40, 28), 18, titleColor);
        heading.Bold = true;
        panel.Title = heading;
        root.SetActive(false);
        return (panel, boxImage.Node);
    }

    /// <summary>A caption with a text field beside it.</summary>
    public static TextInputField FieldRow(Node parent, string name, string caption, Vector2 topLeft, float captionWidth, float fieldWidth, InputContentType type, Color captionColor)
    {
        Label(parent, name + "Caption", caption, topLeft, new Vector2(captionWidth, 36), 15, captionColor);
        var field = Place<TextInputField>(parent, name, topLeft + new Vector2(captionWidth, 0), new Vector2(fieldWidth, 36));
        field.ContentType = type;
        field.CharacterLimit = 9;
        return field;
    }

    /// <summary>A row of toggles in one group, each showing its text.</summary>
    public static Toggle[] ToggleRow(Node parent, string name, string caption, Vector2 topLeft, float captionWidth, float toggleWidth, ToggleGroup group, Color captionColor, params string[] texts)
    {
        Label(parent, name + "Caption", caption, topLeft, new Vector2(captionWidth, 34), 15, captionColor);
        var toggles = new Toggle[texts.Length];
        for (var i = 0; i < texts.Length; i++)
        {
            var toggle = Place<Toggle>(parent, $"{name}{i}", topLeft + new Vector2(captionWidth + (i * (toggleWidth + 6)), 0), new Vector2(toggleWidth, 34));
            toggle.Text = texts[i];
            toggle.Group = group;
            toggles[i] = toggle;
        }

        return toggles;
    }
}
