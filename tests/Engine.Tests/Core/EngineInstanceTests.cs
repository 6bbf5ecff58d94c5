/*
 * Runs two runtimes side by side, the host's own and a second one, and checks that work in one
 * leaves the other alone. A node made without a runtime or parent goes to the host's instance,
 * while one made under a parent joins the parent's instance. Each runtime moves on only when its
 * own frames are run, so the tests step one, check that the other's nodes stood still, then step
 * the other.
 */
using System.Numerics;
using Norvale.Engine.Animation;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Core;

/// <summary>A node belongs to the instance it was made in: its components, builds, destruction and frames stay there.</summary>
public sealed class EngineInstanceTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);
    private readonly Runtime other = new();

    public void Dispose() => host.Dispose();

    private sealed class Counter : Behaviour
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void NodesOfAnotherInstanceLiveAndDieByItsFrames()
    {
        var root = new Node(other, "Root");
        // Only the root names its runtime; the child takes it from its parent.
        var child = new Node("Child", root);
        var counter = child.AddComponent<Counter>();
        var mine = new Node("Mine").AddComponent<Counter>();
        Assert.Same(other, child.Runtime);

        host.Frame();
        Assert.Equal((0, 1), (counter.Updates, mine.Updates));
        other.Frame(0.02f);
        Assert.Equal((1, 1), (counter.Updates, mine.Updates));
        Assert.Null(host.Runtime.FindNode("Root"));
        Assert.Same(root, other.FindNode("Root"));
        // World searches the host's instance here, so the counter in the other one is not listed.
        Assert.Equal(new[] { mine }, World.FindAll<Counter>());
        Assert.Same(counter, other.Find<Counter>());

        // Destroy is only a request, carried out by a frame of the instance that owns the node.
        // The host's frame therefore leaves the child alive.
        EngineObject.Destroy(root);
        host.Frame();
        Assert.False(child.IsDestroyed);
        other.Frame(0.02f);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void TemplatesBuildAndAnimationsStepInTheInstanceOfTheirNodes()
    {
        var parent = new Node(other, "Parent");
        var template = new DelegateTemplate("t", p =>
        {
            var node = new Node("Built", p);
            var counter = node.AddComponent<Counter>();
            // The build of the parent's instance is open: Awake waits for the whole hierarchy.
            Assert.Equal(LifeState.Created, counter.State);
            return node;
        });

        var built = template.Instantiate(parent);
        Assert.Same(other, built.Runtime);
        // Once the build closes, Awake is done but Start still waits for a frame of the other
        // instance.
        Assert.Equal(LifeState.StartQueued, built.GetComponent<Counter>()!.State);

        Animate.Position(built.Transform, new Vector3(2, 0, 0), 0.1f);
        // Twice the animation's length passes in the host without moving the node, because the
        // tween is stepped by the instance its transform belongs to.
        host.RunSeconds(0.2f);
        Assert.Equal(Vector3.Zero, built.Transform.Position);
        other.RunSeconds(0.2f, 0.02f);
        Assert.Equal(new Vector3(2, 0, 0), built.Transform.Position);
    }

    [Fact]
    public void ChangesAreCountedByTheInstanceTheyHappenIn()
    {
        var mine = new Node("Mine");
        var theirs = new Node(other, "Theirs");
        // The rows run in order on the same two nodes: the second repeats the position the first
        // has set and so must not count, and the destruction of the node comes after each other
        // use of it.
        var changes = new (string What, Action Change, bool Counts)[]
        {
            ("my node moved", () => mine.Transform.Position = Vector3.One, true),
            ("moved to where it is", () => mine.Transform.Position = Vector3.One, false),
            ("deactivated", () => mine.SetActive(false), true),
            ("a component added", () => mine.AddComponent<Counter>(), true),
            ("a child made", () => _ = new Node("Child", mine), true),
            ("destroyed", () => EngineObject.DestroyImmediate(mine), true),
            ("another instance's node moved", () => theirs.Transform.Position = Vector3.One, false),
        };

        foreach (var (what, change, counts) in changes)
        {
            // Only a difference in the counter matters, not its size, since one action may count
            // several changes.
            var before = host.Runtime.ChangeCount;
            change();
            Assert.True(counts == (host.Runtime.ChangeCount != before), what);
        }

        // A node cannot move to a parent in another instance.
        Assert.Throws<InvalidOperationException>(() => theirs.SetParent(new Node("Here")));
    }

    [Fact]
    public void ActiveInHierarchyFollowsEverySetActiveAndSetParent()
    {
        // The start is a chain, a over b over c, with d as a separate root. The steps build on
        // each other, so their order matters. For example, b switched on again stays inactive
        // because a is off; c then becomes active just by moving under d.
        var a = new Node("a");
        var b = new Node("b", a);
        var c = new Node("c", b);
        var d = new Node("d");
        var nodes = new[] { a, b, c, d };

        // Each row: a change, then which of a, b, c, d are active in the hierarchy.
        var steps = new (Action Change, bool[] Active)[]
        {
            (() => { }, [true, true, true, true]),
            (() => b.SetActive(false), [true, false, false, true]),
            (() => a.SetActive(false), [false, false, false, true]),
            (() => b.SetActive(true), [false, false, false, true]),
            (() => c.SetParent(d), [false, false, true, true]),
            (() => d.SetActive(false), [false, false, false, false]),
            (() => d.SetParent(a), [false, false, false, false]),
            (() => a.SetActive(true), [true, true, false, false]),
            (() => d.SetActive(true), [true, true, true, true]),
            (() => c.SetParent(null), [true, true, true, true]),
            (() => c.SetActive(false), [true, true, false, true]),
            (() => EngineObject.DestroyImmediate(d), [true, true, false, false]),
        };

        for (var i = 0; i < steps.Length; i++)
        {
            steps[i].Change();
            // All four nodes are compared after each step, so a change that wrongly reaches an
            // unrelated branch shows up too. After the last step d counts as inactive because it
            // is destroyed.
            Assert.Equal(steps[i].Active, nodes.Select(n => n.ActiveInHierarchy).ToArray());
        }
    }
}
