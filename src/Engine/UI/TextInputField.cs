using Norvale.Engine.Rendering;
using System.Numerics;
using System.Text;

namespace Norvale.Engine.UI;

/// <summary>
/// A one-line text field. The user selects it (a press on it), types, and ends the edit by
/// Enter or by pressing elsewhere; a read-only field can be selected and read but not changed.
/// </summary>
public sealed class TextInputField : UIControl, IPointerDownHandler
{
    private string text = string.Empty;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>Shown greyed while the text is empty.</summary>
    public string Placeholder { get; set => SetDrawn(ref field, value); } = string.Empty;

    public bool ReadOnly { get; set => SetDrawn(ref field, value); }

    /// <summary>Enter starts a new line instead of ending the edit.</summary>
    public bool MultiLine { get; set; }

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set => SetDrawn(ref field, value); } = InputContentType.Standard;

    /// <summary>Multiplies the field's background; white leaves it as the look has it, a colour marks an invalid entry.</summary>
    public Color Tint { get; set => SetDrawn(ref field, value); } = Color.White;

    /// <summary>The background colour (RGBA, 0..1) before <see cref="Tint"/>.</summary>
    public Color BackgroundColor { get; set => SetDrawn(ref field, value); } = Color.White;

    /// <summary>A picture drawn as the background instead of the plain colour, when the host can show it.</summary>
    public Sprite? BackgroundSprite { get; set => SetDrawn(ref field, value); }

    public Color TextColor { get; set => SetDrawn(ref field, value); } = new(0.13f, 0.13f, 0.13f, 1f);

    public float FontSize { get; set => SetDrawn(ref field, value); } = 16;

    /// <summary>Raised with the text when the field is selected.</summary>
    public EventHook<string> OnSelect { get; } = new();

    /// <summary>Raised with the new text whenever it changes, by typing or by code.</summary>
    public EventHook<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends: Enter, or the focus moving away.</summary>
    public EventHook<string> OnEndEdit { get; } = new();

    public bool IsFocused => UiEvents.System.FocusedField == this;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Gives the field the keyboard focus.</summary>
    public void Select() => UiEvents.System.Focus(this);

    /// <summary>Ends the edit if the field has the focus.</summary>
    public void Deselect()
    {
        if (IsFocused)
        {
            UiEvents.System.Focus(null);
        }
    }

    /// <summary>Typing: the characters the field accepts are added at the end.</summary>
    public bool Type(string typed)
    {
        if (!AcceptsTyping || string.IsNullOrEmpty(typed))
        {
            return false;
        }

        var builder = new StringBuilder(text);
        foreach (var c in typed)
        {
            if (CharacterLimit > 0 && builder.Length >= CharacterLimit)
            {
                break;
            }

            if (Accepts(c, builder))
            {
                builder.Append(c);
            }
        }

        return Replace(builder.ToString());
    }

    /// <summary>An edit of the whole text by the user (the desktop's text box edits in place); refused when read-only.</summary>
    public bool ReplaceTextByUser(string edited)
    {
        if (!AcceptsTyping)
        {
            return false;
        }

        var builder = new StringBuilder();
        foreach (var c in edited ?? string.Empty)
        {
            if (CharacterLimit > 0 && builder.Length >= CharacterLimit)
            {
                break;
            }

            if (Accepts(c, builder))
            {
                builder.Append(c);
            }
        }

        return Replace(builder.ToString());
    }

    /// <summary>Removes the last character, as the backspace key does.</summary>
    public bool Backspace() => AcceptsTyping && text.Length > 0 && Replace(text[..^1]);

    /// <summary>The field can be changed by the user now.</summary>
    public bool AcceptsTyping => !ReadOnly && Interactable && IsActiveAndEnabled;

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (Interactable && eventData.Button == PointerButton.Left)
        {
            Select();
        }
    }

    protected internal override void OnDisable() => Deselect();

    internal void RaiseSelected() => OnSelect.Invoke(text);

    internal void RaiseEndEdit() => OnEndEdit.Invoke(text);

    private bool Replace(string value)
    {
        if (value == text)
        {
            return false;
        }

        SetText(value, notify: true);
        return true;
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (value == text)
        {
            return;
        }

        text = value;
        MarkDrawn();
        if (notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private bool Accepts(char c, StringBuilder sofar)
    {
        if (char.IsControl(c) && !(MultiLine && c == '\n'))
        {
            return false;
        }

        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && sofar.Length == 0),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c)
                || (c == '-' && sofar.Length == 0)
                || ((c == '.' || c == ',') && !sofar.ToString().Contains('.') && !sofar.ToString().Contains(',')),
            InputContentType.Phone => char.IsAsciiDigit(c) || c is '+' or '-' or '(' or ')' or ' ',
            InputContentType.Email => !char.IsWhiteSpace(c),
            _ => true,
        };
    }
}
