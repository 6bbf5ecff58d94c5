using System.Numerics;
using Norvale.Engine.Rendering;

namespace Norvale.Engine.UI;

/// <summary>
/// An on-screen stick: while pressed, <see cref="Direction"/> points from the area's centre to
/// the pointer, full deflection at the edge of the area (never beyond length 1); released, it
/// springs back to zero.
/// </summary>
public sealed class Joystick : UIControl, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The pointer's distance from the centre, as a fraction of the half size, that gives full deflection.</summary>
    public float HandleRange { get; set => SetDrawn(ref field, value); } = 1f;

    /// <summary>Deflections shorter than this read as zero, so a resting thumb does not creep.</summary>
    public float DeadZone { get; set; }

    public Vector2 Direction { get; private set => SetDrawn(ref field, value); }

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    public bool IsHeld { get; private set => SetDrawn(ref field, value); }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (Interactable)
        {
            IsHeld = true;
            Follow(eventData.Position);
        }
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (IsHeld)
        {
            Follow(eventData.Position);
        }
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => Release();

    protected internal override void OnDisable() => Release();

    private void Release()
    {
        IsHeld = false;
        Direction = Vector2.Zero;
    }

    private void Follow(Vector2 position)
    {
        var rect = RectTransform.ScreenRect;
        var radius = Math.Min(rect.Width, rect.Height) / 2 * HandleRange;
        if (radius <= 0)
        {
            Direction = Vector2.Zero;
            return;
        }

        var d = (position - rect.Center) / radius;
        var length = d.Length();
        if (length > 1)
        {
            d /= length;
        }

        Direction = length < DeadZone ? Vector2.Zero : d;
    }
}
