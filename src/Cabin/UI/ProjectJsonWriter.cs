using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using Norvale.Entities;
using Norvale.TopView;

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
        Raw("{\"ProjectName\":"u8).String(cabin.ProjectName);
        Raw(",\"HolderEmail\":"u8).String(cabin.HolderEmail);
        Raw(",\"HolderPhone\":"u8).String(cabin.HolderPhone);
        Raw(",\"BuildingDimentions\":"u8).Vector(cabin.BuildingDimentions);
        Raw(",\"WallThickness\":"u8).Number(cabin.WallThickness);
        Raw(",\"FloorThickness\":"u8).Number(cabin.FloorThickness);
        Raw(",\"RoofType\":"u8).Integer((int)cabin.RoofType);
        Raw(",\"RoofThickness\":"u8).Number(cabin.RoofThickness);
        Raw(",\"RoofHeight\":"u8).Number(cabin.RoofHeight);
        Raw(",\"RoofOverhang\":"u8).Number(cabin.RoofOverhang);
        Raw(",\"TerraceSettings\":{\"ActiveState\":"u8).Integer((int)cabin.TerraceSettings.ActiveState);
        Raw(",\"Model\":"u8).Integer((int)cabin.TerraceSettings.Model).Raw("}"u8);

        Raw(",\"InnerWallsPositions\":["u8);
        var separate = false;
        foreach (var wall in cabin.InnerWallsPositions ?? Array.Empty<LineSegment>())
        {
            if (wall is not null)
            {
                Separator(ref separate).Raw("{\"Positions\":["u8).Vector(wall.Positions[0]).Raw(","u8).Vector(wall.Positions[1]).Raw("]}"u8);
            }
        }

        Raw("],\"WallObjects\":["u8);
        separate = false;
        foreach (var wallObject in cabin.WallObjects ?? Array.Empty<WallObjectCoordinates>())
        {
            if (wallObject is not null)
            {
                Separator(ref separate).Placed(wallObject).Raw("}"u8);
            }
        }

        Raw("],\"Comments\":["u8);
        separate = false;
        foreach (var comment in cabin.Comments ?? Array.Empty<Comment>())
        {
            if (comment is not null)
            {
                Separator(ref separate).Placed(comment).Raw(",\"CommentText\":"u8).String(comment.CommentText).Raw("}"u8);
            }
        }

        Raw("],\"PhotoAddreses\":["u8);
        separate = false;
        foreach (var photo in cabin.PhotoAddreses ?? Array.Empty<PhotoAddress>())
        {
            Separator(ref separate).Raw("{\"Address\":"u8).String(photo.Address).Raw("}"u8);
        }

        Raw("]}"u8);
        return buffer.AsSpan(0, length);
    }

    /// <summary>The members of a placed thing, after its opening brace; the caller closes it.</summary>
    private ProjectJsonWriter Placed(WallObjectCoordinates placed)
    {
        Raw("{\"Coordinate\":"u8).Vector(placed.Coordinate);
        Raw(placed.IsFlipped ? ",\"IsFlipped\":true"u8 : ",\"IsFlipped\":false"u8);
        Raw(",\"Rotation\":"u8).Number(placed.Rotation);
        Raw(",\"CabinAsset\":{\"instanceID\":"u8).Integer(placed.CabinAsset?.InstanceId ?? 0).Raw("}"u8);
        Raw(",\"CabinAssetName\":"u8).String(placed.CabinAssetName);
        Raw(",\"ParentWallIndex\":"u8).Integer(placed.ParentWallIndex);
        return Raw(",\"PositionOnParentWall\":"u8).Integer(placed.PositionOnParentWall);
    }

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
        Raw("{\"x\":"u8).Number(v.X).Raw(",\"y\":"u8).Number(v.Y).Raw(",\"z\":"u8).Number(v.Z).Raw("}"u8);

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
