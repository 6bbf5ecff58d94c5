/*
 * Checks how taps, drags and keys on the plan select, move, delete and mirror doors and windows,
 * and how those steps pass through the undo history. Each test places an opening on a fresh
 * PlanFixture, acts at plan coordinates and counts events or reads the node's state. Time is
 * counted in frames of 0.02 s, so the waits between actions decide whether two taps belong
 * together or a drag has started. The selected and dragged objects are partly held in static
 * members, which is why some tests also check that they are cleared at the end.
 */
using System.Numerics;
using Dunmark.Commands;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Helpers;
using Norvale.Engine.Input;
using Norvale.Entities;
using Norvale.TopView;
using Norvale.Vocabulary;

namespace Norvale.Cabin.Tests.Plan;

public sealed class SelectionTests
{
    /// <summary>Two taps on a door whose presses are this many fixed steps (0.02 s) apart.</summary>
    [Theory]
    [InlineData(7, true, true)]
    [InlineData(13, true, false)]
    [InlineData(7, false, false)]
    public void ASecondTapWithinAFifthOfASecondDeletesThroughTheHistory(int stepsApart, bool canBeDestroyed, bool deleted)
    {
        // The presses lie 0.14 s apart for 7 steps and 0.26 s for 13, one on each side of the 0.2
        // s limit.
        using var plan = new PlanFixture();
        var door = plan.Place("Door900", new Vector2(0, plan.BottomY))!;
        door.SelectableObjectBehaviour.CanBeDestroyed = canBeDestroyed;
        var at = new Vector2(0, plan.BottomY);
        var selections = 0;
        door.SelectableObjectBehaviour.ObjectSelected += () => selections++;

        plan.TapAt(at, frames: 2);
        // The first tap takes up three of the steps between the presses: for 7 apart, 4 more
        // frames pass here.
        plan.Driver.Frame(stepsApart - 3);
        plan.TapAt(at, frames: 2);
        plan.Driver.Frame(3);

        Assert.Equal(!deleted, door.Node.ActiveSelf);
        // The tap that deletes raises no selection, so only the first one counts. A tap that comes
        // too late, or on a door that can't be destroyed, selects again and makes 2.
        Assert.Equal(deleted ? 1 : 2, selections);
        if (deleted)
        {
            // The deletion is a step in the history, so undoing it shows the same node again.
            CommandExecutor.UndoCommand();
            Assert.True(door.Node.ActiveSelf);
        }
    }

    [Fact]
    public void TappingADoorAfterUndoingItsMoveKeepsTheMoveToRedo()
    {
        using var plan = new PlanFixture();
        var door = plan.Place("Door900", new Vector2(0, plan.BottomY))!;
        plan.PressAt(new Vector2(0, plan.BottomY));
        plan.MoveTo(new Vector2(0.6f, plan.BottomY), frames: 10);
        plan.Driver.Frame(3);
        plan.Release();
        plan.Driver.Frame(15);
        // Taken after the move, so the count includes it.
        var steps = CommandExecutor.CompletedCommandsCount;

        CommandExecutor.UndoCommand();
        Assert.Equal(0, door.Transform.Position.X, 3);
        plan.TapAt(new Vector2(0, plan.BottomY), frames: 2);
        plan.Driver.Frame(3);
        // The undo took one step off and the tap must add none: a new command here would cost the
        // move its redo.
        Assert.Equal(steps - 1, CommandExecutor.CompletedCommandsCount);

        CommandExecutor.RedoCommand();
        Assert.Equal(0.6f, door.Transform.Position.X, 2);
    }

    [Fact]
    public void TheFirstSelectionIsNeverTheSecondHalfOfADoubleTap()
    {
        using var plan = new PlanFixture();
        var door = plan.Place("Door900", new Vector2(0, plan.BottomY))!;
        // 0 stands for a door not selected before. Early in a plan's life the clock can be close
        // to 0 too, so the time difference alone could pass for a double tap.
        Assert.Equal(0, door.SelectableObjectBehaviour.previousSelectionTime);
        plan.TapAt(new Vector2(0, plan.BottomY), frames: 2);
        Assert.True(door.Node.ActiveSelf);
        Assert.True(door.SelectableObjectBehaviour.IsSelected);
        Assert.True(door.Node.Find(Templates.WallObjectTemplate.HighlightNodeName)!.ActiveSelf);
    }

