using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.Templates;
using Norvale.TopView;
using Norvale.Vocabulary;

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

    /// <summary>
    /// A 5 x 4 m cabin split by an inner wall at x = 0; its length label stands right of it at
    /// x = 0.4 unless pieces take that place. Where both sides are taken the label takes the less
    /// covered one and its text is drawn over the piece on a light backing.
    /// </summary>
    [Theory]
    [InlineData("nothing", 1, false)]
    [InlineData("sofa right", -1, false)]
    [InlineData("sofa left", 1, false)]
    [InlineData("sofa right, chair left", -1, true)]
    [InlineData("sofa left, chair right", 1, true)]
    public void AnInnerWallsLabelStandsWherePiecesLeaveRoom(string pieces, int side, bool raised)
    {
        using var plan = new PlanFixture(c =>
        {
            DividedCabin(c);
            c.WallObjects = pieces switch
            {
                "sofa right" => [Piece("Sofa", 0.8f, 1f, 90)],
                "sofa left" => [Piece("Sofa", -0.8f, 1f, 90)],
                "sofa right, chair left" => [Piece("Sofa", 0.8f, 1f, 90), Piece("Chair", -0.5f, 2.3f, 0)],
                "sofa left, chair right" => [Piece("Sofa", -0.8f, 1f, 90), Piece("Chair", 0.5f, 2.3f, 0)],
                _ => [],
            };
        });
        plan.Driver.Frame(10);

        var label = InnerWallLabel();
        Assert.Equal(side * 0.4f, label.Transform.Position.X, 3);
        Assert.Equal(side > 0 ? 270 : 90, label.Transform.EulerAngles.Z, 3);
        Assert.Equal(raised, label.IsRaised);
        Assert.Equal(raised, label.Backing!.Enabled);
        var overPieces = label.Text.SortingOrder > PlanDrawOrder.SymbolSortingOrder;
        Assert.Equal(raised, overPieces);
        if (raised)
        {
            // The backing is drawn under the text and covers it.
            Assert.Equal(label.Text.SortingOrder, label.Backing.SortingOrder);
            var text = LineLabelBehaviour.TextHalfSize(label.Text.Text, label.TextHeight) * 2;
            Assert.True(label.Backing.Size.X >= text.X && label.Backing.Size.Y >= text.Y, $"backing {label.Backing.Size} for text {text}");
        }
    }

    /// <summary>Zoomed out, a text grows to stay legible; the backing of a text over a piece grows with it.</summary>
    [Fact]
    public void TheBackingOfATextOverAPieceGrowsWithTheText()
    {
        using var plan = new PlanFixture(c =>
        {
            DividedCabin(c);
            c.WallObjects = [Piece("Sofa", 0.8f, 1f, 90), Piece("Sofa", -0.8f, 1f, 90)];
        });
        plan.Driver.Frame(10);
        var label = InnerWallLabel();
        Assert.True(label.IsRaised);

        plan.Driver.Feed.SetMousePosition(plan.ToScreen(new Vector2(0, 1)));
        plan.Driver.Frame();
        plan.Driver.Wheel(-100);
        plan.Driver.Frame(2);

        Assert.True(label.Text.FontSize > label.TextHeight * 1.5f, $"the text stayed {label.Text.FontSize} high");
        var text = LineLabelBehaviour.TextHalfSize(label.Text.Text, label.Text.FontSize) * 2;
        Assert.True(label.Backing!.Size.X >= text.X && label.Backing.Size.Y >= text.Y, $"backing {label.Backing.Size} for text {text}");
    }

    /// <summary>A sofa dragged away from the wall gives the label its place back; dragged back, it takes it again.</summary>
    [Fact]
    public void MovingASofaRePlacesTheLabelItPassed()
    {
        using var plan = new PlanFixture(c =>
        {
            DividedCabin(c);
            c.WallObjects = [Piece("Sofa", 0.8f, 1f, 90)];
        });
        plan.Driver.Frame(10);
        var label = InnerWallLabel();
        Assert.Equal(-0.4f, label.Transform.Position.X, 3);

        plan.Drag(new Vector2(0.8f, 1f), new Vector2(1.8f, 1f), moveFrames: 12, settle: 10);
        Assert.Equal(1.8f, World.Find<DraggableObjectBehavior>()!.Transform.Position.X, 2);
        Assert.Equal(0.4f, label.Transform.Position.X, 3);

        plan.Drag(new Vector2(1.8f, 1f), new Vector2(0.8f, 1f), moveFrames: 12, settle: 10);
        Assert.Equal(-0.4f, label.Transform.Position.X, 3);
        Assert.False(label.IsRaised);
    }

    /// <summary>
    /// With a terrace, the lengths of the wall beside it (a door in it: pieces, the opening and
    /// the overall length) stand off the deck: inside the building, or beyond the deck where it
    /// is shallow enough (the overall length beside terrace B). The terrace's own sizes stay outside.
    /// </summary>
    [Theory]
    [InlineData(TerraceModel.A, "bottom", false)]
    [InlineData(TerraceModel.B, "bottom", true)]
    [InlineData(TerraceModel.C, "right", false)]
    public void AnOuterWallsLabelsStandOffTheTerrace(TerraceModel model, string wallName, bool overallOutside)
    {
        using var plan = new PlanFixture(c =>
        {
            c.BuildingDimentions = new Vector3(5, 2.1f, 4);
            c.TerraceSettings = new TerraceSettings(TerraceActiveState.Active, model);
        });
        var wall = wallName == "bottom" ? plan.Frame.bottomLine : plan.Frame.rightLine;
        var doorAt = wallName == "bottom" ? new Vector2(-1f, wall.GetPosition(0).Y) : new Vector2(wall.GetPosition(0).X, 1.5f);
        Assert.NotNull(plan.Place("Door800", doorAt));
        plan.Driver.Frame(5);

        var deck = Deck(plan);
        var labels = wall.Node.GetComponent<LineLabelsManagmentBehaviour>()!.Labels;
        Assert.Equal([DimensionKind.Piece, DimensionKind.Opening, DimensionKind.Piece, DimensionKind.Overall], labels.Select(l => l.Kind));
        var axis = wallName == "bottom" ? wall.GetPosition(0).Y : wall.GetPosition(0).X;
        foreach (var label in labels)
        {
            var at = wallName == "bottom" ? label.Transform.Position.Y : label.Transform.Position.X;
            // Outward is down for the bottom wall, right for the right wall.
            var outward = wallName == "bottom" ? axis - at : at - axis;
            var outside = label.Kind == DimensionKind.Overall && overallOutside;
            Assert.True(outside ? outward > 0 : outward < 0, $"{label.Text.Text} at {outward} from the wall");
            Assert.False(Overlaps(TextRect(label), deck), $"{label.Text.Text} on the deck");
            Assert.False(label.IsRaised, label.Text.Text);
        }

        foreach (var line in new[] { plan.Frame.terraceLenghtLine!, plan.Frame.terraceWidthLine!, plan.Frame.terraceLeftWidthLine! })
        {
            foreach (var label in line.Node.GetComponent<LineLabelsManagmentBehaviour>()!.Labels.Where(l => l.Node.ActiveInHierarchy))
            {
                Assert.False(Overlaps(TextRect(label), deck), $"terrace's {label.Text.Text} on the deck");
                Assert.False(label.IsRaised);
            }
        }
    }

    // 5 x 4 m, walls at x = -2.5 and 2.5, y = -1 and 3; an inner wall from the bottom wall to the top one at x = 0.
    private static void DividedCabin(CurrentCabin c)
    {
        c.BuildingDimentions = new Vector3(5, 2.1f, 4);
        c.InnerWallsPositions = [new LineSegment(new Vector3(0, -0.9f, Constants.topViewElementsZ), new Vector3(0, 2.9f, Constants.topViewElementsZ))];
    }

    private static WallObjectCoordinates Piece(string name, float x, float y, float rotation) =>
        new() { Coordinate = new Vector3(x, y, Constants.topViewElementsZ), Rotation = rotation, CabinAssetName = name };

    // The label of the inner wall's long piece (its ends meet the outer walls in short pieces).
    private static LineLabelBehaviour InnerWallLabel() =>
        World.FindAll<LineLabelsManagmentBehaviour>()
            .Where(m => m.Node.Tag == PlanLayers.InnerWallTag)
            .SelectMany(m => m.Labels)
            .Single(l => l.Node.ActiveInHierarchy && l.Kind == DimensionKind.Piece);

    // The deck as drawn: a unit square scaled to the terrace.
    private static (Vector2 Min, Vector2 Max) Deck(PlanFixture plan)
    {
        var t = plan.Frame.terrace!.Transform;
        var c = new Vector2(t.Position.X, t.Position.Y);
        var half = new Vector2(t.LocalScale.X, t.LocalScale.Y) / 2;
        return (c - half, c + half);
    }

    // Where a label's text is drawn, turned with it.
    private static (Vector2 Min, Vector2 Max) TextRect(LineLabelBehaviour label)
    {
        var half = LineLabelBehaviour.TextHalfSize(label.Text.Text, label.TextHeight);
        var turned = MathF.Abs(MathF.Sin(label.Transform.EulerAngles.Z * MathF.PI / 180)) > 0.5f;
        var h = turned ? new Vector2(half.Y, half.X) : half;
        var c = new Vector2(label.Transform.Position.X, label.Transform.Position.Y);
        return (c - h, c + h);
    }

    private static bool Overlaps((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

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
