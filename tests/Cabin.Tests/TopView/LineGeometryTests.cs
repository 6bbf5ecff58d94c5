/*
 * Pins the geometry helpers used on plan walls, both on two-point line renderers and on
 * LineSegment values, along with layer overlap queries and small extensions for numbers, meshes,
 * nodes, toggles and sequences. Pure geometry tests use the bare lines made by Line, while overlap
 * tests place walls and doors from PlanWalls, whose colliders the queries can hit. The overlap
 * queries share the static Extensions.colliderResultsCache, so what one query leaves there matters
 * to the next.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.TopView;
using Norvale.Vocabulary;
using static Norvale.Cabin.Tests.TopView.PlanWalls;

namespace Norvale.Cabin.Tests.TopView;

public sealed class LineGeometryTests : IDisposable
{
    private readonly CabinTestHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The absolute extents in x and y are compared: (3, 0) to (-1, 0.5) spans 4 by 0.5 and is
    /// horizontal. Equal extents, and so a line of zero length, count as vertical.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 2, InteractiveObjectOrientation.Vertical)]
    [InlineData(0, 0, 2, 1.999f, InteractiveObjectOrientation.Horizontal)]
    [InlineData(1, 1, 1, 1, InteractiveObjectOrientation.Vertical)]
    [InlineData(3, 0, -1, 0.5f, InteractiveObjectOrientation.Horizontal)]
    [InlineData(0, 4, 0.1f, -4, InteractiveObjectOrientation.Vertical)]
    public void OrientationFollowsTheDominantAxisAndTiesAreVertical(float x0, float y0, float x1, float y1, InteractiveObjectOrientation expected)
    {
        var line = Line(new(x0, y0, 0), new(x1, y1, 0));
        var segment = new LineSegment(new(x0, y0, 0), new(x1, y1, 0));

        Assert.Equal(expected, line.LineOrientation());
        Assert.Equal(expected, segment.LineOrientation());
        Assert.Equal(expected == InteractiveObjectOrientation.Horizontal, line.IsHorizontal());
        // The old second end (9, 9, 9) would make each horizontal case vertical, so the answer
        // must come from the first end and the new position. The z of 7 plays no part.
        Assert.Equal(expected, Line(new(x0, y0, 0), new(9, 9, 9)).OrientationWithNewPosition(new(x1, y1, 7)));
    }

    /// <summary>
    /// Equal bounds leave nothing between them, so 1 is not in the range 1 to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3, false)]
    [InlineData(3, 1, 3, false)]
    [InlineData(2, 3, 1, true)]
    [InlineData(2, 1, 3, true)]
    [InlineData(1, 1, 1, false)]
    [InlineData(0.5f, 1, 3, false)]
    public void InRangeExcludesTheBoundsInEitherOrder(float v, float a, float b, bool expected) =>
        Assert.Equal(expected, Extensions.IsInRange(v, a, b));

    /// <summary>
    /// On a line from x 0 to 4, 0.05 is refused and 0.2 accepted, so a margin is kept at each end.
    /// The point at y 3 still fits: the distance from the line is not tested.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0, false)]
    [InlineData(0.2f, 0, true)]
    [InlineData(0.2f, 3, true)]
    [InlineData(3.95f, 0, false)]
    [InlineData(4, 0, false)]
    [InlineData(5, 0, false)]
    public void PointFitsOnLineOnlyInsideAndAwayFromBothEnds(float x, float y, bool expected) =>
        Assert.Equal(expected, Line(new(0, 0, 0), new(4, 0, 0)).PointFitsOnLine(new Vector2(x, y)));

    [Fact]
    public void MeasuresAndEndsOfLinesAndSegments()
    {
        var line = Line(new(4, 1, -5), new(1, 5, -3));
        // Length leaves out z: the ends differ by (-3, 4, 2), which gives 5 in the plane but about
        // 5.39 in space. MidPoint does average z.
        Assert.Equal(5f, line.Length(), 5);
        Assert.Equal(new Vector3(2.5f, 3, -4), line.MidPoint());
        Assert.Equal(new Vector3(4, 1, -5), line.DefaultPosition());
        Assert.Equal(new[] { new Vector3(4, 1, -5), new Vector3(1, 5, -3) }, line.AsSegment().Positions);
        // Distance is measured in x and y only. From (3, 2) the squares are 2 and 13, so the first
        // end wins; with z counted they would be 27 and 22 and the second would.
        Assert.Equal(new Vector3(4, 1, -5), line.ClosestPosition(new Vector2(3, 2)));
        Assert.Equal(new Vector3(1, 5, -3), line.ClosestPosition(new Vector2(1, 4)));
        // Both ends are equally far from x 1, and the tie goes to the first position.
        Assert.Equal(Vector3.Zero, Line(new(0, 0, 0), new(2, 0, 0)).ClosestPosition(new Vector2(1, 5)));

        var segment = new LineSegment(new(3, 2, 0), new(-1, 2, 0));
        // With equal y neither end is lower, and both the lower and the upper query fall back to
        // the first position.
        Assert.Equal(new Vector3(3, 2, 0), segment.LowerWallPosition());
        Assert.Equal(new Vector3(3, 2, 0), segment.UpperWallPosition());
        Assert.Equal(new Vector3(-1, 2, 0), segment.LeftWallPosition());
        Assert.Equal(new Vector3(3, 2, 0), segment.RightWallPosition());
        Assert.Equal(new Vector3(1, 2, 0), segment.MidPoint());
        var vertical = new LineSegment(new(0, 5, 0), new(0, -2, 0));
        Assert.Equal(new Vector3(0, -2, 0), vertical.LowerWallPosition());
        Assert.Equal(new Vector3(0, 5, 0), vertical.UpperWallPosition());
    }

    /// <summary>
    /// Only x is looked at, and an end lying exactly on zero is on neither side, so 0 to 3 does not
    /// cross.
    /// </summary>
    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(-0.1f, 3, true)]
    [InlineData(3, -0.1f, true)]
    [InlineData(-2, -0.1f, false)]
    [InlineData(0, 0, false)]
    public void CrossesCenterNeedsAnEndOnEachSideOfZero(float x0, float x1, bool expected) =>
        Assert.Equal(expected, new LineSegment(new(x0, 0, 0), new(x1, 1, 0)).CrossesCenter());

    /// <summary>
    /// An offset of 0.000001 still matches an end and 0.001 does not; -1 stands for no match.
    /// </summary>
    [Theory]
    [InlineData(4.000001f, 0, 1)]
    [InlineData(0, 0.000001f, 0)]
    [InlineData(0.001f, 0, -1)]
    [InlineData(4, 0.001f, -1)]
    public void PositionIndexUsesTheEqualityTolerance(float x, float y, int expected) =>
        Assert.Equal(expected, Line(new(0, 0, 0), new(4, 0, 0)).GetPositionIndex(new Vector3(x, y, 0)));

    [Fact]
    public void OtherPositionOfCoincidentEndsIsPositionZeroAndAStrangerFails()
    {
        var p = new Vector3(1, 1, 0);
        // Differs from p by less than the equality tolerance, so either point matches both ends.
        var q = new Vector3(1, 1, 0.000001f);
        var line = Line(p, q);
        // The index is 1 although p is stored at 0: when both ends match, the later one wins. The
        // other position is then the one at index 0, for p and q alike.
        Assert.Equal(1, line.GetPositionIndex(p));
        Assert.Equal(p, line.GetOtherPosition(p));
        Assert.Equal(p, new LineSegment(p, q).GetOtherPosition(q));

        var wall = Line(new(0, 0, 0), new(4, 0, 0));
        Assert.Equal(new Vector3(4, 0, 0), wall.GetOtherPosition(new Vector3(0, 0, 0)));
        Assert.Equal(Vector3.Zero, new LineSegment(Vector3.Zero, new(4, 0, 0)).GetOtherPosition(new Vector3(4, 0, 0)));
        foreach (var fail in new Action[] { () => wall.GetOtherPosition(new(2, 0, 0)), () => new LineSegment(p, p).GetOtherPosition(Vector3.Zero) })
        {
            Assert.Equal("Renderer does not contain specified position", Assert.Throws<ArgumentException>(fail).Message);
        }
    }

    [Fact]
    public void CopyToArrayWritesTwoLeavesShorterAndRejectsLonger()
    {
        var line = Line(new(1, 2, 3), new(4, 5, 6));
        // A null or too short array is left as it is without an error, so a caller has to check
        // the length before trusting the contents. Just the longer array throws.
        Vector3[]? missing = null;
        line.CopyToArray(ref missing);
        Assert.Null(missing);
        Vector3[]? one = [Vector3.One];
        line.CopyToArray(ref one);
        Assert.Equal(new[] { Vector3.One }, one);
        Vector3[]? two = new Vector3[2];
        line.CopyToArray(ref two);
        Assert.Equal(new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) }, two);
        Vector3[]? three = new Vector3[3];
        var error = Assert.Throws<ArgumentException>(() => line.CopyToArray(ref three));
        Assert.Equal("Array length should be equal to 2", error.Message);
    }

    /// <summary>
    /// The line is horizontal, so x alone is compared and the segment's y values of -3 and 9 do not
    /// matter. Its ends may come in either order, but touching 0 or 4 fails.
    /// </summary>
    [Theory]
    [InlineData(1, 3, true)]
    [InlineData(0, 3, false)]
    [InlineData(1, 4, false)]
    [InlineData(3.5f, 0.5f, true)]
    public void SegmentOnLineNeedsBothEndsStrictlyInside(float a, float b, bool expected) =>
        Assert.Equal(expected, Line(new(0, 7, 0), new(4, 7, 0)).IsSegmentOnLine(new LineSegment(new(a, -3, 0), new(b, 9, 0))));

    [Fact]
    public void OverlapTestsTellTheWallsOwnTreeFromOtherColliders()
    {
        var wall = Wall(0, 0, 4, 0);
        // Parented to the wall, so the layer queries must ignore it as part of the wall's own
        // tree. OverlapsBox makes no such exception and reports the wall's own collider.
        var ownDoor = Door(new Vector2(1, 0), new Vector2(0.9f, 0.1f), wall.Node);
        Assert.True(wall.OverlapsBox(PlanLayers.Walls, 0.1f));
        Assert.False(wall.OverlapsLayerAsBox(PlanLayers.Walls, 0.1f));
        Assert.False(wall.OverlapsLayerAsBox(PlanLayers.WallObjects, 0.1f));
        Assert.False(wall.OverlapsLayer(PlanLayers.WallIntersections));
        Assert.False(wall.MidpointOverlapsLayer(PlanLayers.Walls));

        // Has no parent and sits at (2, 0), the wall's midpoint, so the same queries now find it.
        var door = Door(new Vector2(2, 0), new Vector2(0.9f, 0.1f));
        Assert.True(wall.OverlapsLayerAsBox(PlanLayers.WallObjects, 0.1f));
        Assert.True(wall.OverlapsLayer(PlanLayers.WallObjects));
        Assert.True(wall.MidpointOverlapsLayer(PlanLayers.WallObjects));
        Assert.False(wall.MidpointOverlapsLayer(PlanLayers.Walls));
        Assert.NotNull(ownDoor);
        Assert.NotNull(door);
    }

    [Fact]
    public void OverlapTestsEmptyTheCacheSoAnEarlierQueryNeverCounts()
    {
        var wall = Wall(0, 0, 4, 0);
        for (var i = 0; i < 5; i++)
        {
            Door(new Vector2(10 + i, 0), Vector2.One);
        }

        // Passes over all five doors at x 10 to 14, which fills every slot of the shared cache.
        // Stale entries would then turn the queries below into false hits.
        var probe = Line(new(9, 0, 0), new(15, 0, 0));
        Assert.True(probe.OverlapsLayer(PlanLayers.WallObjects));
        Assert.All(Extensions.colliderResultsCache, c => Assert.NotNull(c));

        Assert.False(wall.OverlapsLayerAsBox(PlanLayers.Walls, 0.1f));
        // The wall is the only collider on this layer, so the remaining entry is its own, which is
        // stored but not counted.
        Assert.Single(Extensions.colliderResultsCache, c => c is not null);
        Assert.False(wall.OverlapsLayer(PlanLayers.WallObjects));
        Assert.All(Extensions.colliderResultsCache, c => Assert.Null(c));
    }

    [Fact]
    public void SameOrientationCountsParallelWallsOnlyAndNeverTheWallItself()
    {
        var wall = Wall(0, 0, 4, 0);
        // Crosses the first wall at x 2 but is vertical, so it overlaps without being of the same
        // orientation.
        Wall(2, -1, 2, 1);
        Assert.True(wall.OverlapsLayerAsBox(PlanLayers.Walls, 0.3f));
        Assert.False(wall.OverlapsWallOfSameOrientation(PlanLayers.Walls, 0.3f));

        // Parallel and 0.05 higher, sharing x 3 to 4 with the first wall, so it falls within the
        // 0.3 box.
        Wall(3, 0.05f, 6, 0.05f);
        Assert.True(wall.OverlapsWallOfSameOrientation(PlanLayers.Walls, 0.3f));
        Assert.False(wall.OverlapsWallOfSameOrientation(PlanLayers.WallObjects, 0.3f));
    }

    [Fact]
    public void NumbersArraysAndTerraceNames()
    {
        Assert.Equal(1.5f, 3f.Half());
        Assert.Equal(0.02f, 0.08f.Quorter(), 6);
        Assert.Equal(7f, 3.5f.Doubled());

        var array = new object?[] { "a", 1, new() };
        array.Clear();
        Assert.All(array, Assert.Null);

        // A value outside the named members, here 7, gives null and does not throw.
        Assert.Equal(new string?[] { "", "lithuanian", "eagle", "french", null }, new[] { TerraceModel.None, TerraceModel.A, TerraceModel.B, TerraceModel.C, (TerraceModel)7 }.Select(m => m.AsString()));
    }

    [Fact]
    public void SetMeshUvsWritesValue2ToTheFirstThreeAndValueToTheRest()
    {
        var mesh = new Mesh { Vertices = new Vector3[9] };
        // Each x holds its own index and each y is -1, so any entry or component touched by
        // mistake shows up.
        mesh.Uv = Enumerable.Range(0, 9).Select(i => new Vector2(i, -1)).ToArray();

        // Vertices 4, 5 and 6 get the last argument, 0.75, and vertex 7 gets 0.25. Vertices 0 to 3
        // and 8 are not listed and keep -1.
        mesh.SetMeshUVS([4, 5, 6, 7], 0.25f, 0.75f);

        var uv = mesh.Uv;
        Assert.Equal(Enumerable.Range(0, 9).Select(i => (float)i), uv.Select(v => v.X));
        Assert.Equal(new[] { -1, -1, -1, -1, 0.75f, 0.75f, 0.75f, 0.25f, -1 }, uv.Select(v => v.Y));
    }

    [Fact]
    public void GlobalScaleIsReachedUnderScaledParents()
    {
        var parent = new Node("Parent");
        parent.Transform.LocalScale = new Vector3(2, 4, 0.5f);
        var child = new Node("Child", parent);
        child.Transform.LocalScale = new Vector3(9, 9, 9);

        // The local scale has to become (0.5, 0.5, 6) to cancel the parent's, replacing the
        // earlier 9s and not multiplying them.
        child.SetGlobalScale(new Vector3(1, 2, 3));

        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LossyScale);
    }

    [Fact]
    public void ClearDestroysTheChildrenAtTheEndOfTheFrame()
    {
        var parent = new Node("Parent");
        var children = new[] { new Node("A", parent), new Node("B", parent) };
        Assert.Same(parent, parent.Clear());
        // Destruction is deferred, so code that refills the parent in the same frame still sees
        // the old children.
        Assert.Equal(2, parent.Children.Count);
        host.Frame();
        Assert.Empty(parent.Children);
        Assert.All(children, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void AnyPicksEveryElementSometimesAndRefusesAnEmptyArray()
    {
        var nodes = new[] { new Node("A"), new Node("B"), new Node("C") };
        // The picks are random. If they are even, the chance that 300 of them miss one of three
        // nodes is below 1e-50.
        var picked = Enumerable.Range(0, 300).Select(_ => Extensions.Any(nodes)).Distinct().Count();
        Assert.Equal(3, picked);
        Assert.Throws<ArgumentException>(() => Extensions.Any([]));
    }

    [Fact]
    public void GetActiveIsTheToggleThatIsOn()
    {
        var group = new Node("Group").AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i => new Node($"T{i}").AddComponent<Toggle>()).ToArray();
        foreach (var t in toggles)
        {
            t.Group = group;
        }

        Assert.Null(group.GetActive());
        toggles[1].IsOn = true;
        Assert.Same(toggles[1], group.GetActive());
    }

    [Fact]
    public void ForEachDisposesTheEnumerationAlsoWhenTheActionFails()
    {
        var disposed = false;
        var seen = new List<int>();
        IEnumerable<int> Source()
        {
            try
            {
                yield return 1;
                yield return 2;
                yield return 3;
            }
            finally
            {
                // An iterator stopped midway reaches its finally block only when its enumerator is
                // disposed, so this flag proves that ForEach disposes it on failure too.
                disposed = true;
            }
        }

        var error = Assert.Throws<InvalidOperationException>(() => Source().ForEach(i =>
        {
            seen.Add(i);
            if (i == 2)
            {
                throw new InvalidOperationException("stop");
            }
        }));
        Assert.Equal("stop", error.Message);
        Assert.Equal(new[] { 1, 2 }, seen);
        Assert.True(disposed);
    }

    [Fact]
    public void HorizontalWallIsWiderInXThanInZ()
    {
        var wall = new Node("Wall3D");
        // The y scale is ignored, and equal x and z count as not horizontal.
        foreach (var (scale, expected) in new[] { (new Vector3(4, 2, 0.2f), true), (new Vector3(0.2f, 2, 4), false), (new Vector3(1, 2, 1), false) })
        {
            wall.Transform.LocalScale = scale;
            Assert.Equal(expected, wall.IsHorizontalWall());
        }
    }

    /// <summary>
    /// Keeps the ends in the order given, on which the index and tie-breaking checks rely. The node
    /// gets no collider from here.
    /// </summary>
    private static LineRenderer Line(Vector3 p0, Vector3 p1)
    {
        var line = new Node("Line").AddComponent<LineRenderer>();
        line.SetPositions([p0, p1]);
        return line;
    }
}
