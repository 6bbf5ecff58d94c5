/*
 * Checks how LightRig turns the scene's lights into a brightness for a surface normal. Gather
 * reads the lights from the registry, and the answers hold until it is called again, so each test
 * gathers after changing a light. The first directional light is the key, the one that Shadowed
 * leaves out, while sky light and further directional lights stay.
 */
using System.Numerics;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Rendering;

/// <summary>The lighting a camera draws with, gathered from the scene's lights.</summary>
public sealed class LightRigTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);

    public void Dispose() => host.Dispose();

    private RenderRegistry Registry => host.Runtime.Service<RenderRegistry>();

    [Fact]
    public void ASunAndASkyLightShadeEachFaceByHowItIsTurned()
    {
        // The sun straight down from above the +x side at 45°; a sky of 0.6 above and 0.2 below.
        var sun = new Node("sun");
        sun.Transform.EulerAngles = new Vector3(45, -90, 0);
        var light = sun.AddComponent<Light>();
        // The kind is not set, so this light is directional by default, unlike the sky below.
        light.Color = new Color(0.5f, 0.5f, 0.5f);
        var sky = new Node("sky").AddComponent<Light>();
        sky.Kind = LightKind.Sky;
        sky.Color = new Color(0.6f, 0.6f, 0.6f);
        sky.GroundColor = new Color(0.2f, 0.2f, 0.2f);
        var rig = new LightRig();
        rig.Gather(Registry);

        VectorAssert.Near(Vector3.Normalize(new Vector3(-1, -1, 0)), rig.KeyDirection);
        var cos45 = MathF.Sqrt(0.5f);
        // A directional light adds its colour times the cosine between the normal and the way to
        // the light. The top gets 0.6 + 0.5 × 0.707 ≈ 0.954. The slope gets 0.4 + 0.2 × 0.707 from
        // the sky and the full 0.5 from the sun, about 1.041, so brightness is not cut off at 1.
        // Its normal has a length of about 4.24, so the rig must normalise it first.
        var faces = new (string Face, Vector3 Normal, float Shade)[]
        {
            ("top: the whole sky and the sun at 45°", Vector3.UnitY, 0.6f + (0.5f * cos45)),
            ("the side towards the sun: half the sky and the sun at 45°", Vector3.UnitX, 0.4f + (0.5f * cos45)),
            ("the side away from the sun: half the sky only", -Vector3.UnitX, 0.4f),
            ("a side across the sun", Vector3.UnitZ, 0.4f),
            ("underneath, away from both", -Vector3.UnitY, 0.4f),
            ("a slope turned straight to the sun, not normalised", new Vector3(3, 3, 0), 0.4f + (0.2f * cos45) + 0.5f),
        };
        foreach (var (face, normal, shade) in faces)
        {
            Assert.True(MathF.Abs(rig.Brightness(normal) - shade) < 1e-4f, $"{face}: {rig.Brightness(normal)}, not {shade}");
        }

        // In the sun's shadow only the sky is left.
        VectorAssert.Near(new Vector3(0.6f), rig.Shadowed(Vector3.UnitY));

        // A second directional light adds to the faces it reaches, also in the sun's shadow; the first stays the key.
        var fill = new Node("fill");
        // Turned to shine along +x, so it reaches the faces that look towards -x, which the sun
        // misses.
        fill.Transform.EulerAngles = new Vector3(0, 90, 0);
        fill.AddComponent<Light>().Color = new Color(0.2f, 0.2f, 0.2f);
        rig.Gather(Registry);
        VectorAssert.Near(Vector3.Normalize(new Vector3(-1, -1, 0)), rig.KeyDirection);
        // 0.4 from the sky plus the full 0.2 of the fill.
        Assert.True(MathF.Abs(rig.Brightness(-Vector3.UnitX) - 0.6f) < 1e-4f, $"the side the fill faces: {rig.Brightness(-Vector3.UnitX)}");
        Assert.True(MathF.Abs(rig.Brightness(Vector3.UnitZ) - 0.4f) < 1e-4f, $"a side across both: {rig.Brightness(Vector3.UnitZ)}");
        VectorAssert.Near(new Vector3(0.6f), rig.Shadowed(-Vector3.UnitX));
        // Being the key is not enough to cast shadows: the light also needs layers that cast them,
        // which it gets next.
        Assert.Null(rig.ShadowLight);
        light.ShadowCasters = LayerMask.FromLayers(3);
        rig.Gather(Registry);
        Assert.Same(light, rig.ShadowLight);
    }

    [Fact]
    public void WithoutLightsTheSceneKeepsThePlainDaylightAndADisabledLightLeavesIt()
    {
        // Never gathers, so it keeps the built-in daylight to compare with.
        var plain = new LightRig();
        var sun = new Node("sun").AddComponent<Light>();
        sun.Color = Color.White;
        var rig = new LightRig();
        rig.Gather(Registry);
        // An unturned light shines along +z and hits the face towards -z head on, where it differs
        // from the daylight.
        Assert.NotEqual(plain.Brightness(-Vector3.UnitZ), rig.Brightness(-Vector3.UnitZ));

        sun.Enabled = false;
        rig.Gather(Registry);
        foreach (var normal in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ })
        {
            // Compared exactly: gathering with no enabled light has to restore the defaults in
            // full, with nothing left over from the sun.
            Assert.Equal(plain.Shade(normal), rig.Shade(normal));
        }

        Assert.Null(rig.ShadowLight);
    }
}
