using System.Text.Json;

namespace Norvale.MakerService.Inbox;

/// <summary>
/// The program's catalog of doors, windows and furniture (its own entry files, built into the
/// service), so the inbox names a sent element by the name the customer picked it by.
/// </summary>
public static class ProgramCatalog
{
    private const string Prefix = "catalog/";

    private static readonly Lazy<IReadOnlyDictionary<string, string>> Names = new(Read);

    /// <summary>The catalog's display name of the element with <paramref name="assetId"/>, or none.</summary>
    public static string? DisplayName(string assetId) => Names.Value.GetValueOrDefault(assetId);

    private static IReadOnlyDictionary<string, string> Read()
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        var assembly = typeof(ProgramCatalog).Assembly;
        foreach (var resource in assembly.GetManifestResourceNames().Where(r => r.StartsWith(Prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var entry = JsonDocument.Parse(stream);
            var root = entry.RootElement;
            if (root.TryGetProperty("AssetID", out var id) && id.GetString() is { Length: > 0 } assetId
                && root.TryGetProperty("DisplayName", out var name) && name.GetString() is { Length: > 0 } displayName)
            {
                names.TryAdd(assetId, displayName);
            }
        }

        return names;
    }
}
