/*
 * Drives comments on the plan with simulated presses, drags and toolbar clicks, then checks the
 * panel, the comment objects and the model in `CabinApp.Cabin`. A test opens a `PlanFixture` with
 * chosen records, acts, and runs frames so the loop can react before it asserts. The private
 * helpers find objects through the static `World`, so they work only while a fixture is open. Text
 * changes go through the panel and land in the command history, which is why undo and redo are
 * checked beside the posted text.
 */
using System.Numerics;
using Dunmark.Commands;
using Norvale.Cabin.Tests.Plan;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.TopView;
using Norvale.UI;

namespace Norvale.Cabin.Tests.Objects;

/// <summary>Comments through the headless loop: tap or drag, the panel's placement, posting, deleting and undo.</summary>
public sealed class CommentTests
{
    private const float Z = Constants.topViewElementsZ;

    private static PlanFixture Open(params Comment[] comments) => Open(comments, []);

    /// <summary>
    /// Fills the model through the fixture's callback and runs the plan until it has settled. The
    /// caller owns the returned fixture and must dispose it.
    /// </summary>
    private static PlanFixture Open(Comment[] comments, WallObjectCoordinates[] objects)
    {
        var plan = new PlanFixture(c =>
        {
            c.Comments = comments;
            c.WallObjects = objects;
        });
        // Past the two seconds after which a new comment opens itself.
        plan.Driver.Frame(100);
        return plan;
    }

    private static Comment Saved(float x, float y, string? text) =>
        new() { Coordinate = new Vector3(x, y, Z), CabinAssetName = "Comment", CommentText = text };

    /// <summary>
    /// Looked up afresh on each use, so no panel from an earlier fixture is held. With no plan open
    /// there is no panel, and the first member access throws.
    /// </summary>
    private static CommentaryUIBehaviour Panel => World.Find<CommentaryUIBehaviour>()!;

    /// <summary>
    /// The index follows the order of `World.FindAll`, so it is clear only when the test knows
    /// which comments exist.
    /// </summary>
    private static CommentaryBehaviour CommentAt(int index) => World.FindAll<CommentaryBehaviour>()[index];

    /// <summary>
    /// The two cases lie on either side of the longest press that still counts as a tap: 8 frames
    /// opens the comment, 13 does not. `OpenByTap` uses 5, well below that limit.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(13, false)]
    public void AShortPressOpensTheCommentAndALongerOneDoesNot(int heldFrames, bool opens)
    {
        using var plan = Open(Saved(-0.5f, 1, "hello"));
        plan.TapAt(new Vector2(-0.5f, 1), heldFrames);
        plan.Driver.Frame(3);

        Assert.Equal(opens, Panel.CurrentComment is not null);
        if (opens)
        {
            Assert.Equal("hello", Panel.CommentaryText!.Text);
            // A comment that already has text opens locked; `EditComment` has to be called before
            // it can be changed.
            Assert.True(Panel.CommentaryText.ReadOnly);
        }
    }

    [Fact]
    public void CommentsRestoredWithThePlanDoNotOpen()
    {
        var plan = new PlanFixture(c => c.Comments = [Saved(0, 1, "a"), Saved(1, 1, "b")]);
        using (plan)
        {
            plan.Driver.Frame(100);
            Assert.Null(Panel.CurrentComment);
            Assert.Null(Panel.CurrentPlacement);
        }
    }

