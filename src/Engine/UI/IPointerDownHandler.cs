namespace Norvale.Engine.UI;

/// <summary>Implemented by behaviours of UI nodes: a press began on this control.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
