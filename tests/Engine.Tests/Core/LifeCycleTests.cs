/*
 * Checks the order and timing of behaviour callbacks by having each one append a line to a shared
 * list, which the tests compare with the expected sequence. Some callbacks run directly inside
 * AddComponent, SetActive or Instantiate, others only when the host runs a frame. Tests therefore
 * clear the list between phases to separate what a call did from what the next frame does.
 */
using System.Collections;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Core;

public sealed class LifeCycleTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);
    /// <summary>
    /// Static so that the nested behaviours can reach it without a reference to the test. It
    /// outlives the test instance, so the constructor must empty it before each test.
    /// </summary>
    private static readonly List<string> Calls = new();

    public LifeCycleTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Prefixes each entry. Awake can run inside AddComponent, so a test that needs another
        /// prefix sets it in the initializer, before adding the probe.
        /// </summary>
        public string Tag2 = "p";

        protected internal override void Awake() => Calls.Add($"{Tag2}.Awake");

        protected internal override void OnEnable() => Calls.Add($"{Tag2}.OnEnable");

        protected internal override void Start() => Calls.Add($"{Tag2}.Start@{Time.FrameCount}");

        protected internal override void FixedUpdate() => Calls.Add($"{Tag2}.FixedUpdate@{Time.GameTime:0.00}");

        protected internal override void Update() => Calls.Add($"{Tag2}.Update");

        protected internal override void LateUpdate() => Calls.Add($"{Tag2}.LateUpdate");

        protected internal override void OnDisable() => Calls.Add($"{Tag2}.OnDisable");

        protected internal override void OnDestroy() => Calls.Add($"{Tag2}.OnDestroy");
    }

    [Fact]
    public void FrameRunsStartFixedUpdateRoutinesLateUpdateThenEndOfFrame()
    {
        var node = new Node("n");
        var probe = node.AddComponent<Probe>();
        // A routine runs up to its first yield inside this call, which is why "routine.start"
        // precedes the frame's Start.
        probe.StartRoutine(Marks());
        host.Runtime.Render = () => Calls.Add("render");
        // One frame of 0.02 s holds exactly one fixed step. The routine waiting for it resumes
        // right after FixedUpdate and before Update.
        host.Frame(0.02f);

        Assert.Equal(
            new[]
            {
                "p.Awake", "p.OnEnable", "routine.start", "p.Start@1", "p.FixedUpdate@0.02", "routine.fixed",
                "p.Update", "p.LateUpdate", "render",
            },
            Calls);

        // A wait yielded during a frame is over in the next one, never in the same.
        Calls.Clear();
        host.Frame(0.02f);
        // The null wait resumes between Update and LateUpdate. The routine then yields
        // WaitForEndOfFrame, which ends in this same frame once rendering is done. Start is absent
        // because it runs once.
        Assert.Equal(
            new[] { "p.FixedUpdate@0.04", "p.Update", "routine.nextFrame", "p.LateUpdate", "render", "routine.endOfFrame" },
            Calls);

        static IEnumerator Marks()
        {
            Calls.Add("routine.start");
            yield return new WaitForFixedStep();
            Calls.Add("routine.fixed");
            yield return null;
            Calls.Add("routine.nextFrame");
            yield return new WaitForEndOfFrame();
            Calls.Add("routine.endOfFrame");
        }
    }

    [Fact]
    public void TemplateBuildDefersAwakeUntilWholeHierarchyExists()
    {
        var template = new DelegateTemplate("t", parent =>
        {
            var root = new Node("root", parent);
            root.AddComponent(new Probe { Tag2 = "root" });
            Calls.Add("built root");
            var child = new Node("child", root);
            child.AddComponent(new Probe { Tag2 = "child" });
            Calls.Add("built child");
            return root;
        });

        template.Instantiate();

        // No frame has run, so these all come from Instantiate. When the build closes, the parent
        // goes first, and each behaviour gets Awake and OnEnable together before the next one.
        Assert.Equal(new[] { "built root", "built child", "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, Calls);
    }

    [Fact]
    public void SetActiveAndDestroyRunCallbacksAtTheRightTime()
    {
        var node = new Node("n");
        node.SetActive(false);
        // A component added to an inactive node gets no callback, not even Awake, until the node
        // is first activated.
        node.AddComponent<Probe>();
        Assert.Empty(Calls);

        node.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls);
        Calls.Clear();

        node.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable" }, Calls);
        node.SetActive(true);
        Calls.Clear();

        // Destroy leaves the node intact until a frame runs, so nothing may be called yet.
        EngineObject.Destroy(node);
        Assert.Empty(Calls);
        Assert.False(node.IsDestroyed);
        host.Frame();
        // The frame may run other callbacks before it destroys the node, so only the presence of
        // OnDisable and the final place of OnDestroy are checked.
        Assert.Contains("p.OnDisable", Calls);
        Assert.Equal("p.OnDestroy", Calls[^1]);
        Assert.True(node.IsDestroyed);
        Assert.Null(World.Find<Probe>());
    }

    /// <summary>
    /// Deactivates its own node in the middle of activation, after Awake but before OnEnable.
    /// </summary>
    private sealed class HidesItselfOnAwake : Behaviour
    {
        protected internal override void Awake()
        {
            Calls.Add("hide.Awake");
            Node.SetActive(false);
        }

        protected internal override void OnEnable() => Calls.Add("hide.OnEnable");

        protected internal override void Start() => Calls.Add("hide.Start");

        protected internal override void Update() => Calls.Add("hide.Update");
    }

    [Fact]
    public void ABehaviourThatSwitchesItsNodeOffInAwakeIsEnabledAndStartedWhenTheNodeComesBack()
    {
        var node = new Node("hidden");
        node.AddComponent<HidesItselfOnAwake>();
        host.Frame(0.02f);
        // The node was already off when Awake returned, so OnEnable is skipped and the frame runs
        // neither Start nor Update.
        Assert.Equal(new[] { "hide.Awake" }, Calls);

        Calls.Clear();
        node.SetActive(true);
        host.Frame(0.02f);
        // Awake is not repeated; the activation picks up where it broke off.
        Assert.Equal(new[] { "hide.OnEnable", "hide.Start", "hide.Update" }, Calls);
    }

    [Fact]
    public void FixedStepsFollowGameTime()
    {
        var node = new Node("n");
        node.AddComponent<Probe>();
        // One second in 60 frames gives 60 updates but 50 steps of 0.02 s. A frame is shorter than
        // a step, so ten frames run no fixed step.
        host.Runtime.RunSeconds(1f, 1f / 60f);
        Assert.Equal(50, Calls.Count(c => c.StartsWith("p.FixedUpdate", StringComparison.Ordinal)));
        Assert.Equal(60, Calls.Count(c => c == "p.Update"));
    }

    [Fact]
    public void FindReturnsActiveObjectsInCreationOrder()
    {
        var a = new Node("a").AddComponent(new Probe { Tag2 = "a" });
        var b = new Node("b").AddComponent(new Probe { Tag2 = "b" });
        var c = new Node("c").AddComponent(new Probe { Tag2 = "c" });
        // Switching off the middle one shows both rules at once: b is left out, and a and c keep
        // their order.
        b.Node.SetActive(false);

        Assert.Equal(new[] { a, c }, World.FindAll<Probe>());
    }
}
