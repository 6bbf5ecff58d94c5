/*
 * Works the plan's panels with simulated taps and typed text, then checks both the stored cabin
 * and what the plan shows. Each test builds its own PlanFixture, opens a panel through its toolbar
 * button, makes a change and, before reading the stored result, lets frames run. OpenPanel and
 * ClickButton do the tapping, while Content gathers walls, openings and furniture from the
 * PlanSession. Undo and redo are sent as key chords, so the path from the keyboard to the history
 * is covered too.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.TopView;
using Norvale.UI;

namespace Norvale.Cabin.Tests.Plan;

/// <summary>A furnished 5 x 5 m plan resized through its panels, as a customer does it.</summary>
public sealed class ResizeTests
{
    private const float Z = Constants.topViewElementsZ;

    /// <summary>An inner wall across the building from outer wall to outer wall, a door on it, a window on the top wall, a sofa.</summary>
    private static void Furnished(CurrentCabin cabin)
    {
        // X is the width that the tests change. At 5 the outer walls stand at x = -2.5 and 2.5,
        // which the inner wall below must match to run from one to the other.
        cabin.BuildingDimentions = new Vector3(5, 2.1f, 5);
        cabin.InnerWallsPositions = [new LineSegment(new Vector3(-2.5f, 1.5f, Z), new Vector3(2.5f, 1.5f, Z))];
        // ParentWallIndex ties an opening to its wall: 5 is the inner wall above, 3 the top outer
        // wall. The sofa names no wall and is counted as furniture.
        cabin.WallObjects =
        [
            new WallObjectCoordinates { Coordinate = new Vector3(-1, 1.5f, Z), CabinAssetName = "Door800", ParentWallIndex = 5 },
            new WallObjectCoordinates { Coordinate = new Vector3(1, 3.47f, Z), CabinAssetName = "WindowSmall", ParentWallIndex = 3 },
            new WallObjectCoordinates { Coordinate = new Vector3(1, -0.5f, Z), CabinAssetName = "Sofa" },
        ];
    }

    [Fact]
    public void GrowingKeepsEverythingWallsFollowTheOuterWallsAndUndoRedoSwapTheSizes()
    {
        using var plan = new PlanFixture(Furnished);
        var panel = OpenPanel<DimentionsPanelBehaviour>(plan);
        // The field takes millimetres, so 5500 is stored as 5.5 m.
        panel.Width.Text = "5500";
        ClickButton(plan, panel.Node, "Confirm");
        // Everything still fits in a wider building, so the new size is applied without a
        // question.
        Assert.False(panel.Confirmation!.IsAsking);
        plan.Driver.Frame(40);

        var (walls, doors, furniture) = Content();
        Assert.Equal(5.5f, CabinApp.Cabin.BuildingDimentions.X, 4);
        var wall = Assert.Single(walls);
        // Half of 5.5 m is 2.75, so each end has moved out by 0.25 m. Min and Max make the check
        // hold whichever end is stored first.
        Assert.Equal(-2.75f, MathF.Min(wall.GetPosition(0).X, wall.GetPosition(1).X), 2);
        Assert.Equal(2.75f, MathF.Max(wall.GetPosition(0).X, wall.GetPosition(1).X), 2);
        Assert.Equal(2, doors.Length);
        // The door keeps its distance from the centre instead of being scaled with the width:
        // scaling would put it at -1.1, outside this range.
        Assert.Contains(doors, d => d.Node.Parent == wall.Node && d.Transform.Position.X is > -1.05f and < -0.95f);
        Assert.Contains(doors, d => d.Node.Parent == plan.Frame.topLine.Node);
        var sofa = Assert.Single(furniture);
        Assert.Equal(new Vector2(1, -0.5f), new Vector2(sofa.Transform.Position.X, sofa.Transform.Position.Y));

        plan.Driver.TapKey(Key.Z, Key.LeftControl);
        plan.Driver.Frame(40);
        Assert.Equal(5f, CabinApp.Cabin.BuildingDimentions.X, 4);
        (walls, doors, furniture) = Content();
        // The single undo takes the wall's ends back along with the width. The content is read
        // anew first, because the earlier arrays are snapshots.
        Assert.Equal(2.5f, MathF.Max(walls[0].GetPosition(0).X, walls[0].GetPosition(1).X), 2);
        Assert.Equal(2, doors.Length);
        Assert.Single(furniture);

        plan.Driver.TapKey(Key.Y, Key.LeftControl);
        plan.Driver.Frame(40);
        Assert.Equal(5.5f, CabinApp.Cabin.BuildingDimentions.X, 4);
        Assert.Equal(2, Content().Doors.Length);
    }

    [Fact]
    public void ShrinkingNamesWhatNoLongerFitsAndRemovesOnlyThat()
    {
        using var plan = new PlanFixture(Furnished);
        var panel = OpenPanel<DimentionsPanelBehaviour>(plan);
        // The outer walls move in to x = -1.6 and 1.6.
        panel.Width.Text = "3200";
        ClickButton(plan, panel.Node, "Confirm");

        // The door would reach into the left outer wall, the sofa through the right one; the window still has room.
        var confirmation = panel.Confirmation!;
        Assert.True(confirmation.IsAsking);
        Assert.Equal($"{CabinCatalog.Find("Door800")!.DisplayName} and {CabinCatalog.Find("Sofa")!.DisplayName} no longer fit and will be removed", confirmation.Message.Text);
        ClickButton(plan, confirmation.Node, "Remove");
        plan.Driver.Frame(40);

        var (walls, doors, furniture) = Content();
        // The new size is stored only after the removal has been confirmed.
        Assert.Equal(3.2f, CabinApp.Cabin.BuildingDimentions.X, 4);
        Assert.Equal(1.6f, MathF.Max(Assert.Single(walls).GetPosition(0).X, walls[0].GetPosition(1).X), 2);
        // The window is the one opening left, still on the top wall.
        Assert.Equal(plan.Frame.topLine.Node, Assert.Single(doors).Node.Parent);
        Assert.Empty(furniture);
    }

    [Fact]
    public void TheQuestionCoversThePanelsButtons()
    {
        using var plan = new PlanFixture(Furnished);
        var panel = OpenPanel<DimentionsPanelBehaviour>(plan);
        panel.Width.Text = "3000";
        ClickButton(plan, panel.Node, "Confirm");
        Assert.True(panel.Confirmation!.IsAsking);

        // The panel's Cancel lies under the question's Keep: the click keeps the plan and the panel open.
        ClickButton(plan, panel.Node, "Cancel");
        // The click at Cancel's place answered the question and went no further, so the panel
        // beneath it stays open.
        Assert.False(panel.Confirmation.IsAsking);
        Assert.True(panel.Node.ActiveSelf);
        plan.Driver.Frame(5);
        Assert.Equal(5f, CabinApp.Cabin.BuildingDimentions.X, 4);
    }

    [Fact]
    public void ARoofChangeIsOneStepToo()
    {
        using var plan = new PlanFixture(Furnished);
        var toggles = OpenPanel<RoofTogglesBehaviour>(plan);
        toggles.FlatRoofToggle.IsOn = true;
        // The panel is closed before the roof type is read, and the single undo below must take
        // the whole change back.
        toggles.Node.GetComponent<ModalPanelBehaviour>()!.Close();
        plan.Driver.Frame(40);
        Assert.Equal(RoofType.Flat, CabinApp.Cabin.RoofType);

        plan.Driver.TapKey(Key.Z, Key.LeftControl);
        plan.Driver.Frame(40);
        Assert.Equal(RoofType.DoubleSided, CabinApp.Cabin.RoofType);
        Assert.Equal(2, Content().Doors.Length);
    }

    /// <summary>
    /// Copies the session's lists into new arrays, so call it again after each resize, undo or
    /// redo.
    /// </summary>
    private static (LineRenderer[] Walls, LineOverlapObjectBehaviour[] Doors, DraggableObjectBehavior[] Furniture) Content()
    {
        var session = Runtime.Current.Service<PlanSession>();
        var walls = new LineRenderer[session.InnerWalls.Count];
        for (var i = 0; i < walls.Length; i++)
        {
            walls[i] = session.InnerWalls[i].Line;
        }

        var doors = new LineOverlapObjectBehaviour[session.Openings.Count];
        for (var i = 0; i < doors.Length; i++)
        {
            doors[i] = session.Openings[i];
        }

        var furniture = new DraggableObjectBehavior[session.Furniture.Count];
        for (var i = 0; i < furniture.Length; i++)
        {
            furniture[i] = session.Furniture[i];
        }

        return (walls, doors, furniture);
    }

    /// <summary>
    /// Finds the opener by the component on the first node it activates, then taps its centre on
    /// screen. Throws if no opener leads to a T.
    /// </summary>
    private static T OpenPanel<T>(PlanFixture plan)
        where T : Behaviour
    {
        foreach (var opener in World.FindAll<OpenOnTapBehaviour>())
        {
            if (opener.toActivate[0].GetComponent<T>() is { } panel)
            {
                plan.Driver.Tap(opener.Node.GetComponent<RectTransform>()!.ScreenRect.Center, 2);
                plan.Driver.Frame();
                Assert.True(panel.Node.ActiveInHierarchy);
                return panel;
            }
        }

        throw new InvalidOperationException($"No toolbar button opens a {typeof(T).Name}.");
    }

    /// <summary>
    /// Taps the button's place on screen instead of calling the button, so whatever covers it gets
    /// the click. The test of the covered Cancel depends on this.
    /// </summary>
    private static void ClickButton(PlanFixture plan, Node under, string name)
    {
        var button = Find(under, name) ?? throw new InvalidOperationException($"No {name} under {under.Name}.");
        plan.Driver.Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center, 2);
        plan.Driver.Frame();
    }

    /// <summary>
    /// Searches depth first below the node, not the node itself. A child with the right name but no
    /// Button is not a match, though its own children are still searched.
    /// </summary>
    private static Node? Find(Node node, string name)
    {
        foreach (var child in node.Children)
        {
            if (child.Name == name && child.GetComponent<Button>() is not null)
            {
                return child;
            }

            if (Find(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
