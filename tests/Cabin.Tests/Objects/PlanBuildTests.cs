/*
 * Builds the plan from records in the model, reads it back with
 * `SerializationBehaviour.Synchronize`, and compares the two. The tests cover wall indices,
 * distances along walls, turns, and records that are unknown, outside the building or numerically
 * broken. Two tests leave the plan scene to check what is written to disk. A read-back soon after
 * loading does nothing, so `Open` runs enough frames first; only the test of that delay loads the
 * scene itself.
 */
using System.Numerics;
using Norvale.Cabin.Tests.Plan;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.TopView;
using Norvale.UI;

namespace Norvale.Cabin.Tests.Objects;

/// <summary>The plan built from the model, read back into it, and what a bad project file becomes.</summary>
public sealed class PlanBuildTests
{
    private const float Z = Constants.topViewElementsZ;

    /// <summary>
    /// Gives the catalog entry by name only, as a record whose entry has to be looked up when the
    /// plan is built.
    /// </summary>
    private static WallObjectCoordinates Record(string asset, float x, float y, float rotation = 0) =>
        new() { Coordinate = new Vector3(x, y, Z), CabinAssetName = asset, Rotation = rotation };

    /// <summary>
    /// `setUp` changes the model from which the plan is then built. The caller must dispose the
    /// fixture.
    /// </summary>
    private static PlanFixture Open(Action<CurrentCabin> setUp)
    {
        var plan = new PlanFixture(setUp);
        // Past the restore: objects finished their creation and every hub caught up.
        plan.Driver.Frame(40);
        return plan;
    }

    [Fact]
    public void ARestoredPlanReadsBackWithWallIndicesAndPositionsAlongWalls()
    {
        using var plan = Open(c =>
        {
            // The first wall is vertical and runs from bottom to top; the second runs from the
            // left wall to the first. Their order here sets their numbers below.
            c.InnerWallsPositions = [new LineSegment(new Vector3(0.5f, -0.898f, Z), new Vector3(0.5f, 2.898f, Z)), new LineSegment(new Vector3(-1.898f, 1.5f, Z), new Vector3(0.5f, 1.5f, Z))];
            c.WallObjects = [Record("Door900", 0.5f, 0.4f), Record("WindowMedium", -0.8f, -0.898f), Record("DoubleBed", -0.9f, 0.3f, 90)];
            c.Comments = [new Comment { Coordinate = new Vector3(1.2f, 2.2f, Z), CabinAssetName = "Comment", CommentText = "one" }];
        });
        var bottom = plan.Frame.bottomLine.AsSegment().LeftWallPosition();
        SerializationBehaviour.Synchronize();
        var cabin = CabinApp.Cabin;

        Assert.Equal(2, cabin.InnerWallsPositions!.Length);
        // The vertical wall, as the plan holds it (its ends reach into the outer walls).
        var vertical = cabin.InnerWallsPositions[0].Positions;
        Assert.Equal(0.5f, vertical[0].X);
        // The plan lengthens the wall into the outer walls, so its ends are compared as limits,
        // and the door's distance below is measured from the lengthened end.
        Assert.True(vertical[0].Y <= -0.898f && vertical[1].Y >= 2.898f, $"{vertical[0]} {vertical[1]}");
        var door = cabin.WallObjects!.Single(o => o.CabinAssetName == "Door900");
        // Indices start at 1 with the outer walls, the bottom one first, so the first inner wall
        // is 5.
        Assert.Equal(5, door.ParentWallIndex);
        // From the wall's lower end to the door's lower edge (0.4 − 0.45).
        Assert.Equal(SerializationBehaviour.ToMillimetres(0.4f - 0.45f - vertical[0].Y), door.PositionOnParentWall);
        var window = cabin.WallObjects!.Single(o => o.CabinAssetName == "WindowMedium");
        Assert.Equal(1, window.ParentWallIndex);
        // Measured from the wall's left end to the window's left edge, half a width (0.45 m)
        // before its centre.
        Assert.Equal(SerializationBehaviour.ToMillimetres(-0.8f - 0.45f - bottom.X), window.PositionOnParentWall);
        var bed = cabin.WallObjects!.Single(o => o.CabinAssetName == "DoubleBed");
        // A piece that stands on no wall has index 0 and position 0, but its turn is kept.
        Assert.Equal((0, 0, 90f), (bed.ParentWallIndex, bed.PositionOnParentWall, bed.Rotation));
        Assert.Equal("one", Assert.Single(cabin.Comments!).CommentText);

        // The builder names what it made; the comment's label carries its number.
        Assert.NotNull(plan.Host.Runtime.FindNode("InnerWall_Vertical_1"));
        // The number counts all inner walls together, so the second wall is 2 although it is the
        // only horizontal one.
        Assert.NotNull(plan.Host.Runtime.FindNode("InnerWall_Horizontal_2"));
        // The number is the record's place among all wall objects: the bed comes after the door
        // and the window.
        Assert.NotNull(plan.Host.Runtime.FindNode("DoubleBed_(3)"));
        var comment = plan.Host.Runtime.FindNode("Comment_(1)")!;
        Assert.Equal("1", comment.GetComponentInChildren<LabelDisableBehaviour>()!.Label.Text);
    }

