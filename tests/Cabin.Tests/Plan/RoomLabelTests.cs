using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Art;
using Norvale.Entities;
using Norvale.Export;
using Norvale.Helpers;
using Norvale.TopView;

namespace Norvale.Cabin.Tests.Plan;

/// <summary>
/// The rooms' areas on the default 4 x 4 m plan (3.912 m square inside its 44 mm walls as built): shown at
/// each room's centre, found again when a wall is drawn, moved or removed, not while the plan
/// stands still, and put on paper by the export like the rest of the plan.
/// </summary>
public sealed class RoomLabelTests
{
    private const float Inside = 3.912f;

    // The inner faces of the outer walls, and half an inner wall.
    private const float LeftFace = -1.956f;
    private const float HalfWall = 0.022f;

    private static PlanSession Session => PlanSession.Current;

    private static (string Text, Vector2 At)[] Shown() =>
        Session.RoomLabels!.ShownLabels.Select(static l => (l.Text, new Vector2(l.Transform.Position.X, l.Transform.Position.Y))).ToArray();

    // The two rooms a wall across the cabin at x leaves, left then right.
    private static string[] Split(float x) => [Room.FormatArea((x - HalfWall - LeftFace) * Inside), Room.FormatArea((-LeftFace - x - HalfWall) * Inside)];

    [Fact]
    public void ADrawnWallSplitsTheRoomAndTheAreasFollowItsDragAndItsRemoval()
    {
        using var plan = new PlanFixture();
        plan.Driver.Frame(30);
        var single = Assert.Single(Shown());
        Assert.Equal("15.3 m²", single.Text);
        Assert.Equal(new Vector2(0, 1), new Vector2(MathF.Round(single.At.X, 3), MathF.Round(single.At.Y, 3)));

        var raised = 0;
        Session.RoomsChanged += () => raised++;
        plan.PressAt(new Vector2(0.5f, -0.85f));
        plan.Driver.Frame(2);
        plan.MoveTo(new Vector2(0.5f, 2.85f), frames: 6);
        plan.Driver.Frame(2);
        plan.Release();
        plan.Driver.Frame(20);
        var wall = Assert.Single(World.FindAll<DraggableLineBehaviour>()).Line;
        var x = wall.GetPosition(0).X;
        Assert.Equal(Split(x), Shown().Select(static s => s.Text));
        Assert.True(raised > 0);
        Assert.Equal(Room.FormatArea(Session.Rooms.Sum(static r => r.Area)), Card("InsideArea"));
        // 15.303744 less the wall's 3.912 x 0.044.
        Assert.Equal("15.1 m²", Card("InsideArea"));
        Assert.Equal("16.0 m²", Card("GrossArea"));
        Assert.False(World.FindAll<Label>().Any(static l => l.Node.Name == "DeckArea"), "no terrace, no deck");

        // Still: no search, no change.
        raised = 0;
        plan.Driver.Frame(60);
        Assert.Equal(0, raised);

        // Dragged 0.6 m to the left, frame by frame: in every frame the areas are those of the wall
        // where it stands then, never a frame behind it (the dimensions are at times).
        plan.PressAt(new Vector2(x, 1.5f));
        plan.Driver.Frame(2);
        var agreed = new HashSet<string>();
        for (var k = 1; k <= 12; k++)
        {
            plan.MoveTo(new Vector2(x - (0.05f * k), 1.5f), frames: 1);
            var now = wall.GetPosition(0).X;
            Assert.True(Split(now).SequenceEqual(Shown().Select(static s => s.Text)), $"frame {k}: the wall at x = {now:0.000} makes {string.Join(", ", Split(now))}; shown {string.Join(", ", Shown().Select(static s => s.Text))}");
            agreed.Add(Shown()[0].Text);
        }

        Assert.True(agreed.Count >= 6, $"the areas changed {agreed.Count} times over the drag");
        plan.Driver.Frame(2);
        plan.Release();
        plan.Driver.Frame(20);
        var moved = wall.GetPosition(0).X;
        Assert.True(moved < x - 0.3f, $"the wall stayed at {moved}");
        Assert.Equal(Split(moved), Shown().Select(static s => s.Text));
        Assert.True(Shown()[0].At.X < Shown()[1].At.X);

        // Removed: one room again.
        wall.Node.SetActive(false);
        plan.Driver.Frame(2);
        Assert.Equal(["15.3 m²"], Shown().Select(static s => s.Text));
        Assert.Equal("15.3 m²", Card("InsideArea"));
    }

    [Fact]
    public void TheCardShowsTheTerracesDeck()
    {
        // The front terrace as built: the 4 m front, 2.2 m deep.
        using var plan = new PlanFixture(static cabin => cabin.TerraceSettings = new TerraceSettings { ActiveState = TerraceActiveState.Active, Model = TerraceModel.A });
        plan.Driver.Frame(30);

        Assert.Equal("8.8 m²", Card("DeckArea"));
        Assert.Equal("15.3 m²", Card("InsideArea"));
    }

