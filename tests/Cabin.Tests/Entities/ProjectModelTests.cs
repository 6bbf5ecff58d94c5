/*
 * Checks the project model and the small types around it: defaults, clearing, copying, floor type,
 * float comparison and plan segments. Most tests build a model or segment directly and compare its
 * fields, and the copy test walks the model's public fields by reflection. The last test goes
 * through the application's static model instead, which behaviours share and which a reset
 * replaces with a new object.
 */
using System.Numerics;
using System.Reflection;
using Norvale.Cabin.Tests.UI;
using Norvale.Entities;
using Norvale.TopView;
using Norvale.VolumetricView;

namespace Norvale.Cabin.Tests.Entities;

public sealed class ProjectModelTests : IDisposable
{
    private readonly CabinTestHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    [Fact]
    public void ClearStartsANewProjectButKeepsTheRoofHeightAndOverhang()
    {
        // The fields start away from the values expected after clearing, so a field that Clear
        // skips shows up below.
        var cabin = new CurrentCabin
        {
            ProjectName = "old",
            HolderEmail = "a@b.fi",
            RoofHeight = 1.7f,
            RoofOverhang = 0.5f,
            RoofType = RoofType.Flat,
            TerraceSettings = new TerraceSettings(TerraceActiveState.Active, TerraceModel.C),
            InnerWallsPositions = new[] { new LineSegment(Vector3.Zero, Vector3.UnitX) },
            WallObjects = new[] { new WallObjectCoordinates() },
            Comments = new[] { new Comment() },
        };

        cabin.Clear();

        Assert.Equal((1.7f, 0.5f), (cabin.RoofHeight, cabin.RoofOverhang));
        Assert.Equal("project name", cabin.ProjectName);
        Assert.Equal((string.Empty, string.Empty), (cabin.HolderEmail, cabin.HolderPhone));
        Assert.Equal(new Vector3(4f, 2.1f, 4f), cabin.BuildingDimentions);
        // These thicknesses are the values of a new project and differ from those of a bare new
        // model, which are 0.2, 0.2 and 0.3.
        Assert.Equal((0.44f, 0.2f, 0.12f), (cabin.WallThickness, cabin.FloorThickness, cabin.RoofThickness));
        Assert.Equal(RoofType.DoubleSided, cabin.RoofType);
        Assert.Equal(default, cabin.TerraceSettings);
        // The photo list becomes empty, not null, while the walls, wall objects and comments go
        // back to null.
        Assert.NotNull(cabin.PhotoAddreses);
        Assert.Empty(cabin.PhotoAddreses);
        Assert.Null(cabin.InnerWallsPositions);
        Assert.Null(cabin.WallObjects);
        Assert.Null(cabin.Comments);
    }

    [Fact]
    public void NewModelAndCatalogEntryHaveTheirConstructionDefaults()
    {
        var cabin = new CurrentCabin();
        Assert.Equal((0.2f, 0.2f, 0.3f, 0f, 1f), (cabin.WallThickness, cabin.FloorThickness, cabin.RoofThickness, cabin.RoofHeight, cabin.RoofOverhang));
        Assert.Equal(Vector3.Zero, cabin.BuildingDimentions);
        Assert.Equal(RoofType.Flat, cabin.RoofType);
        Assert.Null(cabin.ProjectName);
        Assert.Null(cabin.PhotoAddreses);

        var entry = new CabinAssetEntity();
        Assert.True(entry.usedInVolumetric);
        Assert.Equal(1.0f, entry.VolumetricViewYPosition);
        Assert.Equal(AssetType.none, entry.Type);
    }

    [Fact]
    public void CopyFromTakesOverEveryFieldOfTheModel()
    {
        var full = FullProject.Build("/data");
        var copy = new CurrentCabin();

        copy.CopyFrom(full);

        // By reflection, so a field added to the model later and forgotten in the copy fails here.
        var fields = typeof(CurrentCabin).GetFields(BindingFlags.Public | BindingFlags.Instance);
        // Makes sure reflection really finds the model's data; with no public fields the loop
        // below would pass without checking anything.
        Assert.Contains(fields, f => f.Name == nameof(CurrentCabin.FloorThickness));
        foreach (var field in fields)
        {
            var value = field.GetValue(full);
            // Equals compares arrays by reference, so an array field passes only if the copy holds
            // the same array as the source.
            Assert.True(Equals(value, field.GetValue(copy)), $"{field.Name} is not copied");
            var missing = field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null;
            // A field still at its default would look copied even if CopyFrom left it out, so the
            // fixture must differ from both a new model and the type's zero or null.
            Assert.False(Equals(value, field.GetValue(new CurrentCabin())) || Equals(value, missing), $"the fixture keeps a default in {field.Name}");
        }
    }

