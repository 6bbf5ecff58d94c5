using System.Text.Json;

namespace Norvale.MakerService.Inbox;

/// <summary>
/// The program's catalog of doors, windows and furniture (its own entry files, built into the
/// service), so the inbox names a sent element by the name the customer picked it by.
/// </summary>
public static class ProgramCatalog
{
    /// <summary>The kinds of entry the customer places and the maker prices, in the order the pages list them.</summary>
    public static readonly IReadOnlyList<(string Type, string Name)> PricedTypes = [("door", "Doors"), ("window", "Windows"), ("furniture", "Furniture")];

    private const string Prefix = "catalog/";

    private static readonly Lazy<IReadOnlyList<CatalogEntry>> All = new(Read);
    private static readonly Lazy<IReadOnlyDictionary<string, string>> Names = new(() => All.Value.ToDictionary(e => e.AssetId, e => e.DisplayName, StringComparer.Ordinal));

    /// <summary>The catalog's display name of the element with <paramref name="assetId"/>, or none.</summary>
    public static string? DisplayName(string assetId) => Names.Value.GetValueOrDefault(assetId);

    private static readonly Lazy<IReadOnlyList<CatalogEntry>> PricedEntries = new(() =>
        PricedTypes.SelectMany(t => All.Value.Where(e => e.Type == t.Type).OrderBy(e => e.DisplayName, StringComparer.Ordinal)).ToArray());

    /// <summary>The doors, windows and furniture of the catalog, by kind, each kind by display name.</summary>
    public static IReadOnlyList<CatalogEntry> Priced => PricedEntries.Value;

    private static IReadOnlyList<CatalogEntry> Read()
    {
        var entries = new List<CatalogEntry>();
        var assembly = typeof(ProgramCatalog).Assembly;
        foreach (var resource in assembly.GetManifestResourceNames().Where(r => r.StartsWith(Prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var entry = JsonDocument.Parse(stream);
            var root = entry.RootElement;
            if (root.TryGetProperty("AssetID", out var id) && id.GetString() is { Length: > 0 } assetId
                && root.TryGetProperty("DisplayName", out var name) && name.GetString() is { Length: > 0 } displayName
                && entries.All(e => e.AssetId != assetId))
            {
                var type = root.TryGetProperty("Type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : string.Empty;
                entries.Add(new CatalogEntry(assetId, displayName, type));
            }
        }

        return entries;
    }
}

/// <summary>One entry of the program's catalog: its ID, the name the customer picks it by, and its kind ("door", "window", "furniture").</summary>
public sealed record CatalogEntry(string AssetId, string DisplayName, string Type);
