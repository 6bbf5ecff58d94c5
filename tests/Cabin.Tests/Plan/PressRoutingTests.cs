using System.Numerics;
using Norvale.Engine;
using Norvale.TopView;

namespace Norvale.Cabin.Tests.Plan;

/// <summary>
/// Which object of a furnished plan a press goes to, and what shows as selected after it: a door
/// on the bottom wall, two inner walls, a chair and a comment on the default 4 x 4 m cabin.
/// </summary>
public sealed class PressRoutingTests
{
    private const float Z = Constants.topViewElementsZ;

    private static readonly Vector2 Chair = new(0, 1.6f);
    private static readonly Vector2 Comment = new(0, 0.5f);

    /// <summary>Presses one after another (names of places in the plan) → the owner of the last one and the objects shown as selected after it.</summary>
    [Theory]
    [InlineData("door", "door", "door")]
    [InlineData("wallA", "wallA", "wallA")]
    [InlineData("wallA door wallB", "wallB", "wallB")]
    [InlineData("door wallA", "wallA", "wallA")]
    [InlineData("wallA chair", "chair", "chair")]
    [InlineData("wallB comment", "comment", "comment")]
    [InlineData("wallA handleA", "handleA", "wallA")]
    [InlineData("door floor", "surface", "")]
    [InlineData("wallA outside", "", "")]
    [InlineData("door outerWall", "surface", "")]
    [InlineData("chair besideChair", "surface", "")]
    public void APressGoesToOneObjectAndOnlyThatObjectShowsAsSelected(string presses, string owner, string shown)
    {
        using var plan = Open();
        var places = Places(plan);
        string? lastOwner = null;
        foreach (var name in presses.Split(' '))
        {
            plan.PressAt(places[name].At);
            // The broadcaster announces a press one fixed step after it sees it.
            plan.Driver.Frame(3);
            lastOwner = NameOf(places, PlanSession.Current.Router.Owner);
            plan.Release();
            // Apart by more than a double tap.
            plan.Driver.Frame(15);
        }

        Assert.Equal(owner, lastOwner);
        var expected = shown.Length == 0 ? [] : shown.Split(' ');
        Assert.Equal(expected, ShownSelected().Select(n => NameOf(places, n)).Order().ToArray());
        // The rotate button belongs to what shows as selected: the chair turns, the door mirrors its swing.
        Assert.Equal(shown is "chair" or "door", World.Find<ObjectRotationBehavior>()!.RotatableObjectGizmo.Node.ActiveSelf);
    }

    /// <summary>A left drag pans exactly when its press belongs to no object.</summary>
    [Theory]
    [InlineData("outside", true)]
    [InlineData("door", false)]
    [InlineData("chair", false)]
    [InlineData("floor", false)]
    public void ADragPansOnlyWhenNoObjectOwnsItsPress(string place, bool pans)
    {
        using var plan = Open();
        var start = plan.Camera.Transform.Position;
        var from = plan.ToScreen(Places(plan)[place].At);
        plan.Driver.Press(from).MoveTo(from + new Vector2(-30, 0)).MoveTo(from + new Vector2(-60, 0), frames: 6).Release();
        plan.Driver.Frame(3);
        Assert.Equal(pans, plan.Camera.Transform.Position != start);
    }

    [Fact]
    public void DeleteActsOnTheObjectThatShowsAsSelectedAndOnNothingOnceAPressElsewhereUnselectedIt()
    {
        using var plan = Open();
        var places = Places(plan);
        plan.TapAt(places["door"].At, frames: 2);
        plan.Driver.Frame(15);
        plan.TapAt(places["wallB"].At, frames: 2);
        plan.Driver.Frame(15);
        plan.Driver.TapKey(Engine.Input.Key.Delete);
        Assert.False(places["wallB"].Node!.ActiveSelf);
        Assert.True(places["door"].Node!.ActiveSelf);

        plan.TapAt(places["wallA"].At, frames: 2);
        plan.Driver.Frame(15);
        plan.TapAt(places["floor"].At, frames: 2);
        plan.Driver.Frame(15);
        plan.Driver.TapKey(Engine.Input.Key.Delete);
        Assert.True(places["wallA"].Node!.ActiveSelf);
    }