    /// <summary>
    /// 0.20000002f is the next float above 0.2f and still counts as the standard floor, while 0.21
    /// does not. Zero and negative thicknesses fall into type 3 instead of being refused.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 2)]
    [InlineData(0.20000002f, 2)]
    [InlineData(0.21f, 3)]
    [InlineData(0.44f, 3)]
    [InlineData(0f, 3)]
    [InlineData(-1f, 3)]
    public void FloorTypeIsTwoOnlyForTheStandardFloor(float thickness, int floorType) =>
        Assert.Equal(floorType, new CurrentCabin { FloorThickness = thickness }.FloorType);

    [Theory]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.000002f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(1e6f, 1e6f + 2f, false)]
    [InlineData(0f, 9e-38f, true)]
    [InlineData(0f, 1e-37f, false)]
    [InlineData(0f, 1e-10f, false)]
    [InlineData(-0f, 0f, true)]
    [InlineData(-2f, 2f, false)]
    public void ApproximatelyIsARelativeToleranceOfOneMillionth(float a, float b, bool equal)
    {
        // The tolerance grows with the values: near 1 a gap of 5e-7 passes and 2e-6 fails, near
        // 1e6 a gap of 0.5 passes and 2 fails. Against zero only a tiny fixed margin is left, so
        // even 1e-10 is different from 0.
        Assert.Equal(equal, FloatMath.Approximately(a, b));
        // The result must not depend on the order of the arguments.
        Assert.Equal(equal, FloatMath.Approximately(b, a));
    }

    [Fact]
    public void LineSegmentMeasuresInThePlanAndIgnoresZ()
    {
        var a = new Vector3(1f, 2f, -5f);
        var b = new Vector3(4f, 6f, 7f);
        var segment = new LineSegment(a, b);

        // The plan differences are 3 and 4, so the length is 5; the z difference of 12 plays no
        // part. The centre is ((1 + 4) / 2, (2 + 6) / 2) = (2.5, 4).
        Assert.Equal(5f, segment.Length);
        Assert.Equal(new Vector2(2.5f, 4f), segment.GetCenterPoint());
        Assert.Equal(new Vector2(4f, 6f), segment[1]);
        Assert.Equal(a, segment.GetPosition(0));
        Assert.Throws<IndexOutOfRangeException>(() => segment.GetPosition(2));

        // Writing into the array changes the segment itself: both ends are now b, so the length is
        // worked out again as 0.
        segment.Positions[0] = b;
        Assert.Equal(0f, segment.Length);
        // Each segment has an array of its own, so such a write cannot reach another segment.
        Assert.NotSame(segment.Positions, new LineSegment(a, b).Positions);
    }

    [Fact]
    public void BehavioursReachTheSharedModelAndResetGivesAFreshOne()
    {
        var node = new Engine.Node("reader");
        var reader = node.AddComponent<ModelReader>();
        Assert.Same(CabinApp.Cabin, reader.CabinSettings);
        Assert.Equal("project name", CabinApp.Cabin.ProjectName);
        // The shared model starts with a roof height of 1, unlike a bare new model, where it is 0.
        Assert.Equal((1f, 1f), (CabinApp.Cabin.RoofHeight, CabinApp.Cabin.RoofOverhang));

        CabinApp.Cabin.ProjectName = "changed";
        CabinApp.ResetStatics();
        // The behaviour keeps the object it got before the reset, so code that outlives a reset
        // holds the old model.
        Assert.NotSame(reader.CabinSettings, CabinApp.Cabin);
        Assert.Equal("project name", CabinApp.Cabin.ProjectName);
    }

    /// <summary>
    /// An empty subclass is enough, because the access to the shared model under test is inherited.
    /// </summary>
    private sealed class ModelReader : CabinDependantBehaviour
    {
    }
}
