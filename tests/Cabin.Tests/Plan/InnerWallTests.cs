using System.Numerics;
using Dunmark.Commands;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Scenes;
using Norvale.Templates;
using Norvale.TopView;
using Norvale.UI;

namespace Norvale.Cabin.Tests.Plan;

/// <summary>Inner walls on the default 4 x 4 m cabin, drawn, dragged and stretched through the input driver.</summary>
public sealed class InnerWallTests
{
    private const int Precision = 3;

    private static LineRenderer[] InnerWalls() => World.FindAll<DraggableLineBehaviour>().Select(static d => d.Line).ToArray();

    private static LineRenderer Draw(PlanFixture plan, Vector2 from, Vector2 to)
    {
        var before = InnerWalls();
        DrawStroke(plan, from, to);
        return Assert.Single(InnerWalls().Except(before));
    }

    private static void DrawStroke(PlanFixture plan, Vector2 from, Vector2 to)
    {
        plan.PressAt(from);
        plan.Driver.Frame(2);
        plan.MoveTo(to, frames: 6);
        plan.Driver.Frame(2);
        plan.Release();
        plan.Driver.Frame(4);
    }

    private static LineRenderer Wall(float x0, float y0, float x1, float y1) =>
        Assets.Load<InnerWallTemplate>(InnerWallTemplate.Path)!.Instantiate(new Vector3(x0, y0, 0), new Vector3(x1, y1, 0), World.Find<LinePlacementBehaviour>()!.LinesHub);

    private static void AssertEnds(LineRenderer line, float x0, float y0, float x1, float y1)
    {
        Assert.Equal(x0, line.GetPosition(0).X, Precision);
        Assert.Equal(y0, line.GetPosition(0).Y, Precision);
        Assert.Equal(x1, line.GetPosition(1).X, Precision);
        Assert.Equal(y1, line.GetPosition(1).Y, Precision);
    }

    /// <summary>The preview snaps to the pointer's dominant direction and flips with it; the wall keeps what the preview showed.</summary>
    [Fact]
    public void APreviewSnapsToTheDominantAxisAndFlipsWithThePointer()
    {
        using var plan = new PlanFixture();
        var drawer = World.Find<LinePlacementBehaviour>()!;
        plan.PressAt(new Vector2(0, 0));
        plan.Driver.Frame(2);
        plan.MoveTo(new Vector2(1.5f, 0.4f), frames: 4);
        plan.Driver.Frame(2);
        AssertEnds(drawer.currentLineInstance!, 0, 0, 1.5f, 0);

        plan.MoveTo(new Vector2(1.5f, 2.5f), frames: 4);
        plan.Driver.Frame(2);
        AssertEnds(drawer.currentLineInstance!, 0, 0, 0, 2.5f);
        Assert.Equal(Constants.topViewElementsZ, drawer.currentLineInstance!.GetPosition(1).Z);

        plan.Release();
        plan.Driver.Frame(4);
        Assert.Null(drawer.currentLineInstance);
        var wall = Assert.Single(InnerWalls());
        AssertEnds(wall, 0, 0, 0, 2.5f);
    }

    /// <summary>Drawn from the bottom outer wall to the top one, a wall runs over the outer walls' full thickness: edge to edge.</summary>
    [Fact]
    public void AWallDrawnFromWallToWallRunsEdgeToEdgeAndIsOneUndoStep()
    {
        using var plan = new PlanFixture();
        var frame = plan.Frame;
        // The far end is let go in the top wall's zone, short of the bounds' edge.
        var wall = Draw(plan, new Vector2(0.3f, plan.BottomY + 0.03f), new Vector2(0.3f, 2.95f));
        AssertEnds(wall, 0.3f, frame.BottomEdge, 0.3f, frame.UpperEdge);
        Assert.Equal(-1f, frame.BottomEdge, Precision);
        Assert.Equal(3f, frame.UpperEdge, Precision);

        CommandExecutor.UndoCommand();
        plan.Driver.Frame(2);
        Assert.Empty(InnerWalls());
        CommandExecutor.RedoCommand();
        plan.Driver.Frame(2);
        Assert.Single(InnerWalls());
    }

