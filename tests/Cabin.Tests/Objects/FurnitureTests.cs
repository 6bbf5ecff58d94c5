/*
 * Drags, drops and turns furniture on a headless plan and checks where each piece ends up and how
 * many undo steps that took. Two tests use `ObjectPositionUtility` alone on a bare host to pin
 * down the grid of candidate places; the others open a `PlanFixture` and go through the pointer,
 * the sidebar or the rotation control. A piece's place is judged by `IsPositionValidAtPoint`, and
 * a blocked drop starts the search for a free grid point. Frames must run after each action, since
 * the slide is spread over time.
 */
using System.Numerics;
using Dunmark.Commands;
using Norvale.Cabin.Tests.Plan;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.TopView;
using Norvale.Vocabulary;

namespace Norvale.Cabin.Tests.Objects;

/// <summary>Furniture through the headless loop: what blocks it, where it slides, and what a full plan does to it.</summary>
public sealed class FurnitureTests
{
    private const float Z = Constants.topViewElementsZ;

    // The inside faces of the default 4 x 4 m cabin's outer wall axes.
    private const float Right = 1.898f;

    private static PlanFixture Open(params WallObjectCoordinates[] records)
    {
        var plan = new PlanFixture(c => c.WallObjects = records);
        plan.Driver.Frame(40);
        return plan;
    }

    /// <summary>
    /// `rotation` is in degrees. The Z is the plan's own layer height, which lets tests compare
    /// whole positions after an undo.
    /// </summary>
    private static WallObjectCoordinates Record(string asset, float x, float y, float rotation = 0) =>
        new() { Coordinate = new Vector3(x, y, Z), CabinAssetName = asset, Rotation = rotation };

    /// <summary>
    /// The asset name must occur exactly once on the plan; with none or two, `Single` throws.
    /// </summary>
    private static DraggableObjectBehavior Piece(string name) =>
        World.FindAll<DraggableObjectBehavior>().Single(p => p.AssetReference.Name == name);

    /// <summary>
    /// Does a whole drag, from press to the end of the slide. `from` must lie on the piece; the
    /// tests pass its centre, so `to` is where the centre is dropped.
    /// </summary>
    private static void Drag(PlanFixture plan, Vector2 from, Vector2 to)
    {
        plan.PressAt(from);
        plan.Driver.Frame(3);
        plan.MoveTo(to, frames: 6);
        plan.Driver.Frame(2);
        plan.Release();
        // The slide takes 0.2 s.
        plan.Driver.Frame(25);
    }

    [Fact]
    public void TheGridAroundAPointIsItsEightNeighboursAtHalfTheFootprint()
    {
        using var host = new CabinTestHost();
        var node = new Node("Piece");
        node.Transform.Position = new Vector3(3, 2, Z);
        var box = node.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 0.5f);
        var search = new ObjectPositionUtility(node, box, PlanLayers.FurnitureObstacles);

