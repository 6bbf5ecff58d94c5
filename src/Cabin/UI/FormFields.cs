using Norvale.Engine.Rendering;
using Norvale.Engine.UI;

namespace Norvale.UI;

/// <summary>What the forms share: marking a field as valid or not, and showing a message.</summary>
public static class FormFields
{
    public static readonly Color Valid = Color.White;

    public static bool IsEmpty(TextInputField? field) => string.IsNullOrWhiteSpace(field?.Text);

    public static string TextOf(TextInputField? field) => field?.Text.Trim() ?? string.Empty;

    public static void Tint(TextInputField? field, Color color)
    {
        if (field is not null)
        {
            field.Tint = color;
        }
    }

    public static void Show(Label? message, string text)
    {
        if (message is not null)
        {
            message.Text = text;
        }
    }
}
