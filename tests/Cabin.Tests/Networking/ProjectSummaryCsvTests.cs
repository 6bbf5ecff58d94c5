/*
 * Checks how the maker's inbox turns a project summary CSV into sizes, wall rows and element rows.
 * One test passes a filled cabin through CsvStringBuilder and reads the text back with
 * ProjectSummaryCsv.Parse, so writer and reader must agree on format and units. The other puts one
 * malformed line at a time into SentProject.FlatFrenchCsv and expects that line alone in Unread,
 * with the values around it still parsed.
 */
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.MakerService.Inbox;
using Norvale.TopView;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>The inbox's reading of the summary CSV: the building in millimetres, the tables' rows, and the lines it cannot read.</summary>
public sealed class ProjectSummaryCsvTests
{
    [Fact]
    public void TheProgramsOwnCsvReadsWholeWithEveryRowInItsTableAndNothingLeftOver()
    {
        var cabin = new CurrentCabin();
        cabin.Clear();
        // Metres in width, height, length order; the CSV carries centimetres, so 4, 2.1 and 5 must
        // read back as 400, 210 and 500.
        cabin.BuildingDimentions = new System.Numerics.Vector3(4, 2.1f, 5);
        cabin.RoofHeight = 1;
        cabin.RoofOverhang = 1;
        cabin.TerraceSettings.Model = TerraceModel.A;
        // The first wall runs 2 m along X, so it must read as horizontal and 2000 mm long; the
        // second runs along Y and must not.
        cabin.InnerWallsPositions = [new LineSegment(new System.Numerics.Vector3(-1, 0.5f, 0), new System.Numerics.Vector3(1, 0.5f, 0)), new LineSegment(new System.Numerics.Vector3(0.5f, 0, 0), new System.Numerics.Vector3(0.5f, 2, 0))];
        cabin.WallObjects =
        [
            new WallObjectCoordinates { CabinAsset = new CabinAssetEntity { AssetID = "DR-0800", Type = AssetType.door }, ParentWallIndex = 3, PositionOnParentWall = 1550, IsFlipped = true },
            new WallObjectCoordinates { CabinAsset = new CabinAssetEntity { AssetID = "WN-M", Type = AssetType.window }, ParentWallIndex = 6, PositionOnParentWall = 300 },
            new WallObjectCoordinates { CabinAsset = new CabinAssetEntity { AssetID = "FN-CHR-045", Type = AssetType.furniture } },
        ];

        var csv = ProjectSummaryCsv.Parse(CsvStringBuilder.AsCSVString(cabin));

        Assert.Empty(csv.Unread);
        Assert.Equal((400d, 500d, 210d, 100d, 100d), (csv.WidthCm!.Value, csv.LengthCm!.Value, csv.WallHeightCm!.Value, csv.RoofHeightCm!.Value, csv.OverhangCm!.Value));
        Assert.Equal((2, 44d, "lithuanian"), (csv.FloorType!.Value, csv.WallThicknessMm!.Value, csv.Terrace));
        Assert.Equal([5, 6], csv.Walls.Select(w => w.Index));
        Assert.Equal([true, false], csv.Walls.Select(w => w.Horizontal));
        Assert.Equal(2000, csv.Walls[0].LengthMm);
        Assert.Equal(
            [new SummaryElement("door", "DR-0800", 3, 1550, true), new SummaryElement("window", "WN-M", 6, 300, false), new SummaryElement("furniture", "FN-CHR-045", 0, 0, false)],
            csv.Elements);
    }

    public static TheoryData<string, string> UnreadLines => new()
    {
        { "a wall row missing its length", "wall 5;1000;1398;H" },
        { "a wall row with a direction that is none", "wall 5;1000;1398;X;2000" },
        { "a wall row with a decimal", "wall 5;1000,5;1398;H;2000" },
        { "furniture said to be flipped", "furniture;FN-CHR-045;0;0;flipped" },
        { "a door with an unknown fifth field", "door;DR-0800;3;1550;open" },
        { "an element type the program has none of", "stove;FN-STV;0;0" },
        { "a door without its position", "door;DR-0800;3" },
        { "a setting the inbox does not know", "page9_colour;red" },
        { "a floor type that is no number", "page4_floorType;two" },
        { "a wall thickness without its unit", "page4_wallThickness;44" },
    };

    [Theory]
    [MemberData(nameof(UnreadLines))]
    public void ALineOfTheWrongShapeIsKeptAsUnreadAndTheRestStillReads(string situation, string line)
    {
        var section = line.StartsWith("wall ", StringComparison.Ordinal) ? "Walls" : line.StartsWith("page", StringComparison.Ordinal) ? null : "Elements";
        // A wall case takes the place of the base CSV's wall row, and an element case goes last,
        // inside the Elements table. A page line replaces the row with the same key if there is
        // one, as page4_floorType;two does; page9_colour;red matches none and goes on top. The
        // wall row searched for must match the base CSV exactly, or Replace changes nothing and
        // the bad line never reaches the parser.
        var text = section switch
        {
            "Walls" => SentProject.FlatFrenchCsv.Replace("wall 5;1000;1398;H;2000", line, StringComparison.Ordinal),
            "Elements" => SentProject.FlatFrenchCsv + "\n" + line,
            _ when SentProject.FlatFrenchCsv.Contains("\n" + line.Split(';')[0] + ";", StringComparison.Ordinal) => string.Join('\n', SentProject.FlatFrenchCsv.Split('\n').Select(l => l.StartsWith(line.Split(';')[0] + ";", StringComparison.Ordinal) ? line : l)),
            _ => line + "\n" + SentProject.FlatFrenchCsv,
        };

        var csv = ProjectSummaryCsv.Parse(text);

        Assert.True(string.Join(';', Assert.Single(csv.Unread)) == line, situation);
        Assert.Equal(400d, csv.WidthCm);
        Assert.Equal(new SummaryElement("door", "D1", 3, 1550, false), csv.Elements[0]);
        // A wall case overwrote the one good wall row, so none is left; the other cases keep it.
        Assert.Equal(section == "Walls" ? 0 : 1, csv.Walls.Count);
    }
}