    private static string Card(string name) => World.FindAll<Label>().Single(l => l.Node.Name == name).Text;

    // A narrow strip beside a corridor whose walls carry their vertical lengths, the right part
    // split in two: as built a strip 0.734 wide beside a room 1.156 wide, and a strip 0.534 wide
    // beside a corridor 1.056 wide.
    public static TheoryData<float, float, float> StripBesideCorridor => new()
    {
        { -1.2f, 0f, 0.5f },
        { -1.2f, 0f, 2.5f },
        { -1.2f, 0f, 5f },
        { -1.4f, -0.3f, 0.5f },
        { -1.4f, -0.3f, 2.5f },
        { -1.4f, -0.3f, 5f },
    };

    [Theory]
    [MemberData(nameof(StripBesideCorridor))]
    public void ANarrowRoomsLeaderIsDrawnNoAreaCoversADimensionOrAWallAtAnyZoomAndTheAreasGoOnPaper(float strip, float corridor, float zoomOut)
    {
        using var plan = new PlanFixture(cabin => cabin.InnerWallsPositions = [Wall(strip, -1, strip, 3), Wall(corridor, -1, corridor, 3), Wall(corridor + HalfWall, 1, 2, 1)]);
        plan.Driver.Frame(30);
        World.Find<PinchZoomBehaviour>()!.ZoomAbout(new Vector2(PlanFixture.ScreenWidth / 2f, PlanFixture.ScreenHeight / 2f), zoomOut);
        plan.Driver.Frame(5);

        var rooms = Session.Rooms;
        Assert.Equal(4, rooms.Count);

        // The plan's walls, drawn a margin in from the outline, measure as the model's walls as built.
        Assert.Equal(RoomFinder.Find(CabinApp.Cabin).Select(static r => Math.Round(r.Area, 3)), rooms.Select(static r => Math.Round(r.Area, 3)));
        var narrow = rooms.Single(static r => r.HasLeader);
        var areas = Session.RoomLabels!.ShownLabels.ToArray();
        Assert.Equal(4, areas.Length);

        // The strip's leader runs straight from inside it to the edge of its area's text.
        var label = areas.Single(a => a.Text == narrow.AreaText);
        var leader = label.Node.GetComponentsInChildren<LineRenderer>().Single();
        Assert.True(leader.IsActiveAndEnabled);
        var start = new Vector2(leader.GetPosition(0).X, leader.GetPosition(0).Y);
        var end = new Vector2(leader.GetPosition(1).X, leader.GetPosition(1).Y);
        Assert.InRange(start.X, LeftFace, strip);
        Assert.Equal(start.Y, end.Y, 3);
        Assert.Equal(end.Y, label.Transform.Position.Y, 3);
        Assert.Equal(MathF.Abs(label.Transform.Position.X - end.X), LabelBox.HalfExtent(label).X, 3);

        // Every area's text is clear of every dimension's, of the other areas' and of every wall.
        var registered = plan.Host.Runtime.Service<RenderRegistry>().Labels;
        var texts = Enumerable.Range(0, registered.Count).Select(i => registered[i]).Where(static t => t.IsVisible && t.Text.Length > 0).ToArray();
        Assert.Contains(texts, static t => t.Text.EndsWith(" mm", StringComparison.Ordinal) && MathF.Abs(t.Transform.Up.X) > 0.9f);
        var walls = World.FindAll<UpdateHubBehaviour>().Select(static h => h.Line).Where(static l => l is { Enabled: true, PositionCount: >= 2 }).ToArray();
        Assert.True(walls.Length >= 7);
        // The strip's area stands in the corridor beside it, or out of the building: not in a room farther off, where it would read as that room's.
        var outline = walls.Min(static w => MathF.Min(w!.GetWorldPosition(0).X, w.GetWorldPosition(1).X) - (w.EndWidth / 2));
        var (x, reachX) = (label.Transform.Position.X, LabelBox.HalfExtent(label).X);
        Assert.True((x - reachX >= strip + HalfWall && x + reachX <= corridor - HalfWall) || x + reachX <= outline, $"zoomed out {zoomOut}: the strip's area stands at x = {x}");

        // Those that reach into the building as drawn stand clear of its outer walls.
        var drawn = OuterWallLayout.Of(CabinApp.Cabin);
        AssertClearOfTheDrawnOuterWalls(areas.Where(a =>
        {
            var (p, h) = (a.Transform.Position, LabelBox.HalfExtent(a) + new Vector2(drawn.Margin));
            return p.X + h.X > drawn.Left && p.X - h.X < drawn.Right && p.Y + h.Y > drawn.Bottom && p.Y - h.Y < drawn.Top;
        }));

        foreach (var area in areas)
        {
            var half = LabelBox.HalfExtent(area);
            var at = new Vector2(area.Transform.Position.X, area.Transform.Position.Y);
            foreach (var other in texts.Where(t => t != area))
            {
                var reach = half + LabelBox.HalfExtent(other);
                var d = Vector2.Abs(at - new Vector2(other.Transform.Position.X, other.Transform.Position.Y));
                Assert.False(d.X < reach.X && d.Y < reach.Y, $"zoomed out {zoomOut}: \"{area.Text}\" at {at} covers \"{other.Text}\" at {other.Transform.Position}");
            }

            foreach (var wall in walls)
            {
                var a = wall!.GetWorldPosition(0);
                var b = wall.GetWorldPosition(1);
                var min = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) - new Vector2(wall.EndWidth / 2);
                var max = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) + new Vector2(wall.EndWidth / 2);
                var crosses = at.X + half.X > min.X && at.X - half.X < max.X && at.Y + half.Y > min.Y && at.Y - half.Y < max.Y;
                Assert.False(crosses, $"zoomed out {zoomOut}: \"{area.Text}\" at {at} crosses the wall {a} - {b}");
            }
        }

        // Still, nothing moves.
        var placed = areas.Select(static a => a.Transform.Position).ToArray();
        plan.Driver.Frame(10);
        Assert.Equal(placed, Session.RoomLabels.ShownLabels.Select(static a => a.Transform.Position));

        var paper = new TextCanvas();
        var drawing = PlanDrawing.Capture(plan.Host.Runtime.Service<RenderRegistry>(), PlanFonts.Shared);
        drawing.Draw(paper, new PlanPageLayout(PaperSize.A4, PageOrientation.Landscape, 50, drawing.Min, drawing.Max));
        foreach (var room in rooms)
        {
            Assert.Contains(room.AreaText, paper.Texts);
        }
    }

    [Fact]
    public void AnAreaBesideAnOuterWallStandsClearOfTheWallAsDrawn()
    {
        // Rooms 0.834 wide as built along the left and right walls, wide enough for their areas
        // to stand inside them; drawn, 80 mm of each lies under the outer wall.
        using var plan = new PlanFixture(static cabin => cabin.InnerWallsPositions = [Wall(-1.1f, -1, -1.1f, 3), Wall(1.1f, -1, 1.1f, 3)]);
        plan.Driver.Frame(30);

        Assert.Equal(3, Session.Rooms.Count);
        Assert.DoesNotContain(Session.Rooms, static r => r.HasLeader);
        var areas = Session.RoomLabels!.ShownLabels.ToArray();
        AssertClearOfTheDrawnOuterWalls(areas);

        // Each side room's area stands across it in the middle of the room as drawn, from the
        // drawn wall's face at 1.876 to the inner wall's at 1.122, not of the room as built.
        Assert.Equal([-1.499f, 0f, 1.499f], areas.Select(static a => MathF.Round(a.Transform.Position.X, 3)).Order());

        // And off the inner walls: each stands between its room's walls.
        foreach (var area in areas)
        {
            var (x, half) = (area.Transform.Position.X, LabelBox.HalfExtent(area).X);
            Assert.False(x - half < -1.078f && x + half > -1.122f, $"\"{area.Text}\" at {x} covers the left inner wall");
            Assert.False(x - half < 1.122f && x + half > 1.078f, $"\"{area.Text}\" at {x} covers the right inner wall");
        }
    }

    // Each text's box lies inside the outer walls' inner faces as the plan draws them.
    private static void AssertClearOfTheDrawnOuterWalls(IEnumerable<TextLabel> areas)
    {
        var drawn = OuterWallLayout.Of(CabinApp.Cabin);
        var face = drawn.Inset + (drawn.LineWidth / 2);
        foreach (var area in areas)
        {
            var (at, half) = (area.Transform.Position, LabelBox.HalfExtent(area));
            Assert.True(
                at.X - half.X >= drawn.Left + face && at.X + half.X <= drawn.Right - face && at.Y - half.Y >= drawn.Bottom + face && at.Y + half.Y <= drawn.Top - face,
                $"\"{area.Text}\" at {at} reaches over an outer wall");
        }
    }

    private static LineSegment Wall(float x0, float y0, float x1, float y1) =>
        new(new Vector3(x0, y0, Constants.topViewElementsZ), new Vector3(x1, y1, Constants.topViewElementsZ));

    private sealed class TextCanvas : IPlanCanvas
    {
        public List<string> Texts { get; } = new();

        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
        {
        }

        public void StrokePolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool closed)
        {
        }

        public void DrawText(string text, Vector2 origin, Vector2 direction, float lineHeight, bool bold, Color color) => Texts.Add(text);

        public void DrawImage(Texture2D picture, Vector2 topLeft, Vector2 topRight, Vector2 bottomLeft)
        {
        }
    }
}
