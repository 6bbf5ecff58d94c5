using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.TopView;

namespace Norvale.Cabin.Tests.Plan;

/// <summary>
/// Doors and windows dragged in with the mouse, as on the desktop: the piece sits under the
/// pointer and lands on the wall it is drawn on; a refused drop says why where it happened.
/// </summary>
public sealed class MouseDropTests
{
    /// <summary>Presses the sidebar entry with the left button, drags to a plan point, holds and lets go.</summary>
    private static void MouseDrag(PlanFixture plan, string entryName, Vector2 world)
    {
        var driver = plan.Driver;
        driver.Feed.MouseAsTouch = true;
        driver.MouseMoveTo(plan.CatalogEntry(entryName).Node.GetComponent<Norvale.Engine.UI.RectTransform>()!.ScreenRect.Center);
        driver.MouseDown();
        driver.MouseMoveTo(plan.ToScreen(world), frames: 10);
        driver.Frame(3);
        driver.MouseUp();
        driver.Frame(3);
    }

    /// <summary>
    /// Aimed with the mouse at the bottom wall, beside an inner wall and near the side wall (where
    /// a piece 1 m up and right of the pointer would be), the door lands on the bottom wall where
    /// the pointer let go of it.
    /// </summary>
    [Theory]
    [InlineData(1.3f)]
    [InlineData(0.6f)]
    public void AMouseDropsADoorOnTheWallUnderThePointer(float x)
    {
        using var plan = new PlanFixture();
        // An inner wall from the bottom wall up, left of where the door goes.
        plan.PressAt(new Vector2(x - 0.9f, plan.BottomY));
        plan.Driver.Frame(2);
        plan.MoveTo(new Vector2(x - 0.9f, 1.2f), frames: 12);
        plan.Driver.Frame(2);
        plan.Release();
        plan.Driver.Frame(10);

        MouseDrag(plan, "Door900", new Vector2(x, plan.BottomY + 0.05f));

        var door = Assert.Single(plan.WallObjects());
        Assert.True(door.IsInitialized);
        Assert.Same(plan.Frame.bottomLine, door.Line);
        Assert.Equal(plan.BottomY, door.Transform.Position.Y, 3);
        Assert.Equal(x, door.Transform.Position.X, 1);
    }

    [Fact]
    public void AFingerStillSeesItsDoorUpAndRightOfIt()
    {
        using var plan = new PlanFixture();
        var door = plan.Place("Door900", new Vector2(0.3f, plan.BottomY));

        Assert.NotNull(door);
        Assert.Same(plan.Frame.bottomLine, door!.Line);
        Assert.Equal(0.3f, door.Transform.Position.X, 2);
    }

    /// <summary>A drop on the floor and a drop where the wall has no room each leave a short note there that fades away.</summary>
    [Fact]
    public void ARefusedDropSaysWhyWhereItHappenedAndTheNoteFades()
    {
        using var plan = new PlanFixture();
        var note = World.FindAll<DropNoteBehaviour>().Single();
        var floor = new Vector2(0.2f, 1.2f);

        MouseDrag(plan, "Door900", floor);

        Assert.Empty(plan.WallObjects());
        Assert.True(note.Label.IsVisible);
        Assert.Equal(LineObjectPlacementBehaviour.DoorsGoOnWallsNote, note.Label.Text);
        Assert.InRange(Vector2.Distance(new Vector2(note.Transform.Position.X, note.Transform.Position.Y), floor), 0f, 0.5f);

        plan.Driver.Frame((int)((DropNoteBehaviour.ShowSeconds + DropNoteBehaviour.FadeSeconds) / 0.02f) + 5);
        Assert.False(note.Label.IsVisible);

        // A second door where the first one stands: the wall has no room for it.
        var first = plan.Place("Door900", new Vector2(0.3f, plan.BottomY));
        Assert.NotNull(first);
        MouseDrag(plan, "Door900", new Vector2(0.35f, plan.BottomY));

        Assert.Single(plan.WallObjects());
        Assert.True(note.Label.IsVisible);
        Assert.Equal(LineObjectPlacementBehaviour.NoRoomNote, note.Label.Text);
    }
}