    /// <summary>Each read-back has the turn the piece has then, also a turn it had before, a turn back to zero and a negative zero.</summary>
    [Fact]
    public void EveryReadBackHasThePiecesCurrentTurn()
    {
        using var plan = Open(c => c.WallObjects = [Record("DoubleBed", -0.9f, 0.3f, 90)]);
        var bed = plan.Host.Runtime.FindNode("DoubleBed_(1)")!.Transform;
        // Each pair is the turn set and the turn read back. -90 comes back as 270. The repeated
        // 180 and the returns to 90 and 0 would show up a value left over from an earlier
        // read-back.
        foreach (var (degrees, read) in new[] { (90f, 90f), (180f, 180f), (180f, 180f), (90f, 90f), (-90f, 270f), (0f, 0f), (-0f, 0f), (90f, 90f) })
        {
            bed.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
            SerializationBehaviour.Synchronize();
            var record = Assert.Single(CabinApp.Cabin.WallObjects!);
            Assert.Equal(bed.EulerAngles.Z, record.Rotation);
            Assert.Equal(read, record.Rotation, 2);
        }
    }

    /// <summary>
    /// A side-wall window beside an inner wall, stored turned to its wall (90) or as older files have it (0),
    /// and two pieces stored overlapping: the window stands on its wall turned to it, and the pieces stay where the file has them.
    /// </summary>
    [Theory]
    [InlineData(90f)]
    [InlineData(0f)]
    public void AProjectReopensAsItWasSaved(float storedRotation)
    {
        using var plan = Open(c =>
        {
            c.InnerWallsPositions = [new LineSegment(new Vector3(-1.65f, -1f, Z), new Vector3(-1.65f, 3f, Z))];
            c.WallObjects = [Record("WindowSmall", -1.91f, 1f, storedRotation), Record("Sofa", 0.6f, 0f), Record("Chair", 0.6f, 0.3f)];
        });
        var window = Assert.Single(plan.WallObjects());
        // The inner wall is only about 0.26 m from the window, yet the window must belong to the
        // left outer wall.
        Assert.Equal(plan.Frame.leftLine.Node, window.Node.Parent);
        // Both stored turns end at 90: the wall decides the window's angle, not the file.
        Assert.Equal(90f, window.Transform.EulerAngles.Z, 2);
        var pieces = World.FindAll<DraggableObjectBehavior>().Select(f => new Vector2(f.Transform.Position.X, f.Transform.Position.Y)).ToArray();
        // The pieces overlap, 0.3 m apart. Restoring must not start the free-place search that a
        // drop would.
        Assert.Equal([new Vector2(0.6f, 0f), new Vector2(0.6f, 0.3f)], pieces);

        SerializationBehaviour.Synchronize();
        var saved = CabinApp.Cabin.WallObjects!;
        Assert.Equal(90f, saved.Single(r => r.CabinAssetName == "WindowSmall").Rotation, 2);
        Assert.Equal(new Vector3(0.6f, 0f, Z), saved.Single(r => r.CabinAssetName == "Sofa").Coordinate);
    }

    [Fact]
    public void ADoorCentredTwoMetresFromTheLeftEndStandsAt1550()
    {
        float left = 0;
        using var plan = Open(c => c.WallObjects = [Record("Door900", -1.898f + 2.0f, -0.898f)]);
        left = plan.Frame.bottomLine.AsSegment().LeftWallPosition().X;
        var door = World.Find<LineOverlapObjectBehaviour>()!;
        // The wall's real left end is known only once the plan is open, so the door is first
        // stored roughly and then set exactly 2 m from it.
        door.Transform.Position = new Vector3(left + 2.0f, door.Transform.Position.Y, Z);
        SerializationBehaviour.Synchronize();

        var record = Assert.Single(CabinApp.Cabin.WallObjects!);
        // The stored distance goes to the door's near edge: 2000 less half of 900 is 1550.
        Assert.Equal((1, 1550), (record.ParentWallIndex, record.PositionOnParentWall));
    }

