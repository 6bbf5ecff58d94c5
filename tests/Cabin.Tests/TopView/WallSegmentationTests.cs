/*
 * Checks how walls of the plan are split into pieces at crossings and openings, how their
 * colliders are fitted to the lines, and how changes reach both. The tests build a plan with the
 * Wall and Door helpers, then either call GetLineSegments themselves or run the usual chain: a
 * frame refits the colliders, UpdateHubBehaviour.TriggerUpdateAll queues an announcement, and a
 * fixed step delivers it. The order matters because the cuts come from the other walls' colliders,
 * not from their lines. The thickness multiplier is static, so one assignment reaches the
 * colliders of all the walls.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Templates;
using Norvale.TopView;
using Norvale.Vocabulary;
using static Norvale.Cabin.Tests.TopView.PlanWalls;

namespace Norvale.Cabin.Tests.TopView;

public sealed class WallSegmentationTests : IDisposable
{
    private readonly CabinTestHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    private static void CrossedAt1And3()
    {
        // Both walls pass through y = 0, one drawn upward and one downward, so the cut may not
        // depend on the direction of the crossing wall.
        Wall(1, -1, 1, 1);
        Wall(3, 2, 3, -2);
    }

    // Each row: the wall along the x axis (from, to), what else is in the plan, the pieces' x values.
    public static TheoryData<string, (float From, float To), Action<LineRenderer>, float[]> Plans => new()
    {
        { "crossed at 1 and 3", (0, 4), _ => CrossedAt1And3(), [0, 1, 1, 3, 3, 4] },
        {
            "door 0.9 wide at 2", (0, 4),
            wall =>
            {
                CrossedAt1And3();
                // A box 0.9 wide centred on x = 2 has its edges at 2 - 0.45 = 1.55 and 2 + 0.45 =
                // 2.45, which become two more cuts between 1 and 3.
                Door(new Vector2(2, 0), new Vector2(0.9f, 0.1f), wall.Node);
            },
            [0, 1, 1, 1.55f, 1.55f, 2.45f, 2.45f, 3, 3, 4]
        },
        { "reversed ends", (4, 0), _ => CrossedAt1And3(), [0, 1, 1, 3, 3, 4] },
        {
            "two crossings at 1", (0, 4),
            _ =>
            {
                CrossedAt1And3();
                // A second crossing at the same x is not merged with the first: the two cuts at 1
                // leave a piece of zero length between them.
                Wall(1, -0.5f, 1, 2);
            },
            [0, 1, 1, 1, 1, 3, 3, 4]
        },
        // Its box counts like a door's: edges at x 2.5 and 5.5, the second beyond this wall's end.
        { "parallel wall overlapping", (0, 4), _ => Wall(2.5f, 0.05f, 5.5f, 0.05f), [0, 2.5f, 2.5f, 4, 4, 5.5f] },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void SegmentsRunBetweenCrossingsAndOpeningsInAscendingOrder(string plan, (float From, float To) ends, Action<LineRenderer> furnish, float[] expected)
    {
        // The wall has to exist before the rest of the plan because a door takes its node, so the
        // split is asked for again below, once everything stands.
        var wall = Wall(ends.From, 0, ends.To, 0);
        furnish(wall);

        var segments = wall.GetComponent<LineSegmentsBehaviour>()!;
        segments.GetLineSegments();

        // Both ends of each piece are laid out in turn, so a gap, an overlap or a wrong order
        // shows. The door plan gives 5 pieces and so 10 values.
        var xs = segments.LineSegments.SelectMany(s => new[] { s.Positions[0].X, s.Positions[1].X }).ToArray();
        Assert.Equal(expected.Length, xs.Length);
        for (var i = 0; i < xs.Length; i++)
        {
            Assert.True(MathF.Abs(expected[i] - xs[i]) < 5e-5f, $"{plan}: piece end {i} at {xs[i]}, expected {expected[i]}");
        }

        Assert.All(segments.LineSegments, s => Assert.Equal(new[] { 0f, 0f, 0f, 0f }, new[] { s.Positions[0].Y, s.Positions[1].Y, s.Positions[0].Z, s.Positions[1].Z }));
    }

    [Fact]
    public void AVerticalWallIsSplitAlongYWithTheOpeningAsItsOwnPiece()
    {
        // The line is drawn from y = 4 down to 0, yet the pieces ascend. The other wall cuts at 1,
        // and the door, 0.8 high around 2.5, at 2.5 - 0.4 = 2.1 and 2.5 + 0.4 = 2.9.
        var wall = Wall(2, 4, 2, 0);
        Wall(0, 1, 3, 1);
        Door(new Vector2(2, 2.5f), new Vector2(0.1f, 0.8f));

        var segments = wall.GetComponent<LineSegmentsBehaviour>()!;
        segments.GetLineSegments();

        var ys = segments.LineSegments.Select(s => (s.Positions[0].Y, s.Positions[1].Y)).ToArray();
        Assert.Equal(new[] { (0f, 1f), (1f, 2.1f), (2.1f, 2.9f), (2.9f, 4f) }, ys.Select(p => (MathF.Round(p.Item1, 4), MathF.Round(p.Item2, 4))));
        Assert.All(segments.LineSegments, s => Assert.Equal(2f, s.Positions[0].X));
    }

    [Fact]
    public void AnUncrossedWallIsOneSegmentWithTheLinesOwnPositions()
    {
        var wall = Wall(0, 0, 4, 0, z: Constants.topViewElementsZ);
        var segments = wall.GetComponent<LineSegmentsBehaviour>()!;

        // No split was asked for: the single piece is there as soon as the wall is made.
        var segment = Assert.Single(segments.LineSegments);
        Assert.Equal(new[] { new Vector3(0, 0, -5), new Vector3(4, 0, -5) }, segment.Positions);
    }

    [Fact]
    public void SegmentsFollowAnnouncedChangesInTheSameListObject()
    {
        var wall = Wall(0, 0, 4, 0);
        var segments = wall.GetComponent<LineSegmentsBehaviour>()!;
        var list = segments.LineSegments;
        var raised = new List<List<LineSegment>>();
        segments.SegmentsChanged += raised.Add;
        host.Frame();

        // As in a drag: the line moves in one frame, its collider follows in that frame's
        // update, and the announcement is delivered in the next fixed step.
        var crossing = Wall(6, -1, 6, 1);
        Assert.Single(list);
        crossing.SetPosition(0, new Vector3(2, -1, 0));
        crossing.SetPosition(1, new Vector3(2, 1, 0));
        host.Frame();
        UpdateHubBehaviour.TriggerUpdateAll();
        // TriggerUpdateAll only queues the announcement, so nothing is raised before the fixed
        // step.
        Assert.Empty(raised);
        host.RunFixedSteps(1);

        Assert.Same(list, segments.LineSegments);
        Assert.Equal(new[] { 0f, 2f, 2f, 4f }, list.SelectMany(s => new[] { s.Positions[0].X, s.Positions[1].X }));
        Assert.Same(list, Assert.Single(raised));

        wall.Node.SetActive(false);
        UpdateHubBehaviour.TriggerUpdateAll();
        host.RunFixedSteps(1);
        Assert.Single(raised);
        wall.Node.SetActive(true);
        // Switching the wall on recomputes at once, without a frame or a step, and into a new
        // list. A list kept from before is then no longer the wall's, so its holder has to take
        // the one SegmentsChanged hands over.
        Assert.NotSame(list, segments.LineSegments);
        Assert.Equal(2, raised.Count);
        Assert.Same(segments.LineSegments, raised[^1]);
    }

    [Fact]
    public void ARecomputeRewritesTheSamePiecesAndAllocatesNothing()
    {
        var wall = Wall(0, 0, 4, 0);
        var crossings = new[] { Wall(1, -1, 1, 1), Wall(2, -1, 2, 1), Wall(3, -1, 3, 1) };
        var segments = wall.GetComponent<LineSegmentsBehaviour>()!;
        segments.GetLineSegments();
        var pieces = segments.LineSegments.ToArray();
        Assert.Equal(4, pieces.Length);

        // Fewer pieces, then as many again: the same objects, with the new ends.
        crossings[1].Node.SetActive(false);
        // Without the crossing at 2 the pieces are 0 to 1, 1 to 3 and 3 to 4, so the second one's
        // end moves from 2 to 3.
        segments.GetLineSegments();
        Assert.Equal(new[] { pieces[0], pieces[1], pieces[2] }, segments.LineSegments);
        Assert.Equal(new Vector3(3, 0, 0), pieces[1].Positions[1]);
        crossings[1].Node.SetActive(true);

        // The first of the ten calls goes from three pieces back to four, so the fourth object has
        // to be kept for reuse while it is not in the list. The counter covers this thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            segments.GetLineSegments();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(pieces, segments.LineSegments);
        Assert.Equal(new[] { 0f, 1f, 1f, 2f, 2f, 3f, 3f, 4f }, segments.LineSegments.SelectMany(s => new[] { s.Positions[0].X, s.Positions[1].X }));
    }

    [Fact]
    public void AWallCrossedByMoreWallsThanTheQueryBufferHoldsIsSplitByAllOfThem()
    {
        // Crossings at x = 1 to 99 give 100 pieces, the last from 99 to 100; a query that stopped
        // at a full buffer would give fewer.
        var wall = Wall(0, 0, 100, 0);
        for (var x = 1; x < 100; x++)
        {
            Wall(x, -1, x, 1);
        }

        var segments = wall.GetComponent<LineSegmentsBehaviour>()!;
        segments.GetLineSegments();

        Assert.Equal(100, segments.LineSegments.Count);
        Assert.Equal(99f, segments.LineSegments[^1].Positions[0].X, 4);
    }

    /// <summary>
    /// The lines are 0.044 wide, so the boxes are 0.044 * 5 = 0.22 and 0.044 * 0.1 = 0.0044 thick.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.22f)]
    [InlineData(0.1f, 0.0044f)]
    public void TheColliderIsTheLinesWidthTimesTheMultiplierThick(float multiplier, float thickness)
    {
        LineColliderBehaviour.increasedBoundsMultiplier = multiplier;
        var horizontal = Wall(0, 0, 4, 0);
        var vertical = Wall(1, 3, 1, -1, z: -5);
        host.Frame();

        Assert.Equal(0.044f, horizontal.EndWidth, 6);
        foreach (var (line, center, isHorizontal) in new[] { (horizontal, new Vector3(2, 0, 0), true), (vertical, new Vector3(1, 1, -5), false) })
        {
            var box = line.Node.Find(WallLineTemplate.ColliderNodeName)!.GetComponent<BoxCollider2D>()!;
            // Size is measured along the collider's own axes, so X is the length for both walls,
            // and a turn of 90 degrees stands the vertical one up, although its line runs
            // downward. Bounds are measured along the plan's axes, where length and thickness
            // change places.
            Assert.Equal(4f, box.Size.X, 5);
            Assert.Equal(thickness, box.Size.Y, 6);
            Assert.Equal(center, box.Transform.Position);
            Assert.Equal(isHorizontal ? 0 : 90, box.Transform.EulerAngles.Z, 3);
            var bounds = box.Bounds.Size;
            var expected = isHorizontal ? new Vector2(4, thickness) : new Vector2(thickness, 4);
            Assert.True(Vector2.Distance(expected, new Vector2(bounds.X, bounds.Y)) < 1e-4f, $"bounds {bounds}");
        }
    }

    [Fact]
    public void TheColliderFollowsItsLineAndTheThicknessInTheNextFrameAndOnEachAnnouncementAlsoAfterARestore()
    {
        var wall = Wall(0, 0, 4, 0);
        var box = wall.Node.Find(WallLineTemplate.ColliderNodeName)!.GetComponent<BoxCollider2D>()!;
        host.Frame();

        wall.SetPosition(1, new Vector3(6, 0, 0));
        host.Frame();
        Assert.Equal(6f, box.Size.X, 5);

        // A frame refits only what changed since the last fit: the walls' thickness, or something
        // that moved the collider's node, counts as much as the line.
        var thickness = box.Size.Y;
        LineColliderBehaviour.increasedBoundsMultiplier *= 2;
        host.Frame();
        Assert.Equal(2 * thickness, box.Size.Y, 5);
        LineColliderBehaviour.increasedBoundsMultiplier /= 2;
        host.Frame();
        Assert.Equal(thickness, box.Size.Y, 5);
        box.Transform.Position += new Vector3(0, 1, 0);
        host.Frame();
        Assert.Equal(new Vector2(3, 0), new Vector2(box.Transform.Position.X, box.Transform.Position.Y));

        wall.Node.SetActive(false);
        wall.Node.SetActive(true);
        var seenInStep = 0f;
        // No frame is asked for after the line moves, so the box is 8 long here only if the
        // collider is refitted earlier in the same raise. That order has to survive switching the
        // wall off and on.
        wall.GetComponent<UpdateHubBehaviour>()!.ObjectUpdated += _ => seenInStep = box.Size.X;
        wall.SetPosition(1, new Vector3(8, 0, 0));
        UpdateHubBehaviour.TriggerUpdateAll();
        host.RunFixedSteps(1);
        Assert.Equal(8f, seenInStep, 5);
    }

    [Fact]
    public void AWallsFollowersRestWhileNothingNearItChangedAndHearEveryRaiseOtherwise()
    {
        var near = Wall(0, 0, 4, 0);
        var far = Wall(0, 8, 4, 8);
        var crossing = Wall(1, -1, 1, 1);
        host.Frame();
        var followed = new List<string>();
        var heard = new List<string>();
        // ToArray makes Select run now; left lazy, the handlers would not be attached before the
        // first step.
        var hubs = new[] { (near, "near"), (far, "far"), (crossing, "crossing") }.Select(w =>
        {
            var hub = w.Item1.GetComponent<UpdateHubBehaviour>()!;
            hub.WallChanged += _ => followed.Add(w.Item2);
            hub.ObjectUpdated += _ => heard.Add(w.Item2);
            return hub;
        }).ToArray();
        // Runs one announcement round. The raise itself must reach all three walls in the order
        // they were made, while the result names only those whose WallChanged fired; it is a copy
        // because the next call clears the list.
        string[] Step()
        {
            followed.Clear();
            heard.Clear();
            UpdateHubBehaviour.TriggerUpdateAll();
            host.RunFixedSteps(1);
            Assert.Equal(["near", "far", "crossing"], heard);
            return [.. followed];
        }

        // Followers that just joined hear the next raise; after it nothing changed.
        Assert.Equal(["near", "far", "crossing"], Step());
        Assert.Empty(Step());

        // The crossing wall moves along the near one: it follows at once, the near wall once its
        // collider moved, and the far wall not at all.
        crossing.SetPosition(0, new Vector3(2.5f, -1, 0));
        crossing.SetPosition(1, new Vector3(2.5f, 1, 0));
        Assert.Equal(["crossing"], Step());
        // The near wall is raised before the crossing one, so in the step before it still met the
        // old collider and hears of the move one step later.
        Assert.Equal(["near"], Step());
        var pieces = near.GetComponent<LineSegmentsBehaviour>()!.LineSegments;
        Assert.Equal([0f, 2.5f, 2.5f, 4f], pieces.SelectMany(p => new[] { p.Positions[0].X, p.Positions[1].X }));
        Assert.Empty(Step());

        // The near wall moves along the crossing one, which hears of it later in the same step:
        // the near wall's collider has followed by then.
        near.SetPosition(0, new Vector3(0, 0.5f, 0));
        near.SetPosition(1, new Vector3(4, 0.5f, 0));
        Assert.Equal(["near", "crossing"], Step());
        Assert.Empty(Step());

        // A change every wall reads: the colliders' thickness.
        LineColliderBehaviour.increasedBoundsMultiplier = 0.1f;
        Assert.Equal(["near", "far", "crossing"], Step());

        // A raise with a payload always reaches the followers.
        followed.Clear();
        // Nothing near the far wall changed, so only the payload can wake its followers.
        hubs[1].TriggerUpdate(new object());
        host.RunFixedSteps(1);
        Assert.Equal(["far"], followed);
    }

    [Fact]
    public void TheTemplateWiresItsWallAndReadsItsThickness()
    {
        var template = WallTemplate;
        template.WallThickness = 1.2f;
        var line = Wall(0, 0, 1, 0);
        var node = line.Node;
        var hub = node.GetComponent<UpdateHubBehaviour>()!;
        var colliderNode = node.Find(WallLineTemplate.ColliderNodeName)!;
        var fitter = colliderNode.GetComponent<LineColliderBehaviour>()!;
        var segments = node.GetComponent<LineSegmentsBehaviour>()!;

        Assert.Equal(2, line.PositionCount);
        Assert.Equal(0.12f, line.StartWidth, 6);
        Assert.Equal(0.12f, line.EndWidth, 6);
        Assert.Same(line, fitter.Line);
        Assert.Same(hub, fitter.LineUpdater);
        Assert.Same(colliderNode.GetComponent<BoxCollider2D>(), fitter.LineCollider);
        Assert.Same(fitter.LineCollider, segments.Collider);
        Assert.Same(line, segments.Line);
        Assert.Same(hub, segments.UpdateHub);
        Assert.Equal(PlanLayers.WallIntersections, segments.IntersectionsLayers);
        Assert.Equal(PlanLayers.WallsLayer, colliderNode.Layer);
        Assert.Equal(PlanLayers.WallsLayer, Layers.NameToLayer(PlanLayers.WallsLayerName));
    }
}
