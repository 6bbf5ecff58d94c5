/*
 * Covers what the plan shows in answer to selection, catalog presses and a building-size command,
 * plus three small UI and sprite behaviours tested by themselves. The plan tests drive PlanFixture
 * with taps and presses and then run a few frames before reading colours and active flags. The
 * others build bare nodes in a CabinTestHost and call or enable the behaviour directly. Order
 * matters in these, since several components are set up while their node is inactive or a build
 * scope is open.
 */
using System.Numerics;
using Dunmark.Commands;
using Norvale.Art;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Templates;
using Norvale.TopView;
using Norvale.TopView.Commands;
using Norvale.UI;

namespace Norvale.Cabin.Tests.Plan;

public sealed class PlanPresentationTests
{
    /// <summary>A selected inner wall is drawn in the selection colour with its outline and end handles; unselected it is plain again.</summary>
    [Fact]
    public void ASelectedWallShowsItsHighlightOutlineAndHandles()
    {
        using var plan = new PlanFixture();
        // The wall runs from y 0.2 to 1.8 at x -0.5, so the tap at (-0.5, 1) below lands on its
        // middle.
        var wall = Assets.Load<InnerWallTemplate>(InnerWallTemplate.Path)!.Instantiate(new Vector3(-0.5f, 0.2f, 0), new Vector3(-0.5f, 1.8f, 0), World.Find<LinePlacementBehaviour>()!.LinesHub);
        plan.Driver.Frame(4);
        var outline = wall.Node.Find(InnerWallTemplate.OutlineNodeName)!;
        // A handle sits one level under its gizmo node. ActiveInHierarchy is read rather than
        // ActiveSelf, so a handle hidden through a parent counts as hidden too.
        Node Handle(string name) => wall.Node.Find(name)!.Find(InnerWallTemplate.HandleNodeName)!;
        Assert.False(outline.ActiveInHierarchy);
        Assert.False(Handle(InnerWallTemplate.StartGizmoNodeName).ActiveInHierarchy);

        plan.TapAt(new Vector2(-0.5f, 1f));
        plan.Driver.Frame(3);
        Assert.Equal(PlanPalette.SelectedWall, wall.Color);
        Assert.True(outline.ActiveInHierarchy);
        Assert.True(Handle(InnerWallTemplate.StartGizmoNodeName).ActiveInHierarchy);
        Assert.True(Handle(InnerWallTemplate.EndGizmoNodeName).ActiveInHierarchy);
        // The outline is a line renderer of its own, so it shows the wall's shape only if the end
        // points are copied to it and its width is scaled to 3.2 times the wall's.
        var clone = outline.GetComponent<LineRenderer>()!;
        Assert.Equal(wall.GetPosition(1), clone.GetPosition(1));
        Assert.Equal(wall.EndWidth * 3.2f, clone.EndWidth, 4);

        // This point is clear of the wall, so the tap takes the selection away.
        plan.TapAt(new Vector2(1.2f, 0.5f));
        plan.Driver.Frame(3);
        Assert.Equal(PlanPalette.Wall, wall.Color);
        Assert.False(outline.ActiveInHierarchy);
        Assert.False(Handle(InnerWallTemplate.EndGizmoNodeName).ActiveInHierarchy);
    }

    [Fact]
    public void ToggleActiveStateSkipsMissingNodesAndInvertsOnDisable()
    {
        using var host = new CabinTestHost();
        var a = new Node("A");
        var b = new Node("B");
        b.SetActive(false);
        var owner = new Node("Owner");
        // The owner is inactive while the component is added, so the list is in place before the
        // first enabling applies it.
        owner.SetActive(false);
        owner.AddComponent<ToggleActiveStateWhenEnabledBehavior>().Objects =
        [
            new ActiveState { Node = a, IsActive = false },
            new ActiveState { Node = null, IsActive = true },
            new ActiveState { Node = b, IsActive = true },
        ];

        owner.SetActive(true);
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        // Disabling applies the opposite of each IsActive: a was set to false and comes back on, b
        // was set to true and goes off.
        owner.SetActive(false);
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
    }

