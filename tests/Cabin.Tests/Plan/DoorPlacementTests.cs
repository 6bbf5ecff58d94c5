/*
 * Drags a 900 mm door from the catalog to x = 0.3 on the bottom wall and expects it initialized,
 * parented to that wall's node, on its axis and turned 180 degrees. After one undo and two frames,
 * no wall object may remain.
 */
using System.Numerics;
using Dunmark.Commands;
using Norvale.Engine;
using Norvale.TopView;

namespace Norvale.Cabin.Tests.Plan;

public sealed class DoorPlacementTests
{
    [Fact]
    public void ADoorDraggedFromTheCatalogOntoTheBottomWallStandsThereAndUndoTakesItAway()
    {
        using var plan = new PlanFixture();
        using var log = Debug.Capture();
        var bottomY = plan.Frame.bottomLine.GetPosition(0).Y;
        plan.DragFromCatalog("Door900", new Vector2(0.3f, bottomY));

        var door = Assert.Single(plan.WallObjects());
        Assert.True(door.IsInitialized);
        Assert.Equal(plan.Frame.bottomLine.Node, door.Node.Parent);
        Assert.Equal(bottomY, door.Transform.Position.Y, 4);
        Assert.Equal(180, door.Transform.EulerAngles.Z, 3);

        CommandExecutor.UndoCommand();
        plan.Driver.Frame(2);
        Assert.Empty(plan.WallObjects());
    }
}
