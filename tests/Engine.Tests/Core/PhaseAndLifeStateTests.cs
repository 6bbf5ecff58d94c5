/*
 * Drives behaviours through frames of a HeadlessHost and checks which step methods run, in what
 * order, and which LifeState each change leaves. The small behaviours append "node.Method" to a
 * shared static list, which the tests compare with the expected sequence. The registry's lists are
 * checked beside it, because a behaviour can be listed without being called. Nothing starts until
 * host.Frame runs, so what a test does before the first frame acts on behaviours still waiting for
 * their Start.
 */
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Core;

/// <summary>Who is called in which step, and the life state behind it.</summary>
public sealed class PhaseAndLifeStateTests : IDisposable
{
    /// <summary>
    /// Static because the nested behaviours have no reference to the test. xUnit makes a new
    /// instance of the class for each test, so the constructor's Clear gives each one an empty
    /// list.
    /// </summary>
    private static readonly List<string> Calls = new();
    private readonly HeadlessHost host = new(withDataFolder: false);

    public PhaseAndLifeStateTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    private ComponentRegistry Registry => host.Runtime.Registry;

    private class Updater : Behaviour
    {
        protected internal override void Start() => Calls.Add($"{Node.Name}.Start");

        protected internal override void Update() => Calls.Add($"{Node.Name}.Update");
    }

    /// <summary>
    /// Overrides nothing itself: it must be listed for Update because a base class overrides it, so
    /// a check of the type's own methods alone would miss it.
    /// </summary>
    private sealed class InheritsUpdate : Updater
    {
    }

    private sealed class FixedOnly : Behaviour
    {
        protected internal override void FixedUpdate() => Calls.Add($"{Node.Name}.FixedUpdate");
    }

    private sealed class LateOnly : Behaviour
    {
        protected internal override void LateUpdate() => Calls.Add($"{Node.Name}.LateUpdate");
    }

    private sealed class Quiet : Behaviour
    {
    }

    [Fact]
    public void EachStepListsOnlyTheStartedBehavioursWhoseTypeOverridesIt()
    {
        var updater = new Node("u").AddComponent<Updater>();
        var inherited = new Node("i").AddComponent<InheritsUpdate>();
        var fixedOnly = new Node("f").AddComponent<FixedOnly>();
        var late = new Node("l").AddComponent<LateOnly>();
        var quiet = new Node("q").AddComponent<Quiet>();
        // Adding a component does not list it; that happens with its Start in the first frame.
        Assert.Equal(0, Registry.Updates.Count);

        host.Frame(0.02f);

        Assert.Equal(new Behaviour[] { updater, inherited }, Registry.Updates.Items);
        Assert.Equal(new Behaviour[] { fixedOnly }, Registry.FixedUpdates.Items);
        Assert.Equal(new Behaviour[] { late }, Registry.LateUpdates.Items);
        Assert.DoesNotContain(quiet, Registry.Updates.Items);
        // Both Starts come before the first step, then fixed, normal and late updates follow. A
        // frame of 0.02 holds exactly one fixed step here.
        Assert.Equal(new[] { "u.Start", "i.Start", "f.FixedUpdate", "u.Update", "i.Update", "l.LateUpdate" }, Calls);

        // Destroyed ones leave the lists when the frame ends.
        EngineObject.Destroy(updater.Node);
        host.Frame(0.02f);
        Assert.Equal(new Behaviour[] { inherited }, Registry.Updates.Items);
    }

    [Fact]
    public void ABehaviourEnabledLaterStartsThenTakesPartInCreationOrder()
    {
        var first = new Node("a").AddComponent<Updater>();
        // Disabled before a frame has run, so its Start is held back until it is enabled.
        first.Enabled = false;
        new Node("b").AddComponent<Updater>();
        host.Frame(0.02f);
        Assert.Equal(new[] { "b.Start", "b.Update" }, Calls);

        Calls.Clear();
        first.Enabled = true;
        host.Frame(0.02f);
        // Node a started a frame later than b, yet its Update comes first because it was created
        // first.
        Assert.Equal(new[] { "a.Start", "a.Update", "b.Update" }, Calls);

        // Disabled it stays listed but is not called; enabled again it is, without a second Start.
        Calls.Clear();
        first.Enabled = false;
        host.Frame(0.02f);
        first.Enabled = true;
        host.Frame(0.02f);
        // The first b.Update is from the frame with a disabled, the other two calls from the frame
        // after.
        Assert.Equal(new[] { "b.Update", "a.Update", "b.Update" }, Calls);
    }

