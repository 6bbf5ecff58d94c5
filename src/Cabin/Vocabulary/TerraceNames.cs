namespace Norvale.Vocabulary;

/// <summary>
/// The terrace models A, B and C by the name the summary CSV writes and the name the program
/// shows. The maker's service compiles this file too, so its inbox says what the customer saw.
/// </summary>
internal static class TerraceNames
{
    /// <summary>Models A, B, C in that order.</summary>
    public static readonly (string Csv, string Shown)[] Models = [("lithuanian", "Front"), ("eagle", "Overhang"), ("french", "Side")];

    /// <summary>The shown name of the model the CSV calls <paramref name="csvName"/>, or none.</summary>
    public static string? ShownFor(string csvName)
    {
        foreach (var (csv, shown) in Models)
        {
            if (string.Equals(csv, csvName, StringComparison.Ordinal))
            {
                return shown;
            }
        }

        return null;
    }
}
