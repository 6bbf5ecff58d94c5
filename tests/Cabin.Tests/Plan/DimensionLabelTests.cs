using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.Templates;
using Norvale.TopView;

namespace Norvale.Cabin.Tests.Plan;

public sealed class DimensionLabelTests
{
    /// <summary>Wall, expected text, label position offset from the wall's midpoint, rotation about z.</summary>
    [Theory]
    [InlineData("top", "4000 mm", 0f, 0.4f, 0f)]
    [InlineData("bottom", "4000 mm", 0f, -0.68f, 0f)]
    [InlineData("left", "4000 mm", -0.4f, 0f, 90f)]
    [InlineData("right", "4000 mm", 0.4f, 0f, 270f)]
    public void EveryOuterWallShowsItsLengthOutsideTheBuilding(string wall, string text, float dx, float dy, float angle)
    {
        using var plan = new PlanFixture();
        var line = wall switch
        {
            "top" => plan.Frame.topLine,
            "bottom" => plan.Frame.bottomLine,
            "left" => plan.Frame.leftLine,
            _ => plan.Frame.rightLine,
        };
        var label = Assert.Single(line.Node.GetComponent<LineLabelsManagmentBehaviour>()!.Labels);
        Assert.Equal(text, label.Text.Text);
        Assert.True(label.Node.ActiveInHierarchy);
        var mid = line.MidPoint();
        Assert.Equal(mid.X + dx, label.Transform.Position.X, 3);
        Assert.Equal(mid.Y + dy, label.Transform.Position.Y, 3);
        Assert.Equal(angle, label.Transform.EulerAngles.Z, 3);
    }

    /// <summary>
    /// A split outer wall is dimensioned as on an architect's plan: its pieces and each opening's
    /// width (narrower than a piece needs) on one line, its overall length on a second line
    /// farther out, clear of the first line's texts; an inner wall keeps no overall length.
    /// </summary>
    [Fact]
    public void ADoorSplitsItsWallIntoPiecesAndItsWidthAndTheWallKeepsItsOverallLength()
    {
        using var plan = new PlanFixture(cabin => cabin.BuildingDimentions = new Vector3(6, 2.1f, 4));
        var bottom = plan.Frame.bottomLine;
        plan.DragFromCatalog("Door900", new Vector2(-0.5f, bottom.GetPosition(0).Y));
        plan.DragFromCatalog("Door800", new Vector2(-0.5f, plan.Frame.topLine.GetPosition(0).Y));
        plan.Driver.Frame(3);

        var labels = bottom.Node.GetComponent<LineLabelsManagmentBehaviour>()!.Labels;
        Assert.Equal(["2050 mm", "900 mm", "3050 mm", "6000 mm"], labels.Select(l => l.Text.Text));
        Assert.Equal([DimensionKind.Piece, DimensionKind.Opening, DimensionKind.Piece, DimensionKind.Overall], labels.Select(l => l.Kind));
        Assert.All(labels, l => Assert.True(l.Node.ActiveInHierarchy, l.Text.Text));
        var door = labels[1];
        var whole = labels[3];
        Assert.Equal(-0.5f, door.Transform.Position.X, 2);
        Assert.Equal(bottom.MidPoint().X, whole.Transform.Position.X, 3);
        // Below the bottom wall: the overall line runs beneath the pieces' texts, its text beneath it.
        var piecesText = labels[0].Transform.Position.Y;
        var overallLine = whole.SegmentLine.GetPosition(1).Y;
        Assert.True(overallLine < piecesText - (labels[0].Text.FontSize * 0.6f), $"overall line at {overallLine}, pieces' texts at {piecesText}");
        Assert.True(whole.Transform.Position.Y < overallLine, "the overall text is not outside its line");

        var top = plan.Frame.topLine.Node.GetComponent<LineLabelsManagmentBehaviour>()!.Labels;
        Assert.Contains(top, l => l.Kind == DimensionKind.Opening && l.Text.Text == "800 mm");
        Assert.True(top.Single(l => l.Kind == DimensionKind.Overall).Transform.Position.Y > top[0].Transform.Position.Y);

        // An unsplit wall shows its one length, no second line.
        Assert.Equal(["4000 mm"], plan.Frame.leftLine.Node.GetComponent<LineLabelsManagmentBehaviour>()!.Labels.Select(l => l.Text.Text));
    }