    [Fact]
    public void AfterTheThreeDViewAndBackAPressStillSelects()
    {
        using var plan = Open();
        plan.Host.Runtime.Scenes.LoadImmediate(Scenes.PlanScene.VolumetricBuildIndex);
        plan.Driver.Frame(10);
        plan.Host.Runtime.Scenes.LoadImmediate(Scenes.PlanScene.BuildIndex);
        plan.Driver.Frame(100);
        var places = Places(plan);
        plan.TapAt(places["wallA"].At, frames: 2);
        plan.Driver.Frame(3);
        Assert.Equal(["wallA"], ShownSelected().Select(n => NameOf(places, n)).ToArray());
    }

    private static PlanFixture Open()
    {
        var plan = new PlanFixture(c =>
        {
            c.InnerWallsPositions =
            [
                new LineSegment(new Vector3(-1, -0.9f, Z), new Vector3(-1, 2.9f, Z)),
                new LineSegment(new Vector3(1, -0.9f, Z), new Vector3(1, 2.9f, Z)),
            ];
            c.WallObjects = [new() { Coordinate = new Vector3(Chair, Z), CabinAssetName = "Chair" }];
            c.Comments = [new() { Coordinate = new Vector3(Comment, Z), CabinAssetName = "Comment", CommentText = "here" }];
        });
        // Past the two seconds after which a restored plan settles.
        plan.Driver.Frame(100);
        Assert.NotNull(plan.Place("Door900", new Vector2(0, plan.BottomY)));
        plan.Driver.Frame(15);
        return plan;
    }

    private static Dictionary<string, (Vector2 At, Node? Node)> Places(PlanFixture plan)
    {
        var walls = World.FindAll<DraggableLineBehaviour>().OrderBy(w => w.Line.GetPosition(0).X).ToArray();
        var handleA = walls[0].Node.GetComponentsInChildren<ResizableLineGizmoBehaviour>().Single(g => g.LinePositionIndex == 1);
        var door = plan.WallObjects().Single();
        return new()
        {
            ["door"] = (new Vector2(door.Transform.Position.X, door.Transform.Position.Y), door.Node),
            ["wallA"] = (new Vector2(-1, 1), walls[0].Node),
            ["wallB"] = (new Vector2(1, 1), walls[1].Node),
            ["handleA"] = (new Vector2(handleA.Transform.Position.X, handleA.Transform.Position.Y), handleA.Node),
            ["chair"] = (Chair, World.FindAll<DraggableObjectBehavior>().Single().Node),
            ["comment"] = (Comment, World.FindAll<CommentaryBehaviour>().Single().Node),
            ["floor"] = (new Vector2(-1.5f, 2.5f), World.Find<LinePlacementBehaviour>()!.Node),
            // Off the chair, next to its rotate button.
            ["besideChair"] = (Chair + new Vector2(0.5f, 0.15f), World.Find<LinePlacementBehaviour>()!.Node),
            // On the floor too: the floor owns the press (a stroke draws), the wall only watches for a hold.
            ["outerWall"] = (new Vector2(1.5f, plan.BottomY), plan.Frame.bottomLine.Node),
            ["outside"] = (new Vector2(0, plan.BottomY - 0.8f), null),
        };
    }

    private static string NameOf(Dictionary<string, (Vector2 At, Node? Node)> places, SelectableObjectBehaviour? owner) =>
        owner is null ? "" : owner.Node == World.Find<LinePlacementBehaviour>()!.Node ? "surface" : NameOf(places, owner.Node);

    private static string NameOf(Dictionary<string, (Vector2 At, Node? Node)> places, Node node) =>
        places.Single(p => p.Value.Node == node).Key;

    // Every node whose object shows a selection: an outline, a wall's handles, a wall in the selection colour.
    private static Node[] ShownSelected()
    {
        var shown = new List<Node>();
        shown.AddRange(World.FindAll<SelectionHighlightBehaviour>().Where(h => h.Highlight.ActiveSelf).Select(h => h.Node));
        shown.AddRange(World.FindAll<ActivateOnSelectionBehavior>().Where(a => a.ToBeActivated.Any(n => n.IsAlive() && n!.ActiveSelf)).Select(a => a.Node));
        shown.AddRange(World.FindAll<LineColorChangeBehaviour>().Where(c => c.Renderer.Color == c.SelectedColor).Select(c => c.Node));
        return shown.Distinct().ToArray();
    }
}
