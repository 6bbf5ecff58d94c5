using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.UI;

namespace Norvale.UI;

/// <summary>
/// Keyboard use of a form: Tab moves to the next field (Shift+Tab back), Enter in one of its
/// fields sends the form, and Escape cancels it. The UI ends the edit on Enter before the frame's updates, so the field
/// that had the focus in the last frame tells whose Enter it was.
/// </summary>
public sealed class FormKeysBehaviour : Behaviour
{
    public TextInputField[] Fields = Array.Empty<TextInputField>();

    public EventHook OnSubmit { get; } = new();

    public EventHook OnCancel { get; } = new();

    private TextInputField? focusedLastFrame;
    private bool focusPending;

    // A form that opens takes the keyboard at its first field, unless another field has it.
    protected override void OnEnable() => focusPending = true;

    protected override void Update()
    {
        if (focusPending)
        {
            focusPending = false;
            if (UiEvents.FocusedField is null && Fields.Length > 0)
            {
                Fields[0].Select();
            }
        }

        if (UserInput.KeyWentDown(Key.Escape) && OnCancel.Count > 0)
        {
            UiEvents.System.Focus(null);
            OnCancel.Invoke();
            return;
        }

        var focused = UiEvents.FocusedField;
        var index = focused is null ? -1 : Array.IndexOf(Fields, focused);
        if (UserInput.KeyWentDown(Key.Tab) && index >= 0)
        {
            var step = UserInput.ShiftHeld ? Fields.Length - 1 : 1;
            Fields[(index + step) % Fields.Length].Select();
        }
        else if (focused is null && focusedLastFrame is not null
            && (UserInput.KeyWentDown(Key.Enter) || UserInput.KeyWentDown(Key.KeypadEnter)))
        {
            focusedLastFrame = null;
            OnSubmit.Invoke();
            return;
        }

        focusedLastFrame = index >= 0 ? UiEvents.FocusedField : null;
    }

    protected override void OnDisable() => focusedLastFrame = null;
}
