/*
 * Pins down the text that CsvStringBuilder makes from a cabin model, down to line order,
 * separators and rounding. Each test starts from NewProject, changes the members it is about, and
 * compares the whole text, its end, or single lines. Building lines come first, then the wall
 * table and the element table, so tests count lines from the end to reach rows whose distance from
 * the start varies.
 */
using System.Numerics;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.TopView;
using Norvale.UI;

namespace Norvale.Cabin.Tests.Helpers;

public sealed class CsvStringBuilderTests
{
    /// <summary>
    /// The four lines that close the text when there are no inner walls or elements: two titles
    /// with their column headings and no final line end.
    /// </summary>
    private const string EmptyTail = "Walls;;;\nwall index;x,y;direction;length;\nElements;;;\nelement type;id;wall index;position on wall";

    [Fact]
    public void ANewProjectGivesExactlyTheBuildingLinesAndTheEmptyTablesWithoutAFinalLineEnd()
    {
        var text = CsvStringBuilder.AsCSVString(NewProject());

        // Lengths are metres in the model and centimetres here: a 4 m wall gives 400 and a 2.1 m
        // height gives 210. Adding the 1 m roof height gives 310.
        Assert.Equal(
            "page3_roofLength;100;;;\npage3_wallAndRoofHeight;310;;;\npage3_wallHeight;210;;;\npage3_wallLength;400;;;\n"
            + "page3_wallWidth;400;;;\npage4_floorType;2;;;\npage4_wallThickness;44 mm;;;\n" + EmptyTail,
            text);
    }

    [Fact]
    public void RoofTerraceAndFloorLinesFollowTheModel()
    {
        var cabin = NewProject();
        cabin.RoofType = RoofType.Flat;
        cabin.FloorThickness = 0.21f;
        cabin.TerraceSettings = new TerraceSettings(TerraceActiveState.None, TerraceModel.C);
        cabin.RoofOverhang = 0.55f;

        var lines = CsvStringBuilder.AsCSVString(cabin).Split('\n');

        // A flat roof puts the house type ahead of the building lines, which moves the roof length
        // from index 0 to index 1.
        Assert.Equal("page2_houseType;houseType1", lines[0]);
        Assert.Equal("page3_roofLength;55;;;", lines[1]);
        Assert.Contains("page4_floorType;3;;;", lines);
        // EmptyTail takes the last four lines, so the fifth from the end is the last building
        // line. The terrace type is written here although the state is None.
        Assert.Equal("page6_terraceType;french", lines[^5]);
    }

    [Fact]
    public void ADecimalValueKeepsSevenSignificantDigits()
    {
        var cabin = NewProject();
        cabin.BuildingDimentions = new Vector3(4.12345678f, 2.1f, 4f);

        // 4.12345678 m is 412.345678 cm, which rounds to 412.3457 at seven significant digits.
        Assert.Contains("page3_wallWidth;412.3457;;;\n", CsvStringBuilder.AsCSVString(cabin));
    }

    /// <summary>
    /// In the 4 m wide building x is measured from its left edge, so -1 gives 1000; the vertical
    /// wall at -2.5 gives 0, not a negative number, whereas y may be negative, as -102 shows. For
    /// vertical walls y follows the upper end: raising it from 0.5 to 1.5 moves the value from 1420
    /// to 2420.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string> WallRows => new()
    {
        { "horizontal", new Vector3(-1, 0.5f, -5), new Vector3(1, 0.5f, -5), "wall 5;1000;1398;H;2000" },
        { "horizontal drawn right to left", new Vector3(1, 0.5f, -5), new Vector3(-1, 0.5f, -5), "wall 5;1000;1398;H;2000" },
        { "vertical", new Vector3(0, -0.5f, -5), new Vector3(0, 1.5f, -5), "wall 5;1978;2420;V;2000" },
        { "vertical left of the origin", new Vector3(-2.5f, -0.5f, -5), new Vector3(-2.5f, 0.5f, -5), "wall 5;0;1420;V;1000" },
        { "horizontal below the origin", new Vector3(-2f, -1f, -5), new Vector3(-1f, -1f, -5), "wall 5;0;-102;H;1000" },
    };

    [Theory]
    [MemberData(nameof(WallRows))]
    public void AnInnerWallRowGivesItsReferencePointDirectionAndLengthInMillimetres(string situation, Vector3 p0, Vector3 p1, string row)
    {
        var cabin = NewProject();
        cabin.InnerWallsPositions = [new LineSegment(p0, p1)];

        var lines = CsvStringBuilder.AsCSVString(cabin).Split('\n');

        // With one inner wall and no elements, two heading lines follow the wall row, so it is
        // third from the end. Assert.True is used to get the situation into the failure message.
        Assert.True(row == lines[^3], $"{situation}: {lines[^3]}");
    }

    [Fact]
    public void WallsAreNumberedFromFiveAndElementsFollowInArrayOrderSkippingEntriesOfNoKind()
    {
        var cabin = NewProject();
        cabin.InnerWallsPositions = [new LineSegment(new Vector3(-1, 0.5f, -5), new Vector3(1, 0.5f, -5)), new LineSegment(new Vector3(0, -0.5f, -5), new Vector3(0, 1.5f, -5))];
        // The entry of type none and the one without an asset are left out, even though the latter
        // has a name. Furniture without a parent wall gives 0;0, an empty id leaves its column
        // empty, and -20 is written unchanged.
        cabin.WallObjects =
        [
            new WallObjectCoordinates { CabinAsset = Entry(AssetType.door, "D1"), ParentWallIndex = 3, PositionOnParentWall = 1550 },
            new WallObjectCoordinates { CabinAsset = Entry(AssetType.none, "X") },
            new WallObjectCoordinates { CabinAsset = null, CabinAssetName = "Lost" },
            new WallObjectCoordinates { CabinAsset = Entry(AssetType.furniture, "F7") },
            new WallObjectCoordinates { CabinAsset = Entry(AssetType.window, string.Empty), ParentWallIndex = 6, PositionOnParentWall = -20 },
        ];

        var text = CsvStringBuilder.AsCSVString(cabin);

        Assert.EndsWith(
            "wall 5;1000;1398;H;2000\nwall 6;1978;2420;V;2000\nElements;;;\nelement type;id;wall index;position on wall"
            + "\ndoor;D1;3;1550\nfurniture;F7;0;0\nwindow;;6;-20",
            text);
    }

    [Fact]
    public void ReadingTheModelLeavesItAsItWas()
    {
        var cabin = NewProject();
        var before = CabinSerializer.Render(cabin, out _);

        CsvStringBuilder.AsCSVString(cabin);

        Assert.Equal(before, CabinSerializer.Render(cabin, out _));
    }

    private static CurrentCabin NewProject()
    {
        var cabin = new CurrentCabin { RoofHeight = 1, RoofOverhang = 1 };
        cabin.Clear();
        return cabin;
    }

    private static CabinAssetEntity Entry(AssetType type, string id) => new() { Type = type, AssetID = id };
}
