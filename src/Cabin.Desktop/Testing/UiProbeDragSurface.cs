using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.UI;

namespace Norvale.Desktop.Testing;

/// <summary>
/// The probe's drag surface: logs every drag step's movement and, at the end, the whole movement
/// from the press, in screen pixels with y up; a knob follows the pointer so the drag can be seen.
/// </summary>
public sealed class UiProbeDragSurface : Behaviour, IDragHandler, IEndDragHandler
{
    public RectTransform? Knob { get; set; }

    public void OnDrag(PointerEventData eventData)
    {
        UiProbeScene.Log("Drag " + UiProbeScene.Format(eventData.Delta));
        MoveKnob(eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        UiProbeScene.Log("EndDrag " + UiProbeScene.Format(eventData.Position - eventData.PressPosition));
        MoveKnob(eventData.Position);
    }

    private void MoveKnob(Vector2 screenPoint)
    {
        if (Knob is null || Node.GetComponent<RectTransform>() is not { } surface)
        {
            return;
        }

        // The knob is anchored at the surface's centre, in canvas units.
        var scale = surface.Canvas?.ScaleFactor ?? 1f;
        var rect = surface.ScreenRect;
        var inside = Vector2.Clamp(screenPoint, rect.Min, rect.Max);
        Knob.AnchoredPosition = (inside - rect.Center) / scale;
    }
}