    /// <summary>
    /// Steps in a row build on each other. In the second row, disabling leaves the Start queued
    /// (DisabledStartQueued), the frame then drops it without calling it (Awoken), and enabling
    /// queues it anew. In the third row no frame comes between, so the queued Start is simply taken
    /// up again.
    /// </summary>
    [Fact]
    public void LifeStateFollowsEveryWayInAndOut()
    {
        // Each row: what is done, then the state it leaves the behaviour in.
        var cases = new (string Name, bool ActiveAtStart, (Action<Behaviour> Step, LifeState After)[] Steps)[]
        {
            ("started, disabled and enabled", true,
            [
                (_ => { }, LifeState.StartQueued),
                (_ => host.Frame(0.02f), LifeState.Running),
                (b => b.Enabled = false, LifeState.StartedDisabled),
                (b => b.Enabled = true, LifeState.Running),
                (b => b.Node.SetActive(false), LifeState.StartedDisabled),
                (b => b.Node.SetActive(true), LifeState.Running),
            ]),
            ("disabled before its Start", true,
            [
                (b => b.Enabled = false, LifeState.DisabledStartQueued),
                (_ => host.Frame(0.02f), LifeState.Awoken),
                (b => b.Enabled = true, LifeState.StartQueued),
                (_ => host.Frame(0.02f), LifeState.Running),
            ]),
            ("disabled and enabled again before its Start", true,
            [
                (b => b.Enabled = false, LifeState.DisabledStartQueued),
                (b => b.Enabled = true, LifeState.StartQueued),
                (_ => host.Frame(0.02f), LifeState.Running),
            ]),
            ("added to an inactive node", false,
            [
                (_ => { }, LifeState.Created),
                (b => b.Enabled = false, LifeState.Created),
                (b => b.Node.SetActive(true), LifeState.Awoken),
                (b => b.Enabled = true, LifeState.StartQueued),
                (_ => host.Frame(0.02f), LifeState.Running),
            ]),
        };

        foreach (var (name, activeAtStart, steps) in cases)
        {
            var node = new Node(name);
            // Must come before AddComponent: on an active node the new behaviour is at StartQueued
            // at once, on an inactive one it stays Created.
            node.SetActive(activeAtStart);
            var behaviour = node.AddComponent<Updater>();
            for (var i = 0; i < steps.Length; i++)
            {
                steps[i].Step(behaviour);
                Assert.True(steps[i].After == behaviour.State, $"{name}, step {i}: {behaviour.State}");
            }

            // Calls is not cleared between rows and earlier nodes keep running, so the count goes
            // by the row's name, which must therefore be unique.
            Assert.Single(Calls, $"{name}.Start");
        }
    }

    private sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Null for the inner and sibling spawners, which ends the nesting after one level.
        /// </summary>
        public Template? Spawns;

        protected internal override void Awake()
        {
            Calls.Add($"{Node.Name}.Awake");
            Spawns?.Instantiate(Node);
        }
    }

    [Fact]
    public void ATemplateInstantiatedFromAwakeOfABuiltNodeIsBuiltAndAwokenToo()
    {
        var inner = new DelegateTemplate("inner", p =>
        {
            var node = new Node("inner", p);
            node.AddComponent<Spawner>();
            return node;
        });
        var outer = new DelegateTemplate("outer", p =>
        {
            var node = new Node("outer", p);
            // The instance is passed in ready-made so that Spawns is set before its Awake can run.
            node.AddComponent(new Spawner { Spawns = inner });
            new Node("sibling", node).AddComponent<Spawner>();
            return node;
        });

        outer.Instantiate();

        // The inner node is awoken inside the outer Awake, hence before the sibling, although the
        // sibling was built earlier.
        Assert.Equal(new[] { "outer.Awake", "inner.Awake", "sibling.Awake" }, Calls);
    }
}
