using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Export;
using Norvale.Helpers;
using Norvale.TopView;

namespace Norvale.Cabin.Tests.Plan;

/// <summary>
/// The rooms' areas on the default 4 x 4 m plan (3.752 m square inside its 44 mm walls): shown at
/// each room's centre, found again when a wall is drawn, moved or removed, not while the plan
/// stands still, and put on paper by the export like the rest of the plan.
/// </summary>
public sealed class RoomLabelTests
{
    private const float Inside = 3.752f;

    // The inner faces of the outer walls, and half an inner wall.
    private const float LeftFace = -1.876f;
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
        Assert.Equal("14.1 m²", single.Text);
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
        Assert.Equal("13.9 m²", Card("InsideArea"));
        Assert.Equal("16.0 m²", Card("GrossArea"));
        Assert.False(World.FindAll<Label>().Any(static l => l.Node.Name == "DeckArea"), "no terrace, no deck");

        // Still: no search, no change.
        raised = 0;
        plan.Driver.Frame(60);
        Assert.Equal(0, raised);

        // Dragged 0.6 m to the left, step by step: the areas read the wall where it is once it stops.
        plan.PressAt(new Vector2(x, 1.5f));
        plan.Driver.Frame(2);
        plan.MoveTo(new Vector2(x - 0.6f, 1.5f), frames: 12);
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
        Assert.Equal(["14.1 m²"], Shown().Select(static s => s.Text));
        Assert.Equal("14.1 m²", Card("InsideArea"));
    }

    [Fact]
    public void TheCardShowsTheTerracesDeck()
    {
        // The front terrace: 2.2 m deep along the front within the plan's margins, 3.84 x 2.2.
        using var plan = new PlanFixture(static cabin => cabin.TerraceSettings = new TerraceSettings { ActiveState = TerraceActiveState.Active, Model = TerraceModel.A });
        plan.Driver.Frame(30);

        Assert.Equal("8.4 m²", Card("DeckArea"));
        Assert.Equal("14.1 m²", Card("InsideArea"));
    }

    private static string Card(string name) => World.FindAll<Label>().Single(l => l.Node.Name == name).Text;

    [Fact]
    public void ANarrowRoomsLeaderIsDrawnAndTheAreasGoOnPaper()
    {
        using var plan = new PlanFixture(static cabin => cabin.InnerWallsPositions =
            [new LineSegment(new Vector3(-1.1f, -1f, Constants.topViewElementsZ), new Vector3(-1.1f, 3f, Constants.topViewElementsZ))]);
        plan.Driver.Frame(30);

        var rooms = Session.Rooms;
        Assert.Equal(2, rooms.Count);
        var corridor = rooms.Single(static r => r.HasLeader);
        var leaders = Session.RoomLabels!.Node.GetComponentsInChildren<LineRenderer>().Where(static l => l.IsActiveAndEnabled).ToArray();
        var leader = Assert.Single(leaders);
        Assert.Equal(corridor.LeaderStart, new Vector2(leader.GetPosition(0).X, leader.GetPosition(0).Y));
        Assert.Equal(corridor.LeaderEnd, new Vector2(leader.GetPosition(1).X, leader.GetPosition(1).Y));

        var texts = new TextCanvas();
        var drawing = PlanDrawing.Capture(plan.Host.Runtime.Service<RenderRegistry>(), PlanFonts.Shared);
        drawing.Draw(texts, new PlanPageLayout(PaperSize.A4, PageOrientation.Landscape, 50, drawing.Min, drawing.Max));
        Assert.Contains(corridor.AreaText, texts.Texts);
        Assert.Contains(rooms.Single(static r => !r.HasLeader).AreaText, texts.Texts);
    }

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