        // The search area is one and a half times the box, 1 x 0.5 giving 1.5 x 0.75, and the step
        // is half the box, 0.5 x 0.25.
        Assert.Equal(new Vector3(1.5f, 0.75f, 0), search.boundsSize);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0), search.boundsStep);
        var around = search.PositionCandidates(new Vector3(3, 2, Z));
        // Three offsets on each axis make nine points; without the centre eight are left. Both
        // lists are sorted before comparing, so this checks the set of points and the next
        // assertion checks their order.
        var expected = new[] { -0.5f, 0, 0.5f }.SelectMany(dx => new[] { -0.25f, 0, 0.25f }.Select(dy => new Vector3(3 + dx, 2 + dy, Z))).Where(p => p != new Vector3(3, 2, Z));
        Assert.Equal(expected.OrderBy(p => p.X).ThenBy(p => p.Y), around.OrderBy(p => p.X).ThenBy(p => p.Y));
        // Nearest to the piece first; the four edge neighbours before the corners.
        Assert.All(around.Take(2), p => Assert.Equal(0.25f, Vector3.Distance(p, new Vector3(3, 2, Z)), 4));
        // Every point of a search is generated once: asked again, none is new.
        Assert.Empty(search.PositionCandidates(new Vector3(3, 2, Z)));
    }

    [Fact]
    public void OfTwoEquallyNearFreePlacesTheOneNearerTheOriginWins()
    {
        using var host = new CabinTestHost();
        var node = new Node("Piece");
        node.Transform.Position = new Vector3(2, 0, Z);
        var box = node.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 1);
        // Blocks the piece's own place and everything but the left and right neighbours' boxes.
        var wall = new Node("Wall") { Layer = PlanLayers.WallsLayer };
        wall.Transform.Position = new Vector3(2, 0, Z);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 20);
        var search = new ObjectPositionUtility(node, box, PlanLayers.FurnitureObstacles);

        var found = search.GetValidPosition(node.Transform.Position);
        Assert.NotNull(found);
        // The blocking strip is centred on the piece and 20 m tall, so places to the left and
        // right are equally far away. The origin lies to the left of x = 2, so the left one must
        // win.
        Assert.True(found.Value.X < 2, found.ToString());
    }

    // A chair 0.5 m deep whose near edge reaches 0.02 m into a door's or window's 0.1 m footprint
    // without meeting the wall's axis; the wall's collider is thin while furniture moves.
    private const float IntoOpening = -0.898f + 0.05f - 0.02f + 0.25f;

    /// <summary>
    /// Each row holds a label, the other object or null, the chair's y and whether it may stand
    /// there. `IntoOpening` works out to -0.618, so the chair's near edge is at -0.868, short of
    /// the wall axis at -0.898. Window and door get the same overlap, so only their kind can change
    /// the result.
    /// </summary>
    public static TheoryData<string, WallObjectCoordinates?, float, bool> Overlaps => new()
    {
        { "free floor", null, 1.2f, true },
        { "over a window", Record("WindowMedium", -1, -0.898f), IntoOpening, true },
        { "over a door", Record("Door900", -1, -0.898f), IntoOpening, false },
        { "over another piece", Record("Wardrobe", -1, 0.5f), 0.5f, false },
        { "on the outer wall", null, -0.8f, false },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void APieceIsBlockedByWallsDoorsAndFurnitureButNotByWindows(string name, WallObjectCoordinates? other, float y, bool valid)
    {
        _ = name;
        // The chair starts at the far side of the plan, clear of the other object at x = -1, and
        // is moved onto it only after the plan has settled.
        using var plan = Open(other is null ? [Record("Chair", 1, 2.2f)] : [Record("Chair", 1, 2.2f), other]);
        var chair = Piece("Chair");
        // As while it is dragged: the walls are thin then.
        LineColliderBehaviour.increasedBoundsMultiplier = LineOverlapObjectBehaviour.MovingBoundsMultiplier;
        chair.Transform.Position = new Vector3(-1, y, Z);
        plan.Driver.Frame();
        Assert.Equal(valid, chair.IsPositionValidAtPoint());
    }

    [Fact]
    public void APieceDroppedOnAWallSlidesToTheNearestFreeGridPoint()
    {
        using var plan = Open(Record("WoodStove", 0, 1));
        var stove = Piece("WoodStove");
        // The history may already hold steps from opening the plan, so the test compares against
        // this count and not against zero.
        var before = CommandExecutor.CompletedCommandsCount;
        Drag(plan, new Vector2(0, 1), new Vector2(Right - 0.2f, 1));

        var p = stove.Transform.Position;
        Assert.True(stove.IsPositionValidAtPoint());
        Assert.True(stove.IsPositionValid);
        // Half a footprint (0.25 m) in from where it was dropped, on the grid.
        Assert.Equal(Right - 0.2f - 0.25f, p.X, 3);
        Assert.Equal(1, p.Y, 3);
        // The drop and the slide after it make one step together. The undo therefore returns to
        // where the drag began, not to the blocked drop point.
        Assert.Equal(before + 1, CommandExecutor.CompletedCommandsCount);
        CommandExecutor.UndoCommand();
        Assert.Equal(new Vector3(0, 1, Z), stove.Transform.Position);
    }

    /// <summary>Dropped on a bed by the bottom wall, the nearest free grid points lie below the building: the piece slides to a free place inside it.</summary>
    [Fact]
    public void TheFreePlaceSearchNeverLeavesTheBuilding()
    {
        using var plan = Open(Record("DoubleBed", 0, 0.1f), Record("WoodStove", 0, 2.2f));
        var stove = Piece("WoodStove");
        Drag(plan, new Vector2(0, 2.2f), new Vector2(0, -0.7f));

        var p = stove.Transform.Position;
        // Half the footprint is added to the limits below, so the whole piece has to be inside the
        // building, not just its centre.
        var half = stove.ObjectBounds.Size / 2;
        Assert.True(stove.IsPositionValidAtPoint());
        Assert.InRange(p.Y - half.Y, plan.BottomY, plan.Frame.topLine.GetPosition(0).Y);
        Assert.InRange(p.X, -Right + half.X, Right - half.X);
    }

    [Fact]
    public void AValidDropStaysAndATapIsNoHistoryStep()
    {
        using var plan = Open(Record("WoodStove", 0, 1));
        var stove = Piece("WoodStove");
        Drag(plan, new Vector2(0, 1), new Vector2(-0.5f, 1.5f));
        Assert.Equal(-0.5f, stove.Transform.Position.X, 4);
        Assert.Equal(1.5f, stove.Transform.Position.Y, 4);

        // A press and release without movement goes through the same pointer path as a drag but
        // must leave the history as it was.
        var steps = CommandExecutor.CompletedCommandsCount;
        plan.TapAt(new Vector2(-0.5f, 1.5f));
        plan.Driver.Frame(15);
        Assert.Equal(steps, CommandExecutor.CompletedCommandsCount);
    }

    [Fact]
    public void APieceTurnedIntoAWallSlidesFree()
    {
        // Stored along the right wall, its back to it; turned, its full width meets the wall.
        using var plan = Open(Record("Wardrobe", Right - 0.35f, 1, 90));
        var wardrobe = Piece("Wardrobe");
        Assert.True(wardrobe.IsPositionValidAtPoint());
        // `RotateObject` turns whatever `currentObject` holds. It is static, so it must be set
        // before the call.
        ObjectRotationBehavior.currentObject = wardrobe;
        World.Find<ObjectRotationBehavior>()!.RotateObject();
        plan.Driver.Frame(30);

        // The turn adds 90 degrees to the stored 90. The slide may move the piece but must keep
        // the new angle.
        Assert.Equal(180, wardrobe.Transform.EulerAngles.Z, 3);
        Assert.True(wardrobe.IsPositionValidAtPoint());
        Assert.True(wardrobe.Transform.Position.X < Right - 0.35f);
        // It never jumped off the plan to its default place.
        Assert.True(wardrobe.Transform.Position.X > -Right);
    }

    [Fact]
    public void APieceDraggedFromTheSidebarFollowsThePointerAndIsOneHistoryStep()
    {
        using var plan = Open();
        PressSidebar(plan, "Chair");
        plan.Driver.Frame(2);
        plan.MoveTo(new Vector2(-0.5f, 1.5f), frames: 8);
        plan.Driver.Frame(2);
        plan.Release();
        plan.Driver.Frame(20);

        var chair = Piece("Chair");
        Assert.Equal(-0.5f, chair.Transform.Position.X, 3);
        Assert.Equal(1.5f, chair.Transform.Position.Y, 3);
        Assert.False(World.FindAll<FurniturePlacementBehaviour>().Any(), "the placer switched itself off");
        // Creating the piece and placing it count as one step, so a single undo hides it. The node
        // is switched off, not destroyed.
        CommandExecutor.UndoCommand();
        Assert.False(chair.Node.ActiveSelf);
    }

    [Fact]
    public void WithNoFreePlaceLeftTheSearchEndsQuicklyAndANewPieceIsNotCreated()
    {
        using var plan = Open();
        // An 80 m square on the walls layer covers the plan and far beyond it, so every candidate
        // near the drop is blocked and the search has to give up by itself.
        var cover = new Node("Cover") { Layer = PlanLayers.WallsLayer };
        cover.Transform.Position = new Vector3(0, 1, Z);
        cover.AddComponent<BoxCollider2D>().Size = new Vector2(80, 80);
        using var log = Debug.Capture();

        PressSidebar(plan, "Chair");
        plan.Driver.Frame(2);
        plan.MoveTo(new Vector2(-0.5f, 1.5f), frames: 8);
        plan.Driver.Frame(2);
        // The clock covers the release and the frames after it, where the search runs. Opening the
        // plan and dragging are left out.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        plan.Release();
        plan.Driver.Frame(10);
        watch.Stop();

        Assert.Empty(World.FindAll<DraggableObjectBehavior>());
        Assert.Contains(log.Lines, l => l.Contains("Error", StringComparison.Ordinal));
        Assert.True(watch.ElapsedMilliseconds < 2000, $"{watch.ElapsedMilliseconds} ms");
    }

    [Fact]
    public void WithNoFreePlaceLeftADraggedPieceGoesBackToWhereItsDragBegan()
    {
        using var plan = Open(Record("WoodStove", 0, 1));
        var stove = Piece("WoodStove");
        plan.PressAt(new Vector2(0, 1));
        plan.Driver.Frame(3);
        plan.MoveTo(new Vector2(1, 2), frames: 6);
        // The cover is added in the middle of the drag, so the piece is picked up from a valid
        // place. Its starting place is now covered too, yet the piece must go back there.
        var cover = new Node("Cover") { Layer = PlanLayers.WallsLayer };
        cover.Transform.Position = new Vector3(0, 1, Z);
        cover.AddComponent<BoxCollider2D>().Size = new Vector2(80, 80);
        plan.Driver.Frame(2);
        plan.Release();
        plan.Driver.Frame(25);

        // An existing piece survives a failed search, while a new one from the sidebar is not
        // created at all.
        Assert.True(stove.IsAlive());
        Assert.Equal(new Vector3(0, 1, Z), stove.Transform.Position);
    }

    /// <summary>
    /// Leaves the pointer pressed on the entry; the caller moves it and releases.
    /// </summary>
    private static void PressSidebar(PlanFixture plan, string entry)
    {
        var at = plan.CatalogEntry(entry).Node.GetComponent<RectTransform>()!.ScreenRect.Center;
        plan.Driver.Press(at);
    }
}