    [Fact]
    public void WithADragDelayTheDragIsHeldBackButItAlreadyCountsAsADrag()
    {
        using var plan = new PlanFixture();
        var door = plan.Place("Door900", new Vector2(0, plan.BottomY))!;
        var selectable = door.SelectableObjectBehaviour;
        // 0.5 s is 25 frames. The move below takes 10, so no change is reported yet; the 20 that
        // follow bring it to 0.6 s, past the delay.
        selectable.DelayBeforeDrag = 0.5f;
        var changes = 0;
        selectable.InputDidChange += _ => changes++;

        plan.PressAt(new Vector2(0, plan.BottomY));
        plan.MoveTo(new Vector2(0.3f, plan.BottomY), frames: 10);
        // The shared flag is set while the delay still runs, so other code already sees a drag.
        Assert.True(SelectableObjectBehaviour.IsDraggingGlobal);
        Assert.Equal(0, changes);
        plan.Driver.Frame(20);
        Assert.True(changes > 0);
        plan.Release();
        plan.Driver.Frame(2);
        // The flag is static and outlives this door, so the release has to clear it.
        Assert.False(SelectableObjectBehaviour.IsDraggingGlobal);
    }

    [Fact]
    public void APressOnABlockingLayerNeitherSelectsNorUnselectsButItsReleaseStillReports()
    {
        using var plan = new PlanFixture();
        var door = plan.Place("Door900", new Vector2(0, plan.BottomY))!;
        var selectable = door.SelectableObjectBehaviour;
        plan.TapAt(new Vector2(0, plan.BottomY), frames: 2);
        Assert.True(selectable.IsSelected);
        // 0.3 s, long enough that the next tap can't count as the second of a pair.
        plan.Driver.Frame(15);

        // The next tap lands on the bottom wall, 1.2 m from the door. The mask covers walls, so
        // the press that would otherwise end the selection is ignored.
        selectable.BlockingMask = PlanLayers.AllWalls;
        var releases = 0;
        // Subscribed after the first tap, so only the blocked tap's release is counted.
        selectable.InputDidDisappear += _ => releases++;
        plan.TapAt(new Vector2(1.2f, plan.BottomY), frames: 2);
        plan.Driver.Frame(2);

        Assert.True(selectable.IsSelected);
        Assert.Equal(1, releases);
    }

    [Fact]
    public void APressThatBeganOutsideEveryObjectDragsNone()
    {
        using var plan = new PlanFixture();
        var door = plan.Place("Door900", new Vector2(0, plan.BottomY))!;
        var changes = 0;
        door.SelectableObjectBehaviour.InputDidChange += _ => changes++;
        // Outside the building: a press on the floor would be a wall being drawn.
        plan.PressAt(new Vector2(0, plan.BottomY - 0.8f));
        // The pointer ends on the door, but the press did not start there, so the door must report
        // no change.
        plan.MoveTo(new Vector2(0, plan.BottomY), frames: 6);
        plan.Release();
        Assert.Equal(0, changes);
        Assert.False(SelectableObjectBehaviour.IsDraggingGlobal);
    }

    [Fact]
    public void TheDeleteCommandRemovesTheContextSelectionAndDoesNothingWithoutOne()
    {
        using var plan = new PlanFixture();
        var selection = UserSelectionBehaviour.Instance!;
        var calls = new List<bool>();
        selection.SelectionChanged.AddListener(calls.Add);
        // With nothing selected the call returns without raising SelectionChanged.
        selection.DeleteObject();
        Assert.Empty(calls);

        var door = plan.Place("Door900", new Vector2(0, plan.BottomY))!;
        plan.TapAt(new Vector2(0, plan.BottomY), frames: 2);
        Assert.Same(door.Node, selection.SelectedObject);
        plan.Driver.TapKey(Key.Delete);
        Assert.False(door.Node.ActiveSelf);
        // One call for the tap that selected and one for the deletion that cleared the selection.
        // It is read before the undo below can add to it.
        Assert.Equal([true, false], calls);

        plan.Driver.TapKey(Key.Z, Key.LeftControl);
        Assert.True(door.Node.ActiveSelf);
        // Control+Shift+Z and Control+Y both redo, and either Control key serves for undo.
        plan.Driver.TapKey(Key.Z, Key.LeftControl, Key.LeftShift);
        Assert.False(door.Node.ActiveSelf);
        plan.Driver.TapKey(Key.Z, Key.RightControl);
        plan.Driver.TapKey(Key.Y, Key.LeftControl);
        Assert.False(door.Node.ActiveSelf);
    }

