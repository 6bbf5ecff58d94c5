/*
 * Exercises doors, and one window, on the plan's walls: placing, sliding, pulling off, restoring
 * and undoing. Each test builds its own PlanFixture, drives it with pointer moves and counted
 * frames, then reads the object, its parent wall, its placer or the wall's dimension labels.
 * Positions are in metres and label texts in millimetres; the bottom wall runs from x = -2 to 2.
 * Place returns null when the drop leaves no object. Tests that steer a placement by hand must
 * allow for the object standing 1 m right of and 1 m above the pointer.
 */
using System.Numerics;
using Dunmark.Commands;
using Norvale.Art;
using Norvale.Cabin.Tests.TopView;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.TopView;
using Norvale.TopView.Commands;

namespace Norvale.Cabin.Tests.Plan;

public sealed class DoorTests
{
    [Fact]
    public void ADoorDraggedFromTheCatalogOntoTheBottomWallStandsThereAndUndoTakesItAway()
    {
        using var plan = new PlanFixture();
        var bottomY = plan.Frame.bottomLine.GetPosition(0).Y;
        plan.DragFromCatalog("Door900", new Vector2(0.3f, bottomY));

        var door = Assert.Single(plan.WallObjects());
        Assert.True(door.IsInitialized);
        Assert.Equal(plan.Frame.bottomLine.Node, door.Node.Parent);
        Assert.Equal(bottomY, door.Transform.Position.Y, 4);
        Assert.Equal(180, door.Transform.EulerAngles.Z, 3);

        CommandExecutor.UndoCommand();
        // Two frames pass before the count, whereas the undo of a move in the hold test is checked
        // with no frame between.
        plan.Driver.Frame(2);
        Assert.Empty(plan.WallObjects());
    }

    /// <summary>Dropped a little off each outer wall's axis, a door snaps onto it and faces by the half of the plan it is in.</summary>
    [Theory]
    [InlineData("top", 0.4f, 2.85f, 0f)]
    [InlineData("bottom", -0.4f, -0.85f, 180f)]
    [InlineData("left", -1.85f, 1.3f, 90f)]
    [InlineData("right", 1.85f, 0.7f, 270f)]
    public void ADoorSnapsOntoItsWallAndFacesByItsHalfOfThePlan(string wall, float x, float y, float angle)
    {
        using var plan = new PlanFixture();
        var line = wall switch
        {
            "top" => plan.Frame.topLine,
            "bottom" => plan.Frame.bottomLine,
            "left" => plan.Frame.leftLine,
            _ => plan.Frame.rightLine,
        };
        // The drop points lie near a wall rather than on its axis, so the parent and the axis
        // coordinate checked below prove the snap. In the "top" case the drop is at y = 2.85, and
        // the door must take the line's own y while keeping x = 0.4.
        var door = plan.Place("Door900", new Vector2(x, y));

        Assert.NotNull(door);
        Assert.Equal(line.Node, door!.Node.Parent);
        var p = door.Transform.Position;
        // Across the wall the door takes the line's own coordinate, hence four decimals; along it
        // the position comes from the pointer drag, hence two.
        if (line.IsHorizontal())
        {
            Assert.Equal(line.GetPosition(0).Y, p.Y, 4);
            Assert.Equal(x, p.X, 2);
        }
        else
        {
            Assert.Equal(line.GetPosition(0).X, p.X, 4);
            Assert.Equal(y, p.Y, 2);
        }

        Assert.Equal(Constants.topViewElementsZ, p.Z);
        Assert.Equal(angle, door.Transform.EulerAngles.Z, 3);
        Assert.True(door.IsPositionValid);
        // On an outer wall the leaf swings into the building.
        Assert.True(door.Node.GetComponentInChildren<PlanSymbol>()!.FlipY);
    }

