using System.Globalization;
using System.Numerics;
using System.Text;
using Norvale.Entities;

namespace Norvale.UI;

/// <summary>
/// Renders the project model as compact JSON, members in the model's field order. Floats are
/// written as the float widened to double in round-trip form, so each reads back to the same
/// float; integral ones get ".0". Hand-written because the periodic save runs every 2 seconds.
/// </summary>
internal sealed class ProjectJsonWriter
{
    private readonly StringBuilder text = new(4096);

    /// <summary>Set when a non-finite float was met; JSON has no form for it, so it is written as 0.</summary>
    public bool WroteNonFinite { get; private set; }

    public string Render(CurrentCabin cabin)
    {
        text.Clear();
        WroteNonFinite = false;
        text.Append('{');
        Key("ProjectName", first: true).String(cabin.ProjectName);
        Key("HolderEmail").String(cabin.HolderEmail);
        Key("HolderPhone").String(cabin.HolderPhone);
        Key("BuildingDimentions").Vector(cabin.BuildingDimentions);
        Key("WallThickness").Number(cabin.WallThickness);
        Key("FloorThickness").Number(cabin.FloorThickness);
        Key("RoofType").Integer((int)cabin.RoofType);
        Key("RoofThickness").Number(cabin.RoofThickness);
        Key("RoofHeight").Number(cabin.RoofHeight);
        Key("RoofOverhang").Number(cabin.RoofOverhang);
        Key("TerraceSettings").Append('{');
        Key("ActiveState", first: true).Integer((int)cabin.TerraceSettings.ActiveState);
        Key("Model").Integer((int)cabin.TerraceSettings.Model).Append('}');

        Key("InnerWallsPositions").Append('[');
        var separate = false;
        foreach (var wall in cabin.InnerWallsPositions ?? Array.Empty<Norvale.TopView.LineSegment>())
        {
            if (wall is null)
            {
                continue;
            }

            Separator(ref separate).Append('{');
            Key("Positions", first: true).Append('[').Vector(wall.Positions[0]).Append(',').Vector(wall.Positions[1]).Append("]}");
        }

        text.Append(']');

        Key("WallObjects").Append('[');
        separate = false;
        foreach (var wallObject in cabin.WallObjects ?? Array.Empty<WallObjectCoordinates>())
        {
            if (wallObject is not null)
            {
                Separator(ref separate).Append('{').Placed(wallObject).Append('}');
            }
        }

        text.Append(']');

        Key("Comments").Append('[');
        separate = false;
        foreach (var comment in cabin.Comments ?? Array.Empty<Comment>())
        {
            if (comment is not null)
            {
                Separator(ref separate).Append('{').Placed(comment);
                Key("CommentText").String(comment.CommentText).Append('}');
            }
        }

        text.Append(']');

        Key("PhotoAddreses").Append('[');
        separate = false;
        foreach (var photo in cabin.PhotoAddreses ?? Array.Empty<PhotoAddress>())
        {
            Separator(ref separate).Append('{');
            Key("Address", first: true).String(photo.Address).Append('}');
        }

        text.Append("]}");
        return text.ToString();
    }

    private ProjectJsonWriter Placed(WallObjectCoordinates placed)
    {
        Key("Coordinate", first: true).Vector(placed.Coordinate);
        Key("IsFlipped").Append(placed.IsFlipped ? "true" : "false");
        Key("Rotation").Number(placed.Rotation);
        Key("CabinAsset").Append('{');
        Key("instanceID", first: true).Integer(placed.CabinAsset?.InstanceId ?? 0).Append('}');
        Key("CabinAssetName").String(placed.CabinAssetName);
        Key("ParentWallIndex").Integer(placed.ParentWallIndex);
        return Key("PositionOnParentWall").Integer(placed.PositionOnParentWall);
    }

    private ProjectJsonWriter Separator(ref bool separate)
    {
        if (separate)
        {
            text.Append(',');
        }

        separate = true;
        return this;
    }

    /// <summary>Writes the key; every member but the first of an object is preceded by a comma.</summary>
    private ProjectJsonWriter Key(string key, bool first = false)
    {
        if (!first)
        {
            text.Append(',');
        }

        text.Append('"').Append(key).Append("\":");
        return this;
    }

    private ProjectJsonWriter Append(char c)
    {
        text.Append(c);
        return this;
    }

    private ProjectJsonWriter Append(string s)
    {
        text.Append(s);
        return this;
    }

    private ProjectJsonWriter Vector(Vector3 v)
    {
        text.Append("{\"x\":");
        Number(v.X);
        text.Append(",\"y\":");
        Number(v.Y);
        text.Append(",\"z\":");
        Number(v.Z);
        text.Append('}');
        return this;
    }

    private ProjectJsonWriter Number(float value)
    {
        if (!float.IsFinite(value))
        {
            WroteNonFinite = true;
            text.Append("0.0");
            return this;
        }

        Span<char> digits = stackalloc char[32];
        ((double)value).TryFormat(digits, out var length, "R", CultureInfo.InvariantCulture);
        digits = digits[..length];
        text.Append(digits);
        if (digits.IndexOfAny('.', 'E', 'e') < 0)
        {
            text.Append(".0");
        }

        return this;
    }

    private ProjectJsonWriter Integer(int value)
    {
        Span<char> digits = stackalloc char[12];
        value.TryFormat(digits, out var length, provider: CultureInfo.InvariantCulture);
        text.Append(digits[..length]);
        return this;
    }

    private ProjectJsonWriter String(string? value)
    {
        text.Append('"');
        if (value is not null)
        {
            foreach (var c in value)
            {
                switch (c)
                {
                    case '"': text.Append("\\\""); break;
                    case '\\': text.Append("\\\\"); break;
                    case '\n': text.Append("\\n"); break;
                    case '\r': text.Append("\\r"); break;
                    case '\t': text.Append("\\t"); break;
                    case '\b': text.Append("\\b"); break;
                    case '\f': text.Append("\\f"); break;
                    case < ' ': text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                    default: text.Append(c); break;
                }
            }
        }

        text.Append('"');
        return this;
    }
}