    [Theory]
    [InlineData(FixedSide.Up, 1.5f, 2.4f, 2.2f)]
    [InlineData(FixedSide.Down, 1.5f, 1.32f, 1.66f)]
    public void AHorizontalLabelStandsBesideItsSegmentWithItsBracket(FixedSide side, float x, float y, float lineY)
    {
        using var host = new CabinTestHost(withDataFolder: false);
        var label = NewLabel(side, new Vector3(0, 2, 0), new Vector3(3, 2, 0));
        label.UpdateLabel();

        Assert.Equal(x, label.Transform.Position.X, 4);
        Assert.Equal(y, label.Transform.Position.Y, 4);
        Assert.Equal(new Vector3(0, 2, 0), label.SegmentLine.GetPosition(0));
        AssertNear(new Vector3(0, lineY, 0), label.SegmentLine.GetPosition(1));
        AssertNear(new Vector3(3, lineY, 0), label.SegmentLine.GetPosition(2));
        Assert.Equal(new Vector3(3, 2, 0), label.SegmentLine.GetPosition(3));
        Assert.Equal("3000 mm", label.Text.Text);
    }

    [Theory]
    [InlineData(1.0f, false, "")]
    [InlineData(1.0006f, true, "1001 mm")]
    [InlineData(2.5f, true, "2500 mm")]
    [InlineData(9f, true, "8000 mm")]
    public void ShortSegmentsHaveNoLabelAndLongOnesAreCappedByTheBuilding(float length, bool shown, string text)
    {
        using var host = new CabinTestHost(withDataFolder: false);
        CabinApp.Cabin.BuildingDimentions = new Vector3(1.6f, 2.1f, 4);
        var label = NewLabel(FixedSide.Up, Vector3.Zero, new Vector3(length, 0, 0));
        label.UpdateLabel();

        Assert.Equal(shown, label.Node.ActiveSelf);
        if (shown)
        {
            Assert.Equal(text, label.Text.Text);
        }
    }

    [Fact]
    public void AnUnconstrainedLabelMovesAwayFromANearbyWall()
    {
        using var host = new CabinTestHost(withDataFolder: false);
        var own = Norvale.Cabin.Tests.TopView.PlanWalls.Wall(0, 0, 0, 3);
        Norvale.Cabin.Tests.TopView.PlanWalls.Wall(0.3f, -1, 0.3f, 4);
        host.Frame();
        var label = NewLabel(FixedSide.Unconstrained, new Vector3(0, 0, 0), new Vector3(0, 3, 0));
        label.Node.SetParent(own.Node);
        // The label's own wall is switched off while it probes, so only the other wall is seen.
        label.LineCollider = own.Node.Find(WallLineTemplate.ColliderNodeName)!.GetComponent<Norvale.Engine.Physics.BoxCollider2D>();
        label.MinDistanceFromObstacle = 0.5f;
        label.UpdateLabel();

        Assert.Equal(-0.4f, label.Transform.Position.X, 4);
        Assert.Equal(90, label.Transform.EulerAngles.Z, 3);
    }

    private static LineLabelBehaviour NewLabel(FixedSide side, Vector3 a, Vector3 b)
    {
        var template = Assets.Load<Template>(DimensionLabelTemplate.Path)!;
        var label = template.Instantiate<LineLabelBehaviour>();
        label.FixedSide = side;
        label.OffsetFromLine = 0.4f;
        label.SegmentLineOffsetFromLabel = 0.5f;
        label.LineSegment = new LineSegment(a, b);
        return label;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
