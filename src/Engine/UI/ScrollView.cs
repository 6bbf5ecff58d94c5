using Norvale.Engine.Rendering;
using System.Numerics;

namespace Norvale.Engine.UI;

/// <summary>
/// A viewport onto a taller content node that scrolls vertically by dragging or the mouse
/// wheel. The content (usually with a <see cref="VerticalLayout"/>) hangs from the viewport's
/// top edge; what lies outside the viewport is neither drawn nor hit.
/// </summary>
public sealed class ScrollView : UIControl, IDragHandler, IScrollHandler
{
    private RectTransform? content;

    public Color Color { get; set => SetDrawn(ref field, value); } = new(1, 1, 1, 0);

    /// <summary>Canvas units scrolled per line of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40;

    /// <summary>The scrolled node; set to a child of this node, it is anchored along the viewport's top edge.</summary>
    public RectTransform? Content
    {
        get => content;
        set
        {
            content = value;
            if (value is not null)
            {
                value.AnchorMin = new Vector2(0, 1);
                value.AnchorMax = new Vector2(1, 1);
                value.Pivot = new Vector2(0.5f, 1);
                value.AnchoredPosition = Vector2.Zero;
                value.SizeDelta = new Vector2(0, value.SizeDelta.Y);
            }
        }
    }

    /// <summary>How far the content reaches beyond the viewport, in canvas units.</summary>
    public float Overflow => content is null ? 0 : Math.Max(0, content.Rect.Height - RectTransform.Rect.Height);

    /// <summary>1 shows the top of the content, 0 its bottom (the newest lines of a log).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var overflow = Overflow;
            return overflow <= 0 ? 1 : 1 - Math.Clamp(ScrollOffset / overflow, 0, 1);
        }
        set => ScrollOffset = (1 - Math.Clamp(value, 0, 1)) * Overflow;
    }

    /// <summary>How far the content is scrolled up, in canvas units; kept within the overflow.</summary>
    public float ScrollOffset
    {
        get => content is null ? 0 : Math.Clamp(content.AnchoredPosition.Y, 0, Overflow);
        set
        {
            if (content is not null)
            {
                content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, Math.Clamp(value, 0, Overflow));
            }
        }
    }

    protected internal override void Awake() => RectTransform.ClipChildren = true;

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (Interactable)
        {
            // Content follows the finger: dragging up shows what lies below.
            ScrollOffset += eventData.Delta.Y / (Canvas?.ScaleFactor ?? 1f);
        }
    }

    void IScrollHandler.OnScroll(PointerEventData eventData)
    {
        if (Interactable)
        {
            ScrollOffset -= eventData.Delta.Y * ScrollSensitivity;
        }
    }
}
