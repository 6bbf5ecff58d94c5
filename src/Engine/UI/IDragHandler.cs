namespace Norvale.Engine.UI;

/// <summary>Implemented by behaviours of UI nodes: the press that began on this control moved (after the drag threshold).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