    /// <summary>Strokes that leave no wall: a tap, a stroke shorter than a metre, a stroke across another wall, a stroke that starts on a wall.</summary>
    [Theory]
    [InlineData(0.5f, 1.2f, 0.5f, 1.2f, false)]
    [InlineData(0.5f, 1.2f, 0.5f, 1.9f, false)]
    [InlineData(-1.0f, 0.2f, 1.2f, 0.2f, true)]
    [InlineData(0f, 0.5f, 1.5f, 0.5f, true)]
    public void StrokesThatCannotStandLeaveNoWall(float x0, float y0, float x1, float y1, bool withCrossingWall)
    {
        using var plan = new PlanFixture();
        if (withCrossingWall)
        {
            Wall(0f, -1f, 0f, 3f);
            plan.Driver.Frame(4);
        }

        var before = InnerWalls().Length;
        DrawStroke(plan, new Vector2(x0, y0), new Vector2(x1, y1));
        Assert.Equal(before, InnerWalls().Length);
        // Nor in the model the project file is written from.
        Assert.Equal(before, CabinApp.Cabin.InnerWallsPositions?.Length ?? 0);
        // A stroke that starts on a wall drags that wall instead: its one step.
        var startsOnWall = withCrossingWall && x0 == 0f;
        Assert.Equal(startsOnWall ? 1 : 0, CommandExecutor.CompletedCommandsCount);
    }

    /// <summary>Drawn towards a wall across its way, a wall stops in front of it and its end then meets the other wall's face: a T junction in one stroke.</summary>
    [Theory]
    [InlineData(-1.5f, 1f, 1f, 1f, 0)]
    [InlineData(1.5f, 1.3f, -1f, 1.3f, 0)]
    [InlineData(-1.2f, 2.5f, -1.2f, 0.5f, 1)]
    public void AnEndThatStopsAtAnInnerWallMeetsItsFace(float x0, float y0, float x1, float y1, int across)
    {
        using var plan = new PlanFixture();
        var other = across == 0 ? Wall(0f, -1f, 0f, 3f) : Wall(-1.9f, 1.2f, 1.9f, 1.2f);
        plan.Driver.Frame(4);
        var wall = Draw(plan, new Vector2(x0, y0), new Vector2(x1, y1));

        var half = other.StartWidth / 2;
        var start = across == 0 ? wall.GetPosition(0).X : wall.GetPosition(0).Y;
        var end = across == 0 ? wall.GetPosition(1).X : wall.GetPosition(1).Y;
        var face = across == 0 ? other.GetPosition(0).X - (MathF.Sign(x1 - x0) * half) : other.GetPosition(0).Y - (MathF.Sign(y1 - y0) * half);
        Assert.Equal(across == 0 ? x0 : y0, start, Precision);
        Assert.Equal(face, end, 3);
        Assert.Equal(2, InnerWalls().Length);
    }

    /// <summary>A sofa stands right of the wall (x 0.35 to 1.25): dragged or stretched towards it, the wall stops in front of it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWallIsNeitherDraggedNorStretchedThroughFurniture(bool stretch)
    {
        using var plan = new PlanFixture(c => c.WallObjects = [new Norvale.Entities.WallObjectCoordinates { Coordinate = new Vector3(0.8f, 1f, Constants.topViewElementsZ), Rotation = 90, CabinAssetName = "Sofa" }]);
        plan.Driver.Frame(40);
        var wall = stretch ? Wall(-1.5f, 1f, -0.3f, 1f) : Wall(-0.5f, 0.2f, -0.5f, 1.8f);
        plan.Driver.Frame(4);
        var grab = stretch ? new Vector2(-0.9f, 1f) : new Vector2(-0.5f, 1f);
        if (stretch)
        {
            // Selected, the wall shows its end handles.
            plan.TapAt(grab);
            plan.Driver.Frame(3);
            var gizmo = wall.Node.GetComponentsInChildren<ResizableLineGizmoBehaviour>().Single(g => g.LinePositionIndex == 1);
            grab = new Vector2(gizmo.Transform.Position.X, gizmo.Transform.Position.Y);
        }

        plan.PressAt(grab);
        plan.Driver.Frame(2);
        plan.MoveTo(new Vector2(1.5f, 1f), frames: 15);
        plan.Driver.Frame(2);
        plan.Release();
        plan.Driver.Frame(4);

        var reach = MathF.Max(wall.GetPosition(0).X, wall.GetPosition(1).X);
        Assert.InRange(reach, stretch ? 0f : -0.2f, 0.35f);
        var sofa = World.Find<DraggableObjectBehavior>()!;
        Assert.Equal(0.8f, sofa.Transform.Position.X, 3);
    }