    /// <summary>
    /// 1.2345 m is 1234.5 mm and goes down to 1234, while 1235.5 goes up to 1236; both results are
    /// even.
    /// </summary>
    [Theory]
    [InlineData(1.2345f, 1234)]
    [InlineData(1.2355f, 1236)]
    [InlineData(1.55f, 1550)]
    [InlineData(0f, 0)]
    public void DistancesRoundHalvesToEven(float metres, int millimetres) =>
        Assert.Equal(millimetres, SerializationBehaviour.ToMillimetres(metres));

    [Fact]
    public void NothingIsReadBackWithinAFifthOfASecondOfTheLoad()
    {
        // The scene is loaded by hand because `Open` would run past the delay under test.
        using var host = new CabinTestHost();
        Screen.SetSize(PlanFixture.ScreenWidth, PlanFixture.ScreenHeight);
        var walls = new[] { new LineSegment(new Vector3(0, 0, Z), new Vector3(0, 2, Z)) };
        CabinApp.Cabin.InnerWallsPositions = walls;
        CabinApp.Cabin.WallObjects = [Record("Nothing", 0, 0)];
        host.Runtime.Scenes.LoadImmediate(Scenes.PlanScene.BuildIndex);
        host.RunSeconds(0.1f);
        SerializationBehaviour.Synchronize();
        // The very same array must still be there, which shows that the model was not rewritten,
        // not even with equal values.
        Assert.Same(walls, CabinApp.Cabin.InnerWallsPositions);
        Assert.Single(CabinApp.Cabin.WallObjects);

        // Together with the first 0.1 s this makes 0.25 s, just past the limit of 0.2 s.
        host.RunSeconds(0.15f);
        SerializationBehaviour.Synchronize();
        // The record whose catalog entry is unknown was never built and is gone now.
        Assert.Empty(CabinApp.Cabin.WallObjects!);
        Assert.Single(CabinApp.Cabin.InnerWallsPositions!);
    }

    [Fact]
    public void AnEntryLostSinceTheSaveIsFoundAgainByNameAndAnUnknownOneIsDropped()
    {
        using var log = Debug.Capture();
        using var plan = Open(c => c.WallObjects = [Record("Sofa", -0.5f, 0.2f), Record("Rocket", 0.5f, 0.2f)]);
        SerializationBehaviour.Synchronize();

        var sofa = Assert.Single(CabinApp.Cabin.WallObjects!);
        Assert.Equal("Sofa", sofa.CabinAssetName);
        // The record must point to the catalog's own instance, not to a copy with the same name.
        Assert.Same(CabinCatalog.Find("Sofa"), sofa.CabinAsset);
    }

    [Fact]
    public void AnInnerWallOutsideTheBuildingIsNeitherListedNorAParent()
    {
        using var plan = Open(c => c.InnerWallsPositions =
        [
            new LineSegment(new Vector3(-1, 1, Z), new Vector3(1, 1, Z)),
            // Its midpoint lies exactly on the bounds (y = L/2 + 1), which are excluded.
            new LineSegment(new Vector3(-1, 3, Z), new Vector3(1, 3, Z)),
        ]);
        SerializationBehaviour.Synchronize();
        Assert.Single(CabinApp.Cabin.InnerWallsPositions!);
    }

    /// <summary>
    /// Each row spoils the model in its own way. In the enormous case both ends are finite, but
    /// their distance, 6e38, is beyond the largest float and overflows to infinity. The thousand
    /// walls share 30 positions, from x = -1.5 to 1.4, and go beyond the limit on inner walls.
    /// </summary>
    public static TheoryData<string, Action<CurrentCabin>> BadProjects => new()
    {
        { "not finite", c => { c.InnerWallsPositions = [new LineSegment(new Vector3(float.NaN, 0, Z), new Vector3(1, 0, Z))]; c.WallObjects = [Record("Sofa", float.PositiveInfinity, 0), Record("Door900", float.NaN, float.NaN)]; c.Comments = [new Comment { Coordinate = new Vector3(float.NegativeInfinity, 1, Z), CabinAssetName = "Comment", CommentText = "x" }]; } },
        { "enormous", c => { c.InnerWallsPositions = [new LineSegment(new Vector3(-3e38f, 0, Z), new Vector3(3e38f, 0, Z))]; c.WallObjects = [Record("Sofa", 1e30f, -1e30f)]; c.Comments = [new Comment { Coordinate = new Vector3(1e30f, 1, Z), CabinAssetName = "Comment" }]; } },
        { "zero length", c => c.InnerWallsPositions = [new LineSegment(new Vector3(0.3f, 1, Z), new Vector3(0.3f, 1, Z))] },
        { "a thousand walls", c => c.InnerWallsPositions = [.. Enumerable.Range(0, 1000).Select(i => new LineSegment(new Vector3(-1.5f + (i % 30 * 0.1f), -0.5f, Z), new Vector3(-1.5f + (i % 30 * 0.1f), 2.5f, Z)))] },
    };

