/*
 * Compares the 2D physics queries, which use a grid to narrow the search, with results that are
 * known or worked out by testing colliders one at a time. The tests move, resize, turn and toggle
 * boxes between queries, since a grid entry left at an old place shows up as a missing or an extra
 * hit. Others cover the change tracking built on the same grid: Version, AreaVersion for one
 * rectangle, and ChangedSince for the region touched after a given version. Result order is
 * checked as well, both in the queries and in ComponentSet.
 */
using System.Numerics;
using Norvale.Engine.Physics;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Physics;

/// <summary>
/// Queries look only at the colliders near them; whatever moved, grew, left or came back, they
/// must still report exactly what a test of every collider would, in creation order.
/// </summary>
public sealed class Physics2DBroadPhaseTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    private static BoxCollider2D Box(string name, float x, float y, float w, float h, Node? parent = null)
    {
        var node = new Node(name, parent);
        node.Transform.Position = new Vector3(x, y, 0);
        var box = node.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        return box;
    }

    // Every collider tested on its own, in creation order: what the queries must agree with.
    private static string[] Expected(IEnumerable<Collider2D> all, Vector2 point) =>
        all.Where(c => c.OverlapPoint(point)).Select(c => c.Node.Name).ToArray();

    /// <summary>
    /// The buffer of 64 is larger than the 60 boxes of the random test, so a full buffer cannot cut
    /// off results and look like a disagreement.
    /// </summary>
    private static string[] Found(Vector2 point)
    {
        var results = new Collider2D?[64];
        var count = Physics2D.OverlapPointNonAlloc(point, results);
        return results.Take(count).Select(c => c!.Node.Name).ToArray();
    }

    [Fact]
    public void PointQueriesAgreeWithEveryColliderTestedAloneThroughMovesResizesAndToggles()
    {
        // The fixed seed repeats the same sequence of changes and points on each run, so a failure
        // can be reproduced.
        var random = new Random(7);
        var parent = new Node("Group");
        var boxes = new List<BoxCollider2D>();
        for (var i = 0; i < 60; i++)
        {
            // Every third box, 20 of the 60, hangs under the parent. Moving the parent later
            // shifts these boxes without anything being written to their own transforms.
            boxes.Add(Box($"b{i}", random.Next(-12, 12) + 0.5f, random.Next(-12, 12), 0.2f + (random.NextSingle() * 3), 0.2f + (random.NextSingle() * 0.5f), i % 3 == 0 ? parent : null));
        }

        for (var round = 0; round < 40; round++)
        {
            var box = boxes[random.Next(boxes.Count)];
            // The 40 rounds go through the five kinds of change eight times each, because each
            // kind reaches the grid by a different route. The default case moves the shared
            // parent.
            switch (round % 5)
            {
                case 0:
                    box.Transform.Position = new Vector3(random.Next(-12, 12) * 0.7f, random.Next(-12, 12) * 0.7f, 0);
                    break;
                case 1:
                    box.Size = new Vector2(0.1f + (random.NextSingle() * 8), 0.3f);
                    break;
                case 2:
                    box.Transform.EulerAngles = new Vector3(0, 0, random.Next(0, 8) * 45);
                    break;
                case 3:
                    box.Node.SetActive(!box.Node.ActiveSelf);
                    break;
                default:
                    parent.Transform.Position = new Vector3(random.Next(-3, 3), random.Next(-3, 3), 0);
                    break;
            }

            // The queries run after every single change, so a missed update shows before a later
            // change can hide it. Points range from -15 to 15, a little beyond where box centres
            // are placed.
            for (var probe = 0; probe < 25; probe++)
            {
                var point = new Vector2((random.NextSingle() * 30) - 15, (random.NextSingle() * 30) - 15);
                Assert.Equal(Expected(boxes, point), Found(point));
            }
        }
    }

    [Fact]
    public void AnyQueryKindFindsAColliderMovedFarAndOnlyWhereItIsNow()
    {
        var wall = Box("wall", -8, 0, 4, 0.2f);
        Box("near", 6, 0, 0.5f, 0.5f);
        Assert.Same(wall, Physics2D.OverlapPoint(new Vector2(-8, 0)));

        // The query above found the wall at its old place, so a stale entry would still answer
        // there. The wall now spans x = 5 to 9 and covers the near box, which spans 5.75 to 6.25.
        wall.Transform.Position = new Vector3(7, 0, 0);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-8, 0)));
        Assert.Equal(new[] { "wall", "near" }, Physics2D.OverlapAreaAll(new Vector2(5.5f, -1), new Vector2(6.5f, 1)).Select(c => c.Node.Name));
        Assert.Equal("wall", Physics2D.OverlapCircle(new Vector2(8.9f, 0), 0.2f)!.Node.Name);
        // Coming from above, the ray meets the near box at y = 0.25 before the wall's top at y =
        // 0.1, although the wall was created first.
        Assert.Equal("near", Physics2D.Raycast(new Vector2(6, 3), -Vector2.UnitY, 10).Collider!.Node.Name);
        // Within a length of 6 the ray enters the wall at x = 5 and the near box at 5.75, so both
        // count.
        Assert.Equal(2, Physics2D.RaycastNonAlloc(new Vector2(0, 0), Vector2.UnitX, new RaycastHit2D[4], 6));

        var results = new Collider2D?[4];
        // The wall overlaps itself too, but a collider is left out of its own results.
        Assert.Equal(1, wall.Overlap(default, results));
        Assert.Equal("near", results[0]!.Node.Name);
    }

    /// <summary>
    /// In the first row the floor spans x = -250 to 250 and y = -200 to 200, so the probe is far
    /// from its centre but inside. At 2e7 neighbouring floats are 2 apart, so adding 0.1 to the x
    /// changes nothing. In the last row the box ends at y = 1 and the probe lies 0.000005 above, in
    /// the next cell, and must still count as touching.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float> OutOfTheGrid => new()
    {
        // name, position x, y, size w, h, probe x, y
        { "a floor larger than the grid files one collider in", 0, 0, 500, 400, 180, -150 },
        { "far beyond the grid's numbers", 2e7f, 0, 1, 1, 2e7f, 0 },
        { "away from the plan's cells", 100, -80, 1, 1, 100.4f, -80.4f },
        { "an edge exactly on a cell border", 0.5f, 0.5f, 1, 1, 1, 1.000005f },
    };

    [Theory]
    [MemberData(nameof(OutOfTheGrid))]
    public void CollidersTheGridCannotFileStillAnswer(string what, float x, float y, float w, float h, float px, float py)
    {
        var box = Box(what, x, y, w, h);
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(px, py)));
        Assert.Same(box, Physics2D.OverlapArea(new Vector2(px, py), new Vector2(px + 0.1f, py + 0.1f)));
        box.Node.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(px, py)));
    }

    [Fact]
    public void ResultsKeepCreationOrderWhateverOrderTheCollidersMovedIn()
    {
        var first = Box("first", 20, 20, 1, 1);
        var second = Box("second", 0, 0, 1, 1);
        var third = Box("third", -20, 0, 1, 1);
        // Queries once while the boxes are apart, so the moves below change places that are
        // already known. They happen in reverse order of creation, and first is also switched off
        // and on again.
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.Zero));
        third.Transform.Position = Vector3.Zero;
        first.Transform.Position = Vector3.Zero;
        first.Node.SetActive(false);
        first.Node.SetActive(true);

        // All three boxes cover the origin but there is room for two. The two created first must
        // fill it, so third is dropped and the returned count is 2.
        var results = new Collider2D?[2];
        Assert.Equal(2, Physics2D.OverlapPointNonAlloc(Vector2.Zero, results));
        Assert.Equal(new[] { first, second }, results);
        Assert.Same(first, Physics2D.OverlapPoint(Vector2.Zero));
    }

    /// <summary>
    /// The area is the unit square from (0, 0) to (1, 1), and the near box starts in it at 0.4 to
    /// 0.6. The last row writes a position equal to the current one, which must not count as a
    /// change.
    /// </summary>
    public static TheoryData<string, Action<BoxCollider2D, BoxCollider2D>, bool> ChangesAroundAnArea => new()
    {
        // what happens, to the box inside the area or to the one 20 m away, and whether the area changed
        { "nothing", (_, _) => { }, false },
        { "the far box moves", (_, far) => far.Transform.Position = new Vector3(25, 0, 0), false },
        { "the far box comes in", (_, far) => far.Transform.Position = new Vector3(0.5f, 0.5f, 0), true },
        { "the near box moves within its cell", (near, _) => near.Transform.Position = new Vector3(0.6f, 0.5f, 0), true },
        { "the near box grows", (near, _) => near.Size = new Vector2(0.4f, 0.4f), true },
        { "the near box turns", (near, _) => near.Transform.EulerAngles = new Vector3(0, 0, 30), true },
        { "the near box is switched off", (near, _) => near.Enabled = false, true },
        { "the near box leaves", (near, _) => near.Transform.Position = new Vector3(-30, 0, 0), true },
        { "a value set to what it is", (near, _) => near.Transform.Position = near.Transform.Position, false },
    };

    [Theory]
    [MemberData(nameof(ChangesAroundAnArea))]
    public void AnAreasVersionChangesExactlyWhenAColliderInItComesGoesMovesOrChanges(string what, Action<BoxCollider2D, BoxCollider2D> change, bool changed)
    {
        var near = Box("near", 0.5f, 0.5f, 0.2f, 0.2f);
        var far = Box("far", 20, 0, 0.2f, 0.2f);
        var before = Physics2D.AreaVersion(Vector2.Zero, Vector2.One);
        var since = Physics2D.Version;

        change(near, far);

        // The corners are passed the other way round than in the first call; the version must not
        // depend on their order.
        Assert.True(changed == (Physics2D.AreaVersion(Vector2.One, Vector2.Zero) != before), what);
        // Where anything changed since: it holds every change of the area, and nothing when nothing changed.
        Assert.True(Physics2D.ChangedSince(since, out var min, out var max), what);
        // A rectangle overlap test against the unit square, borders included. It is only required
        // when the area changed, since a far change may be reported elsewhere.
        var reachesArea = min.X <= 1 && max.X >= 0 && min.Y <= 1 && max.Y >= 0;
        Assert.True(!changed || reachesArea, $"{what}: changed within {min} to {max}");
        // With no change, ChangedSince still returns true but hands back an inverted range, min.X
        // above max.X. That must happen exactly when Version has stayed the same.
        Assert.Equal(since == Physics2D.Version, min.X > max.X);
    }

    [Fact]
    public void WhereThingsChangedIsNotKnownPastWhatTheGridKeepsNorForAColliderTestedEverywhere()
    {
        var box = Box("box", 0.5f, 0.5f, 0.2f, 0.2f);
        var since = Physics2D.Version;
        box.Transform.Position = new Vector3(5.5f, 0.5f, 0);
        // The region covers both the old and the new place, widened to whole cells: x from 0 to 1
        // and from 5 to 6 join into 0 to 6, and y becomes 0 to 1.
        Assert.True(Physics2D.ChangedSince(since, out var min, out var max));
        Assert.Equal((new Vector2(0, 0), new Vector2(6, 1)), (min, max));

        // Version is read after each move so that the moves are not taken together as one change.
        // After 300 of them the history no longer reaches back to since, and ChangedSince returns
        // false, meaning the region is unknown.
        for (var i = 0; i < 300; i++)
        {
            box.Transform.Position = new Vector3(i % 2, 0.5f, 0);
            _ = Physics2D.Version;
        }

        Assert.False(Physics2D.ChangedSince(since, out _, out _));

        since = Physics2D.Version;
        // A box this large is tested everywhere and not filed in cells, so its arrival has no
        // region to report. Once since is read again after it, nothing is outstanding and the
        // answer is true.
        Box("ground", 0, 0, 100, 100);
        Assert.False(Physics2D.ChangedSince(since, out _, out _));
        since = Physics2D.Version;
        Assert.True(Physics2D.ChangedSince(since, out _, out _));
    }

    [Fact]
    public void AnAppSetKeepsCreationOrderAndTakesEachMemberOnce()
    {
        var nodes = Enumerable.Range(0, 4).Select(i => new Node($"n{i}").AddComponent<BoxCollider2D>()).ToArray();
        var set = new ComponentSet<BoxCollider2D>();
        // Join returns false for a member already in the set, and Leave returns false for one that
        // is not. The nodes join as 2, 0, 3, 1, and after 2 leaves, the index order must be 0, 1,
        // 3, by creation and not by joining.
        Assert.True(set.Join(nodes[2]));
        Assert.True(set.Join(nodes[0]));
        Assert.False(set.Join(nodes[2]));
        Assert.True(set.Join(nodes[3]));
        Assert.True(set.Join(nodes[1]));
        Assert.True(set.Leave(nodes[2]));
        Assert.False(set.Leave(nodes[2]));

        Assert.Equal(new[] { nodes[0], nodes[1], nodes[3] }, Enumerable.Range(0, set.Count).Select(i => set[i]));
    }
}
