/*
 * Checks the view and projection matrices from ClipSpace against the engine camera's own
 * WorldToViewportPoint. One test runs a set of camera poses and compares where the same world
 * points land; the other pins down the sign of depth in view space. Both build their camera on a
 * node within a headless host, which xUnit's new instance per test case opens and disposes around
 * each run.
 */
using System.Numerics;
using Norvale.Desktop.Rendering;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;

namespace Norvale.Cabin.Desktop.Tests.Rendering;

/// <summary>The right-handed matrices handed to MonoGame put every point where the engine's camera maths does.</summary>
public sealed class ClipSpaceTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    public static TheoryData<bool, float, float, float> Poses => new()
    {
        { true, 0, 0, 0 },
        { false, 0, 0, 0 },
        { false, 90, 0, 0 },
        { false, 35, 140, 0 },
        { true, 90, 0, 0 },
        { false, 20, -60, 15 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldPointsLandWhereTheCameraPutsThem(bool orthographic, float x, float y, float z)
    {
        var node = new Node("Camera");
        node.Transform.Position = new Vector3(1, 2, -6);
        node.Transform.EulerAngles = new Vector3(x, y, z);
        var camera = node.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        var viewProjection = ClipSpace.View(camera) * ClipSpace.Projection(camera);

        foreach (var local in new[] { new Vector3(0, 0, 5), new Vector3(1.5f, -0.5f, 3), new Vector3(-2, 1, 9) })
        {
            // The local points have positive z, the camera's forward, so turning them into world
            // space keeps them ahead of it in each pose.
            var world = node.Transform.TransformPoint(local);
            var clip = Microsoft.Xna.Framework.Vector4.Transform(new Microsoft.Xna.Framework.Vector4(world.X, world.Y, world.Z, 1), viewProjection);
            var expected = camera.WorldToViewportPoint(world);

            Assert.True(clip.W > 0, "in front of the camera");
            // Dividing by W gives -1 to 1 across the view; adding 1 and halving gives the
            // viewport's 0 to 1, so 0 becomes 0.5.
            Assert.Equal(expected.X, ((clip.X / clip.W) + 1) / 2, 3);
            Assert.Equal(expected.Y, ((clip.Y / clip.W) + 1) / 2, 3);
            // Depth runs 0 at the near plane to 1 at the far plane, nearer points smaller.
            Assert.InRange(clip.Z / clip.W, 0f, 1f);
        }
    }

    [Fact]
    public void TheRightHandedViewLooksDownItsMinusZ()
    {
        var node = new Node("Camera");
        node.Transform.EulerAngles = new Vector3(0, 90, 0);
        var camera = node.AddComponent<Camera>();

        // A 90 degree yaw turns the camera's forward from +Z to +X, so this point is 4 units ahead
        // and must come out at z = -4.
        var ahead = Microsoft.Xna.Framework.Vector3.Transform(new Microsoft.Xna.Framework.Vector3(4, 0, 0), ClipSpace.View(camera));

        Assert.Equal(-4f, ahead.Z, 4);
    }
}
