/*
 * Drives the 3D view's orbit with simulated touches and checks what the building, its parent node
 * and the camera show. The turn sits in the building node's Y angle, while the tilt sits in its
 * parent's position and X angle. A test loads the scene through the fixture, feeds OnDrag or real
 * pointer input, steps frames and reads the transforms. Static fields of RotationBehaviour carry
 * the last view across a reload, so they have to be set before Load.
 */
using Norvale.Scenes;
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.VolumetricView;

namespace Norvale.Cabin.Tests.VolumetricView;

public sealed class OrbitTests : IDisposable
{
    private readonly VolumeSceneFixture scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Looked up afresh on each access, so it follows a reload. A copy kept in a local belongs to
    /// the scene it was taken from.
    /// </summary>
    private RotationBehaviour Orbit => World.Find<RotationBehaviour>()!;

    private Node BuildingNode => scene.Building.Node;

    private Node Parent => BuildingNode.Parent!;

    [Fact]
    public void AFreshProcessShowsTheFirstPlacementAndSchedulesNoRestore()
    {
        scene.Load(frames: 20);
        Assert.Equal(Vector3.Zero, Parent.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, Parent.Transform.EulerAngles);
        Assert.Equal(Vector3.Zero, BuildingNode.Transform.EulerAngles);
    }

    [Fact]
    public void TheRememberedOrbitComesBackAfterTheSceneReloads()
    {
        // Static fields outlive the scene, so writing them before Load stands in for an earlier
        // visit.
        RotationBehaviour.lastEuler = new Vector3(0, 40, 0);
        RotationBehaviour.lastPosition = new Vector3(0, 1, 0.4f);
        RotationBehaviour.lastParentEuler = new Vector3(300, 0, 0);
        scene.Load(frames: 5);
        // Five frames in, the parent is still at the origin: the restore is delayed, and the
        // values are due only after the further 0.3 s.
        Assert.Equal(Vector3.Zero, Parent.Transform.LocalPosition);

        scene.Host.RunSeconds(0.3f);
        Near.Equal(new Vector3(0, 1, 0.4f), Parent.Transform.LocalPosition);
        // Angles read back within 0 to 360, so a tilt of -60° appears as 300.
        Near.Equal(300, Parent.Transform.LocalEulerAngles.X, 1e-2f);
        Near.Equal(40, BuildingNode.Transform.EulerAngles.Y, 1e-2f);
    }
    /// <summary>
    /// What the view showed when it was left comes back: a turn alone (the parent never left
    /// the origin), a turn and a tilt, and after the reset button the first placement.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-40f, false)]
    [InlineData(-40f, true)]
    public void TheViewLeftIsTheViewThatComesBack(float tiltPixels, bool reset)
    {
        scene.Load(frames: 2);
        var input = new InputDriver();
        input.Press(new Vector2(640, 400));
        for (var i = 0; i < 5; i++)
        {
            // Negative Y pixels tilt towards the second placement; zero leaves the parent at the
            // origin and gives the case of a turn alone.
            Orbit.OnDrag(new Vector2(30, tiltPixels));
            input.Frame();
        }

        // The snapshot waits for the release and 30 more frames, so that it includes the motion
        // that follows the drag.
        input.Release().Frame(30);
        if (reset)
        {
            World.FindAll<Engine.UI.Button>().Single(b => b.Text == VolumeScene.ResetButtonText).Click();
        }

        var turn = BuildingNode.Transform.EulerAngles;
        var parentPosition = Parent.Transform.LocalPosition;
        var parentEuler = Parent.Transform.LocalEulerAngles;
        // Guards the comparison below: without a reset the drag must really have turned the
        // building, or a view that restores nothing would pass too.
        Assert.Equal(reset, turn == Vector3.Zero);
        var seen = OnScreen();

        // The view shows the building as it was left from the first frame on, and after the
        // orbit itself comes back.
        scene.Load(frames: 2);
        // Two frames after the load the orbit's own transforms may not be back yet, so this early
        // check compares screen positions instead of angles.
        AssertSeenAsBefore(seen);
        scene.Host.RunSeconds(0.3f);
        Near.Equal(turn, BuildingNode.Transform.EulerAngles, 1e-2f);
        Near.Equal(parentPosition, Parent.Transform.LocalPosition);
        Near.Equal(parentEuler, Parent.Transform.LocalEulerAngles, 1e-2f);
        AssertSeenAsBefore(seen);
    }

    // Where two opposite top corners of the walls are on the screen.
    private Vector3[] OnScreen()
    {
        var camera = Engine.Rendering.Camera.Main!;
        var building = BuildingNode.Transform;
        // The corners are half the 4 m plan out from the centre, at the 2.1 m wall top. Two
        // opposite points pin the view down better than one, which could land on the same spot by
        // chance.
        return [camera.WorldToScreenPoint(building.TransformPoint(new Vector3(-2, 2.1f, -2))), camera.WorldToScreenPoint(building.TransformPoint(new Vector3(2, 2.1f, 2)))];
    }

    private void AssertSeenAsBefore(Vector3[] seen)
    {
        var now = OnScreen();
        for (var i = 0; i < seen.Length; i++)
        {
            Near.Equal(seen[i], now[i], 0.05f);
        }
    }

