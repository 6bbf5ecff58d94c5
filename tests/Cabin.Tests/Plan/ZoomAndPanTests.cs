/*
 * Checks how the plan's camera zooms and pans under wheel, touchpad, fingers, keyboard and
 * toolbar. Input goes through the fixture's driver, and the tests then read the camera's
 * orthographic size or position, where a smaller size means a closer view. PinchZoomBehaviour also
 * keeps the last size and field of view in static fields, which later cameras start from. Several
 * tests run some frames first, so that the opening fit has settled before they record a starting
 * value.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Scenes;
using Norvale.TopView;

namespace Norvale.Cabin.Tests.Plan;

public sealed class ZoomAndPanTests
{
    /// <summary>The percentage is the magnification against the closest zoom: twice the size shows half the percentage.</summary>
    [Theory]
    [InlineData(1f, "100%")]
    [InlineData(2f, "50%")]
    [InlineData(4f, "25%")]
    [InlineData(1.25f, "80%")]
    [InlineData(12f, "8%")]
    public void TheZoomIsShownAsAPercentage(float sizeOverClosest, string text)
    {
        using var plan = new PlanFixture();
        var zoom = World.Find<PinchZoomBehaviour>()!;
        // Sets the camera directly, bypassing any zoom input, so the label must follow the camera
        // on the next frame. The percentage is 100 divided by the factor: 1.25 gives 80%, and 12
        // gives 8.33, shown as 8%.
        plan.Camera.OrthographicSize = zoom.MinOrthSize * sizeOverClosest;
        plan.Driver.Frame();
        Assert.Equal(text, zoom.ZoomText);
        Assert.Equal(text, zoom.ZoomPercentage!.Text);
    }

    [Fact]
    public void TheWheelZoomsAboutThePointerWithinTheLimits()
    {
        using var plan = new PlanFixture();
        plan.Driver.Frame(15);
        // A point away from the plan's centre, because zooming about the centre of the view would
        // move it. The same world point must still lie under the pointer after the wheel turns.
        var pointer = plan.ToScreen(new Vector2(1.5f, 2.5f));
        plan.Driver.Feed.SetMousePosition(pointer);
        plan.Driver.Frame();
        var before = plan.Camera.OrthographicSize;

        plan.Driver.Wheel(2);
        // Each notch multiplies the size by WheelZoomFactor, so two notches apply it twice.
        Assert.Equal(before * PlanScene.WheelZoomFactor * PlanScene.WheelZoomFactor, plan.Camera.OrthographicSize, 3);
        var under = plan.Camera.ScreenToWorldPoint(new Vector3(pointer, 0));
        Assert.Equal(1.5f, under.X, 3);
        Assert.Equal(2.5f, under.Y, 3);
        Assert.Equal(plan.Camera.OrthographicSize, PinchZoomBehaviour.lastOrthoZoomSize);

        // Far more notches than needed, so the size must stop exactly at the limit in each
        // direction. The farthest zoom reads 8%.
        plan.Driver.Wheel(100);
        Assert.Equal(PlanScene.MinOrthoSize, plan.Camera.OrthographicSize, 4);
        plan.Driver.Wheel(-100);
        Assert.Equal(PlanScene.MaxOrthoSize, plan.Camera.OrthographicSize, 4);
        Assert.Equal("8%", World.Find<PinchZoomBehaviour>()!.ZoomText);
    }

    /// <summary>A step in and the same step out end where they began, and the label moves by the step's factor.</summary>
    [Theory]
    [InlineData("wheel")]
    [InlineData("touchpad")]
    public void ZoomStepsAreSymmetricAndTheLabelFollowsTheScale(string device)
    {
        using var plan = new PlanFixture();
        plan.Driver.Feed.SetMousePosition(plan.ToScreen(new Vector2(0.5f, 1.5f)));
        plan.Driver.Frame();
        var zoom = World.Find<PinchZoomBehaviour>()!;
        var size = plan.Camera.OrthographicSize;
        var percent = zoom.ScalePercent();
        var text = zoom.ZoomText;

        // Performs one zoom step on the device under test; a positive direction zooms in. A pinch
        // of 0.25 divides the size by 1.25 and one of -0.25 multiplies it by 1.25, so the two
        // cancel out.
        void Step(float direction)
        {
            if (device == "wheel")
            {
                plan.Driver.Wheel(direction);
            }
            else
            {
                plan.Driver.TrackpadPinch(0.25f * direction);
            }

            plan.Driver.Frame();
        }

        Step(1);
        var enlarged = size / plan.Camera.OrthographicSize;
        // Makes sure that the step had a real effect; without it, a device that does nothing would
        // pass the symmetry check.
        Assert.True(enlarged > 1.1f);
        Assert.Equal(percent * enlarged, zoom.ScalePercent(), 2);
        Assert.Equal($"{MathF.Round(percent * enlarged)}%", zoom.ZoomText);
        Step(-1);
        Assert.Equal(size, plan.Camera.OrthographicSize, 4);
        Assert.Equal(text, zoom.ZoomText);
    }

    /// <summary>Home and the toolbar's "Fit" bring every wall and the terrace into the part of the window the panels leave free.</summary>
    [Theory]
    [InlineData("Home", TerraceModel.C)]
    [InlineData("Fit", TerraceModel.A)]
    [InlineData("Fit", TerraceModel.C)]
    public void FitBringsTheWholePlanIntoView(string how, TerraceModel model)
    {
        using var plan = new PlanFixture(c =>
        {
            c.BuildingDimentions = new Vector3(10, 3, 12);
            c.TerraceSettings = new TerraceSettings(TerraceActiveState.Active, model);
        });
        plan.Driver.Feed.SetMousePosition(plan.ToScreen(new Vector2(3, 5)));
        // Zooms in on a point off the centre so that part of the plan leaves the view; the check
        // before the fit confirms that it did.
        plan.Driver.Wheel(8);
        plan.Driver.Frame();
        var area = plan.Frame;
        LineRenderer[] lines = [area.topLine, area.bottomLine, area.leftLine, area.rightLine, area.terraceLenghtLine!, area.terraceWidthLine!, area.terraceLeftWidthLine!];
        // Tests both ends of each visible line. That is enough for the whole line, since a
        // straight line between two points inside a rectangle stays inside it. Disabled lines are
        // skipped.
        bool AllInView(ScreenRect free) => lines.Where(l => l.Enabled && l.Node.ActiveInHierarchy)
            .SelectMany(l => new[] { l.GetWorldPosition(0), l.GetWorldPosition(1) })
            .All(p => free.Contains(plan.ToScreen(new Vector2(p.X, p.Y))));
        var toolbar = World.FindAll<RectTransform>().Single(r => r.Node.Name == "Toolbar").ScreenRect;
        var left = World.FindAll<RectTransform>().Single(r => r.Node.Name == "CatalogSidebar").ScreenRect;
        var right = World.FindAll<RectTransform>().Single(r => r.Node.Name == "ObjectSidebar").ScreenRect;
        // The free area lies between the two sidebars and reaches from the bottom of the window up
        // to the toolbar's lower edge.
        var free = ScreenRect.FromMinMax(new Vector2(left.XMax, 0), new Vector2(right.XMin, toolbar.YMin));
        Assert.False(AllInView(free));

        if (how == "Home")
        {
            plan.Driver.TapKey(Key.Home);
        }
        else
        {
            var button = World.FindAll<Button>().Single(b => b.Node.Name == "Fit");
            Assert.Equal(PlanScene.FitText, button.Text);
            plan.Driver.Tap(button.Node.GetComponent<RectTransform>()!.ScreenRect.Center, 2);
        }

        plan.Driver.Frame(2);
        Assert.True(AllInView(free));
        // It fills the free area: a further notch out would leave more room than the margin.
        Assert.True(plan.Camera.OrthographicSize < 1.5f * PlanScene.MaxCameraSize);
        Assert.Equal(plan.Camera.OrthographicSize, PinchZoomBehaviour.lastOrthoZoomSize);
    }

    [Fact]
    public void TheWheelOverTheToolbarDoesNotZoom()
    {
        using var plan = new PlanFixture();
        plan.Driver.Frame(15);
        plan.Driver.Feed.SetMousePosition(new Vector2(640, 790));
        // A frame passes with the pointer over the bar before the wheel turns, so the wheel
        // arrives with the pointer already there. The size must then be exactly unchanged.
        plan.Driver.Frame();
        var before = plan.Camera.OrthographicSize;
        plan.Driver.Wheel(3);
        Assert.Equal(before, plan.Camera.OrthographicSize);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    public void ATouchpadPinchZoomsAsFingersDo(float magnification)
    {
        using var plan = new PlanFixture();
        plan.Driver.Frame(15);
        var before = plan.Camera.OrthographicSize;
        plan.Driver.TrackpadPinch(magnification);
        // Zooming in divides and zooming out multiplies, so equal and opposite pinches are inverse
        // steps: 0.5 gives before / 1.5, and -0.5 gives before * 1.5.
        Assert.Equal(magnification > 0 ? before / (1 + magnification) : before * (1 - magnification), plan.Camera.OrthographicSize, 3);
    }

    [Fact]
    public void TwoFingersClosingZoomOutAndPullAPannedCameraBack()
    {
        using var plan = new PlanFixture();
        plan.Driver.Frame(15);
        var before = plan.Camera.OrthographicSize;
        plan.Driver.Pinch(new Vector2(640, 400), 400, 200, frames: 4);
        Assert.True(plan.Camera.OrthographicSize > before);
        // Here the size changes by addition: the fingers close from 400 to 200 pixels apart, and
        // each of those 200 pixels adds OrthoZoomSpeed.
        Assert.Equal(before + (200 * PlanScene.OrthoZoomSpeed), plan.Camera.OrthographicSize, 2);
    }

    /// <summary>
    /// On a touch screen a pinch starts with one finger on the floor, where one finger alone
    /// draws: the second finger makes it a pinch that zooms, and no wall is left behind.
    /// </summary>
    [Fact]
    public void APinchWhoseFirstFingerLandsAMomentEarlyZoomsAndDrawsNoWall()
    {
        using var plan = new PlanFixture();
        plan.Driver.Frame(15);
        var before = plan.Camera.OrthographicSize;
        var (left, right) = (plan.ToScreen(new Vector2(-0.5f, 1)), plan.ToScreen(new Vector2(0.5f, 1)));

        // The first finger is down alone for two frames, long enough to begin a wall, before the
        // second joins it. The fingers then spread by 180 pixels each and lift one after the
        // other, so a single finger is left on the floor at the end as well.
        plan.Driver.Press(left, finger: 0).Frame(2).Press(right, finger: 1);
        plan.Driver.MoveTo(left - new Vector2(180, 0), finger: 0, frames: 3);
        plan.Driver.MoveTo(right + new Vector2(180, 0), finger: 1, frames: 3);
        plan.Driver.Release(1).Frame(2).Release(0).Frame(6);

        Assert.True(plan.Camera.OrthographicSize < before, "the pinch did not zoom in");
        Assert.Empty(World.FindAll<DraggableLineBehaviour>());
    }

    [Fact]
    public void FingersSpreadingOnAPerspectiveCameraNarrowItsFieldOfViewAndItIsRemembered()
    {
        // No plan is loaded; the camera and its zoom behaviour are put together by hand, because
        // the plan's own camera is orthographic and has no use for a field of view.
        using var host = new CabinTestHost(withDataFolder: false);
        var node = new Node("ViewCamera");
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = 60;
        var zoom = node.AddComponent<PinchZoomBehaviour>();
        zoom.PinchZoomCamera = camera;
        zoom.MinZoom = 20;
        zoom.MaxZoom = 80;
        var driver = new Norvale.Engine.Input.InputDriver();
        driver.Pinch(new Vector2(640, 400), 100, 120, frames: 1);

        // Spreading by 20 pixels narrows the view by 10 degrees, half a degree per pixel.
        Assert.Equal(50, camera.FieldOfView, 3);
        Assert.Equal(50, PinchZoomBehaviour.lastFieldOfView, 3);
        driver.Pinch(new Vector2(640, 400), 100, 300, frames: 1);
        // Another 200 pixels would take off 100 degrees, so the result stops at MinZoom.
        Assert.Equal(20, camera.FieldOfView, 3);

        Camera next;
        // The new zoom behaviour gets its camera inside the build scope, so the link is in place
        // when the scope closes. The remembered 20 degrees must be on the new camera after that.
        using (host.Runtime.BeginBuild())
        {
            next = new Node("NextCamera").AddComponent<Camera>();
            next.Node.AddComponent<PinchZoomBehaviour>().PinchZoomCamera = next;
        }

        Assert.Equal(20, next.FieldOfView, 3);
    }

    /// <summary>Dragging with the right button moves the plan with the pointer, within bounds that shrink to nothing fully zoomed out.</summary>
    [Theory]
    [InlineData(PlanScene.MinOrthoSize, 300, 0, true)]
    [InlineData(PlanScene.MinOrthoSize, 100000, 0, false)]
    [InlineData(PlanScene.MaxOrthoSize, 300, 0, false)]
    public void DraggingTheBackgroundPansThePlan(float size, float dx, float dy, bool follows)
    {
        using var plan = new PlanFixture();
        plan.Driver.Frame(15);
        plan.Camera.OrthographicSize = size;
        var start = plan.Camera.Transform.Position;
        var pan = World.Find<ObjectScreenDragBehaviour>()!;
        // Over the floor the left button draws walls; the right button pans anywhere.
        plan.Driver.MouseMoveTo(new Vector2(700, 300)).MouseDown(MouseButton.Right);
        plan.Driver.MouseMoveTo(new Vector2(700 + dx, 300 + dy), frames: 4).MouseUp(MouseButton.Right);

        var moved = plan.Camera.Transform.Position - start;
        // The orthographic size is half the visible height, so one pixel covers 2 * size /
        // ScreenHeight world units. The camera moves against the drag, which keeps the plan under
        // the pointer; hence the minus sign.
        var expected = -dx * 2 * size / PlanFixture.ScreenHeight;
        if (follows)
        {
            Assert.Equal(expected, moved.X, 3);
        }
        else
        {
            // Dragging right pushes the camera left until it meets MinBounds.X, scaled by how far
            // the view is zoomed in. Fully zoomed out the factor is 0, so the camera stays at the
            // plan's centre.
            var f = 1 - World.Find<PinchZoomBehaviour>()!.CurrentZoomPercentage;
            Assert.Equal(PlanScene.PlanCentre.X + (f * pan.MinBounds.X), plan.Camera.Transform.Position.X, 3);
        }

        Assert.Equal(start.Z, plan.Camera.Transform.Position.Z);
    }

    [Fact]
    public void APressOnADoorDragsTheDoorAndNeverThePlan()
    {
        using var plan = new PlanFixture();
        var door = plan.Place("Door900", new Vector2(0, plan.BottomY))!;
        plan.Driver.Frame(15);
        // Zoomed well in, because a fully zoomed out plan cannot pan and an unmoved camera would
        // then prove nothing.
        plan.Camera.OrthographicSize = PlanScene.MinOrthoSize * 2;
        var start = plan.Camera.Transform.Position;
        var from = plan.ToScreen(new Vector2(0, plan.BottomY));
        // A fast drag: the pointer is well past the UI's drag threshold before the plan hears the press.
        plan.Driver.Press(from).MoveTo(from + new Vector2(40, 0)).MoveTo(from + new Vector2(80, 0), frames: 6).Release();

        Assert.Equal(start, plan.Camera.Transform.Position);
        Assert.True(door.Transform.Position.X > 0.1f);
    }

    [Fact]
    public void DraggingAnObjectDoesNotPan()
    {
        using var plan = new PlanFixture();
        plan.Driver.Frame(15);
        var start = plan.Camera.Transform.Position;
        // Raises the shared flag by hand and calls Drag directly, so the test isolates the pan
        // behaviour's own check from any real object drag.
        SelectableObjectBehaviour.IsDraggingGlobal = true;
        World.Find<ObjectScreenDragBehaviour>()!.Drag(new Vector2(200, 100));
        Assert.Equal(start, plan.Camera.Transform.Position);
    }
}
