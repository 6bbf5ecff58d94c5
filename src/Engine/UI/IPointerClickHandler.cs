namespace Norvale.Engine.UI;

/// <summary>Implemented by behaviours of UI nodes: a press began and ended on this control without turning into a drag elsewhere.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
