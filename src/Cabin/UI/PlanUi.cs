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

    public static Button Button(Node parent, string name, string text, Vector2 topLeft, Vector2 size, Action onClick)
    {
        var button = Place<Button>(parent, name, topLeft, size);
        button.Text = text;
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

    /// <summary>A coloured rectangle that takes presses (a panel's backing) unless <paramref name="raycastTarget"/> is off.</summary>
    public static Image Panel(Node parent, string name, Vector2 topLeft, Vector2 size, Color color, bool raycastTarget = true)
    {
        var image = Place<Image>(parent, name, topLeft, size);
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }
}
