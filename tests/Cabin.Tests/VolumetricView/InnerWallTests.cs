/*
 * Follows inner walls from segments on the plan to standing nodes: how they are split at the ridge
 * line x = 0, how high they reach under each roof, and which are refused. The split test calls
 * GetInnerWalls directly; the others put segments in the cabin, load it, run two fixed steps and
 * only then measure. TopAt reads heights from the mesh's vertices, because a sloping top does not
 * show in the node's scale.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.TopView;
using Norvale.VolumetricView;

namespace Norvale.Cabin.Tests.VolumetricView;

public sealed class InnerWallTests : IDisposable
{
    private const float Z = Constants.topViewElementsZ;

    private readonly VolumeSceneFixture scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// X and Y are plan coordinates; both ends lie at the plan's constant Z.
    /// </summary>
    private static LineSegment Segment(float x0, float y0, float x1, float y1) => new(new Vector3(x0, y0, Z), new Vector3(x1, y1, Z));

    /// <summary>
    /// Only a wall with ends on both sides of x = 0 is cut: −2 to 1 becomes −2 to 0 and 0 to 1.
    /// Drawn from right to left it gives the same pieces, in the same order. A wall that merely
    /// ends at 0, or runs along Y, stays whole.
    /// </summary>
    public static TheoryData<LineSegment, (float, float, float, float)[]> Splits => new()
    {
        { Segment(-2, 1, 1, 1), [(-2, 1, 0, 1), (0, 1, 1, 1)] },
        { Segment(1, 1, -2, 1), [(-2, 1, 0, 1), (0, 1, 1, 1)] },
        { Segment(-1, 0, -1, 2), [(-1, 0, -1, 2)] },
        { Segment(-2, 1, 0, 1), [(-2, 1, 0, 1)] },
        { Segment(0.5f, -1, 0.5f, 3), [(0.5f, -1, 0.5f, 3)] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void HorizontalWallsCrossingTheRidgeLineAreSplitThere(LineSegment wall, (float, float, float, float)[] pieces)
    {
        var behaviour = new Node("InnerWalls").AddComponent<VolumetricViewInnerWallsBehaviour>();
        var result = behaviour.GetInnerWalls([wall]);
        Assert.Equal(pieces, result.Select(p => (p.Positions[0].X, p.Positions[0].Y, p.Positions[1].X, p.Positions[1].Y)));
        Assert.All(result, p => Assert.Equal(Z, p.Positions[0].Z));
    }

    private Node[] InnerWalls() => scene.Building.Node.Children.Where(c => c.Name == "InnerWall").ToArray();

    /// <summary>
    /// World height of one vertex. The callers use slot 2 for the top at the +x end and slot 3 for
    /// the top at the −x end.
    /// </summary>
    private static float TopAt(Node wall, int slot) =>
        wall.Transform.TransformPoint(wall.GetComponent<MeshFilter>()!.SharedMesh!.Vertices[slot]).Y;

    [Fact]
    public void UnderTheDoubleSidedRoofAWallAtTheRidgeIsTheTallestAndSplitHalvesRiseTowardsIt()
    {
        scene.Model(roof: RoofType.DoubleSided);
        // Three segments make four walls: the ridge wall, the one at x = −1.5, and the two halves
        // of the last, which crosses x = 0.
        scene.Cabin.InnerWallsPositions = [Segment(0, 0, 0, 2), Segment(-1.5f, 0, -1.5f, 2), Segment(-2, 1, 1, 1)];
        scene.Load();
        scene.Host.RunFixedSteps(2);

        var walls = InnerWalls();
        Assert.Equal(4, walls.Length);
        var ridge = walls[0].Transform;

        // The slabs rest on the gable tops, which meet at H + RH over x = 0.
        var underside = ridge.LocalScale.Y;
        Near.Equal(2.1f + 1f, underside, 0.02f);
        // A centre at half the height means that the wall stands on the ground at 0: 3.1 high,
        // centred at 1.55.
        Near.Equal(underside / 2f, ridge.Position.Y, 2e-3f);
        // The roof drops by 1 over the 2 from ridge to eave, so at x = −1.5 the wall is about 0.75
        // lower; 0.3 leaves room for the slabs.
        Assert.True(walls[1].Transform.LocalScale.Y < ridge.LocalScale.Y - 0.3f);

        // The −x half from −2 to 0: its end at the ridge is higher than its end at the eave.
        var half = walls[2];
        Assert.True(TopAt(half, 2) > TopAt(half, 3) + 0.5f, $"ridge end {TopAt(half, 2)}, eave end {TopAt(half, 3)}");
        Near.Equal(underside, TopAt(half, 2), 2e-3f);
    }

    [Fact]
    public void UnderTheFlatRoofTheMinusXEndIsTheHigherOne()
    {
        scene.Model(roof: RoofType.Flat);
        scene.Cabin.InnerWallsPositions = [Segment(0.2f, 1.5f, 1.8f, 1.5f)];
        scene.Load();
        scene.Host.RunFixedSteps(2);
        var wall = InnerWalls().Single();
        // The roof falls by 1 across the width of 4, from the higher wall at −x. Over the 1.6
        // between the ends that is 0.4, which the 0.3 here stays under.
        Assert.True(TopAt(wall, 3) > TopAt(wall, 2) + 0.3f, $"-x end {TopAt(wall, 3)}, +x end {TopAt(wall, 2)}");
    }

    [Fact]
    public void ANoHeightFlatRoofLeavesInnerWallsAtTheWallHeight()
    {
        scene.Model(roof: RoofType.Flat, roofHeight: 0);
        scene.Cabin.InnerWallsPositions = [Segment(-1, 1.5f, 1, 1.5f), Segment(0.5f, 0, 0.5f, 2)];
        scene.Load();
        scene.Host.RunFixedSteps(2);
        var walls = InnerWalls();
        // With no rise, both ends of the wall along X and the whole wall along Y stop at the wall
        // height.
        Near.Equal(2.1f, TopAt(walls[0], 3), 1e-3f);
        Near.Equal(2.1f, TopAt(walls[0], 2), 1e-3f);
        Near.Equal(2.1f, walls[1].Transform.LocalScale.Y, 1e-3f);
    }

    [Fact]
    public void WallsThatCannotStandInTheBuildingAreLeftOutWithALogLine()
    {
        scene.Model(roof: RoofType.DoubleSided);
        // In order: an end that is not a number, a wall far outside the 4 x 4 plan, one of zero
        // length, and a valid one that has to survive the other three.
        scene.Cabin.InnerWallsPositions = [Segment(float.NaN, 0, 1, 0), Segment(30, 0, 31, 0), Segment(1, 0, 1, 0), Segment(1, 0, 1, 2)];
        // Capturing starts before Load so that the lines written while the walls are built are
        // caught, one for each wall left out.
        using var log = Debug.Capture();
        scene.Load();
        scene.Host.RunFixedSteps(2);
        Assert.Single(InnerWalls());
        Assert.Equal(3, log.Lines.Count(l => l.Contains("cannot stand")));
    }
}
