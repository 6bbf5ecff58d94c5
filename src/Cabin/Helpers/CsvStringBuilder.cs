using System.Globalization;
using System.Text;
using Norvale.Entities;
using Norvale.TopView;

namespace Norvale.Helpers;

/// <summary>
/// The project summary the maker's office reads by machine: building, floor, walls, terrace, the
/// inner walls and the doors, windows and furniture with their walls. Lines end with "\n";
/// the text itself ends without one.
/// </summary>
public static class CsvStringBuilder
{
    private const int OuterWallCount = 4;

    // The wall table's y origin sits this far inside the outer wall, as the office's drawings do.
    private const float WallTableYOffset = 0.08f;

    /// <summary>The fifth field of a door or window whose swing is mirrored (its `IsFlipped`).</summary>
    public const string FlippedField = "flipped";

    private const float MetresToCentimetres = 100f;
    private const float MetresToMillimetres = 1000f;
    private const float ThicknessToMetres = 0.1f;

    // The model keeps thicknesses in tenths of a metre: 0.44 is a 44 mm wall.
    private const float ThicknessToMillimetres = 100f;

    public static string AsCSVString(CurrentCabin currentCabin)
    {
        ArgumentNullException.ThrowIfNull(currentCabin);
        var cabin = currentCabin;
        var size = cabin.BuildingDimentions;
        var text = new StringBuilder(512);

        if (cabin.RoofType == RoofType.Flat)
        {
            text.Append("page2_houseType;houseType1\n");
        }

        var wallHeight = size.Y * MetresToCentimetres;
        var roofHeight = cabin.RoofHeight * MetresToCentimetres;
        Line(text, "page3_roofLength;{0};;;\n", Float(cabin.RoofOverhang * MetresToCentimetres));
        Line(text, "page3_wallAndRoofHeight;{0};;;\n", Float(wallHeight + roofHeight));
        Line(text, "page3_wallHeight;{0};;;\n", Float(wallHeight));
        Line(text, "page3_wallLength;{0};;;\n", Float(size.Z * MetresToCentimetres));
        Line(text, "page3_wallWidth;{0};;;\n", Float(size.X * MetresToCentimetres));
        Line(text, "page4_floorType;{0};;;\n", Integer(cabin.FloorType));
        Line(text, "page4_wallThickness;{0} mm;;;\n", Float(cabin.WallThickness * ThicknessToMillimetres));

        var terrace = cabin.TerraceSettings.Model.AsString();
        if (!string.IsNullOrEmpty(terrace))
        {
            text.Append("page6_terraceType;").Append(terrace).Append('\n');
        }

        text.Append("Walls;;;\n");
        text.Append("wall index;x,y;direction;length;\n");
        var x0 = -size.X / 2f;
        var y0 = 1f - size.Z / 2f + WallTableYOffset;
        var halfThickness = cabin.WallThickness * ThicknessToMetres * 0.5f;
        var walls = cabin.InnerWallsPositions ?? Array.Empty<LineSegment>();
        for (var i = 0; i < walls.Length; i++)
        {
            var wall = walls[i];
            var horizontal = wall.LineOrientation() == InteractiveObjectOrientation.Horizontal;
            float x, y;
            if (horizontal)
            {
                x = wall.LeftWallPosition().X;
                y = wall.GetCenterPoint().Y - halfThickness;
            }
            else
            {
                x = wall.GetCenterPoint().X - halfThickness;
                y = wall.UpperWallPosition().Y;
            }

            text.Append("wall ").Append(Integer(i + OuterWallCount + 1))
                .Append(';').Append(Integer(Round(MathF.Max(0f, x - x0) * MetresToMillimetres)))
                .Append(';').Append(Integer(Round((y - y0) * MetresToMillimetres)))
                .Append(';').Append(horizontal ? 'H' : 'V')
                .Append(';').Append(Integer(Round(wall.Length * MetresToMillimetres)))
                .Append('\n');
        }

        text.Append("Elements;;;\n");
        text.Append("element type;id;wall index;position on wall");
        foreach (var element in cabin.WallObjects ?? Array.Empty<WallObjectCoordinates>())
        {
            var entry = element?.CabinAsset;
            if (entry is null || entry.Type == AssetType.none)
            {
                continue;
            }

            text.Append('\n').Append(entry.Type.ToString())
                .Append(';').Append(entry.AssetID)
                .Append(';').Append(Integer(element!.ParentWallIndex))
                .Append(';').Append(Integer(element.PositionOnParentWall));

            // A door or window hung the other way round says so in a fifth field; rows of the
            // usual hand keep their four, so readers of four fields read on as before.
            if (element.IsFlipped && entry.Type is AssetType.door or AssetType.window)
            {
                text.Append(';').Append(FlippedField);
            }
        }

        return text.ToString();
    }

    private static void Line(StringBuilder text, string format, string value) => text.Append(format.Replace("{0}", value, StringComparison.Ordinal));

    /// <summary>At most 7 significant digits in the device's number format: 209.99998 is "210".</summary>
    private static string Float(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    private static string Integer(int value) => value.ToString(CultureInfo.InvariantCulture);

    // Halves go to the even neighbour.
    private static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
