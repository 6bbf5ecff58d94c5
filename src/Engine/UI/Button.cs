using Norvale.Engine.Rendering;

namespace Norvale.Engine.UI;

/// <summary>A push button; its listeners run on a click (press and release on the button).</summary>
public sealed class Button : UIControl, IPointerClickHandler
{
    public EventHook OnClick { get; } = new();

    /// <summary>The caption shown when the button has no label node of its own.</summary>
    public string Text { get; set => SetDrawn(ref field, value); } = string.Empty;

    /// <summary>Clicks the button as a press and release on it would.</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && Interactable)
        {
            OnClick.Invoke();
        }
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Click();
        }
    }
}
