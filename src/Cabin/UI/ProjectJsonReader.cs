using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.TopView;
using Keys = Norvale.UI.ProjectFileKeys;

namespace Norvale.UI;

/// <summary>
/// Reads a project document into a new model, so that a file that fails half way changes nothing.
/// Missing or mistyped members read as missing (0, false, absent or empty text, empty array); a
/// number outside the float range makes the file corrupt, since it would put infinities into the
/// geometry.
/// </summary>
internal static class ProjectJsonReader
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 64 };

    /// <summary>The model the document describes; throws <see cref="InvalidDataException"/> or <see cref="JsonException"/>.</summary>
    public static CurrentCabin Read(byte[] bytes, IReadOnlyDictionary<string, CabinAssetEntity> catalog)
    {
        // Files saved by other editors may carry a byte-order mark, or bytes of another encoding
        // in a text; those decode as U+FFFD, as any UTF-8 decoder does, so one odd letter does not
        // lock the customer out of the whole project.
        var json = bytes.AsMemory();
        if (!Utf8.IsValid(json.Span))
        {
            json = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes));
        }

        if (json.Span.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        // The same goes for a lone surrogate escape ("\ud800"), which no text can hold.
        using var document = JsonDocument.Parse(LoneSurrogateEscapes.Replace(json), Options);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"the document is a JSON {root.ValueKind}, not an object");
        }

        var cabin = new CurrentCabin
        {
            ProjectName = Text(root, Keys.ProjectName, missing: null),
            HolderEmail = Text(root, Keys.HolderEmail, missing: null),
            HolderPhone = Text(root, Keys.HolderPhone, missing: null),
            BuildingDimentions = Vector(root, Keys.BuildingDimentions),
            WallThickness = Number(root, Keys.WallThickness),
            FloorThickness = Number(root, Keys.FloorThickness),
            RoofType = (RoofType)Integer(root, Keys.RoofType),
            RoofThickness = Number(root, Keys.RoofThickness),
            RoofHeight = Number(root, Keys.RoofHeight),
            RoofOverhang = Number(root, Keys.RoofOverhang),
        };

        var terrace = Member(root, Keys.TerraceSettings, JsonValueKind.Object);
        cabin.TerraceSettings = new TerraceSettings(
            (TerraceActiveState)Integer(terrace, Keys.ActiveState),
            (TerraceModel)Integer(terrace, Keys.Model));

        var walls = Array(root, Keys.InnerWallsPositions);
        cabin.InnerWallsPositions = new LineSegment[walls.Length];
        for (var i = 0; i < walls.Length; i++)
        {
            var positions = Member(walls[i], Keys.Positions, JsonValueKind.Array);
            cabin.InnerWallsPositions[i] = new LineSegment(VectorAt(positions, 0), VectorAt(positions, 1));
        }

        var wallObjects = Array(root, Keys.WallObjects);
        cabin.WallObjects = new WallObjectCoordinates[wallObjects.Length];
        for (var i = 0; i < wallObjects.Length; i++)
        {
            var element = wallObjects[i];
            var record = new WallObjectCoordinates
            {
                IsFlipped = Boolean(element, Keys.IsFlipped),
                Rotation = Number(element, Keys.Rotation),
                Coordinate = Vector(element, Keys.Coordinate),
            };
            Attach(record, element, catalog);
            cabin.WallObjects[i] = record;
        }

        var comments = Array(root, Keys.Comments);
        cabin.Comments = new Comment[comments.Length];
        for (var i = 0; i < comments.Length; i++)
        {
            var element = comments[i];
            var comment = new Comment
            {
                Coordinate = Vector(element, Keys.Coordinate),
                CommentText = Text(element, Keys.CommentText, missing: string.Empty),
            };
            Attach(comment, element, catalog);
            cabin.Comments[i] = comment;
        }

        var photos = Array(root, Keys.PhotoAddreses);
        cabin.PhotoAddreses = new PhotoAddress[photos.Length];
        for (var i = 0; i < photos.Length; i++)
        {
            cabin.PhotoAddreses[i] = new PhotoAddress(Text(photos[i], Keys.Address, missing: string.Empty)!);
        }

        return cabin;
    }

    // The reference is found again by name; a name that matches nothing is kept, so the plan
    // builder can still resolve it or drop the element.
    private static void Attach(WallObjectCoordinates record, JsonElement element, IReadOnlyDictionary<string, CabinAssetEntity> catalog)
    {
        var name = Text(element, Keys.CabinAssetName, missing: string.Empty)!;
        record.CabinAsset = catalog.GetValueOrDefault(name);
        record.CabinAssetName = record.CabinAsset?.Name ?? name;
    }

    private static JsonElement Member(JsonElement parent, ReadOnlySpan<byte> key, JsonValueKind kind) =>
        parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(key, out var value) && value.ValueKind == kind
            ? value
            : default;

    private static JsonElement[] Array(JsonElement parent, ReadOnlySpan<byte> key)
    {
        var array = Member(parent, key, JsonValueKind.Array);
        if (array.ValueKind != JsonValueKind.Array)
        {
            return System.Array.Empty<JsonElement>();
        }

        var elements = new JsonElement[array.GetArrayLength()];
        var i = 0;
        foreach (var element in array.EnumerateArray())
        {
            elements[i++] = element;
        }

        return elements;
    }

    private static string? Text(JsonElement parent, ReadOnlySpan<byte> key, string? missing)
    {
        var value = Member(parent, key, JsonValueKind.String);
        return value.ValueKind == JsonValueKind.String ? value.GetString() : missing;
    }

    private static bool Boolean(JsonElement parent, ReadOnlySpan<byte> key) =>
        parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.True;

    private static float Number(JsonElement parent, ReadOnlySpan<byte> key) => ToFloat(Member(parent, key, JsonValueKind.Number), key);

    /// <summary>An integer is read through its numeric value with the fraction cut off (1.9 is 1).</summary>
    private static int Integer(JsonElement parent, ReadOnlySpan<byte> key)
    {
        var value = Member(parent, key, JsonValueKind.Number);
        if (value.ValueKind != JsonValueKind.Number)
        {
            return 0;
        }

        var number = Math.Truncate(ToDouble(value, key));
        return number is >= int.MinValue and <= int.MaxValue
            ? (int)number
            : throw new InvalidDataException($"\"{Encoding.UTF8.GetString(key)}\" is {value.GetRawText()}, outside the integer range");
    }

    /// <summary>An object {"x","y","z"} or an array [x, y, z]; anything else is (0, 0, 0).</summary>
    private static Vector3 Vector(JsonElement parent, ReadOnlySpan<byte> key)
    {
        if (parent.ValueKind != JsonValueKind.Object || !parent.TryGetProperty(key, out var value))
        {
            return Vector3.Zero;
        }

        return ToVector(value, key);
    }

    private static Vector3 VectorAt(JsonElement array, int index) =>
        array.ValueKind == JsonValueKind.Array && index < array.GetArrayLength() ? ToVector(array[index], Keys.Positions) : Vector3.Zero;

    private static Vector3 ToVector(JsonElement value, ReadOnlySpan<byte> key) => value.ValueKind switch
    {
        JsonValueKind.Object => new Vector3(Number(value, Keys.X), Number(value, Keys.Y), Number(value, Keys.Z)),
        JsonValueKind.Array => new Vector3(NumberAt(value, 0, key), NumberAt(value, 1, key), NumberAt(value, 2, key)),
        _ => Vector3.Zero,
    };

    private static float NumberAt(JsonElement array, int index, ReadOnlySpan<byte> key) =>
        index < array.GetArrayLength() && array[index].ValueKind == JsonValueKind.Number ? ToFloat(array[index], key) : 0f;

    private static float ToFloat(JsonElement value, ReadOnlySpan<byte> key)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            return 0f;
        }

        var number = (float)ToDouble(value, key);
        return float.IsFinite(number)
            ? number
            : throw new InvalidDataException($"\"{Encoding.UTF8.GetString(key)}\" is {value.GetRawText()}, outside the float range");
    }

    private static double ToDouble(JsonElement value, ReadOnlySpan<byte> key) =>
        value.TryGetDouble(out var number) && double.IsFinite(number)
            ? number
            : throw new InvalidDataException($"\"{Encoding.UTF8.GetString(key)}\" is {value.GetRawText()}, outside the number range");
}
