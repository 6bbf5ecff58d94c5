/*
 * Checks that a scene load waits for the end of the frame, what it destroys and keeps, and how
 * scenes, tags and layers are looked up. Most tests register two scenes whose builders each make
 * one root node with a Marker, load one of them at once with LoadImmediate, then change scene
 * through the static SceneManager and run a frame. The markers tell which scene's nodes are alive.
 */
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// A count and not a flag, so that a second OnDestroy call would be noticed.
        /// </summary>
        public int Destroyed;

        protected internal override void OnDestroy() => Destroyed++;
    }

    private void RegisterTwoScenes()
    {
        host.Runtime.Scenes.Register(0, "Start", _ => new Node("start-root").AddComponent<Marker>());
        host.Runtime.Scenes.Register(1, "Plan", _ => new Node("plan-root").AddComponent<Marker>());
    }

    [Fact]
    public void LoadIsDoneAtTheEndOfTheFrameAndReplacesTheScene()
    {
        RegisterTwoScenes();
        host.Runtime.Scenes.LoadImmediate(0);
        var oldMarker = World.Find<Marker>()!;
        var changes = new List<(string From, string To)>();
        SceneManager.ActiveSceneChanged += (from, to) => changes.Add((from.Name, to.Name));

        var operation = SceneManager.LoadAsync(1);
        Assert.False(operation.IsDone);
        // The frame is run in its two halves to look in between: after BeginFrame the old scene
        // must still be the active one.
        host.Runtime.BeginFrame(0.02f);
        Assert.False(operation.IsDone);
        Assert.Equal("Start", SceneManager.ActiveScene.Name);
        host.Runtime.EndFrame();

        Assert.True(operation.IsDone);
        Assert.Equal("Plan", SceneManager.ActiveScene.Name);
        Assert.Equal(1, oldMarker.Destroyed);
        Assert.Equal("plan-root", World.Find<Marker>()!.Node.Name);
        Assert.Equal(new[] { ("Start", "Plan") }, changes);
    }

    [Fact]
    public void PersistentNodesSurviveLoadsAndReloadRebuildsTheActiveScene()
    {
        RegisterTwoScenes();
        host.Runtime.Scenes.LoadImmediate(1);
        var keeper = new Node("keeper").AddComponent<Marker>();
        SceneManager.DontDestroyOnLoad(keeper.Node);
        // Single also proves that, besides the keeper, just the scene's own root carries a marker.
        var first = World.FindAll<Marker>().Single(m => m != keeper);

        SceneManager.Reload();
        host.Frame();

        Assert.False(keeper.IsDestroyed);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        // The keeper and the root that the reload built anew.
        Assert.Equal(2, World.FindAll<Marker>().Length);
    }

    [Fact]
    public void TimeSinceLevelLoadRestartsWithEveryLoad()
    {
        RegisterTwoScenes();
        host.Runtime.Scenes.LoadImmediate(0);
        host.RunSeconds(1f);
        Assert.Equal(1f, Time.TimeSinceLevelLoad, 3);

        SceneManager.LoadAsync(1);
        host.Frame(0.02f);
        host.RunSeconds(0.5f);
        Assert.Equal(0.5f, Time.TimeSinceLevelLoad, 3);
        // 1 + 0.02 + 0.5: the frame that carries out the load counts towards game time, but the
        // level's clock restarts at its end.
        Assert.Equal(1.52f, Time.GameTime, 3);
    }

    [Fact]
    public void UnknownSceneIsRefused()
    {
        RegisterTwoScenes();
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadAsync(7));
        // Assert.Throws wants the exact type, so an unknown name must not give the
        // ArgumentOutOfRangeException used for an unknown index.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadAsync("Nope"));
    }

    [Fact]
    public void TagsAndLayersAreFoundOnActiveNodesOnly()
    {
        var a = new Node("a") { Tag = "BoundsWall", Layer = 8 };
        var b = new Node("b") { Tag = "BoundsWall" };
        b.SetActive(false);
        Layers.Define(8, "Walls");

        Assert.Same(a, Node.FindWithTag("BoundsWall"));
        Assert.Single(Node.FindAllWithTag("BoundsWall"));
        Assert.True(LayerMask.GetMask("Walls").Contains(a.Layer));
        // An undefined layer name adds nothing to the mask; it must not fall back to layer 0.
        Assert.False(LayerMask.GetMask("Walls", "Unknown").Contains(0));
        // Layer 31 is the last that fits a mask of 32 bits.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Layer = 32);
    }
}