    /// <summary>
    /// The first two numbers are fractions of the screen. The placement's name follows the marker's
    /// half: x 0.25 gives Left and 0.75 gives Right, y 0.25 gives Up and 0.75 gives Down. The exact
    /// centre is a tie on both axes and goes to UpRight.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, "CommentaryUIUpRight")]
    [InlineData(0.25f, 0.25f, "CommentaryUIUpLeft")]
    [InlineData(0.75f, 0.25f, "CommentaryUIUpRight")]
    [InlineData(0.25f, 0.75f, "CommentaryUIDownLeft")]
    [InlineData(0.75f, 0.75f, "CommentaryUIDownRight")]
    public void ThePanelOpensOnTheSideOfTheMarkerThatHasRoom(float sx, float sy, string placement)
    {
        using var plan = Open(Saved(0, 1, "text"));
        // The wanted spot is a screen fraction, and only the open plan's camera can turn it into
        // plan metres. So the comment is created at a dummy place first and moved here.
        var world = plan.Camera.ScreenToWorldPoint(new Vector3(sx * Screen.Width, sy * Screen.Height, 0));
        CommentAt(0).Transform.Position = new Vector3(world.X, world.Y, Z);
        plan.TapAt(new Vector2(world.X, world.Y), 5);
        plan.Driver.Frame(2);

        Assert.Equal(placement, Panel.CurrentPlacement?.Name);
        // Exactly one text field may be active below the placements; a second would mean that
        // another placement stayed open.
        Assert.Single(World.FindAll<TextInputField>(), f => f.IsActiveAndEnabled && f.Node.Parent?.Name?.StartsWith("CommentaryUI", StringComparison.Ordinal) == true);

        // It opens towards the middle: inside the window and clear of both sidebars.
        var panel = Panel.CurrentPlacement!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.XMax <= Screen.Width && panel.YMax <= Screen.Height, $"{panel} leaves the window");
        foreach (var sidebar in new[] { "CatalogSidebarPanel", "ObjectSidebarPanel" })
        {
            var side = World.FindAll<RectTransform>().Single(r => r.Node.Name == sidebar).ScreenRect;
            // Two rectangles overlap only if their ranges cross on both axes. The comparisons are
            // strict, so a panel that merely touches a sidebar's edge passes.
            Assert.False(panel.X < side.XMax && side.X < panel.XMax && panel.Y < side.YMax && side.Y < panel.YMax, $"the panel {panel} opens under {sidebar} {side}");
        }
    }

    [Fact]
    public void ANewCommentOpensEmptyAndItsPostedTextIsOneUndoableStep()
    {
        using var plan = Open();
        var comment = DropNewComment(plan, new Vector2(-0.6f, 1.4f));
        Assert.Same(comment, Panel.CurrentComment);
        Assert.False(Panel.CommentaryText!.ReadOnly);

        Panel.CommentaryText.Text = "first";
        Panel.PostComment();
        Assert.Equal("first", comment.CommentText);
        // Posting closes the panel, so the second edit has to reopen the comment with a tap and
        // unlock it.
        Assert.Null(Panel.CurrentComment);

        OpenByTap(plan, comment);
        Panel.EditComment();
        Assert.False(Panel.CommentaryText.ReadOnly);
        Panel.CommentaryText.Text = "second\nline";
        Panel.PostComment();
        Assert.Equal("second\nline", comment.CommentText);

        // One undo goes from the second text to the first and leaves the comment on the plan, so
        // an edit is a step of its own, apart from the first post.
        CommandExecutor.UndoCommand();
        Assert.Equal("first", comment.CommentText);
        CommandExecutor.RedoCommand();
        Assert.Equal("second\nline", comment.CommentText);
        SerializationBehaviour.Synchronize();
        Assert.Equal("second\nline", Assert.Single(CabinApp.Cabin.Comments!).CommentText);
    }

    /// <summary>Undo and redo of posting a comment take it off the plan and bring it back with its text; an emptied text is hidden, not lost.</summary>
    [Fact]
    public void UndoingAPostTakesTheCommentAwayAndRedoBringsItBackWithItsText()
    {
        // The saved comment is there as a control: after the undo the model must hold just this
        // one, not an empty list.
        using var plan = Open(Saved(0.8f, 0.6f, "keep me"));
        var comment = DropNewComment(plan, new Vector2(-0.6f, 1.4f));
        Panel.CommentaryText!.Text = "first";
        Panel.PostComment();

        ClickToolbar(plan, "Undo");
        Assert.False(comment.Node.ActiveSelf);
        // The test calls no `Synchronize` here, so the undo click itself must have brought the
        // model's list up to date.
        Assert.Equal("keep me", Assert.Single(CabinApp.Cabin.Comments!).CommentText);
        ClickToolbar(plan, "Redo");
        Assert.True(comment.Node.ActiveSelf);
        Assert.Equal(["keep me", "first"], CabinApp.Cabin.Comments!.Select(c => c.CommentText));

        // Saving an emptied text hides the comment; closing the panel does not destroy it, and undo restores the text.
        var kept = CommentAt(0);
        OpenByTap(plan, kept);
        Panel.EditComment();
        Panel.CommentaryText.Text = string.Empty;
        Panel.PostComment();
        plan.Driver.Frame(2);
        // The node is switched off but must stay alive, because the undo below switches the same
        // object on again.
        Assert.True(kept.IsAlive());
        Assert.False(kept.Node.ActiveSelf);
        ClickToolbar(plan, "Undo");
        Assert.True(kept.Node.ActiveSelf);
        Assert.Equal("keep me", kept.CommentText);
        Assert.Equal(2, CabinApp.Cabin.Comments!.Length);
    }

    /// <summary>
    /// Unlike a comment that once had text, a new one posted empty is destroyed. The undo
    /// afterwards checks that no history step can bring it back.
    /// </summary>
    [Fact]
    public void PostingNothingRemovesTheCommentForGood()
    {
        using var plan = Open();
        var comment = DropNewComment(plan, new Vector2(-0.6f, 1.4f));
        Panel.CommentaryText!.Text = string.Empty;
        Panel.PostComment();
        plan.Driver.Frame(2);
        Assert.False(comment.IsAlive());

        CommandExecutor.UndoCommand();
        plan.Driver.Frame(2);
        Assert.Empty(World.FindAll<CommentaryBehaviour>());
    }

    [Fact]
    public void ADeletedCommentComesBackWithItsTextOnUndo()
    {
        using var plan = Open(Saved(-0.5f, 1, "keep me"));
        var comment = CommentAt(0);
        OpenByTap(plan, comment);
        Panel.DeleteComment();
        // Deleting only switches the node off. The read-back leaves out switched-off comments, so
        // the model's list is empty until the undo.
        Assert.False(comment.Node.ActiveSelf);
        SerializationBehaviour.Synchronize();
        Assert.Empty(CabinApp.Cabin.Comments!);

        CommandExecutor.UndoCommand();
        Assert.True(comment.Node.ActiveSelf);
        Assert.Equal("keep me", comment.CommentText);
        Assert.Equal("keep me", Assert.Single(CabinApp.Cabin.Comments!).CommentText);
    }

    [Fact]
    public void ACommentDroppedOnAPieceMovesToItsCentreAndFollowsIt()
    {
        using var plan = Open([], [new WallObjectCoordinates { Coordinate = new Vector3(-0.5f, 1.2f, Z), CabinAssetName = "WoodStove" }]);
        var stove = World.Find<DraggableObjectBehavior>()!;
        // The drop point is 0.1 m off the stove's centre on both axes, still inside its footprint,
        // so the jump to the centre can be measured.
        var comment = DropNewComment(plan, new Vector2(-0.4f, 1.1f));
        Panel.CommentaryText!.Text = "stove";
        Panel.PostComment();

        Assert.Equal(new Vector2(-0.5f, 1.2f), new Vector2(comment.Transform.Position.X, comment.Transform.Position.Y));
        // No frame runs between this move and the checks, so the comment's position must follow
        // from the stove's transform itself, not from a later update.
        stove.Transform.Position = new Vector3(0.5f, 1.5f, Z);
        Assert.Equal(0.5f, comment.Transform.Position.X, 4);
        Assert.Equal(1.5f, comment.Transform.Position.Y, 4);
    }

    [Fact]
    public void ACommentDroppedOffThePlanIsRemoved()
    {
        using var plan = Open();
        PressSidebarComment(plan);
        plan.Driver.Frame(2);
        // Nine metres to the left is far outside the building, so the release has no valid place
        // for the comment.
        plan.MoveTo(new Vector2(-9, 1), frames: 6);
        plan.Release();
        plan.Driver.Frame(3);
        Assert.Empty(World.FindAll<CommentaryBehaviour>());
        Assert.Null(Panel.CurrentComment);
    }

    /// <summary>
    /// Drags a new comment from the sidebar and returns the one that was not there before. The drop
    /// point must be on the plan, or no comment remains and `Assert.Single` fails. On return the
    /// panel is open on the new comment.
    /// </summary>
    private static CommentaryBehaviour DropNewComment(PlanFixture plan, Vector2 at)
    {
        var before = World.FindAll<CommentaryBehaviour>();
        PressSidebarComment(plan);
        plan.Driver.Frame(2);
        plan.MoveTo(at, frames: 6);
        plan.Driver.Frame(2);
        plan.Release();
        plan.Driver.Frame(3);
        return Assert.Single(World.FindAll<CommentaryBehaviour>().Except(before));
    }

    /// <summary>
    /// Presses and holds: the caller must move and release the pointer. The entry is recognised by
    /// the type of its placer, not by its label.
    /// </summary>
    private static void PressSidebarComment(PlanFixture plan)
    {
        var entry = World.FindAll<CatalogDragSourceBehaviour>().Single(s => s.Placer is CommentaryPlacementBehaviour);
        plan.Driver.Press(entry.Node.GetComponent<RectTransform>()!.ScreenRect.Center);
    }

    /// <summary>
    /// Clicks at the button's centre on the screen, so the real input path runs, unlike a direct
    /// call to `CommandExecutor`. The name must match exactly one button.
    /// </summary>
    private static void ClickToolbar(PlanFixture plan, string name)
    {
        var button = World.FindAll<Button>().Single(b => b.Node.Name == name);
        plan.Driver.Tap(button.Node.GetComponent<RectTransform>()!.ScreenRect.Center, 2);
        plan.Driver.Frame(2);
    }

    /// <summary>
    /// Taps the comment where it is now, which may differ from where it was dropped, and fails at
    /// once if another comment or none opens.
    /// </summary>
    private static void OpenByTap(PlanFixture plan, CommentaryBehaviour comment)
    {
        var p = comment.Transform.Position;
        plan.TapAt(new Vector2(p.X, p.Y), 5);
        plan.Driver.Frame(2);
        Assert.Same(comment, Panel.CurrentComment);
    }
}
