namespace Norvale.Engine.UI;

/// <summary>Implemented by behaviours of UI nodes: the press that began on this control ended, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