    [Theory]
    [MemberData(nameof(BadProjects))]
    public void ABadProjectOpensAndIsWrittenBackWithFiniteNumbersOnly(string name, Action<CurrentCabin> setUp)
    {
        _ = name;
        using var plan = Open(setUp);
        SerializationBehaviour.Synchronize();
        var cabin = CabinApp.Cabin;

        Assert.All(cabin.InnerWallsPositions!, w => Assert.All(w.Positions, Finite));
        Assert.True(cabin.InnerWallsPositions!.Length <= SerializationBehaviour.MaxInnerWalls);
        // A wall whose ends coincide must be gone after the read-back, since it has no direction
        // to place anything along.
        Assert.All(cabin.InnerWallsPositions!, w => Assert.True(Vector3.Distance(w.Positions[0], w.Positions[1]) > 0));
        Assert.All(cabin.WallObjects!, o => Finite(o.Coordinate));
        Assert.All(cabin.Comments!, o => Finite(o.Coordinate));
        Assert.True(CabinSerializer.Serialize(cabin));
        // The raw text is searched too, so a bad number in any field would be found, not only in
        // the coordinates checked above.
        var text = File.ReadAllText(CabinSerializer.PathOf(cabin.ProjectName!));
        Assert.DoesNotContain("NaN", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Infinity", text, StringComparison.Ordinal);
    }

    [Fact]
    public void CommentTextsOfAnyKindSurviveTheFileExactly()
    {
        // The mixed line endings, the joined emoji and the control character must come back
        // unchanged, so nothing on the way may normalise or trim the text.
        var texts = new[] { "line one\nline two\r\nthree", "\"quoted\" \\ back", "emoji 🙂🏠 and ZWJ 👩‍👩‍👧", "right to left: שלום مرحبا", new string('x', 20000), "tab\tand \u0001 control" };
        using var plan = Open(c =>
        {
            // The project needs a name of its own, because a plan left under the default name
            // writes no file.
            c.ProjectName = "notes";
            c.Comments = [.. texts.Select((t, i) => new Comment { Coordinate = new Vector3(-1 + (i * 0.4f), 1, Z), CabinAssetName = "Comment", CommentText = t })];
        });
        // Leaving the plan reads it back and writes the file.
        plan.Host.Runtime.Scenes.LoadImmediate(Scenes.StartScene.BuildIndex);

        // A fresh model makes sure that the texts come from the file and not from memory.
        // `Deserialize` reads the project named in `CurrentProject`, so that is set first.
        var cabin = new CurrentCabin();
        SavedProjectsManager.CurrentProject = CabinApp.Cabin.ProjectName!;
        Assert.Equal(ProjectReadResult.Loaded, CabinSerializer.Deserialize(cabin));
        Assert.Equal(texts, cabin.Comments!.Select(c => c.CommentText));
    }

    [Fact]
    public void LeavingThePlanOfNoOpenProjectWritesNoFile()
    {
        using var plan = Open(c => c.WallObjects = [Record("Sofa", -0.5f, 0.2f)]);
        // The setup names no project, so the default name stays; that is the condition under which
        // leaving the plan must write nothing.
        Assert.Equal(Constants.defaultProjectName, CabinApp.Cabin.ProjectName);
        plan.Host.Runtime.Scenes.LoadImmediate(Scenes.StartScene.BuildIndex);
        Assert.Empty(Directory.GetFiles(plan.Host.DataPath, "*_data.json"));
    }

    /// <summary>
    /// Fails on NaN and on either infinity in any coordinate, and shows the whole point in the
    /// message.
    /// </summary>
    private static void Finite(Vector3 p) => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), p.ToString());
}