    [Fact]
    public void AWideDragIsClampedBeforeItTurnsTheBuildingAndThenDecays()
    {
        scene.Load(frames: 2);
        var orbit = Orbit;
        var input = new InputDriver();
        input.Press(new Vector2(640, 400));
        orbit.OnDrag(new Vector2(150, 0));
        input.Frame();

        // Clamped to 100, less one step's decay of 0.5, times the turn per pixel.
        Near.Equal(99.5f, orbit.Delta.X);
        // A drag to the right lowers the Y angle below zero, which reads back as just under 360,
        // hence the subtraction.
        var turned = 360f - BuildingNode.Transform.LocalEulerAngles.Y;
        Near.Equal(99.5f * orbit.YSpeedCoeficient, turned, 1e-2f);
        input.Frame(2);
        // Two more frames take off 0.5 each: 99.5 - 1 = 98.5.
        Near.Equal(98.5f, orbit.Delta.X);
    }

    [Fact]
    public void TheTiltStaysBetweenThePlacementsAndNeedsExactlyOneTouch()
    {
        scene.Load(frames: 2);
        var orbit = Orbit;
        var input = new InputDriver();
        input.Press(new Vector2(640, 400));
        for (var i = 0; i < 50; i++)
        {
            orbit.OnDrag(new Vector2(0, -500));
            input.Frame();
            // Checked after every frame, because an overshoot that is corrected later would not
            // show in the final value.
            Assert.InRange(orbit.LerpCoeficient, 0f, 1f);
        }

        Assert.Equal(1f, orbit.LerpCoeficient);
        Near.Equal(orbit.SeconadaryParentPosition, Parent.Transform.LocalPosition);
        // The remembered position keeps up with the orbit while it moves, not only when the scene
        // is left.
        Near.Equal(RotationBehaviour.lastPosition, Parent.Transform.LocalPosition);

        // A second finger makes it a pinch: the orbit stands still.
        input.Press(new Vector2(300, 300), finger: 1);
        orbit.OnDrag(new Vector2(0, 500));
        input.Frame(3);
        Assert.Equal(1f, orbit.LerpCoeficient);

        // The reset takes effect at once, with no frame in between and with both fingers still
        // down.
        orbit.ResetRotation();
        Assert.Equal(Vector3.Zero, Parent.Transform.LocalPosition);
        Assert.Equal(0f, orbit.LerpCoeficient);
    }

    /// <summary>Through the view's orbit surface as a touch screen gives it: one finger turns the building, two only zoom.</summary>
    [Fact]
    public void OneFingerDraggedAcrossTheViewTurnsTheBuildingAndTwoFingersOnlyZoom()
    {
        scene.Load(frames: 2);
        var input = new InputDriver();
        var camera = World.Find<Norvale.TopView.PinchZoomBehaviour>()!.PinchZoomCamera!;

        input.Drag(new Vector2(640, 400), new Vector2(840, 400), frames: 6);
        // At the decay of 0.5 a frame seen above, even a delta at the limit of 100 is used up in
        // 200 frames. Waiting 300 keeps leftover turning from being blamed on the pinch.
        input.Frame(300);
        var turned = BuildingNode.Transform.EulerAngles.Y;
        // The angle wraps at 360, so a turn of less than 5° either way lies below 5 or above 355.
        Assert.True(turned is > 5f and < 355f, $"the building did not turn ({turned})");

        var zoomed = camera.FieldOfView;
        input.Pinch(new Vector2(640, 400), 200, 320, frames: 4);
        input.Frame(300);
        // Spreading the fingers from 200 to 320 pixels apart zooms in, which means a smaller field
        // of view.
        Assert.True(camera.FieldOfView < zoomed, "the pinch did not zoom");
        Near.Equal(turned, BuildingNode.Transform.EulerAngles.Y, 1e-3f);
    }

    [Fact]
    public void FromAboveThePlansLeftIsOnTheLeftAndItsTopIsAtTheTop()
    {
        scene.Load(frames: 2);
        var input = new InputDriver();
        input.Press(new Vector2(640, 400));
        for (var i = 0; i < 40; i++)
        {
            // Forty long drags bring the tilt to its end, where the camera looks down on the plan.
            Orbit.OnDrag(new Vector2(0, -500));
            input.Frame();
        }

        var camera = Engine.Rendering.Camera.Main!;
        var building = BuildingNode.Transform;
        // Plan y is one more than the building's z, so plan y 3 becomes z 2 and plan y -1 becomes
        // z -2, the two ends of the 4 m cabin.
        Vector3 Screen(float planX, float planY) => camera.WorldToScreenPoint(building.TransformPoint(new Vector3(planX, 0, planY - 1)));
        var left = Screen(-2, 1);
        var right = Screen(2, 1);
        var top = Screen(0, 3);
        var bottom = Screen(0, -1);
        Assert.True(left.X < right.X - 100, $"left {left}, right {right}");
        Assert.True(top.Y > bottom.Y + 100, $"top {top}, bottom {bottom}");
        // Both points have the same plan y, so a height difference over 2 pixels would mean the
        // plan is shown askew.
        Assert.InRange(MathF.Abs(left.Y - right.Y), 0, 2);
    }
}
