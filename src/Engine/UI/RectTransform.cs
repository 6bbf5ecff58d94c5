using System.Numerics;
using Norvale.Engine.Rendering;

namespace Norvale.Engine.UI;

/// <summary>
/// The rectangle of a UI node, placed in its parent's rectangle: anchors (fractions of the
/// parent), a pivot (fraction of its own size) and offsets in canvas units. Rectangles are
/// computed on demand from the parent's, so they always follow the window size.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set => SetDrawn(ref field, value); } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set => SetDrawn(ref field, value); } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set => SetDrawn(ref field, value); } = new(0.5f, 0.5f);

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get; set => SetDrawn(ref field, value); }

    /// <summary>The size added to the anchors' span (the size itself when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set => SetDrawn(ref field, value); } = new(100, 100);

    /// <summary>Children are hit and drawn only inside this rectangle (scroll views set it on their viewport).</summary>
    public bool ClipChildren { get; set => SetDrawn(ref field, value); }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + (SizeDelta * Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + (SizeDelta * Pivot);
        }
    }

    public RectTransform? ParentRect => Node.Parent?.GetComponent<RectTransform>();

    public Canvas? Canvas => Node.GetComponentInParent<Canvas>();

    /// <summary>The rectangle in canvas units, origin at the canvas's lower left.</summary>
    public ScreenRect Rect
    {
        get
        {
            var ownCanvas = Node.GetComponent<Canvas>();
            if (ownCanvas is not null)
            {
                return ownCanvas.Rect;
            }

            var parentNode = Node.Parent;
            var layout = parentNode?.GetComponent<LayoutGroup>();
            ScreenRect rect;
            if (layout is not null && layout.IsActiveAndEnabled && layout.Places(this))
            {
                rect = layout.ChildRect(this);
            }
            else
            {
                rect = Place(ParentRectOrCanvas());
            }

            var fitter = Node.GetComponent<AspectRatioFitter>();
            if (fitter is not null && fitter.IsActiveAndEnabled)
            {
                rect = fitter.Fit(rect, ParentRectOrCanvas());
            }

            var ownLayout = Node.GetComponent<VerticalLayout>();
            if (ownLayout is not null && ownLayout.IsActiveAndEnabled && ownLayout.FitContentHeight)
            {
                // The content grows downwards from its top edge, as a list does.
                var height = ownLayout.PreferredHeight;
                rect = new ScreenRect(rect.X, rect.YMax - height, rect.Width, height);
            }

            return rect;
        }
    }

    /// <summary>The rectangle in screen pixels, origin at the screen's lower left, y up.</summary>
    public ScreenRect ScreenRect => Rect.Scaled(Canvas?.ScaleFactor ?? 1f);

    /// <summary>The area in which this node can be seen and hit: the screen, cut by clipping ancestors.</summary>
    public ScreenRect VisibleScreenRect
    {
        get
        {
            var visible = ScreenRect;
            for (var n = Node.Parent; n is not null; n = n.Parent)
            {
                var rt = n.GetComponent<RectTransform>();
                if (rt is not null && rt.ClipChildren)
                {
                    visible = visible.Intersect(rt.ScreenRect);
                }
            }

            return visible;
        }
    }

    /// <summary>Stretches over the whole parent.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (0..1 each) and sets position and size.</summary>
    public RectTransform Anchor(Vector2 point, Vector2 position, Vector2 size)
    {
        AnchorMin = point;
        AnchorMax = point;
        Pivot = point;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Places this rectangle in <paramref name="parent"/> by its anchors, offsets and pivot.</summary>
    public ScreenRect Place(ScreenRect parent)
    {
        var min = parent.Min + (parent.Size * AnchorMin) + OffsetMin;
        var max = parent.Min + (parent.Size * AnchorMax) + OffsetMax;
        return ScreenRect.FromMinMax(min, max);
    }

    private ScreenRect ParentRectOrCanvas()
    {
        var parent = ParentRect;
        if (parent is not null)
        {
            return parent.Rect;
        }

        return Canvas?.Rect ?? new ScreenRect(0, 0, UiEvents.System.ScreenSize.X, UiEvents.System.ScreenSize.Y);
    }
}
