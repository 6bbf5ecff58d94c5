/*
 * Runs property animations on a headless host and advances it by hand, so expected values follow
 * from frame counts: at 0.02 s a frame, a 0.2 s animation ends in the tenth. Each test starts
 * tweens through Animate, steps the host, then reads the animated value, the tween's State and a
 * record of its callbacks. A tween takes its first step in a frame after the one that made it, so
 * a test attaches OnComplete and checks starting values before stepping. The helper types below
 * give the tests a component that samples both update phases, a plain object to animate and a
 * tolerant comparison.
 */
using System.Numerics;
using Norvale.Engine.Animation;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Animation;

/// <summary>
/// xUnit makes a new instance of this class for each test case, so each one gets its own host with
/// the frame count back at zero, and Dispose ends that host afterwards.
/// </summary>
public sealed class AnimateTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    private static Node NodeAt(Vector3 position, string name = "n")
    {
        var node = new Node(name);
        node.Transform.Position = position;
        return node;
    }

    /// <summary>
    /// Advances by whole frames of equal length; a test that needs uneven steps calls host.Frame
    /// itself.
    /// </summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.Frame(Frame);
        }
    }

    public static TheoryData<Ease> Eases => new() { Ease.Linear, Ease.OutQuad, Ease.OutCubic, Ease.InOutQuad };

    [Theory]
    [MemberData(nameof(Eases))]
    public void ReachesTheTargetExactlyAtTheEndAndCallsBackOnce(Ease ease)
    {
        // Values such as 0.1 and 1.7 have no exact float form, so a last step computed as start
        // plus difference could land just beside the target. The comparisons below allow no
        // tolerance, so the final value has to be the target itself.
        var node = NodeAt(new Vector3(0.1f, 0.2f, 0.3f));
        var target = new Vector3(1.7f, -2.3f, 0.9f);
        var calls = new List<long>();
        Animate.Position(node.Transform, target, 0.2f, ease).OnComplete(() => calls.Add(Time.FrameCount));

        // Nine frames make 0.18 s of 0.2 s, so the value must still be short of the target and the
        // callback silent.
        Frames(9);
        Assert.NotEqual(target, node.Transform.Position);
        Assert.Empty(calls);

        Frames(1);
        Assert.Equal(target, node.Transform.Position);
        // The callback records the frame it ran in: frame 10, the same one in which the value
        // arrives.
        Assert.Equal(new[] { 10L }, calls);

        // Frames past the end must neither move the value nor call back again.
        Frames(5);
        Assert.Equal(target, node.Transform.Position);
        Assert.Single(calls);
    }

    [Theory]
    [MemberData(nameof(Eases))]
    public void EasingCurvesRunFromZeroToExactlyOneWithoutGoingBack(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0));
        Assert.Equal(1f, Easing.Evaluate(ease, 1));
        // Progress outside 0 to 1 is clamped, so an overlong last frame cannot overshoot the
        // target.
        Assert.Equal((0f, 1f), (Easing.Evaluate(ease, -1), Easing.Evaluate(ease, 2)));
        var previous = 0f;
        // Each sample becomes the lower bound for the next, so a curve that dips or rises above 1
        // fails at that point.
        for (var i = 1; i <= 100; i++)
        {
            var value = Easing.Evaluate(ease, i / 100f);
            Assert.InRange(value, previous, 1f);
            previous = value;
        }
    }

    [Fact]
    public void EaseOutIsAheadOfLinearMidwayAndIsTheDefault()
    {
        var linear = NodeAt(Vector3.Zero, "linear");
        var eased = NodeAt(Vector3.Zero, "default");
        var inOut = NodeAt(Vector3.Zero, "inOut");
        Animate.Position(linear.Transform, new Vector3(10, 0, 0), 0.4f, Ease.Linear);
        Animate.Position(eased.Transform, new Vector3(10, 0, 0), 0.4f);
        Animate.Position(inOut.Transform, new Vector3(10, 0, 0), 0.4f, Ease.InOutQuad);

        // Ten frames are 0.2 s of 0.4 s, exactly half. Linear and InOutQuad both stand at 5 there,
        // while a quadratic ease-out would be at 7.5 and a cubic one at 8.75, so the bound of 6.5
        // tells an ease-out default from the other two.
        Frames(10);
        Assert.Equal(5f, linear.Transform.Position.X, 4);
        Assert.True(eased.Transform.Position.X > 6.5f, $"ease-out at {eased.Transform.Position.X}");
        Assert.Equal(5f, inOut.Transform.Position.X, 4);

        Frames(10);
        Assert.Equal(new Vector3(10, 0, 0), eased.Transform.Position);
    }

    [Fact]
    public void StepsByTheFramesDeltaTimeInTheUpdatePhaseFromTheNextFrame()
    {
        var node = NodeAt(Vector3.Zero);
        var probe = node.AddComponent<PositionProbe>();
        host.Frame(Frame);
        // The probe starts the animation from inside its Update in the coming frame, which shows
        // that a tween made during a frame does not move in that same frame.
        probe.StartIn = Time.FrameCount + 1;
        host.Frame(Frame);
        Assert.Equal(Vector3.Zero, node.Transform.Position);

        // Uneven frames show that progress adds up delta times rather than counting frames: 0.05 +
        // 0.1 gives 0.15 of the 0.2 s, and with a linear ease over a distance of 0.2 the position
        // equals the elapsed time.
        host.Frame(0.05f);
        host.Frame(0.1f);
        Assert.Equal(new Vector3(0.15f, 0, 0), node.Transform.Position, new Vector3Tolerance(1e-5f));
        host.Frame(0.05f);
        Assert.Equal(new Vector3(0.2f, 0, 0), node.Transform.Position);

        // Update sees last frame's value, LateUpdate this frame's.
        Assert.Equal(new[] { 0f, 0f, 0.05f, 0.15f }, probe.InUpdate.Select(x => MathF.Round(x, 4)));
        // The four entries belong to the starting frame and the three after it. The tween steps
        // between the two callbacks, so each LateUpdate value reappears as the next frame's Update
        // value.
        Assert.Equal(new[] { 0f, 0.05f, 0.15f, 0.2f }, probe.InLateUpdate.Select(x => MathF.Round(x, 4)));
    }

    private sealed class PositionProbe : Behaviour
    {
        /// <summary>
        /// The highest possible value keeps the probe idle until a test names the frame to start
        /// in.
        /// </summary>
        public long StartIn = long.MaxValue;
        public readonly List<float> InUpdate = new();
        public readonly List<float> InLateUpdate = new();

        protected internal override void Update()
        {
            // Equality here starts the animation once; the comparison below keeps sampling from
            // that frame on, the starting frame included.
            if (Time.FrameCount == StartIn)
            {
                Animate.LocalPosition(Transform, new Vector3(0.2f, 0, 0), 0.2f, Ease.Linear);
            }

            if (Time.FrameCount >= StartIn)
            {
                InUpdate.Add(Transform.LocalPosition.X);
            }
        }

        protected internal override void LateUpdate()
        {
            if (Time.FrameCount >= StartIn)
            {
                InLateUpdate.Add(Transform.LocalPosition.X);
            }
        }
    }

    /// <summary>
    /// Accepts vectors whose distance is within the tolerance, for sums of float steps that do not
    /// come out exact.
    /// </summary>
    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two vectors that compare equal must share a hash code, and nearness cannot be hashed, so
        /// all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void ANewAnimationOfTheSamePropertyReplacesTheRunningOne()
    {
        var node = NodeAt(Vector3.Zero);
        var calls = new List<string>();
        var first = Animate.Position(node.Transform, new Vector3(10, 0, 0), 0.2f).OnComplete(() => calls.Add("first"));
        // Scale is a different property of the same transform, so it must run on undisturbed while
        // the position animation is replaced.
        var scale = Animate.LocalScale(node.Transform, new Vector3(2, 2, 2), 0.2f).OnComplete(() => calls.Add("scale"));
        Frames(5);
        var halfway = node.Transform.Position;

        // Local and world position are one property.
        var second = Animate.LocalPosition(node.Transform, new Vector3(0, 5, 0), 0.2f).OnComplete(() => calls.Add("second"));
        // The old tween is killed as soon as the new one is made, before another frame runs.
        Assert.Equal(TweenState.Killed, first.State);
        Assert.Same(second, Animate.Running(node.Transform, second.Property));
        Assert.True(scale.IsPlaying);
        Frames(1);
        // The new target has X = 0, so X must fall from where the first animation left it; had
        // that one still been pulling towards 10, X would have grown.
        Assert.True(node.Transform.Position.X < halfway.X, "the new animation starts from where the old one stopped");

        Frames(20);
        Assert.Equal(new Vector3(0, 5, 0), node.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), node.Transform.LocalScale);
        // Scale ends in frame 10 and the second position tween in frame 15, hence this order. The
        // replaced tween never calls back.
        Assert.Equal(new[] { "scale", "second" }, calls);
    }

    [Fact]
    public void AnAnimationOfADestroyedNodeStopsQuietly()
    {
        using var log = Debug.Capture();
        var parent = NodeAt(Vector3.Zero, "parent");
        var child = new Node("child", parent);
        var other = NodeAt(Vector3.Zero, "other");
        var called = false;
        // The animated node is the child, while the parent is what gets destroyed, so the tween
        // has to notice a destruction that reaches its node through the hierarchy.
        var tween = Animate.LocalScale(child.Transform, Vector3.Zero, 0.2f).OnComplete(() => called = true);
        var survivor = Animate.Position(other.Transform, Vector3.One, 0.2f);
        Frames(3);

        EngineObject.Destroy(parent);
        Frames(20);

        Assert.Equal(TweenState.Killed, tween.State);
        Assert.False(called);
        Assert.Equal(TweenState.Completed, survivor.State);
        Assert.Empty(log.Entries);
        // Killed and completed tweens alike must leave the runner, or its count would stay above
        // zero.
        Assert.Equal(0, host.Runtime.Service<TweenRunner>().Count);
    }

    [Fact]
    public void KillStopsWhereItIsAndCompleteJumpsToTheEnd()
    {
        var holder = new SizeHolder { Size = 5 };
        var calls = 0;
        // The owner and the name "size" identify the property; the getter supplies the start value
        // and the setter receives each step.
        var killed = Animate.Float(holder, "size", () => holder.Size, v => holder.Size = v, 9, 0.2f).OnComplete(() => calls++);
        Frames(4);
        var stopped = holder.Size;
        killed.Kill();
        Frames(20);
        Assert.Equal(stopped, holder.Size);
        // Four of ten frames have run, so the value must lie strictly between 5 and 9.
        Assert.InRange(stopped, 5.01f, 8.99f);

        var completed = Animate.Float(holder, "size", () => holder.Size, v => holder.Size = v, 6.45f, 0.2f).OnComplete(() => calls += 10);
        Frames(1);
        // Complete writes the end value at once, without waiting for a frame.
        completed.Complete();
        Assert.Equal(6.45f, holder.Size);
        Frames(20);
        // The callbacks add different amounts so the sum tells which ran: 11 would mean the killed
        // tween called back, 20 that the completed one did so twice.
        Assert.Equal(10, calls);

        // A callback added after the end still runs, once.
        completed.OnComplete(() => calls += 100);
        Assert.Equal(110, calls);
    }

    private sealed class SizeHolder
    {
        public float Size { get; set; }
    }

    [Fact]
    public void WorldPositionIsReachedUnderAParentAndZeroDurationEndsInTheNextFrame()
    {
        var parent = NodeAt(new Vector3(5, 0, 0), "parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new Node("child", parent);
        var done = false;
        Animate.Position(child.Transform, new Vector3(1, 1, 1), 0f).OnComplete(() => done = true);
        // Even with no duration nothing finishes inside the call, which leaves time to attach the
        // callback.
        Assert.False(done);

        Frames(1);
        Assert.True(done);
        Assert.Equal(new Vector3(1, 1, 1), child.Transform.Position);
        // The parent sits at X = 5 with scale 2, so local X is (1 - 5) / 2 = -2, and Y and Z are
        // (1 - 0) / 2 = 0.5.
        Assert.Equal(new Vector3(-2, 0.5f, 0.5f), child.Transform.LocalPosition);
    }

    [Fact]
    public void AFailingCallbackOrSetterEndsOnlyItsOwnAnimation()
    {
        using var log = Debug.Capture();
        var holder = new SizeHolder();
        // Both float tweens share one holder, but their names differ, so neither replaces the
        // other.
        var throwing = Animate.Float(holder, "broken", () => 0, _ => throw new InvalidOperationException("setter gone"), 1, 0.1f);
        Animate.Float(holder, "size", () => holder.Size, v => holder.Size = v, 1, 0.1f)
            .OnComplete(() => throw new InvalidOperationException("callback failed"));
        var chained = false;
        var node = NodeAt(Vector3.Zero);
        // The callback starts a new animation of the property that has just finished, while the
        // runner is still stepping. Five frames each make ten, within the twelve run below.
        Animate.LocalScale(node.Transform, Vector3.One * 3, 0.1f)
            .OnComplete(() => Animate.LocalScale(node.Transform, Vector3.One, 0.1f).OnComplete(() => chained = true));

        Frames(12);

        Assert.Equal(TweenState.Killed, throwing.State);
        // The value had reached 1 before the callback threw, so the exception costs only the
        // callback.
        Assert.Equal(1f, holder.Size);
        Assert.True(chained);
        Assert.Equal(Vector3.One, node.Transform.LocalScale);
        Assert.True(log.Contains("setter gone"));
        Assert.True(log.Contains("callback failed"));
    }

    [Fact]
    public void CameraZoomAnimatesTheOrthographicSizeAndStopsWithTheCamera()
    {
        var camera = new Node("cam").AddComponent<Norvale.Engine.Rendering.Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        var done = 0;
        Animate.OrthographicSize(camera, 3f, 0.1f).OnComplete(() => done++);
        // Two of five frames leave the size on its way; the next five go past the end, and the
        // callback must still count once.
        Frames(2);
        Assert.InRange(camera.OrthographicSize, 3f, 5f);
        Frames(5);
        Assert.Equal(3f, camera.OrthographicSize);
        Assert.Equal(1, done);

        Animate.OrthographicSize(camera, 9f, 0.1f).OnComplete(() => done++);
        // Destroying the node takes its camera along, so the second animation ends without calling
        // back and the count stays at 1.
        EngineObject.Destroy(camera.Node);
        Frames(10);
        Assert.Equal(1, done);
    }
}
