using System.Numerics;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.Quote;
using Norvale.TopView;

namespace Norvale.Cabin.Tests.Quote;

public sealed class BillBuilderTests : IDisposable
{
    private readonly CabinTestHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// 4 x 4 m, walls 2.1 m high and 44 mm thick, single-slope roof 1 m high with a 1 m
    /// overhang, 120 mm thick; an inner wall across the middle with an 800 mm door, a 900 mm
    /// door in the bottom wall, a small window in the right wall, a double bed and two chairs.
    /// </summary>
    public static CurrentCabin FlatRoofCabin()
    {
        var cabin = Base(4, 4, RoofType.Flat, roofHeight: 1);
        cabin.InnerWallsPositions = [Wall(0, -1, 0, 3)];
        cabin.WallObjects =
        [
            Placed("Door800", 0, 1, wall: 5),
            Placed("Door900", 0, -1, wall: 1),
            Placed("WindowSmall", 2, 1, wall: 4),
            Placed("DoubleBed", -1, 1),
            Placed("Chair", 1, 0),
            Placed("Chair", 1, 2),
        ];
        return cabin;
    }

    /// <summary>
    /// 6 x 8 m, walls 2.1 m high, double-sided roof 1.5 m high with a 1 m overhang, terrace B;
    /// an inner wall across the whole width at the middle (plan y = 1) with an 800 mm door, and
    /// one from it up to the top wall at x = −1 (a T); a 900 mm door and a wide window in the
    /// top wall, a medium window in the left wall.
    /// </summary>
    public static CurrentCabin GableCabin()
    {
        var cabin = Base(6, 8, RoofType.DoubleSided, roofHeight: 1.5f);
        cabin.TerraceSettings = new TerraceSettings(TerraceActiveState.Active, TerraceModel.B);
        cabin.InnerWallsPositions = [Wall(-3, 1, 3, 1), Wall(-1, 1, -1, 5)];
        cabin.WallObjects =
        [
            Placed("Door800", 1, 1, wall: 5),
            Placed("Door900", 0, 5, wall: 3),
            Placed("WindowWide", 2, 5, wall: 3),
            Placed("WindowMedium", -3, 3, wall: 2),
        ];
        return cabin;
    }

    [Fact]
    public void TheFlatRoofCabinMatchesItsHandWorking()
    {
        var bill = BillBuilder.Build(FlatRoofCabin());

        // Outer walls, outside faces: bottom and top 4 x 2.1 + the slope's strip 4 x 1 / 2 = 10.4,
        // the high left wall 4 x 3.1 = 12.4, the right wall 4 x 2.1 = 8.4; less the 900 door
        // (0.9 x 2 = 1.8) in the bottom wall and the small window (0.36) in the right one.
        AssertLine(bill, BillKinds.OuterWalls, 39.44, "m2");
        Assert.Equal(
            [new WallShare("Bottom wall", 8.6), new WallShare("Left wall", 12.4), new WallShare("Top wall", 10.4), new WallShare("Right wall", 8.04)],
            bill.Line(BillKinds.OuterWalls)!.Walls!);

        // Roof slope 1 over 4: cos = 0.970143; the roof's underside at the low wall lies at
        // 2.1 + 0.06 − 0.06 / 0.970143 = 2.098154, at x = 0 half the rise higher: 2.598154.
        // The inner wall from face to face: 4 − 2 x 0.044 = 3.912 long, 10.163979, less the 800
        // door (1.6).
        AssertLine(bill, BillKinds.InnerWalls, 8.56, "m2");

        // Inside the walls 3.912 x 3.912 = 15.303744, less the inner wall's 3.912 x 0.044.
        AssertLine(bill, BillKinds.Floor, 15.13, "m2");

        // One slab (4 + 1) / 0.970143 + 0.2 = 5.353882 along the slope, 4 + 0.4 long.
        AssertLine(bill, BillKinds.Roof, 23.56, "m2");

        Assert.Null(bill.Line(BillKinds.Deck));
        Assert.Null(bill.Line(BillKinds.TerracePillars));
        Assert.Equal(
            [("DR-0800", 1.0), ("DR-0900", 1), ("WN-0606", 1), ("FN-CHR-045", 2), ("FN-BED-160", 1)],
            bill.Lines.Where(l => l.Kind == BillKinds.Item).Select(l => (l.AssetId!, l.Quantity)));
        Assert.Equal("Door 800 mm", bill.Line(BillKinds.Item, "DR-0800")!.Name);
    }

