/*
 * Tests PlanSession, the runtime service that tracks the walls, openings, furniture and comments
 * on the open plan and reads edits back into CabinApp.Cabin. Each test either fills the model
 * before the plan scene loads or adds walls to the open plan, then runs frames until things
 * settle. An edit raises ModelChanged, and the end of the frame reads it into the model and lowers
 * the flag. The last test follows the wall announcements to a label instead of the model.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.Scenes;
using Norvale.Templates;
using Norvale.TopView;

namespace Norvale.Cabin.Tests.Plan;

/// <summary>The plan's session: its sets, its merged wall announcements and its one read-back per frame.</summary>
public sealed class PlanSessionTests
{
    private const float Z = Constants.topViewElementsZ;

    /// <summary>
    /// Builds a model record as a saved project would hold it; the scene turns it into an object
    /// when it loads, so records must be set before that.
    /// </summary>
    private static WallObjectCoordinates Record(string asset, float x, float y) =>
        new() { Coordinate = new Vector3(x, y, Z), CabinAssetName = asset };

    /// <summary>
    /// Resolved from the current runtime on each use, so a host must exist before it is read.
    /// </summary>
    private static PlanSession Session => Runtime.Current.Service<PlanSession>();

    [Fact]
    public void RestoredWindowsAttachingInOneStepRaiseEachWallOnceInThatStep()
    {
        using var host = new CabinTestHost(withDataFolder: false);
        Screen.SetSize(PlanFixture.ScreenWidth, PlanFixture.ScreenHeight);
        var cabin = CabinApp.Cabin;
        cabin.BuildingDimentions = new Vector3(Constants.maxBuildingWidth, 2.1f, Constants.maxBuildingLength);
        // Four vertical inner walls at x -3, -1, 1 and 3, each from y -2 to 0.
        cabin.InnerWallsPositions = [.. Enumerable.Range(0, 4).Select(i => new LineSegment(new Vector3(-3 + (2 * i), -2, Z), new Vector3(-3 + (2 * i), 0, Z)))];
        // Each i gives one window on each of the four outer walls, so three rounds give the 12
        // openings expected below.
        cabin.WallObjects = [.. Enumerable.Range(0, 3).SelectMany(i => new[]
        {
            Record("WindowSmall", -3 + (3 * i), -4.898f),
            Record("WindowSmall", -3 + (3 * i), 6.898f),
            Record("WindowSmall", -4.898f, -2 + (3 * i)),
            Record("WindowSmall", 4.898f, -2 + (3 * i)),
        })];
        host.Runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        // One frame builds the walls so that their hubs can be subscribed to before the windows
        // attach.
        host.Frame();

        var raises = new Dictionary<(UpdateHubBehaviour Hub, long Step), int>();
        var walls = Session.Walls;
        for (var i = 0; i < walls.Count; i++)
        {
            var hub = walls[i];
            // Counts per wall and fixed step, so a wall announced twice within one step shows up
            // as 2.
            hub.ObjectUpdated += _ => raises[(hub, host.Runtime.Time.FixedStepCount)] = raises.GetValueOrDefault((hub, host.Runtime.Time.FixedStepCount)) + 1;
        }

        host.RunSeconds(1);

        Assert.Equal(12, Session.Openings.Count);
        Assert.All(Enumerable.Range(0, 12), i => Assert.NotNull(Session.Openings[i].Line));
        Assert.All(raises, r => Assert.Equal(1, r.Value));
        // The step after the windows attached: every wall heard of it.
        var busiest = raises.GroupBy(r => r.Key.Step).Max(g => g.Count());
        // Each key holds one wall in one step, so a group's size is the number of different walls
        // raised in that step; in the busiest one it must be all of them.
        Assert.Equal(walls.Count, busiest);
    }

    [Fact]
    public void TheSetsHoldWhatStandsOnThePlanInCreationOrderAndEmptyWhenItCloses()
    {
        using var plan = new PlanFixture(c =>
        {
            c.InnerWallsPositions = [new LineSegment(new Vector3(0.5f, -0.898f, Z), new Vector3(0.5f, 2.898f, Z))];
            c.WallObjects = [Record("Chair", -1.2f, 0), Record("WindowMedium", -0.8f, -0.898f), Record("Chair", -1.2f, 2)];
            c.Comments = [new Comment { Coordinate = new Vector3(1.2f, 2.2f, Z), CabinAssetName = "Comment", CommentText = "one" }];
        });
        plan.Driver.Frame(40);
        var session = Session;
        var objects = session.PlanObjects;
        string[] Names() => [.. Enumerable.Range(0, objects.Count).Select(i => objects[i].Node.Name)];

        Assert.Equal((1, 4, 1, 2, 1), (session.InnerWalls.Count, session.OuterWalls.Count, session.Openings.Count, session.Furniture.Count, session.Comments.Count));
        // Terrace lines are walls with a hub, but neither inner nor outer ones.
        Assert.Equal(session.Walls.Count, World.FindAll<UpdateHubBehaviour>().Length);
        var order = Names();
        // Chairs and windows share one running number, while comments count from 1 on their own.
        Assert.Equal(["Chair_(1)", "WindowMedium_(2)", "Chair_(3)", "Comment_(1)"], order);

        var first = session.Furniture[0];
        // Deactivating takes the chair out of both sets. Reactivating must put it back in its old
        // place, not at the end, which the comparison with order checks.
        first.Node.SetActive(false);
        Assert.Equal((1, 3), (session.Furniture.Count, objects.Count));
        first.Node.SetActive(true);
        Assert.Equal(order, Names());
        Assert.Same(first, session.Furniture[0]);

        // The session object outlives the plan scene, so the same reference is checked for having
        // let go of its contents.
        plan.Host.Runtime.Scenes.LoadImmediate(StartScene.BuildIndex);
        Assert.Equal((0, 0, 0, 0), (session.Walls.Count, objects.Count, session.InnerWalls.Count, session.OuterWalls.Count));
        Assert.Null(session.Builder);
        Assert.Null(session.WorkingArea);
    }

    [Fact]
    public void EditsMarkTheModelAndItIsReadOnceAtTheEndOfTheFrame()
    {
        using var plan = new PlanFixture(c => c.WallObjects = [Record("Chair", -1.2f, 0)]);
        plan.Driver.Frame(60);
        var chair = Session.Furniture[0];
        var record = CabinApp.Cabin.WallObjects![0];
        Assert.False(Session.ModelChanged);

        chair.Transform.Position = new Vector3(-1.2f, 1, Z);
        // Announced twice to show that several edits in one frame wait for a single read; the
        // record still holds the old y of 0 until the frame ends.
        UpdateHubBehaviour.TriggerUpdateAll();
        UpdateHubBehaviour.TriggerUpdateAll();
        Assert.True(Session.ModelChanged);
        Assert.Equal(0, record.Coordinate.Y);
        plan.Host.Frame();
        Assert.False(Session.ModelChanged);
        // The record is updated in place, so references to it held elsewhere stay valid.
        Assert.Same(record, CabinApp.Cabin.WallObjects![0]);
        Assert.Equal(1, record.Coordinate.Y);

        // Every routine cancelled with the read still waiting: the next edit is read all the same.
        chair.Transform.Position = new Vector3(-1.2f, 1.5f, Z);
        Session.MarkModelChanged();
        // This drops the read that the first mark had scheduled. The second mark must schedule
        // another, or the chair's y of 1.5 would never reach the record.
        Ostwyn.Routines.Routiner.CancelAll();
        plan.Host.Frame();
        Session.MarkModelChanged();
        plan.Host.Frame();
        Assert.Equal(1.5f, record.Coordinate.Y);
    }

    // What the model holds of the plan, to compare a read of the changes with a whole read.
    private static string[] ModelRows()
    {
        var cabin = CabinApp.Cabin;
        // Rows are compared in sequence, so a difference in the order of records counts as well as
        // one in their values.
        return
        [
            .. cabin.InnerWallsPositions!.Select(static s => $"wall {s.Positions[0]} {s.Positions[1]}"),
            .. cabin.WallObjects!.Select(static r => $"{r.CabinAssetName} {r.Coordinate} {r.Rotation} {r.IsFlipped} {r.ParentWallIndex} {r.PositionOnParentWall}"),
            .. cabin.Comments!.Select(static c => $"note {c.Coordinate} {c.CommentText}"),
        ];
    }

    // The end-of-frame read of an edit rewrites only the records of what changed, and the model
    // is then what a whole read makes of the plan; a change that renumbers the walls reads it all.
    [Fact]
    public void TheReadAfterAnEditRewritesWhatChangedAndLeavesTheModelAsAWholeReadWould()
    {
        using var plan = new PlanFixture(c =>
        {
            c.InnerWallsPositions =
            [
                new LineSegment(new Vector3(0.5f, -0.898f, Z), new Vector3(0.5f, 2.898f, Z)),
                new LineSegment(new Vector3(-1.898f, 1.5f, Z), new Vector3(0.5f, 1.5f, Z)),
            ];
            c.WallObjects = [Record("Door900", 0.5f, 0.4f), Record("Chair", -1.2f, 0), Record("WindowMedium", -0.8f, -0.898f)];
            c.Comments = [new Comment { Coordinate = new Vector3(1.2f, 2.2f, Z), CabinAssetName = "Comment", CommentText = "one" }];
        });
        plan.Driver.Frame(40);
        var session = Session;
        var builder = session.Builder!;
        var chair = session.Furniture[0];
        var door = session.Openings[0];
        var comment = session.Comments[0];
        var horizontal = session.InnerWalls[1].Line;
        // Two inner walls, three wall objects and one comment: the number of records a whole read
        // handles.
        var total = 2 + 3 + 1;
        SerializationBehaviour.Synchronize();
        Assert.Equal(total, builder.LastReadRecords);

        // Written is the number of records the edit should cause to be rewritten; null stands for
        // a whole read. The edits run in order on one plan, so each starts from the state the
        // previous one left.
        var edits = new (string What, Action Edit, int? Written)[]
        {
            ("nothing", static () => { }, 0),
            ("the chair moved", () => chair.Transform.Position = new Vector3(-1.2f, 0.4f, Z), 1),
            ("the chair turned", () => chair.Transform.EulerAngles = new Vector3(0, 0, 90), 1),
            ("the door mirrored", () => door.IsSpriteFlipped = true, 1),
            ("the comment retyped", () => comment.CommentText = "two", 1),
            // The wall's piece and the door on it (its distance along the wall) are rewritten.
            ("the door's wall lengthened", () => session.InnerWalls[0].Line.SetPosition(0, new Vector3(0.5f, -1.2f, Z)), 2),
            ("a wall moved within the building", () =>
            {
                horizontal.SetPosition(0, new Vector3(-1.898f, 1.7f, Z));
                horizontal.SetPosition(1, new Vector3(0.5f, 1.7f, Z));
            }, 1),
            ("a wall moved out of the building", () =>
            {
                // Both ends now lie far left of the outer wall at x -1.898, so this wall drops out
                // of the model and the numbering of walls changes.
                horizontal.SetPosition(0, new Vector3(-9f, 1.7f, Z));
                horizontal.SetPosition(1, new Vector3(-8f, 1.7f, Z));
            }, null),
        };
        foreach (var (what, edit, written) in edits)
        {
            edit();
            session.MarkModelChanged();
            plan.Host.Frame();
            Assert.False(session.ModelChanged);
            // The rows and the count are taken before Synchronize, which reads the whole plan and
            // overwrites both.
            var read = ModelRows();
            var changed = builder.LastReadRecords;
            SerializationBehaviour.Synchronize();
            Assert.True(ModelRows().SequenceEqual(read), $"after {what}: {string.Join(" | ", read)} against {string.Join(" | ", ModelRows())}");
            // For a null entry the count must match that of the whole read just made.
            Assert.Equal(written ?? builder.LastReadRecords, changed);
        }

        // The wall that left the building is no longer in the model, nor counted among its walls.
        Assert.Single(CabinApp.Cabin.InnerWallsPositions!);
    }

    [Fact]
    public void ALabelTurnsAwayFromAWallMovedWithinItsReachThoughItsOwnPiecesStay()
    {
        using var plan = new PlanFixture();
        var template = Assets.Load<InnerWallTemplate>(InnerWallTemplate.Path)!;
        var lines = World.Find<LinePlacementBehaviour>()!.LinesHub;
        // A horizontal wall whose middle is at (0, 0.5); its label starts above it, at y over 0.5.
        var wall = template.Instantiate(new Vector3(-1.2f, 0.5f, 0), new Vector3(1.2f, 0.5f, 0), lines);
        // Clear of the wall's own area, but within the 0.6 m its label probes above its middle.
        var other = template.Instantiate(new Vector3(1.5f, 1.02f, 0), new Vector3(1.5f, 2.22f, 0), lines);
        plan.Driver.Frame(10);
        var label = Assert.Single(wall.Node.GetComponent<LineLabelsManagmentBehaviour>()!.Labels);
        var pieces = wall.Node.GetComponent<LineSegmentsBehaviour>()!.LineSegments;
        Assert.True(label.Transform.Position.Y > 0.5f);

        // As a drag does: the wall moves in one step and every step announces it; the label's
        // wall hears the first announcement before the moved wall's collider follows its line.
        other.SetPosition(0, new Vector3(0, 1.02f, Z));
        other.SetPosition(1, new Vector3(0, 2.22f, Z));
        UpdateHubBehaviour.TriggerUpdateAll();
        plan.Driver.Frame(2);
        // By this second announcement the frames in between have let the moved wall's collider
        // catch up, so the label can find it.
        UpdateHubBehaviour.TriggerUpdateAll();
        plan.Driver.Frame(2);

        // Still one piece, so the label turned without its own wall being split anew.
        Assert.Single(pieces);
        Assert.True(label.Transform.Position.Y < 0.5f, $"label at {label.Transform.Position}");
    }
}