    /// <summary>Shortened past its door, a wall takes the door away; Undo brings back both, the door on its wall, and Redo takes it away again.</summary>
    [Fact]
    public void UndoingAShorteningThatTookADoorBringsTheDoorBack()
    {
        using var plan = new PlanFixture();
        var wall = Draw(plan, new Vector2(-1.5f, 1f), new Vector2(1.5f, 1f));
        var door = plan.Place("Door800", new Vector2(0.6f, 1f))!;
        Assert.Equal(wall.Node, door.Node.Parent);
        var far = wall.GetPosition(0).X > wall.GetPosition(1).X ? 0 : 1;

        plan.TapAt(new Vector2(-0.5f, 1f));
        plan.Driver.Frame(3);
        var gizmo = wall.Node.GetComponentsInChildren<ResizableLineGizmoBehaviour>().Single(g => g.LinePositionIndex == far);
        plan.PressAt(new Vector2(gizmo.Transform.Position.X, gizmo.Transform.Position.Y));
        plan.Driver.Frame(2);
        plan.MoveTo(new Vector2(0f, 1f), frames: 10);
        plan.Driver.Frame(2);
        plan.Release();
        plan.Driver.Frame(10);
        Assert.Equal(0f, wall.GetPosition(far).X, 2);
        Assert.False(door.IsAlive() && door.Node.ActiveInHierarchy);
        Assert.Empty(CabinApp.Cabin.WallObjects ?? []);

        CommandExecutor.UndoCommand();
        plan.Driver.Frame(10);
        Assert.Equal(1.5f, wall.GetPosition(far).X, 2);
        Assert.True(door.IsAlive() && door.Node.ActiveInHierarchy);
        Assert.Equal(wall.Node, door.Node.Parent);
        Assert.Single(CabinApp.Cabin.WallObjects!);

        CommandExecutor.RedoCommand();
        plan.Driver.Frame(10);
        Assert.False(door.Node.ActiveInHierarchy);
        Assert.Empty(CabinApp.Cabin.WallObjects!);
    }

    /// <summary>The free end stops in front of an existing wall: the last candidate that was free of obstacles.</summary>
    [Fact]
    public void TheFreeEndStopsInFrontOfAWall()
    {
        using var plan = new PlanFixture();
        Wall(1.2f, -1f, 1.2f, 3f);
        plan.Driver.Frame(4);
        var drawer = World.Find<LinePlacementBehaviour>()!;
        plan.PressAt(new Vector2(-1.5f, 0.6f));
        plan.Driver.Frame(2);
        // Fast enough that a step lands beyond the wall: the end still stays in front of it.
        plan.MoveTo(new Vector2(1.8f, 0.6f), frames: 12);
        plan.Driver.Frame(2);
        var end = drawer.currentLineInstance!.GetPosition(1).X;

        Assert.InRange(end, 0.9f, 1.2f - 0.1f);
        plan.Release();
        plan.Driver.Frame(4);
        Assert.Equal(2, InnerWalls().Length);
    }

