using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Scenes;
using Norvale.VolumetricView;

namespace Norvale.Cabin.Tests.VolumetricView;

/// <summary>The view opens turned so that two walls show, under a sun that lights them unequally.</summary>
public sealed class SunAndFirstViewTests : IDisposable
{
    // The outer walls' outward normals in the building's frame (the front on +z).
    private static readonly (string Wall, Vector3 Normal)[] Walls =
    [
        ("front", Vector3.UnitZ),
        ("left", -Vector3.UnitX),
        ("back", -Vector3.UnitZ),
        ("right", Vector3.UnitX),
    ];

    private readonly VolumeSceneFixture scene = new();

    public void Dispose() => scene.Dispose();

    private Transform Building => scene.Building.Node.Transform;

    private RotationBehaviour Orbit => World.Find<RotationBehaviour>()!;

    // The key light: the first directional one.
    private Light Sun => World.FindAll<Light>().First(l => l.Kind == LightKind.Directional);

    /// <summary>The walls whose outside the orbit camera sees.</summary>
    private string[] WallsSeen()
    {
        var camera = Camera.Main!.Transform.Position;
        return Walls.Where(w => Vector3.Dot(Building.TransformDirection(w.Normal), camera - Building.Position) > 0).Select(w => w.Wall).ToArray();
    }

    [Fact]
    public void AFreshViewOpensTurnedToTheSunlitLeftWallAndResetViewReturnsThere()
    {
        scene.Load(frames: 20, firstTurn: true);

        // Turned as a drag to the right turns it, the parent in its first placement, no restore on the way.
        Near.Equal(360f - VolumeScene.FirstViewTurn, Building.EulerAngles.Y, 1e-3f);
        Assert.Equal(Vector3.Zero, Building.Parent!.LocalPosition);
        Assert.Equal(Vector3.Zero, Building.Parent.EulerAngles);
        Assert.Equal(Vector3.Zero, RotationBehaviour.lastEuler);
        Assert.Equal(["left", "back"], WallsSeen());

        var input = new InputDriver();
        input.Press(new Vector2(640, 400));
        for (var i = 0; i < 5; i++)
        {
            Orbit.OnDrag(new Vector2(-60, -40));
            input.Frame();
        }

        input.Release().Frame(30);
        Assert.NotEqual(["left", "back"], WallsSeen());
        World.FindAll<Button>().Single(b => b.Text == VolumeScene.ResetButtonText).Click();
        Near.Equal(360f - VolumeScene.FirstViewTurn, Building.EulerAngles.Y, 1e-3f);
        Assert.Equal(0f, Orbit.LerpCoeficient);
        Assert.Equal(["left", "back"], WallsSeen());

        // The reset view is what the next visit shows.
        scene.Load(frames: 2, firstTurn: true);
        scene.Host.RunSeconds(0.3f);
        Near.Equal(360f - VolumeScene.FirstViewTurn, Building.EulerAngles.Y, 1e-2f);
    }

    [Fact]
    public void TheSunStandsFortyDegreesUpAtTheFrontLeftAndTurnsWithTheBuilding()
    {
        scene.Load(frames: 2, firstTurn: true);
        Vector3 ToSunInBuilding() => Vector3.Transform(-Sun.Direction, Quaternion.Inverse(Building.Rotation));

        var toSun = ToSunInBuilding();
        Near.Equal(MathF.Sin(VolumeScene.SunElevation * MathF.PI / 180f), toSun.Y, 1e-4f);
        Assert.True(toSun.X < 0 && toSun.Z > 0 && toSun.Z > -toSun.X, $"the sun is not at the front left: {toSun}");
        Assert.NotEqual(LayerMask.Nothing, Sun.ShadowCasters);

        var world = Sun.Direction;
        var input = new InputDriver();
        input.Press(new Vector2(640, 400));
        Orbit.OnDrag(new Vector2(80, 0));
        input.Frame(3);
        Assert.True(Vector3.Distance(world, Sun.Direction) > 0.05f, "the sun stayed where it was as the building turned");
        Near.Equal(toSun, ToSunInBuilding(), 1e-4f);
    }

    [Fact]
    public void WallsTurnedToTheSunAreAtLeastFifteenPercentBrighterThanTheirNeighbours()
    {
        scene.Load(frames: 2, firstTurn: true);
        var rig = new LightRig();
        rig.Gather(scene.Host.Runtime.Service<RenderRegistry>());
        var brightness = Walls.ToDictionary(w => w.Wall, w => rig.Brightness(Building.TransformDirection(w.Normal)));

        static float Apart(float a, float b) => MathF.Abs(a - b) / MathF.Max(a, b);

        // Every corner, the two walls of the first view (left and back) among them.
        foreach (var (a, b) in new[] { ("front", "left"), ("left", "back"), ("back", "right"), ("right", "front") })
        {
            Assert.True(Apart(brightness[a], brightness[b]) >= 0.15f, $"{a} {brightness[a]}, {b} {brightness[b]}");
        }

        // The walls turned to the sun are the brighter ones.
        Assert.True(brightness["front"] > brightness["right"] && brightness["left"] > brightness["back"], string.Join(", ", brightness));
    }
}