    /// <summary>
    /// A 900 mm door on the 4 m bottom wall: its ends must lie more than 0.1 m inside the wall's
    /// ends, and nothing but its own wall may be within 0.1 m beyond them (here the crossing side wall).
    /// </summary>
    [Theory]
    [InlineData(-1.46f, false, false)]
    [InlineData(-1.40f, false, true)]
    [InlineData(-1.30f, true, false)]
    [InlineData(0f, true, false)]
    [InlineData(1.30f, true, false)]
    [InlineData(1.40f, false, true)]
    [InlineData(1.46f, false, false)]
    public void ADoorStaysOnlyWhereItFitsWithItsMargins(float x, bool stays, bool tooClose)
    {
        using var plan = new PlanFixture();
        // Capture must start before the drop, because the logged message is what tells the two
        // kinds of refusal apart.
        using var log = Debug.Capture();
        // With half a width of 0.45, x = -1.46 puts the door's end at -1.91, only 0.09 from the
        // wall's end at -2, so it is refused without the message. At -1.40 the end is at -1.85 and
        // fits, but the extra 0.1 reaches -1.95 and meets the side wall. At -1.30 it reaches only
        // -1.85 and stays.
        var door = plan.Place("Door900", new Vector2(x, plan.BottomY));
        Assert.Equal(stays, door is not null);
        Assert.Equal(tooClose, log.Contains("is too close to"));
    }

    [Fact]
    public void APlacementThatSlidesOntoACrossingWallStaysOnItsFirstWall()
    {
        using var plan = new PlanFixture();
        var placer = plan.PressCatalogEntry("Door900");
        // Object (pointer + 1 m) along the bottom wall into the corner, then up the left wall.
        plan.MoveTo(new Vector2(-1, plan.BottomY - 1), frames: 4);
        // With the 1 m offset on both axes the object goes from x = 0 to x = -1.9 here, so its
        // left end at -2.35 is past the wall's end. The next move would carry it up to y = 1.
        plan.MoveTo(new Vector2(-2.9f, plan.BottomY - 1), frames: 10);
        plan.MoveTo(new Vector2(-2.9f, 0), frames: 10);
        plan.Driver.Frame(2);

        var door = placer.CurrentLineObject!;
        // The placement keeps its first line: although the pointer has gone up the side wall, the
        // door still lies on the bottom axis and is merely marked invalid.
        Assert.Same(plan.Frame.bottomLine, door.Line);
        Assert.Equal(plan.BottomY, door.Transform.Position.Y, 4);
        Assert.False(door.IsPositionValid);
        plan.Release();
    }

    [Fact]
    public void ADoorDroppedAwayFromEveryWallIsThrownAway()
    {
        using var plan = new PlanFixture();
        Assert.Null(plan.Place("Door800", new Vector2(0, 1)));
        // A refused drop must also end the drag: the placer's node is switched off again and the
        // global drag flag is cleared.
        Assert.False(plan.Placer("Door800").Node.ActiveSelf);
        Assert.False(GlobalDragManager.GlobalDragEnabled);
    }

    [Fact]
    public void WhileDraggedOverEmptyFloorTheNewDoorIsShownInvalidBesideThePointer()
    {
        using var plan = new PlanFixture();
        var placer = plan.PressCatalogEntry("Door900");
        plan.MoveTo(new Vector2(-0.5f, 0.5f), frames: 4);
        plan.Driver.Frame(2);

        var door = placer.CurrentLineObject!;
        Assert.False(door.IsPositionValid);
        Assert.True(GlobalDragManager.GlobalDragEnabled);
        // The pointer is at (-0.5, 0.5), and adding 1 m on each axis gives (0.5, 1.5).
        Assert.Equal(0.5f, door.Transform.Position.X, 2);
        Assert.Equal(1.5f, door.Transform.Position.Y, 2);
        Assert.True(door.Node.Find(Norvale.Templates.WallObjectTemplate.InvalidNodeName)!.ActiveSelf);

        // Slid along the bottom wall and off it again: the wall's dimensions lose the opening.
        var labels = plan.Frame.bottomLine.Node.GetComponent<LineLabelsManagmentBehaviour>()!;
        // This puts the object at (0, BottomY), on the wall; the next move lifts it to y = 0.5,
        // clear of it. The opening's label therefore appears during the drag, before any drop.
        plan.MoveTo(new Vector2(-1, plan.BottomY - 1), frames: 3);
        plan.Driver.Frame(2);
        Assert.Contains(labels.Labels, l => l.Kind == DimensionKind.Opening);
        plan.MoveTo(new Vector2(-1, -0.5f), frames: 3);
        plan.Driver.Frame(2);
        // A single label with the full length shows that the pieces and the opening are gone, not
        // just hidden behind an overall length.
        Assert.Equal("4000 mm", Assert.Single(labels.Labels).Text.Text);
        plan.Release();
    }

