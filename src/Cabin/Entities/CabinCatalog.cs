using System.Reflection;
using System.Text.Json;
using Norvale.Engine;
using Norvale.TopView;

namespace Norvale.Entities;

/// <summary>
/// The catalog entries shipped with the app: JSON files embedded as "Settings/Entities/NAME.json",
/// registered as <see cref="CabinAssetEntity"/> assets under "Settings/Entities/NAME". The file
/// name is the asset name.
/// </summary>
public static class CabinCatalog
{
    public const string Folder = "Settings/Entities";

    private const string Extension = ".json";

    /// <summary>Registers every embedded entry not yet registered; each is read on its first load. Returns how many there are.</summary>
    public static int Register(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var assembly = typeof(CabinCatalog).Assembly;
        var count = 0;
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            // The build names resources after their folder with the platform's separator.
            var logical = resource.Replace('\\', '/');
            if (!logical.StartsWith(Folder + "/", StringComparison.Ordinal) || !logical.EndsWith(Extension, StringComparison.Ordinal))
            {
                continue;
            }

            var path = logical[..^Extension.Length];
            var name = path[(path.LastIndexOf('/') + 1)..];
            count++;
            if (catalog.Contains(path))
            {
                // Installed before: the entries already handed out stay the ones projects refer to.
                continue;
            }

            catalog.Register(path, () => Read(assembly, resource, name));
        }

        return count;
    }

    /// <summary>Every entry of the current engine instance, ordered by path.</summary>
    public static CabinAssetEntity[] LoadAll() => Assets.LoadAll<CabinAssetEntity>(Folder);

    /// <summary>The first entry whose asset name is exactly <paramref name="assetName"/>, or none.</summary>
    public static CabinAssetEntity? Find(string? assetName)
    {
        if (string.IsNullOrEmpty(assetName))
        {
            return null;
        }

        foreach (var entry in LoadAll())
        {
            if (string.Equals(entry.Name, assetName, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return null;
    }

    private static CabinAssetEntity Read(Assembly assembly, string resource, string name)
    {
        using var stream = assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidDataException($"Catalog entry {resource} is missing from the assembly.");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return Parse(name, memory.ToArray());
    }

    /// <summary>Reads one entry. Unknown members are errors, so a misspelt flag cannot pass unseen.</summary>
    internal static CabinAssetEntity Parse(string name, ReadOnlyMemory<byte> json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"Catalog entry {name} is not a JSON object.");
        }

        var entry = new CabinAssetEntity { Name = name };
        foreach (var member in document.RootElement.EnumerateObject())
        {
            var value = member.Value;
            switch (member.Name)
            {
                case "DisplayName": entry.DisplayName = value.GetString() ?? string.Empty; break;
                case "AssetID": entry.AssetID = value.GetString() ?? string.Empty; break;
                case "Type": entry.Type = ParseType(name, value.GetString()); break;
                case "usedInVolumetric": entry.usedInVolumetric = value.GetBoolean(); break;
                case "Rotatable": entry.Rotatable = value.GetBoolean(); break;
                case "LineObject": entry.LineObject = value.GetBoolean(); break;
                case "RotationStep": entry.RotationStep = value.GetSingle(); break;
                case "VolumetricViewYPosition": entry.VolumetricViewYPosition = value.GetSingle(); break;
                case "TopViewTemplate": entry.TopViewTemplatePath = value.GetString() ?? string.Empty; break;
                case "VolumetricViewTemplate": entry.VolumetricViewTemplatePath = value.GetString() ?? string.Empty; break;
                case "Width": entry.Width = value.GetSingle(); break;
                case "Depth": entry.Depth = value.GetSingle(); break;
                case "Height": entry.Height = value.GetSingle(); break;
                default: throw new InvalidDataException($"Catalog entry {name} has an unknown member '{member.Name}'.");
            }
        }

        return entry;
    }

    private static AssetType ParseType(string name, string? text) =>
        Enum.TryParse<AssetType>(text, ignoreCase: false, out var type) && Enum.IsDefined(type) && !int.TryParse(text, out _)
            ? type
            : throw new InvalidDataException($"Catalog entry {name} has an unknown type '{text}'.");
}
