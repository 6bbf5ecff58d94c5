namespace Norvale.Engine.UI;

/// <summary>Implemented by behaviours of UI nodes: a drag that this control received ended.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