    /// <summary>A whole-wall drag follows the pointer and is refused onto a parallel wall, onto a door and out of the scene bounds.</summary>
    [Theory]
    [InlineData("free", 1.0f, 1.0f, true)]
    [InlineData("parallel", 1.35f, 1.0f, false)]
    [InlineData("out", 3.5f, 1.0f, false)]
    [InlineData("door", 0.6f, 1.0f, false)]
    public void AWholeWallDragFollowsThePointerUnlessThePlaceIsRefused(string name, float toX, float toY, bool moves)
    {
        using var plan = new PlanFixture();
        // Past the start-up's two seconds of thin wall colliders, in which walls come close freely.
        plan.Driver.Frame(100);
        var wall = Wall(-0.5f, 0.2f, -0.5f, 1.8f);
        if (name == "parallel")
        {
            Wall(1.6f, 0.2f, 1.6f, 1.8f);
        }

        if (name == "door")
        {
            Norvale.Cabin.Tests.TopView.PlanWalls.Door(new Vector2(0.3f, 1.0f), new Vector2(0.3f, 0.3f));
        }

        plan.Driver.Frame(4);
        var start = wall.MidPoint();
        plan.PressAt(new Vector2(start.X, start.Y));
        plan.Driver.Frame(2);
        plan.MoveTo(new Vector2(toX, toY), frames: 20);
        plan.Driver.Frame(2);
        var mid = wall.MidPoint();
        if (moves)
        {
            Assert.Equal(toX, mid.X, Precision);
            Assert.Equal(toY, mid.Y, Precision);
        }
        else
        {
            Assert.True(MathF.Abs(mid.X - toX) > 0.05f || MathF.Abs(mid.Y - toY) > 0.05f);
            Assert.InRange(mid.X, -0.5f, 2.0f);
        }

        plan.Release();
        plan.Driver.Frame(3);
        Assert.Null(DraggableLineBehaviour.currentDraggableLine);
        Assert.Equal(Constants.topViewElementsZ, wall.GetPosition(0).Z);
    }

    /// <summary>Taken hold of off its middle, a wall keeps that point under the pointer: a click selects it without moving it.</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.6f, 0.3f)]
    public void AWallTakenHoldOfOffItsMiddleDoesNotJump(float moveX, float moveY)
    {
        using var plan = new PlanFixture();
        var wall = Wall(-0.5f, -1f, -0.5f, 3f);
        plan.Driver.Frame(4);
        plan.PressAt(new Vector2(-0.5f, 2.2f));
        plan.Driver.Frame(3);
        plan.MoveTo(new Vector2(-0.5f + moveX, 2.2f + moveY), frames: 6);
        plan.Driver.Frame(2);
        plan.Release();
        plan.Driver.Frame(3);
        Assert.True(wall.Node.GetComponent<SelectableObjectBehaviour>()!.IsSelected);
        Assert.Equal(moveX == 0 && moveY == 0 ? 0 : 1, CommandExecutor.CompletedCommandsCount);
        // Moved up, the wall's ends stick out and are pulled back: it is shorter, not shifted away.
        Assert.Equal(-0.5f + moveX, wall.GetPosition(0).X, Precision);
        Assert.Equal(moveY == 0 ? 4f : 3.7f, wall.Length(), 2);
    }

    /// <summary>While a door is coming in from the catalog or another wall is being dragged, a wall ignores drag changes.</summary>
    [Fact]
    public void AWallIgnoresDragsWhileACatalogObjectOrAnotherWallIsMoving()
    {
        using var plan = new PlanFixture();
        var wall = Wall(-0.5f, 0.2f, -0.5f, 1.8f);
        var other = Wall(1.0f, 0.2f, 1.0f, 1.8f);
        plan.Driver.Frame(4);
        plan.PressAt(new Vector2(-0.5f, 1f));
        plan.Driver.Frame(2);
        GlobalDragManager.GlobalDragEnabled = true;
        plan.MoveTo(new Vector2(0.2f, 1f), frames: 6);
        Assert.Equal(-0.5f, wall.GetPosition(0).X, Precision);
        GlobalDragManager.GlobalDragEnabled = false;
        DraggableLineBehaviour.currentDraggableLine = other.Node.GetComponent<DraggableLineBehaviour>();
        plan.MoveTo(new Vector2(0.3f, 1f), frames: 6);
        Assert.Equal(-0.5f, wall.GetPosition(0).X, Precision);
        DraggableLineBehaviour.currentDraggableLine = null;
        plan.MoveTo(new Vector2(0.2f, 1f), frames: 6);
        plan.Driver.Frame(2);
        Assert.Equal(0.2f, wall.GetPosition(0).X, Precision);
        plan.Release();
    }