    [Fact]
    public void PerformDecreaseMakesOneFadingCopyThatGoesAway()
    {
        using var host = new CabinTestHost();
        var node = new Node("Marker");
        node.Transform.Position = new Vector3(1, 2, -5);
        PlanShapes.Rectangle(node, "Picture", Vector2.Zero, Vector2.One, Color.White, 0);
        var fade = node.AddComponent<SpriteFadeBehaviour>();
        fade.PerformDecrease();
        // The second call comes while the first copy is still fading and must not add another.
        fade.PerformDecrease();

        var copies = World.FindAll<SpriteRenderer>().Where(static s => s.Node.Name == "sprite_copy").ToArray();
        var copy = Assert.Single(copies);
        Assert.Equal(new Vector3(1, 2, -5), copy.Transform.Position);
        host.RunSeconds(0.2f);
        Assert.True(copy.Color.A < 0.5f);
        Assert.True(copy.Transform.LocalScale.X > 1f);
        // With the 0.2 s above this makes 0.6 s in all, by which time the copy must be destroyed,
        // not merely transparent.
        host.RunSeconds(0.4f);
        Assert.False(copy.IsAlive());
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "kept")]
    public void ClearTextOnSelectionClearsOnlyItsOwnField(bool fieldSetInScene, string expected)
    {
        using var host = new CabinTestHost();
        var canvas = new Node("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var node = new Node("Field", canvas);
        node.AddComponent<RectTransform>();
        var field = node.AddComponent<TextInputField>();
        field.Text = "kept";
        // Field is assigned inside the build scope, as a scene's own data would be. When it is
        // set, the text stays "kept" even though it names the very field being selected.
        using (host.Runtime.BeginBuild())
        {
            var clear = node.AddComponent<ClearTextOnSelectionBehaviour>();
            if (fieldSetInScene)
            {
                clear.Field = field;
            }
        }

        field.Select();
        Assert.Equal(expected, field.Text);
    }

    /// <summary>While a press on a catalog entry lasts, wall drawing is off and the entry's object shown; afterwards both are back.</summary>
    [Fact]
    public void ACatalogPressSwitchesDrawingOffUntilItEnds()
    {
        using var plan = new PlanFixture();
        var drawer = World.Find<LinePlacementBehaviour>()!;
        var shown = new Node("Shown");
        shown.SetActive(false);
        var entry = plan.CatalogEntry("Door900").Node.GetComponent<ActivateOnInputBehaviour>()!;
        // A node made by the test replaces the entry's own object, so its active flag answers to
        // this press alone.
        entry.ObjectToActivate = shown;

        plan.PressCatalogEntry("Door900");
        plan.Driver.Frame(2);
        Assert.False(drawer.Node.ActiveInHierarchy);
        Assert.True(shown.ActiveSelf);
        plan.Release();
        plan.Driver.Frame(3);
        Assert.True(drawer.Node.ActiveInHierarchy);
        Assert.False(shown.ActiveSelf);
        // Press and release happen on the entry itself, so no wall may have been drawn by them.
        Assert.Empty(World.FindAll<DraggableLineBehaviour>());
    }

    /// <summary>A building-size change as a command hides the plan's content and lays the outer walls out anew; undo restores both.</summary>
    [Fact]
    public void BuildingSizeChangedCommandHidesContentAndUndoBringsItBack()
    {
        using var plan = new PlanFixture();
        var wall = Assets.Load<InnerWallTemplate>(InnerWallTemplate.Path)!.Instantiate(new Vector3(-0.5f, 0.2f, 0), new Vector3(-0.5f, 1.8f, 0), World.Find<LinePlacementBehaviour>()!.LinesHub);
        var door = plan.Place("Door900", new Vector2(0.3f, plan.BottomY))!;
        plan.Driver.Frame(3);
        var old = CabinApp.Cabin.BuildingDimentions;
        // The with expression makes a changed copy, so old keeps the first size for the comparison
        // after the undo.
        var bigger = old with { X = 6f };

        // Going through the executor, rather than running the command directly, is what lets
        // UndoCommand reverse it below.
        CommandExecutor.QueueCommand(new BuildingSizeChangedCommand(plan.Frame, bigger), executeImmediately: true);
        plan.Driver.Frame(3);
        Assert.False(wall.Node.ActiveSelf);
        Assert.False(door.Node.ActiveSelf);
        Assert.Equal(6f, CabinApp.Cabin.BuildingDimentions.X);
        // The left wall's axis lies 0.102 inside half the width: 6 / 2 gives -3 + 0.102 = -2.898,
        // and the default width of 4 gives -1.898 after the undo.
        Assert.Equal(-3f + 0.102f, plan.Frame.leftLine.GetPosition(0).X, 3);

        CommandExecutor.UndoCommand();
        plan.Driver.Frame(3);
        Assert.True(wall.Node.ActiveSelf);
        Assert.True(door.Node.ActiveSelf);
        Assert.Equal(old, CabinApp.Cabin.BuildingDimentions);
        Assert.Equal(-2f + 0.102f, plan.Frame.leftLine.GetPosition(0).X, 3);
    }
}
