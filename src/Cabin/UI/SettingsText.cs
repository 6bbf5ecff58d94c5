using System.Globalization;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;

namespace Norvale.UI;

/// <summary>
/// How the settings panels show and read lengths: metres in the model, millimetres on screen,
/// written in general format (4 m is "4000", 2.1 m "2100"); refused text marks its field.
/// </summary>
public static class SettingsText
{
    public const float MillimetresPerMetre = 1000f;

    /// <summary>The tint of a field whose text is not a number.</summary>
    public static readonly Color InvalidTint = new(1f, 0.78f, 0.76f);

    public static string Millimetres(float metres) =>
        (metres * MillimetresPerMetre).ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Whole millimetres as metres; false for anything else (blank, letters, fractions, overflow).</summary>
    public static bool TryReadWholeMillimetres(string? text, out float metres)
    {
        metres = 0;
        if (!int.TryParse(text?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var millimetres))
        {
            return false;
        }

        metres = millimetres / MillimetresPerMetre;
        return true;
    }

    /// <summary>A decimal number of millimetres (a comma works as the point) as metres; false unless it is a finite number.</summary>
    public static bool TryReadMillimetres(string? text, out float metres)
    {
        metres = 0;
        var normalised = text?.Trim().Replace(',', '.');
        if (!float.TryParse(normalised, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var millimetres)
            || !float.IsFinite(millimetres))
        {
            return false;
        }

        metres = millimetres / MillimetresPerMetre;
        return float.IsFinite(metres);
    }

    /// <summary>Marks a field as refused or clears the mark.</summary>
    public static void MarkInvalid(TextInputField field, bool invalid) => field.Tint = invalid ? InvalidTint : Color.White;

    /// <summary>Float tolerance for comparing what was entered with what the model holds.</summary>
    public static bool Same(float a, float b) => MathF.Abs(a - b) < 1e-5f;
}