    /// <summary>
    /// An end handle moves its end along the wall's axis only; released, the wall is validated:
    /// shorter than a metre it is gone, pulled to the outer wall it is extended onto the border.
    /// </summary>
    [Theory]
    [InlineData(1, 0.7f, 1.5f, true, 1.5f)]
    [InlineData(1, 0.2f, 0.1f, false, 0f)]
    [InlineData(1, 0.9f, 2.95f, true, 3.0f)]
    [InlineData(0, 0.4f, -0.6f, true, -0.6f)]
    public void AnEndHandleStretchesTheWallAlongItsAxis(int end, float pointerX, float pointerY, bool stays, float expectedY)
    {
        using var plan = new PlanFixture();
        var wall = Wall(-0.5f, 0.2f, -0.5f, 1.8f);
        plan.Driver.Frame(4);
        plan.TapAt(new Vector2(-0.5f, 1f));
        plan.Driver.Frame(3);
        var gizmo = wall.Node.GetComponentsInChildren<ResizableLineGizmoBehaviour>().Single(g => g.LinePositionIndex == end);
        var at = gizmo.Transform.Position;
        Assert.Equal(wall.GetPosition(end).Y, at.Y, Precision);

        plan.PressAt(new Vector2(at.X, at.Y));
        plan.Driver.Frame(2);
        plan.MoveTo(new Vector2(pointerX, pointerY), frames: 10);
        plan.Driver.Frame(2);
        Assert.Equal(-0.5f, wall.GetPosition(end).X, Precision);
        plan.Release();
        plan.Driver.Frame(4);

        Assert.Equal(stays, wall.IsAlive() && wall.Node.ActiveInHierarchy);
        if (stays)
        {
            Assert.Equal(expectedY, wall.GetPosition(end).Y, 2);
            Assert.Equal(-0.5f, wall.GetPosition(end).X, Precision);
            Assert.Equal(expectedY, gizmo.Transform.Position.Y, 2);
            // The stretch is one history step.
            CommandExecutor.UndoCommand();
            plan.Driver.Frame(2);
            Assert.Equal(end == 0 ? 0.2f : 1.8f, wall.GetPosition(end).Y, Precision);
        }
    }

    [Theory]
    [InlineData(4f, 4f, -1f, 1f, 2.5f, 1f, -1f, 1f, 2.01f, 1f)]
    [InlineData(4f, 4f, 0f, 2f, 0f, 3.5f, 0f, 2f, 0f, 2.993f)]
    [InlineData(4f, 1.5f, 0f, 1.2f, 0f, 0.1f, 0f, 1.2f, 0f, 0.257f)]
    [InlineData(4f, 4f, 0f, 0.5f, 0f, 1.5f, 0f, 0.5f, 0f, 1.5f)]
    public void ValidateExtentionPullsAProtrudingEndBack(float x, float z, float x0, float y0, float x1, float y1, float ex0, float ey0, float ex1, float ey1)
    {
        using var plan = new PlanFixture(c => c.BuildingDimentions = new Vector3(x, c.BuildingDimentions.Y, z));
        var wall = PlanWallsNoBehaviour(x0, y0, x1, y1);
        var validator = wall.Node.GetComponent<LineValidateBehaviour>()!;
        wall.SetPositions([new Vector3(x0, y0, -5), new Vector3(x1, y1, -5)]);
        validator.ValidateExtention();
        AssertEnds(wall, ex0, ey0, ex1, ey1);
    }

    [Theory]
    [InlineData(0f, -1.5f, 0f, 3.5f, 0f, -1f, 0f, 3f)]
    [InlineData(-3f, 1f, 2.5f, 1f, -2f, 1f, 2f, 1f)]
    [InlineData(0f, -1f, 0f, 3f, 0f, -1f, 0f, 3f)]
    public void ValidateLineLengthCutsAWallLongerThanTheBuilding(float x0, float y0, float x1, float y1, float ex0, float ey0, float ex1, float ey1)
    {
        using var plan = new PlanFixture();
        var wall = PlanWallsNoBehaviour(x0, y0, x1, y1);
        wall.SetPositions([new Vector3(x0, y0, -5), new Vector3(x1, y1, -5)]);
        wall.Node.GetComponent<LineValidateBehaviour>()!.ValidateLineLength();
        AssertEnds(wall, ex0, ey0, ex1, ey1);
    }

