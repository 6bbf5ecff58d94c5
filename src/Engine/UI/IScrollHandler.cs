namespace Norvale.Engine.UI;

/// <summary>Implemented by behaviours of UI nodes: the mouse wheel turned over this control (Delta.Y: lines, up positive).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