    [Fact]
    public void TheGableCabinWithTheRoofedTerraceMatchesItsHandWorking()
    {
        var bill = BillBuilder.Build(GableCabin());

        // Bottom and top 6 x 2.1 + the gable 6 x 1.5 / 2 = 17.1, sides 8 x 2.1 = 16.8; less the
        // 900 door (1.8) and the wide window (1.8) in the top wall, the medium window (1.08) in the left.
        AssertLine(bill, BillKinds.OuterWalls, 63.12, "m2");
        Assert.Equal([17.1, 15.72, 13.5, 16.8], bill.Line(BillKinds.OuterWalls)!.Walls!.Select(p => p.Quantity));

        // Slope 1.5 over 3: cos = 0.894427, the underside at a side wall lies at
        // 2.1 + 0.06 − 0.06 / 0.894427 = 2.092918 (under the wall top: the wall's end stays at 2.1),
        // at the ridge 1.5 higher, 3.592918. The long wall's halves from a face to the ridge are
        // 2.956 long, 2.121896 high at the face: 2 x 2.956 x (2.121896 + 3.592918) / 2 = 16.892990.
        // The T's wall at x = −1 stands 2.092918 + 2 x 0.5 = 3.092918 high, from the long wall's
        // axis to the top wall's face, 3.956: 12.235584. Less the 800 door: 27.528574.
        AssertLine(bill, BillKinds.InnerWalls, 27.53, "m2");

        // 5.912 x 7.912 = 46.775744, less 5.912 x 0.044 and 3.956 x 0.044, plus their overlap 0.044 x 0.022.
        AssertLine(bill, BillKinds.Floor, 46.34, "m2");

        // Two slabs 3 / 0.894427 + 0.2 = 3.554102 along the slope, 8 + 1 long over the terrace.
        AssertLine(bill, BillKinds.Roof, 63.97, "m2");

        // The deck 6 wide, as deep as the overhang (1 m); two pillars at the back corners up to
        // the underside at the side walls (2.092918, the +x slab 0.0001 higher); the beam spans them.
        AssertLine(bill, BillKinds.Deck, 6, "m2");
        AssertLine(bill, BillKinds.TerracePillars, 4.19, "m");
        Assert.Equal(2, bill.Line(BillKinds.TerracePillars)!.Count);
        AssertLine(bill, BillKinds.TerraceBeams, 6, "m");
        Assert.Equal(1, bill.Line(BillKinds.TerraceBeams)!.Count);
    }

    [Fact]
    public void NoFloorLeavesOutTheFloorAndTheDeckAndAMissingCatalogEntryIsNotCounted()
    {
        var cabin = GableCabin();
        cabin.FloorThickness = -1;
        cabin.WallObjects = [.. cabin.WallObjects!, new WallObjectCoordinates { CabinAssetName = "NoSuchThing" }, Placed("Comment", 0, 0)];

        var bill = BillBuilder.Build(cabin);

        Assert.Equal(0, bill.Line(BillKinds.Floor)!.Quantity);
        Assert.Equal(0, bill.Line(BillKinds.Deck)!.Quantity);
        Assert.Equal(4, bill.Lines.Count(l => l.Kind == BillKinds.Item));
    }

    [Fact]
    public void AnEmptyModelGivesTheBareShell()
    {
        var cabin = Base(4, 4, RoofType.DoubleSided, roofHeight: 0);
        cabin.InnerWallsPositions = null;
        cabin.WallObjects = null;

        var bill = BillBuilder.Build(cabin);

        Assert.Equal(
            [(BillKinds.OuterWalls, 33.6), (BillKinds.InnerWalls, 0), (BillKinds.Floor, 15.3), (BillKinds.Roof, 2 * 2.2 * 5)],
            bill.Lines.Select(l => (l.Kind, l.Quantity)));
    }

    // Cabins with a floor, each by its inner walls on the default 4 x 4 m building, or a hand-worked bill cabin.
    public static TheoryData<string> FloorCabins => new()
    {
        "empty", "one dividing wall", "a T", "an L-shaped corridor", "a free-standing wall", "a wall dangling into the room", "the flat-roof cabin", "the gable cabin",
    };

    [Theory]
    [MemberData(nameof(FloorCabins))]
    public void TheFloorLineIsTheFloorOfTheRooms(string name)
    {
        var cabin = name switch
        {
            "the flat-roof cabin" => FlatRoofCabin(),
            "the gable cabin" => GableCabin(),
            _ => Base(4, 4, RoofType.DoubleSided, roofHeight: 1),
        };
        cabin.InnerWallsPositions = name switch
        {
            "empty" => [],
            "one dividing wall" => [Wall(0.5f, -1, 0.5f, 3)],
            "a T" => [Wall(0, -1, 0, 3), Wall(0.022f, 1, 2, 1)],
            "an L-shaped corridor" => [Wall(-0.9f, -1, -0.9f, 2.022f), Wall(-0.922f, 2, 2, 2)],
            "a free-standing wall" => [Wall(-1, 1, 1, 1)],
            "a wall dangling into the room" => [Wall(-2, 1, 1, 1)],
            _ => cabin.InnerWallsPositions,
        };

        var rooms = RoomFinder.Find(cabin);
        var floor = BillBuilder.Build(cabin).Line(BillKinds.Floor)!.Quantity;

        Assert.NotEmpty(rooms);
        Assert.Equal(FloorAreas.Of(cabin, rooms).Inside, floor, 0.01);
    }

    private static void AssertLine(BillOfMaterials bill, string kind, double quantity, string unit)
    {
        var line = bill.Line(kind);
        Assert.NotNull(line);
        Assert.Equal(quantity, line.Quantity, 2);
        Assert.Equal(unit, line.Unit);
    }

    private static CurrentCabin Base(float w, float l, RoofType roof, float roofHeight)
    {
        var cabin = CabinApp.Cabin;
        cabin.Clear();
        cabin.BuildingDimentions = new Vector3(w, 2.1f, l);
        cabin.RoofType = roof;
        cabin.RoofHeight = roofHeight;
        cabin.RoofOverhang = 1;
        cabin.RoofThickness = 0.12f;
        return cabin;
    }

    private static LineSegment Wall(float x0, float y0, float x1, float y1) =>
        new(new Vector3(x0, y0, Constants.topViewElementsZ), new Vector3(x1, y1, Constants.topViewElementsZ));

    private static WallObjectCoordinates Placed(string asset, float x, float y, int wall = 0) => new()
    {
        CabinAssetName = asset,
        Coordinate = new Vector3(x, y, Constants.topViewElementsZ),
        ParentWallIndex = wall,
    };
}