    /// <summary>An end beyond the bound (0.2 x WT inside the outer wall line) is put on the outer border; one inside it stays.</summary>
    [Theory]
    [InlineData(2.85f, 3.0f)]
    [InlineData(2.80f, 2.80f)]
    [InlineData(-0.85f, -1.0f)]
    public void BorderExtensionMovesAnEndInTheOuterWallZoneOntoTheBorder(float y, float expected)
    {
        using var plan = new PlanFixture();
        Assert.Equal(2.81f, plan.Frame.UpperBound, Precision);
        var wall = PlanWallsNoBehaviour(0.5f, 1f, 0.5f, y);
        wall.SetPositions([new Vector3(0.5f, 1f, -5), new Vector3(0.5f, y, -5)]);
        wall.Node.GetComponent<BorderLineExtensionBehavior>()!.Extend();
        Assert.Equal(expected, wall.GetPosition(1).Y, Precision);
        Assert.Equal(1f, wall.GetPosition(0).Y, Precision);
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 0f, 0f)]
    [InlineData(2f, 0f, 0f, 0f, 180f)]
    [InlineData(0f, 0f, 0f, 2f, 90f)]
    [InlineData(0f, 2f, 0f, 0f, 270f)]
    public void TheEditGraphicPointsFromTheStartTowardsTheEnd(float x0, float y0, float x1, float y1, float angle)
    {
        using var plan = new PlanFixture();
        var wall = PlanWallsNoBehaviour(x0, y0 + 0.1f, x1, y1 + 0.1f);
        plan.TapAt(new Vector2((x0 + x1) / 2, ((y0 + y1) / 2) + 0.1f));
        plan.Driver.Frame(3);
        var graphic = wall.Node.GetComponentInChildren<LineEditGizmoGraphicBehaviour>()!;
        Assert.Equal(angle, graphic.Transform.LocalEulerAngles.Z, Precision);
        Assert.Equal(wall.EndWidth, graphic.Sprite!.Size.Y, Precision);
    }

    /// <summary>A press held on an outer wall opens the editor of the distance to the opposite wall; a tap or a stroke that leaves the wall does not.</summary>
    [Theory]
    [InlineData("bottom", 40, 0f, true, Settings.Height)]
    [InlineData("left", 40, 0f, true, Settings.Width)]
    [InlineData("bottom", 3, 0f, false, Settings.Height)]
    [InlineData("bottom", 40, 1.2f, false, Settings.Height)]
    public void APressHeldOnAnOuterWallOpensItsDimensionEditor(string wallName, int holdFrames, float slideUp, bool opens, Settings setting)
    {
        using var plan = new PlanFixture();
        var line = wallName == "bottom" ? plan.Frame.bottomLine : plan.Frame.leftLine;
        var at = new Vector2(line.MidPoint().X, line.MidPoint().Y) + new Vector2(0.3f, 0.3f) * (wallName == "bottom" ? new Vector2(1, 0) : new Vector2(0, 1));
        plan.PressAt(at);
        plan.Driver.Frame(2);
        // The top and bottom walls are labelled with the width yet open the length: the hint says which.
        var hint = World.Find<PlanHintBehaviour>()!.Label;
        Assert.Equal(PlanHintBehaviour.HeldOuterWallHint, hint.Text);
        if (slideUp > 0)
        {
            plan.MoveTo(at + new Vector2(0, slideUp), frames: 4);
        }

        plan.Driver.Frame(holdFrames);
        var editor = World.Find<SettingDimentionBehaviour>();
        Assert.Equal(opens, editor is not null && editor.Node.ActiveInHierarchy);
        if (opens)
        {
            Assert.Equal(setting, editor!.CurrentSettings);
        }

        plan.Release();
        plan.Driver.Frame(2);
        Assert.Equal(PlanScene.WallDrawingHint, hint.Text);
        // A stroke that leaves the wall draws a wall from it instead.
        Assert.Equal(slideUp > 0 ? 1 : 0, InnerWalls().Length);
    }

    private static LineRenderer PlanWallsNoBehaviour(float x0, float y0, float x1, float y1) => Wall(x0, y0, x1, y1);
}
