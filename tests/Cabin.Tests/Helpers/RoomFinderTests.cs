using System.Numerics;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.TopView;

namespace Norvale.Cabin.Tests.Helpers;

/// <summary>
/// Rooms of hand-worked plans. The default 4 x 4 m cabin has 44 mm walls measured as built, their
/// outer faces on the outline (not where the plan draws them, 80 mm further in), so the walls'
/// inner faces are 44 mm in: the floor inside is 4 - 2 x 0.044 = 3.912 m square, from x = -1.956
/// to 1.956 and from y = -0.956 to 2.956 about the plan's centre (0, 1). An inner wall is 44 mm
/// thick about its line.
/// </summary>
public sealed class RoomFinderTests
{
    private const float Z = Constants.topViewElementsZ;

    // Each plan: its inner walls, and its rooms' areas (m², to 0.01) bottom to top, then left to right.
    public static TheoryData<string, (float X0, float Y0, float X1, float Y1)[], double[]> Plans => new()
    {
        // 3.912 x 3.912 = 15.303744
        { "empty cabin", [], [15.30] },
        // A wall from the bottom edge to the top edge at x = 0.5, faces at 0.478 and 0.522: 2.434 and 1.434 wide,
        // 3.912 long (9.521808 and 5.609808).
        { "one dividing wall", [(0.5f, -1f, 0.5f, 3f)], [9.52, 5.61] },
        // The right half cut again at y = 1 by a wall that starts at the first one's face (touches, does not cross):
        // 1.934 x 3.912 = 7.565808 on the left, two 1.934 x 1.934 = 3.740356 on the right.
        { "a T", [(0f, -1f, 0f, 3f), (0.022f, 1f, 2f, 1f)], [7.57, 3.74, 3.74] },
        // An L of walls, its corner overlapping: a corridor 1.034 wide on the left and 0.934 deep at the top
        // (1.034 x 3.912 + 2.878 x 0.934 = 6.73306) around a room of 2.834 x 2.934 = 8.314956.
        { "an L-shaped corridor", [(-0.9f, -1f, -0.9f, 2.022f), (-0.922f, 2f, 2f, 2f)], [6.73, 8.31] },
        // A free-standing wall 2 m long closes nothing; its 2 x 0.044 footprint is no floor: 15.303744 - 0.088.
        { "a wall that closes nothing", [(-1f, 1f, 1f, 1f)], [15.22] },
        // A wall from the left wall stopping short of the right one: one room, less its footprint
        // (2.956 x 0.044 = 0.130064 from the face): 15.17368.
        { "a wall dangling into the room", [(-2f, 1f, 1f, 1f)], [15.17] },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void RoomsAndTheirAreasMatchTheHandWorkedFigures(string plan, (float X0, float Y0, float X1, float Y1)[] walls, double[] areas)
    {
        var cabin = Cabin(walls);

        var rooms = RoomFinder.Find(cabin);

        Assert.True(areas.Length == rooms.Count, $"{plan}: {string.Join(", ", rooms)}");
        for (var i = 0; i < areas.Length; i++)
        {
            Assert.True(Math.Abs(areas[i] - rooms[i].Area) < 0.005, $"{plan}: room {i} is {rooms[i].Area:0.0000} m², not {areas[i]}");
            Assert.True(Inside(rooms[i].Outline, rooms[i].Centre), $"{plan}: the centre of room {i} {rooms[i].Centre} lies outside it");
            Assert.Equal(areas[i], ShoelaceArea(rooms[i]), 2);
        }

        // Each hand-worked figure is rounded to 0.01 m².
        Assert.InRange(FloorAreas.Of(cabin, rooms).Inside - areas.Sum(), -0.005 * areas.Length, 0.005 * areas.Length);
    }

    [Fact]
    public void TheOutlineRunsAlongTheWallsInnerFacesAndAFreeStandingWallIsAHole()
    {
        var rooms = RoomFinder.Find(Cabin([(-1f, 1f, 1f, 1f)]));

        var room = Assert.Single(rooms);
        Assert.Equal([new(-1.956f, -0.956f), new(1.956f, -0.956f), new(1.956f, 2.956f), new(-1.956f, 2.956f)], room.Outline.Select(Round));
        Assert.Equal(1, room.HoleCount);
        Assert.Equal([new(-1f, 0.978f), new(-1f, 1.022f), new(1f, 0.978f), new(1f, 1.022f)], room.Hole(0).Select(Round).OrderBy(p => p.X).ThenBy(p => p.Y));
    }

    [Fact]
    public void ARectangleIsLabelledAtItsCentreAndAnLShapeInsideItsWiderArm()
    {
        var square = Assert.Single(RoomFinder.Find(Cabin([])));
        Assert.Equal(new Vector2(0, 1), Round(square.LabelPoint));
        Assert.False(square.HasLeader);
        Assert.Equal("15.3 m²", square.AreaText);

        // The corridor of the L, 1.034 wide down the left (-1.956 to -0.922) and 0.934 deep along
        // the top: its label stands inside it, in the middle of its wider arm.
        var corridor = RoomFinder.Find(Cabin([(-0.9f, -1f, -0.9f, 2.022f), (-0.922f, 2f, 2f, 2f)]))[0];
        var c = corridor.LabelPoint;
        Assert.True(Inside(corridor.Outline, c), $"{c}");
        Assert.Equal(-1.439f, c.X, 2);
        Assert.Equal(1.034f, corridor.Width, 2);
        Assert.False(corridor.HasLeader);
    }

    [Fact]
    public void ANarrowRoomsLabelStandsInTheNextRoomOnALeader()
    {
        // A corridor 0.734 wide along the left wall (-1.956 to the wall's face at -1.222): its label goes
        // across it to the right, into the big room, not out over the left wall's dimension.
        var rooms = RoomFinder.Find(Cabin([(-1.2f, -1f, -1.2f, 3f)]));

        Assert.Equal(2, rooms.Count);
        var corridor = rooms.Single(r => r.Width < RoomFinder.NarrowWidth);
        var room = rooms.Single(r => r != corridor);
        Assert.True(corridor.HasLeader);
        Assert.Equal(-1.589f, corridor.Centre.X, 2);
        Assert.Equal(-1.222f + RoomFinder.LeaderReach, corridor.LeaderEnd.X, 3);
        Assert.Equal(corridor.Centre.Y, corridor.LeaderEnd.Y, 3);
        Assert.True(corridor.LabelPoint.X > -1.178f, "the label is in the big room");
        Assert.False(room.HasLeader);
        Assert.Equal(room.Centre, room.LabelPoint);

        // With the corridor along the right wall instead, the leader goes left.
        var mirrored = RoomFinder.Find(Cabin([(1.2f, -1f, 1.2f, 3f)])).Single(r => r.HasLeader);
        Assert.True(mirrored.LeaderEnd.X < mirrored.Centre.X);

        // Beside a room 1.156 wide, whose own label stands level with the corridor's middle: the
        // leader starts further along the corridor, so the two labels stay clear of each other.
        var crowded = RoomFinder.Find(Cabin([(-1.2f, -1f, -1.2f, 3f), (0f, -1f, 0f, 3f)]));
        var narrow = crowded.Single(r => r.HasLeader);
        var next = crowded.Single(r => r.Centre.X > -1.178f && r.Centre.X < -0.022f);
        Assert.InRange(narrow.LabelPoint.X, -1.178f, -0.022f);
        var apart = Vector2.Abs(narrow.LabelPoint - next.LabelPoint);
        Assert.True(apart.X >= RoomFinder.LabelClearance.X || apart.Y >= RoomFinder.LabelClearance.Y, $"{narrow.LabelPoint} and {next.LabelPoint}");
        Assert.Equal(narrow.LeaderStart.Y, narrow.LeaderEnd.Y, 3);
        Assert.InRange(narrow.LeaderStart.X, -1.956f, -1.222f);
    }

    [Fact]
    public void ACavityBetweenTwoWallsIsNoRoomAndWallsLessThanTheSnapApartMeet()
    {
        // Two walls side by side across the cabin with 0.1 m between them: a cavity, not a room.
        var cavity = RoomFinder.Find(Cabin([(0f, -1f, 0f, 3f), (0.144f, -1f, 0.144f, 3f)]));
        Assert.Equal(2, cavity.Count);

        // A wall that stops a millimetre short of another one still closes the room.
        var almost = RoomFinder.Find(Cabin([(0f, -1f, 0f, 3f), (0.023f, 1f, 2f, 1f)]));
        Assert.Equal(3, almost.Count);
    }

    [Fact]
    public void AFinderReusesItsRoomsAndDoesNoWorkForTheSameWalls()
    {
        var finder = new RoomFinder();
        finder.AddModel(Cabin([(0.5f, -1f, 0.5f, 3f)]));
        var first = finder.Find();
        var kept = first[0].Copy();
        var version = finder.Version;

        finder.Clear();
        finder.AddModel(Cabin([(0.5f, -1f, 0.5f, 3f)]));
        Assert.Equal(2, finder.Find().Count);
        Assert.Equal(version, finder.Version);

        finder.Clear();
        finder.AddModel(Cabin([]));
        var second = finder.Find();
        Assert.Single(second);
        Assert.Equal(version + 1, finder.Version);
        Assert.Equal(9.52, kept.Area, 2);
        Assert.Equal(15.30, second[0].Area, 2);
    }

    [Theory]
    [InlineData(TerraceActiveState.None, TerraceModel.A, 0)]
    // The deck as the 3D view builds it: the building's width, 2.2 m deep.
    [InlineData(TerraceActiveState.Active, TerraceModel.A, 4 * 2.2)]
    // The roof's overhang deep (1.5 m here, within 0.5 to 2 m).
    [InlineData(TerraceActiveState.Active, TerraceModel.B, 4 * 1.5)]
    // 2 m wide along the right wall, the length (6 m) and the double-sided roof's overhang (1.5 m).
    [InlineData(TerraceActiveState.Active, TerraceModel.C, 2 * 7.5)]
    [InlineData(TerraceActiveState.Active, TerraceModel.None, 0)]
    public void TheCardsAreasAreTheRoomsTheFootprintAndTheDeck(TerraceActiveState state, TerraceModel model, double deck)
    {
        var cabin = Cabin([]);
        cabin.BuildingDimentions = new Vector3(4, 2.1f, 6);
        cabin.RoofOverhang = 1.5f;
        cabin.TerraceSettings = new TerraceSettings { ActiveState = state, Model = model };

        var areas = FloorAreas.Of(cabin);

        // Inside the walls as built: 4 - 2 x 0.044 by 6 - 2 x 0.044.
        Assert.Equal(3.912 * 5.912, areas.Inside, 2);
        Assert.Equal(24, areas.Gross, 2);
        Assert.Equal(deck, areas.Deck, 2);
    }

    [Theory]
    [InlineData(9.55f, "9.6 m²")]
    [InlineData(9.549f, "9.5 m²")]
    [InlineData(0f, "0.0 m²")]
    [InlineData(14.0775f, "14.1 m²")]
    public void AreasAreShownToOneDecimal(float area, string text) => Assert.Equal(text, Room.FormatArea(area));

    private static CurrentCabin Cabin((float X0, float Y0, float X1, float Y1)[] walls)
    {
        var cabin = new CurrentCabin();
        cabin.Clear();
        cabin.InnerWallsPositions = walls.Select(w => new LineSegment(new Vector3(w.X0, w.Y0, Z), new Vector3(w.X1, w.Y1, Z))).ToArray();
        return cabin;
    }

    private static Vector2 Round(Vector2 p) => new(MathF.Round(p.X, 3), MathF.Round(p.Y, 3));

    private static double ShoelaceArea(Room room)
    {
        static double Signed(IReadOnlyList<Vector2> ring)
        {
            double sum = 0;
            for (var i = 0; i < ring.Count; i++)
            {
                var a = ring[i];
                var b = ring[(i + 1) % ring.Count];
                sum += ((double)a.X * b.Y) - ((double)b.X * a.Y);
            }

            return sum / 2;
        }

        var area = Signed(room.Outline);
        for (var i = 0; i < room.HoleCount; i++)
        {
            area += Signed(room.Hole(i));
        }

        return area;
    }

    private static bool Inside(IReadOnlyList<Vector2> ring, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            if ((ring[i].Y > p.Y) != (ring[j].Y > p.Y) && p.X < ((ring[j].X - ring[i].X) * (p.Y - ring[i].Y) / (ring[j].Y - ring[i].Y)) + ring[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
