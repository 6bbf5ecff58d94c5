using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using Norvale.Entities;
using Norvale.TopView;
using Keys = Norvale.UI.ProjectFileKeys;

namespace Norvale.UI;

/// <summary>
/// Renders the project model as compact UTF-8 JSON, members in the model's field order. Floats
/// are written as the float widened to double in round-trip form, so each reads back to the same
/// float; integral ones get ".0". Written by hand into one reused buffer because the periodic
/// save runs every 2 seconds for the whole session.
/// </summary>
internal sealed class ProjectJsonWriter
{
    private static readonly SearchValues<char> NeedsEscape = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000b\f\r\u000e\u000f"
        + "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f");

    private byte[] buffer = new byte[64 * 1024];
    private int length;

    /// <summary>Set when a non-finite float was met; JSON has no form for it, so it is written as 0.</summary>
    public bool WroteNonFinite { get; private set; }

    /// <summary>The document; valid until the next render.</summary>
    public ReadOnlySpan<byte> Render(CurrentCabin cabin)
    {
        length = 0;
        WroteNonFinite = false;
        Open(Keys.ProjectName).String(cabin.ProjectName);
        Next(Keys.HolderEmail).String(cabin.HolderEmail);
        Next(Keys.HolderPhone).String(cabin.HolderPhone);
        Next(Keys.BuildingDimentions).Vector(cabin.BuildingDimentions);
        Next(Keys.WallThickness).Number(cabin.WallThickness);
        Next(Keys.FloorThickness).Number(cabin.FloorThickness);
        Next(Keys.RoofType).Integer((int)cabin.RoofType);
        Next(Keys.RoofThickness).Number(cabin.RoofThickness);
        Next(Keys.RoofHeight).Number(cabin.RoofHeight);
        Next(Keys.RoofOverhang).Number(cabin.RoofOverhang);
        Next(Keys.TerraceSettings).Open(Keys.ActiveState).Integer((int)cabin.TerraceSettings.ActiveState);
        Next(Keys.Model).Integer((int)cabin.TerraceSettings.Model).Raw("}"u8);

        Next(Keys.InnerWallsPositions).Raw("["u8);
        var separate = false;
        foreach (var wall in cabin.InnerWallsPositions ?? Array.Empty<LineSegment>())
        {
            if (wall is not null)
            {
                Separator(ref separate).Open(Keys.Positions).Raw("["u8).Vector(wall.Positions[0]).Raw(","u8).Vector(wall.Positions[1]).Raw("]}"u8);
            }
        }

        Raw("]"u8).Next(Keys.WallObjects).Raw("["u8);
        separate = false;
        foreach (var wallObject in cabin.WallObjects ?? Array.Empty<WallObjectCoordinates>())
        {
            if (wallObject is not null)
            {
                Separator(ref separate).Placed(wallObject).Raw("}"u8);
            }
        }

        Raw("]"u8).Next(Keys.Comments).Raw("["u8);
        separate = false;
        foreach (var comment in cabin.Comments ?? Array.Empty<Comment>())
        {
            if (comment is not null)
            {
                Separator(ref separate).Placed(comment).Next(Keys.CommentText).String(comment.CommentText).Raw("}"u8);
            }
        }

        Raw("]"u8).Next(Keys.PhotoAddreses).Raw("["u8);
        separate = false;
        foreach (var photo in cabin.PhotoAddreses ?? Array.Empty<PhotoAddress>())
        {
            Separator(ref separate).Open(Keys.Address).String(photo.Address).Raw("}"u8);
        }

        Raw("]}"u8);
        return buffer.AsSpan(0, length);
    }

    /// <summary>The members of a placed thing, after its opening brace; the caller closes it.</summary>
    private ProjectJsonWriter Placed(WallObjectCoordinates placed)
    {
        Open(Keys.Coordinate).Vector(placed.Coordinate);
        Next(Keys.IsFlipped).Raw(placed.IsFlipped ? "true"u8 : "false"u8);
        Next(Keys.Rotation).Number(placed.Rotation);
        Next(Keys.CabinAsset).Open(Keys.InstanceId).Integer(placed.CabinAsset?.InstanceId ?? 0).Raw("}"u8);
        Next(Keys.CabinAssetName).String(placed.CabinAssetName);
        Next(Keys.ParentWallIndex).Integer(placed.ParentWallIndex);
        return Next(Keys.PositionOnParentWall).Integer(placed.PositionOnParentWall);
    }

    /// <summary>Opens an object with its first member's name: {"key":</summary>
    private ProjectJsonWriter Open(ReadOnlySpan<byte> key) => Raw("{\""u8).Raw(key).Raw("\":"u8);

    /// <summary>The name of a member after the first: ,"key":</summary>
    private ProjectJsonWriter Next(ReadOnlySpan<byte> key) => Raw(",\""u8).Raw(key).Raw("\":"u8);

    private ProjectJsonWriter Separator(ref bool separate)
    {
        if (separate)
        {
            Raw(","u8);
        }

        separate = true;
        return this;
    }

    private ProjectJsonWriter Vector(Vector3 v) =>
        Open(Keys.X).Number(v.X).Next(Keys.Y).Number(v.Y).Next(Keys.Z).Number(v.Z).Raw("}"u8);

    private ProjectJsonWriter Number(float value)
    {
        if (!float.IsFinite(value))
        {
            WroteNonFinite = true;
            return Raw("0.0"u8);
        }

        var digits = Free(32);
        ((double)value).TryFormat(digits, out var written, "R", CultureInfo.InvariantCulture);
        var isIntegral = digits[..written].IndexOfAny((byte)'.', (byte)'E', (byte)'e') < 0;
        length += written;
        return isIntegral ? Raw(".0"u8) : this;
    }

    private ProjectJsonWriter Integer(int value)
    {
        value.TryFormat(Free(12), out var written, default, CultureInfo.InvariantCulture);
        length += written;
        return this;
    }

    private ProjectJsonWriter String(string? value)
    {
        Raw("\""u8);
        var rest = (value ?? string.Empty).AsSpan();
        while (!rest.IsEmpty)
        {
            var plain = rest.IndexOfAny(NeedsEscape);
            var run = plain < 0 ? rest : rest[..plain];
            if (!run.IsEmpty)
            {
                // Lone surrogates become U+FFFD, as every UTF-8 writer does.
                length += Encoding.UTF8.GetBytes(run, Free(Encoding.UTF8.GetMaxByteCount(run.Length)));
            }

            if (plain < 0)
            {
                break;
            }

            Escape(rest[plain]);
            rest = rest[(plain + 1)..];
        }

        return Raw("\""u8);
    }

    private void Escape(char c)
    {
        switch (c)
        {
            case '"': Raw("\\\""u8); break;
            case '\\': Raw("\\\\"u8); break;
            case '\n': Raw("\\n"u8); break;
            case '\r': Raw("\\r"u8); break;
            case '\t': Raw("\\t"u8); break;
            case '\b': Raw("\\b"u8); break;
            case '\f': Raw("\\f"u8); break;
            default:
                Raw("\\u00"u8);
                ((int)c).TryFormat(Free(2), out var written, "x2", CultureInfo.InvariantCulture);
                length += written;
                break;
        }
    }

    private ProjectJsonWriter Raw(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Free(bytes.Length));
        length += bytes.Length;
        return this;
    }

    /// <summary>At least <paramref name="size"/> free bytes at the end of the document.</summary>
    private Span<byte> Free(int size)
    {
        if (buffer.Length - length < size)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + size));
        }

        return buffer.AsSpan(length);
    }
}