    [Fact]
    public void ADoorFollowsThePointerAlongItsWallOnlyAfterTheHoldAndUndoPutsItBack()
    {
        using var plan = new PlanFixture();
        var door = plan.Place("Door900", new Vector2(0, plan.BottomY))!;
        var start = door.Transform.Position;
        // Placing the door already counts as a command, so the drag is measured against this count
        // instead of zero.
        var steps = CommandExecutor.CompletedCommandsCount;

        plan.PressAt(new Vector2(0, plan.BottomY));
        // Two frames are too short for the hold, so the door must not have moved yet although the
        // pointer has.
        plan.MoveTo(new Vector2(0.2f, plan.BottomY), frames: 2);
        Assert.Equal(start.X, door.Transform.Position.X, 4);

        plan.MoveTo(new Vector2(0.8f, plan.BottomY + 0.1f), frames: 8);
        plan.Driver.Frame(3);
        plan.Release();
        plan.Driver.Frame(3);
        Assert.Equal(0.8f, door.Transform.Position.X, 2);
        Assert.Equal(plan.BottomY, door.Transform.Position.Y, 4);
        // The whole drag makes one command, however many frames it took, so a single undo returns
        // the door to its start.
        Assert.Equal(steps + 1, CommandExecutor.CompletedCommandsCount);

        CommandExecutor.UndoCommand();
        Assert.Equal(start.X, door.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(0.29f, false)]
    [InlineData(0.33f, true)]
    public void DraggedAwayFromItsWallADoorTurnsBackIntoAPlacement(float beyondFootprint, bool pulledOff)
    {
        using var plan = new PlanFixture();
        var door = plan.Place("Door900", new Vector2(0, plan.BottomY))!;
        var pulled = new List<TopViewAssetBehaviour>();
        LineOverlapObjectBehaviour.Destroyed += pulled.Add;

        plan.PressAt(new Vector2(0, plan.BottomY));
        // These frames let the hold pass with the pointer still, so that the following move drags
        // the door.
        plan.Driver.Frame(7);
        // Half the footprint's depth lies between the wall's axis and the footprint's edge.
        plan.MoveTo(new Vector2(0, plan.BottomY + 0.05f + beyondFootprint), frames: 2);
        plan.Driver.Frame(3);

        // The limit lies between 0.29 and 0.33 m beyond the footprint, that is 0.34 to 0.38 m from
        // the wall's axis. Past it, exactly one Destroyed event is expected and the door counts as
        // removed.
        Assert.Equal(pulledOff, pulled.Count == 1);
        Assert.Equal(pulledOff, door.IsRemoved);
        var placer = plan.Placer("Door900");
        Assert.Equal(pulledOff, placer.Node.ActiveSelf);
        if (pulledOff)
        {
            Assert.NotNull(placer.CurrentLineObject);
            // The pulled door is not reused: the placer of the same catalog entry becomes active
            // with a new object, while the placer of another entry stays off.
            Assert.NotSame(door, placer.CurrentLineObject);
            Assert.False(plan.Placer("Door800").Node.ActiveSelf);
        }

        plan.Release();
    }

    [Fact]
    public void ARestoredDoorFindsItsWallAndOneThatNoLongerFitsIsDropped()
    {
        using var plan = new PlanFixture();
        var entry = CabinCatalog.Find("Door900")!;
        var fits = entry.TopViewTemplate!.Instantiate<LineOverlapObjectBehaviour>();
        // Three outcomes are set up: this door is 0.05 m off the axis and should snap, the next
        // reaches x = 1.7 + 0.45 = 2.15, past the wall's end at 2, and the last has no wall near
        // it.
        fits.Transform.Position = new Vector3(0.5f, plan.BottomY + 0.05f, Constants.topViewElementsZ);
        var tooClose = entry.TopViewTemplate!.Instantiate<LineOverlapObjectBehaviour>();
        tooClose.Transform.Position = new Vector3(1.7f, plan.Frame.topLine.GetPosition(0).Y, Constants.topViewElementsZ);
        var nowhere = entry.TopViewTemplate!.Instantiate<LineOverlapObjectBehaviour>();
        nowhere.Transform.Position = new Vector3(0, 1, Constants.topViewElementsZ);
        plan.Driver.Frame();

        fits.EndCreation();
        tooClose.EndCreation();
        nowhere.EndCreation();
        plan.Driver.Frame(3);

        Assert.True(fits.IsInitialized);
        Assert.Equal(plan.Frame.bottomLine.Node, fits.Node.Parent);
        Assert.Equal(plan.BottomY, fits.Transform.Position.Y, 4);
        Assert.True(tooClose.IsRemoved);
        // Finding no wall differs from not fitting: this door is left uninitialized but is not
        // removed.
        Assert.False(nowhere.IsInitialized);
        Assert.False(nowhere.IsRemoved);
    }

    [Fact]
    public void ADoorThatComesToLieAcrossACrossingWallIsRemovedWithinFiveSteps()
    {
        using var plan = new PlanFixture();
        var door = plan.Place("Door900", new Vector2(0, plan.BottomY))!;
        // The wall is added straight through the standing door, with no drag of the door itself,
        // so the removal has to happen while the frames run.
        PlanWalls.Wall(0, plan.BottomY, 0, 2, z: 0);
        plan.Driver.Frame(5);
        Assert.True(door.IsRemoved);
    }

    [Fact]
    public void DoorsOnAWallFollowItWhenItMovesSideways()
    {
        using var plan = new PlanFixture();
        var wall = PlanWalls.Wall(0, plan.BottomY, 0, 2.898f, z: 0);
        plan.Driver.Frame(3);
        var door = plan.Place("Door800", new Vector2(0, 1))!;
        Assert.Equal(wall.Node, door.Node.Parent);
        // On x = 0 a door is in the right half; moved left it turns to face the other way.
        Assert.Equal(270, door.Transform.EulerAngles.Z, 3);
        var y = door.Transform.Position.Y;

        CommandExecutor.QueueCommand(new LineEditCommand(wall.GetPosition(0), wall.GetPosition(1), new Vector3(-0.6f, plan.BottomY, 0), new Vector3(-0.6f, 2.898f, 0), wall), true);
        plan.Driver.Frame(2);

        // The door keeps its y along the wall and takes the wall's new x. Its angle is worked out
        // again, since -0.6 lies in the left half.
        Assert.Equal(-0.6f, door.Transform.Position.X, 4);
        Assert.Equal(y, door.Transform.Position.Y, 4);
        Assert.Equal(90, door.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void AWindowIsAWallObjectOfItsOwnKindWithTheCatalogsFootprint()
    {
        using var plan = new PlanFixture();
        var window = plan.Place("WindowWide", new Vector2(0, plan.Frame.topLine.GetPosition(0).Y))!;
        Assert.Equal(AssetType.window, window.Type);
        Assert.Equal(new Vector2(1.5f, 0.1f), window.ObjectBounds.Size);
        Assert.Equal(0, window.Transform.EulerAngles.Z, 3);
        var texts = plan.Frame.topLine.Node.GetComponent<LineLabelsManagmentBehaviour>()!.Labels.Select(l => l.Text.Text);
        // A 1.5 m window centred on the 4 m wall leaves (4 - 1.5) / 2 = 1.25 m on each side. The
        // texts are sorted as strings, so the expected list does not follow their order along the
        // wall.
        Assert.Equal(["1250 mm", "1250 mm", "1500 mm", "4000 mm"], texts.Order());
    }
}
