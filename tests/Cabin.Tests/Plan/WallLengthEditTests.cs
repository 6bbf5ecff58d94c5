/*
 * Exercises editing an inner wall's length by typing into the field that opens from the wall's
 * label. Each test selects a wall with a tap, taps the visible label to open
 * WallLengthEditBehaviour, types a number in millimetres and ends with Enter or Escape. Enter
 * changes the wall as a command that CommandExecutor can undo; Escape must leave both the wall and
 * the command count alone. Frames run between the steps so that selection, labels and editor can
 * catch up.
 */
using System.Numerics;
using Dunmark.Commands;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Templates;
using Norvale.TopView;

namespace Norvale.Cabin.Tests.Plan;

public sealed class WallLengthEditTests
{
    /// <summary>
    /// Places a wall from y = 0.2 to 1.8, so its label and the field must read 1600. The first tap
    /// hits the wall's middle and selects it, which brings up a label; the second tap lands on that
    /// label and opens the editor. The asserts make sure that the callers start from a focused
    /// field bound to this wall.
    /// </summary>
    private static (LineRenderer Wall, WallLengthEditBehaviour Editor) SelectWallAndClickItsLabel(PlanFixture plan)
    {
        var wall = Assets.Load<InnerWallTemplate>(InnerWallTemplate.Path)!.Instantiate(new Vector3(-0.5f, 0.2f, 0), new Vector3(-0.5f, 1.8f, 0), World.Find<LinePlacementBehaviour>()!.LinesHub);
        plan.Driver.Frame(6);
        plan.TapAt(new Vector2(-0.5f, 1f));
        plan.Driver.Frame(3);
        var label = wall.Node.GetComponent<LineLabelsManagmentBehaviour>()!.Labels.First(l => l.Text.IsVisible);
        var at = label.Text.Transform.Position;
        plan.TapAt(new Vector2(at.X, at.Y), frames: 2);
        plan.Driver.Frame(2);
        var editor = World.Find<WallLengthEditBehaviour>()!;
        Assert.Same(wall, editor.EditedWall);
        Assert.Equal("1600", editor.Field.Text);
        Assert.True(editor.Field.IsFocused);
        return (wall, editor);
    }

    private static void TypeAndPress(PlanFixture plan, string text, Key key)
    {
        var field = World.Find<WallLengthEditBehaviour>()!.Field;
        // Clears the present number first, so that the typed digits replace it instead of joining
        // it.
        field.SetTextWithoutNotify(string.Empty);
        plan.Driver.Type(text);
        plan.Driver.TapKey(key);
        plan.Driver.Frame(2);
    }

    /// <summary>Enter resizes from the start end, kept to the building and to a wall's least length; undo takes it back.</summary>
    [Theory]
    [InlineData("2500", 2.7f)]
    [InlineData("400", 1.2f)]
    [InlineData("9000", 3f)]
    public void EnterResizesTheWallFromItsStartAsOneUndoStep(string typed, float endY)
    {
        using var plan = new PlanFixture();
        var (wall, editor) = SelectWallAndClickItsLabel(plan);
        TypeAndPress(plan, typed, Key.Enter);

        Assert.Null(editor.EditedWall);
        Assert.False(editor.Field.Node.ActiveInHierarchy);
        Assert.Equal(-0.5f, wall.GetPosition(1).X, 3);
        // The start stays at y = 0.2, so 2500 ends at 2.7. The entry 400 is raised to the least
        // length of 1 m and ends at 1.2, and 9000 stops at the building's edge, y = 3.
        Assert.Equal(endY, wall.GetPosition(1).Y, 2);
        Assert.True(wall.Node.ActiveInHierarchy);
        CommandExecutor.UndoCommand();
        plan.Driver.Frame(2);
        Assert.Equal(1.8f, wall.GetPosition(1).Y, 3);
        Assert.Equal(0.2f, wall.GetPosition(0).Y, 3);
    }

    /// <summary>
    /// A wall drawn to or from an outer wall: the field holds the number its label shows, the typed
    /// number is what the label then reads, the end at the outer wall stays, and the summary keeps
    /// the wall's axis length (the label's piece plus the part inside the outer wall).
    /// </summary>
    [Theory]
    [InlineData(0.3f, 2.9f, "2000")]
    [InlineData(2.9f, 0.3f, "2000")]
    [InlineData(0.3f, 2.9f, "3100")]
    public void TheTypedLengthIsTheOneTheLabelShowsAndTheEndAtAWallStays(float fromY, float toY, string typed)
    {
        using var plan = new PlanFixture();
        plan.PressAt(new Vector2(-0.5f, fromY));
        plan.MoveTo(new Vector2(-0.5f, toY), frames: 10);
        plan.Driver.Frame(3);
        plan.Release();
        plan.Driver.Frame(10);
        var wall = World.Find<DraggableLineBehaviour>()!.Line;
        // The cases draw the wall in both directions, so the end at the outer wall may be point 0
        // or 1. Its index is looked up once and used again after the edit.
        var atTop = wall.GetPosition(0).Y > wall.GetPosition(1).Y ? 0 : 1;
        var top = wall.GetPosition(atTop);
        // Precondition: this end reaches past the centre line of the top outer wall, so part of
        // the inner wall is hidden inside it.
        Assert.True(top.Y > plan.Frame.topLine.GetPosition(0).Y);

        plan.TapAt(new Vector2(-0.5f, 1.5f));
        plan.Driver.Frame(15);
        var label = Assert.Single(wall.Node.GetComponent<LineLabelsManagmentBehaviour>()!.Labels, l => l.Text.IsVisible);
        var shown = label.Text.Text;
        var at = label.Text.Transform.Position;
        plan.TapAt(new Vector2(at.X, at.Y), frames: 2);
        plan.Driver.Frame(2);
        var editor = World.Find<WallLengthEditBehaviour>()!;
        Assert.Same(wall, editor.EditedWall);
        Assert.Equal(shown, editor.Field.Text + " mm");

        TypeAndPress(plan, typed, Key.Enter);
        plan.Driver.Frame(15);
        Assert.Equal(typed + " mm", Assert.Single(wall.Node.GetComponent<LineLabelsManagmentBehaviour>()!.Labels, l => l.Text.IsVisible).Text.Text);
        Assert.Equal(top, wall.GetPosition(atTop));
        var axis = (int)MathF.Round(wall.Length() * 1000);
        // The axis must be longer than the typed number, because the label leaves out the part
        // inside the outer wall.
        Assert.True(axis > int.Parse(typed, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains($";V;{axis}\n", Norvale.Helpers.CsvStringBuilder.AsCSVString(CabinApp.Cabin));
    }

    [Fact]
    public void EscapeClosesTheFieldAndChangesNothing()
    {
        using var plan = new PlanFixture();
        var (wall, editor) = SelectWallAndClickItsLabel(plan);
        // Counted after the wall is selected, so that the comparison covers the typing and Escape
        // alone.
        var steps = CommandExecutor.CompletedCommandsCount;
        TypeAndPress(plan, "2500", Key.Escape);

        Assert.Null(editor.EditedWall);
        Assert.False(editor.Field.Node.ActiveInHierarchy);
        Assert.Equal(1.8f, wall.GetPosition(1).Y, 3);
        Assert.Equal(steps, CommandExecutor.CompletedCommandsCount);
    }
}
