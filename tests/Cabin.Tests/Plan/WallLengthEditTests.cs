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
        Assert.Equal(endY, wall.GetPosition(1).Y, 2);
        Assert.True(wall.Node.ActiveInHierarchy);
        CommandExecutor.UndoCommand();
        plan.Driver.Frame(2);
        Assert.Equal(1.8f, wall.GetPosition(1).Y, 3);
        Assert.Equal(0.2f, wall.GetPosition(0).Y, 3);
    }

    [Fact]
    public void EscapeClosesTheFieldAndChangesNothing()
    {
        using var plan = new PlanFixture();
        var (wall, editor) = SelectWallAndClickItsLabel(plan);
        var steps = CommandExecutor.CompletedCommandsCount;
        TypeAndPress(plan, "2500", Key.Escape);

        Assert.Null(editor.EditedWall);
        Assert.False(editor.Field.Node.ActiveInHierarchy);
        Assert.Equal(1.8f, wall.GetPosition(1).Y, 3);
        Assert.Equal(steps, CommandExecutor.CompletedCommandsCount);
    }
}