    /// <summary>
    /// A selected door or window offers the rotate button, which mirrors its swing in the plan, in
    /// the model (`IsFlipped`, which the 3D view and the file read) and in the sent summary, as one
    /// undoable step each time.
    /// </summary>
    [Theory]
    [InlineData("Door900", "door")]
    [InlineData("WindowMedium", "window")]
    public void TheRotateButtonMirrorsADoorsOrWindowsSwingAsOneUndoableStep(string entry, string kind)
    {
        using var plan = new PlanFixture();
        // x = 1.898 lies on the right-hand wall, which decides the side the button appears on.
        var door = plan.Place(entry, new Vector2(1.898f, 0.7f))!;
        var gizmo = World.Find<ObjectRotationBehavior>()!;
        plan.Driver.Frame(15);
        plan.TapAt(new Vector2(1.898f, 0.7f), frames: 2);
        plan.Driver.Frame();

        Assert.Same(door, ObjectRotationBehavior.currentObject);
        Assert.True(ObjectRotationBehavior.IsRotating);
        // The button shows 0.3 m right of an opening on the right-hand wall.
        Assert.True(gizmo.RotatableObjectGizmo.Node.ActiveSelf);
        var expected = plan.ToScreen(new Vector2(door.Transform.Position.X + 0.3f, door.Transform.Position.Y));
        var actual = gizmo.RotatableObjectGizmo.RectTransform.ScreenRect.Center;
        // Compared to the whole pixel.
        Assert.Equal(expected.X, actual.X, 0);
        Assert.Equal(expected.Y, actual.Y, 0);

        var symbol = door.Node.GetComponentInChildren<PlanSymbol>()!;
        Assert.False(door.IsSpriteFlipped);
        plan.Driver.Tap(actual, 2);
        plan.Driver.Frame(2);
        Assert.True(door.IsSpriteFlipped);
        Assert.True(symbol.FlipX);
        // The plan holds one opening, so the model must have exactly one record for it.
        var record = Assert.Single(CabinApp.Cabin.WallObjects!);
        Assert.True(record.IsFlipped);
        // The flipped field is added as a last column of the opening's row.
        Assert.EndsWith($"\n{kind};{record.CabinAsset!.AssetID};{record.ParentWallIndex};{record.PositionOnParentWall};{CsvStringBuilder.FlippedField}", CsvStringBuilder.AsCSVString(CabinApp.Cabin));

        plan.Driver.TapKey(Key.Z, Key.LeftControl);
        Assert.False(door.IsSpriteFlipped);
        Assert.False(Assert.Single(CabinApp.Cabin.WallObjects!).IsFlipped);
        // After the undo the row ends at the position, with no empty column left behind. Mirroring
        // doesn't move the opening, so the earlier record still gives the right position.
        Assert.EndsWith($";{record.PositionOnParentWall}", CsvStringBuilder.AsCSVString(CabinApp.Cabin));
        plan.Driver.TapKey(Key.Y, Key.LeftControl);
        Assert.True(door.IsSpriteFlipped);
        // Mirroring changes only the flip: the door keeps the quarter turn of the wall it stands
        // on.
        Assert.Equal(270, door.Transform.EulerAngles.Z, 3);

        // A tap on the open floor ends the selection, which must clear the static current object
        // and hide the button.
        plan.TapAt(new Vector2(0, 1), frames: 2);
        plan.Driver.Frame();
        Assert.Null(ObjectRotationBehavior.currentObject);
        Assert.False(ObjectRotationBehavior.IsRotating);
        Assert.False(gizmo.RotatableObjectGizmo.Node.ActiveSelf);
    }
}
