/*
 * Checks that RenderRegistry and Camera.GetAllCameras follow components as they are enabled,
 * disabled, deactivated, given a new depth or destroyed. Both tests are tables of steps: a loop
 * runs a step's change, reads the lists again and compares them with the members that step
 * expects. State carries over from step to step, so moving or removing a row changes what later
 * rows must expect. xUnit builds a new instance per test, which gives each test its own
 * HeadlessHost.
 */
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Rendering;

/// <summary>What is drawn is what is registered: members join on enable and leave on disable and destruction.</summary>
public sealed class RenderRegistryTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    private RenderRegistry Registry => host.Runtime.Service<RenderRegistry>();

    [Fact]
    public void RenderersLabelsAndCamerasAreRegisteredExactlyWhileEnabledOnAnActiveNode()
    {
        var parent = new Node("parent");
        var node = new Node("drawn", parent);
        var mesh = node.AddComponent<MeshRenderer>();
        var line = node.AddComponent<LineRenderer>();
        var sprite = node.AddComponent<SpriteRenderer>();
        var label = node.AddComponent<TextLabel>();
        var camera = node.AddComponent<Camera>();
        // Has the same order as the members gathered in the loop below. SequenceEqual compares
        // position by position, so each expected row must keep that order too.
        Behaviour[] all = [mesh, line, sprite, label, camera];

        // Each row: a change, then which of them are registered.
        var steps = new (string What, Action Change, Behaviour[] Registered)[]
        {
            ("added", () => { }, all),
            ("line disabled", () => line.Enabled = false, [mesh, sprite, label, camera]),
            ("parent deactivated", () => parent.SetActive(false), []),
            ("label disabled while inactive", () => label.Enabled = false, []),
            ("parent activated", () => parent.SetActive(true), [mesh, sprite, camera]),
            ("line and label enabled", () => line.Enabled = label.Enabled = true, all),
            ("camera destroyed", () => EngineObject.DestroyImmediate(camera), [mesh, line, sprite, label]),
            ("node destroyed at the end of the frame", () => { EngineObject.Destroy(node); host.Frame(); }, []),
        };

        foreach (var (what, change, registered) in steps)
        {
            change();
            // The test makes one component of each kind, so the first entry of a list is enough to
            // identify it. An empty list gives null, which OfType drops before the comparison.
            var members = new Behaviour?[]
            {
                Registry.Meshes.Count > 0 ? Registry.Meshes[0] : null,
                Registry.Lines.Count > 0 ? Registry.Lines[0] : null,
                Registry.Sprites.Count > 0 ? Registry.Sprites[0] : null,
                Registry.Labels.Count > 0 ? Registry.Labels[0] : null,
                Registry.Cameras.Count > 0 ? Registry.Cameras[0] : null,
            };
            Assert.True(registered.SequenceEqual(members.OfType<Behaviour>()), what);
        }
    }

    [Fact]
    public void CameraOrderFollowsDepthChangesAndKeepsCreationOrderForTies()
    {
        // All three start at the same depth, so creation order decides. Later a and c both reach 2
        // and a stays ahead, although c was changed last; b comes back in front because its own
        // depth is still the lower starting one.
        var a = new Node("a").AddComponent<Camera>();
        var b = new Node("b").AddComponent<Camera>();
        var c = new Node("c").AddComponent<Camera>();
        var order = new List<Camera>();

        // Each row: a change, then the draw order.
        var steps = new (Action Change, Camera[] Order)[]
        {
            (() => { }, [a, b, c]),
            (() => a.Depth = 2, [b, c, a]),
            (() => c.Depth = -1, [c, b, a]),
            (() => b.Enabled = false, [c, a]),
            (() => c.Depth = 2, [a, c]),
            (() => b.Enabled = true, [b, a, c]),
        };

        foreach (var (change, expected) in steps)
        {
            change();
            // The same list is passed at each step, so the call has to replace its contents;
            // leftovers from the previous step would fail the comparison.
            Camera.GetAllCameras(order);
            Assert.Equal(expected, order);
        }
    }
}
