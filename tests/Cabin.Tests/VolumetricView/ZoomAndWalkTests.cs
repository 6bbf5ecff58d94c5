/*
 * Drives zooming and walk mode in the loaded 3D scene with simulated input and button clicks.
 * Tests load the scene through the fixture, either directly or by Walk, which also switches walk
 * mode on; an InputDriver then works keys, sticks, wheel or fingers while frames pass. The last
 * zoom is held in a static field, so it outlives a scene load, and tests read the starting value
 * instead of assuming one. Frames run at 50 a second, so 25 frames of walking forward at 2 m a
 * second cover about 1 m.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Scenes;
using Norvale.TopView;
using Norvale.VolumetricView;

namespace Norvale.Cabin.Tests.VolumetricView;

public sealed class ZoomAndWalkTests : IDisposable
{
    private readonly VolumeSceneFixture scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Looked up on each use, because a load brings a new component with a new camera; one kept
    /// from before would belong to the earlier scene.
    /// </summary>
    private static PinchZoomBehaviour Zoom => World.Find<PinchZoomBehaviour>()!;

    [Fact]
    public void FingersMovingApartNarrowTheViewWithinItsLimitsAndTheZoomIsRemembered()
    {
        scene.Load(frames: 2);
        var camera = Zoom.PinchZoomCamera!;
        var before = camera.FieldOfView;
        var input = new InputDriver();
        input.Pinch(new Vector2(640, 400), 100, 120, frames: 1);
        // The fingers part by 20 pixels and the view narrows by 10 degrees, half a degree for each
        // pixel.
        Near.Equal(before - 10, camera.FieldOfView, 1e-3f);
        Assert.Equal(camera.FieldOfView, PinchZoomBehaviour.lastFieldOfView);

        // At that rate 650 pixels would take off 325 degrees, so the view stops at its minimum,
        // which the label shows as 100%.
        input.Pinch(new Vector2(640, 400), 50, 700, frames: 2);
        Assert.Equal(VolumeScene.MinFieldOfView, camera.FieldOfView);
        Assert.Equal("100%", World.FindAll<Label>().Single(l => l.Node.Name == "ZoomPercentage").Text);

        scene.Load(frames: 1);
        Assert.Equal(VolumeScene.MinFieldOfView, Zoom.PinchZoomCamera!.FieldOfView);
    }

    [Fact]
    public void TheWheelAndATouchpadPinchZoomOnTheDesktop()
    {
        scene.Load(frames: 2);
        var camera = Zoom.PinchZoomCamera!;
        var before = camera.FieldOfView;
        var input = new InputDriver();
        input.MouseMoveTo(new Vector2(640, 400));
        // A positive wheel step narrows the view and a negative trackpad pinch widens it. The last
        // call, −100 steps, overshoots the range to show that it ends at the maximum.
        input.Wheel(1);
        Assert.True(camera.FieldOfView < before);
        var afterWheel = camera.FieldOfView;
        input.TrackpadPinch(-0.5f);
        Assert.True(camera.FieldOfView > afterWheel);
        input.Wheel(-100);
        Assert.Equal(VolumeScene.MaxFieldOfView, camera.FieldOfView);
    }

    /// <summary>
    /// Clicks the toggle and runs one frame, after which the walker can be found. A test that needs
    /// a certain screen size or cabin model has to set it before calling this.
    /// </summary>
    private CharacterControllBehaviour Walk()
    {
        scene.Load(frames: 2);
        World.Find<Toggle>()!.Click();
        scene.Host.Frame();
        return World.Find<CharacterControllBehaviour>()!;
    }

    [Fact]
    public void WalkModeSwapsTheCameraAndShowsTheSticks()
    {
        var walker = Walk();
        // Y is set to zero on the walker's side because only the place on the ground is compared.
        Assert.Equal(new Vector3(0, 0, -4), walker.Transform.Position with { Y = 0 });
        Assert.Same(walker.Node.GetComponentInChildren<Camera>(), Camera.Main);
        Assert.Equal(2, World.FindAll<Joystick>().Length);
        // Orbit and walker replace each other: while one mode is on, the other's behaviour cannot
        // be found in the world.
        Assert.Null(World.Find<RotationBehaviour>());

        World.Find<Toggle>()!.Click();
        scene.Host.Frame();
        Assert.Null(World.Find<CharacterControllBehaviour>());
        Assert.Equal("Main Camera", Camera.Main!.Node.Name);
        Assert.NotNull(World.Find<RotationBehaviour>());
    }

    /// <summary>
    /// Walk mode starts outside the first door of an outer wall, facing it, with the building
    /// standing however the orbit left it, the keys shown and the zoom hidden; W walks in.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.95f, 0f)]
    [InlineData(1f, 2.95f, 90f)]
    [InlineData(-1.95f, 1.5f, 0f)]
    public void WalkModeStartsOutsideTheDoorFacingIt(float doorX, float doorY, float turn)
    {
        Screen.SetSize(1280, 800);
        scene.Model(roof: Norvale.Entities.RoofType.DoubleSided);
        // The window comes first in the list, so the walker must pass over it to find the door.
        // The entries carry only names, and their assets are looked up on loading.
        scene.Cabin.WallObjects =
        [
            new Norvale.Entities.WallObjectCoordinates { CabinAssetName = "WindowMedium", Coordinate = new Vector3(-1, -0.95f, -5) },
            new Norvale.Entities.WallObjectCoordinates { CabinAssetName = "Door900", Coordinate = new Vector3(doorX, doorY, -5) },
        ];
        scene.Load(frames: 3);
        var orbit = World.Find<RotationBehaviour>()!;
        var input = new InputDriver();
        input.Press(new Vector2(640, 400));
        // Dividing by YSpeedCoeficient makes the sideways drag independent of that setting, and
        // turn 0 drags purely up or down. The −60 is what must raise LerpCoeficient in that case;
        // the check after release proves that the orbit has really moved before walking starts.
        for (var i = 0; i < 20; i++)
        {
            orbit.OnDrag(new Vector2(turn / 5f / orbit.YSpeedCoeficient, -60));
            input.Frame();
        }

        input.Release().Frame(40);
        Assert.True(orbit.LerpCoeficient > 0.5f);
        // Keeps the transform and not a position. Walk mode sets the building's turn back to zero,
        // so the door's place must be read after the click.
        var door = World.FindAll<WallObjectComponent>().Single(d => d.CabinAsset!.Name == "Door900").Transform;

        World.FindAll<Toggle>().First(t => t.Text == VolumeScene.WalkToggleText).Click();
        scene.Host.Frame();
        var walker = World.Find<CharacterControllBehaviour>()!;
        Assert.Equal(Vector3.Zero, scene.Building.Node.Parent!.Transform.EulerAngles);
        // The start distance is measured along the ground, so the height of the door's centre is
        // left out.
        var toDoor = (door.Position - walker.Transform.Position) with { Y = 0 };
        Near.Equal(CharacterControllBehaviour.StartDistance, toDoor.Length(), 1e-3f);
        Near.Equal(Vector3.Normalize(toDoor), walker.Transform.Forward, 1e-3f);
        Assert.Contains(World.FindAll<Label>(), l => l.Text == VolumeScene.WalkHintText);
        Assert.DoesNotContain(World.FindAll<Label>(), l => l.Node.Name == "ZoomPercentage");

        input.KeyDown(Key.W).Frame(100).KeyUp(Key.W).Frame();
        // 100 frames are 2 seconds, or up to 4 m. The walls are centred near ±1.95, so less than
        // 1.9 from the middle on both axes means indoors. The position is converted to the
        // building's own frame first.
        var inside = scene.Building.Transform.InverseTransformPoint(walker.Transform.Position);
        Assert.True(MathF.Abs(inside.X) < 1.9f && MathF.Abs(inside.Z) < 1.9f, $"the walker stopped at {inside} in the building's frame");

        input.TapKey(Key.Escape).Frame();
        Assert.DoesNotContain(World.FindAll<Label>(), l => l.Text == VolumeScene.WalkHintText);
        Assert.Contains(World.FindAll<Label>(), l => l.Node.Name == "ZoomPercentage");
    }

    /// <summary>Without a door the walker starts behind the building, clear of it and of its deck however it was turned, facing it.</summary>
    [Theory]
    [InlineData(1.5f, 1.5f, Norvale.Entities.TerraceModel.A, 0f)]
    [InlineData(4f, 4f, Norvale.Entities.TerraceModel.None, 45f)]
    [InlineData(4f, 3f, Norvale.Entities.TerraceModel.C, 90f)]
    public void WithoutADoorTheWalkerStartsClearOfTheBuildingAndItsDeck(float w, float l, Norvale.Entities.TerraceModel terrace, float turn)
    {
        scene.Model(w: w, l: l, terrace: terrace).Load(frames: 2);
        var building = scene.Building.Node.Transform;
        // Turned directly after loading, so the start must depend on how the building stands. At
        // 45 degrees the nearest corner of a 4 × 4 floor is 2√2, about 2.83 m, from the centre
        // instead of 2 m.
        building.LocalEulerAngles = new Vector3(0, turn, 0);
        World.FindAll<Toggle>().First(t => t.Text == VolumeScene.WalkToggleText).Click();
        scene.Host.Frame();
        var walker = World.Find<CharacterControllBehaviour>()!.Transform;

        // Every corner of the floor and of the deck lies at least the start distance ahead.
        var deck = WallObjectsPlacementBehaviour.DeckArea(scene.Cabin);
        // Two opposite corners of the floor, then two of the deck; a null deck does not match the
        // pattern and adds nothing. Pairing each x with each z in the loops gives all corners of
        // both rectangles, and also mixed points that make the check slightly stricter.
        Vector2[] outline = [new(-w / 2, -l / 2), new(w / 2, l / 2), .. deck is var (min, max) ? new[] { min, max } : []];
        foreach (var x in outline.Select(p => p.X))
        {
            foreach (var z in outline.Select(p => p.Y))
            {
                // The walker looks along +z, as the last assertion confirms, so the difference in
                // z is the distance ahead.
                var ahead = building.TransformPoint(new Vector3(x, 0, z)).Z - walker.Position.Z;
                Assert.True(ahead >= CharacterControllBehaviour.StartDistance - 1e-3f, $"({x}, {z}) of the floor plan is {ahead} m ahead");
            }
        }

        Near.Equal(Vector3.UnitZ, walker.Forward, 1e-4f);
    }

    [Theory]
    [InlineData(Key.W, 0f, 1f, 2f)]
    [InlineData(Key.Up, 0f, 1f, 2f)]
    [InlineData(Key.None, 1f, 0f, 0.02f)]
    public void TheWalkerWalksTwoMetresASecondForwardAndAHundredthOfThatSideways(Key key, float sideways, float forward, float speed)
    {
        Screen.SetSize(1280, 800);
        var walker = Walk();
        var input = new InputDriver();
        input.Frame(20);
        var stick = (Joystick)World.FindAll<Joystick>().First(j => j.Node.Name == "MovementJoystick");
        var rect = stick.RectTransform.ScreenRect;
        if (key != Key.None)
        {
            input.KeyDown(key);
        }
        else
        {
            // A drag of one full width goes beyond the stick's reach, and the direction is capped
            // at 1.
            input.Press(rect.Center).MoveTo(rect.Center + new Vector2(rect.Width, 0), frames: 2);
            Assert.Equal(new Vector2(1, 0), stick.Direction);
        }

        input.Frame(2);
        var start = walker.Transform.Position;
        input.Frame(25);
        // 25 frames are half a second, so doubling the distance gives metres per second: 1 m
        // walked is a speed of 2.
        var moved = (walker.Transform.Position - start) * 2f;
        Near.Equal(speed, new Vector2(moved.X, moved.Z).Length(), speed * 0.03f);
        // With forward 0 the factor is 0 and the z movement is not judged. With 1 the walker must
        // have moved towards +z.
        Near.Equal(forward, Math.Sign(moved.Z) * (forward == 0 ? 0 : 1), 1e-3f);
        Assert.Equal(sideways > 0, moved.X > 0);
    }

    [Fact]
    public void TheWalkerStopsAtAWall()
    {
        var walker = Walk();
        var input = new InputDriver();
        input.KeyDown(Key.W).Frame(200);

        // Four seconds from 4 m behind the centre: blocked by the back wall at z = −1.95.
        var z = walker.Transform.Position.Z;
        // Unblocked, 200 frames would end at z 4. The lower bound shows that the walker got as far
        // as the wall, the upper one that its radius kept it outside, with 0.01 to spare.
        Assert.InRange(z, -2.5f, -1.95f - 0.022f - VolumeScene.WalkerRadius + 0.01f);
        Assert.True(walker.Node.GetComponent<CharacterController>()!.IsGrounded);
    }
    [Fact]
    public void ThePlanButtonGoesToThePlanAndTheZoomIsKeptOnReturn()
    {
        scene.Load(frames: 2);
        Zoom.Pinch(-30);
        var zoomed = Zoom.PinchZoomCamera!.FieldOfView;
        World.FindAll<Button>().Single(b => b.Text == VolumeScene.PlanButtonText).Click();
        scene.Host.Frame();
        Assert.Equal(PlanScene.Name, SceneManager.ActiveScene.Name);
        // Runs a frame in the plan scene as well, so the zoom has to survive the plan being active
        // and not just the switch.
        scene.Host.Frame();

        scene.Load(frames: 1);
        Assert.Equal(zoomed, Zoom.PinchZoomCamera!.FieldOfView);
    }
    [Fact]
    public void AStillViewAllocatesNothingFrameByFrame()
    {
        scene.Model(terrace: Norvale.Entities.TerraceModel.B);
        scene.Cabin.WallObjects = [new Norvale.Entities.WallObjectCoordinates { CabinAssetName = "WindowMedium", Coordinate = new Vector3(1, 2.95f, -5) }];
        scene.Load(frames: 2);
        // The first second lets one-time allocations happen before counting starts. The terrace
        // and the window are there so that their behaviours are covered too.
        scene.Host.RunSeconds(1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunSeconds(1f);
        // The measured second holds 50 frames. The counter sees only the current thread, and a
        // single allocated byte fails the test.
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 50.0;
        Assert.True(perFrame == 0, $"{perFrame} bytes per frame");
    }
    /// <summary>
    /// One finger on each stick at the same time, as on a touch screen: the walker walks and
    /// turns at once. The two fingers are no pinch: the orbit view's zoom is as it was.
    /// </summary>
    [Fact]
    public void TwoFingersOnTheTwoSticksWalkAndTurnAtOnceWithoutZooming()
    {
        Screen.SetSize(1280, 800);
        var walker = Walk();
        var input = new InputDriver();
        input.Frame(20);
        var zoomed = Zoom.PinchZoomCamera!.FieldOfView;
        var move = (Joystick)World.FindAll<Joystick>().First(j => j.Node.Name == "MovementJoystick");
        var turn = (Joystick)World.FindAll<Joystick>().First(j => j.Node.Name == "RotationJoystick");
        var (moveAt, turnAt) = (move.RectTransform.ScreenRect, turn.RectTransform.ScreenRect);
        var start = walker.Transform.Position;

        // Each finger has its own number and stays with the stick it pressed. Both remain down
        // while the frames run, just the situation that could be taken for a pinch.
        input.Press(moveAt.Center, finger: 3).Press(turnAt.Center, finger: 4);
        input.MoveTo(moveAt.Center + new Vector2(0, moveAt.Height), finger: 3, frames: 2);
        input.MoveTo(turnAt.Center + new Vector2(turnAt.Width, 0), finger: 4, frames: 2);
        Assert.Equal((new Vector2(0, 1), new Vector2(1, 0)), (move.Direction, turn.Direction));
        input.Frame(25);

        var moved = walker.Transform.Position - start;
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 0.5f, $"the walker moved {moved}");
        var heading = walker.Transform.EulerAngles.Y;
        // The heading wraps at 360, so a turn to either side passes, while anything within a
        // degree of straight ahead fails.
        Assert.True(heading is > 1f and < 359f, $"the walker did not turn ({heading})");
        Assert.Equal(zoomed, Zoom.PinchZoomCamera!.FieldOfView);

        input.Release(3).Release(4).Frame(2);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (move.Direction, turn.Direction));

        // Nor does the wheel zoom the orbit camera hidden behind the walker.
        input.MouseMoveTo(new Vector2(640, 400)).Wheel(3);
        Assert.Equal(zoomed, Zoom.PinchZoomCamera!.FieldOfView);
    }

    [Fact]
    public void ResetPutsTheWalkerBackAtTheStartAndEscapeLeavesWalkMode()
    {
        var walker = Walk();
        var input = new InputDriver();
        input.KeyDown(Key.W).KeyDown(Key.D).Frame(30).KeyUp(Key.W).KeyUp(Key.D).Frame();
        // The walker must first have left z −4, or the reset would prove nothing.
        Assert.True(walker.Transform.Position.Z > -3.8f);
        World.FindAll<Button>().Single(b => b.Text == VolumeScene.ResetButtonText).Click();
        // No frame is run after the click, so the reset has to move the walker at once.
        Near.Equal(new Vector3(0, 0, -4), walker.Transform.Position);
        Near.Equal(0, walker.Transform.EulerAngles.Y);

        input.TapKey(Key.Escape);
        input.Frame();
        // Escape must also switch the toggle off, so that the button agrees with the mode and the
        // next click starts walking again.
        Assert.False(World.Find<Toggle>()!.IsOn);
        Assert.Null(World.Find<CharacterControllBehaviour>());
        Assert.NotNull(World.Find<RotationBehaviour>());
    }
}
