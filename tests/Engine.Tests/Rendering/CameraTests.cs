/*
 * Checks how a camera maps between world, screen, viewport and clip space, and how cameras are
 * selected and ordered. The constructor sets a 1280 x 800 screen once the host field has started
 * the engine instance, and the expected pixels follow from that size. MakeCamera builds a camera
 * from a projection mode and a pose, and Near, imported from VectorAssert, compares the resulting
 * points. Screen points have their origin at the bottom left, and their z is the distance from the
 * camera along its forward axis. Selection depends on tag, enabled state, node activity, depth and
 * creation order.
 */
using System.Numerics;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;
using static Norvale.Engine.Tests.Rendering.VectorAssert;

namespace Norvale.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new(withDataFolder: false);

    /// <summary>
    /// Field initialisers run before this body, so the engine instance exists when the size is set.
    /// </summary>
    public CameraTests() => Screen.SetSize(1280, 800);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sets both the orthographic size and the field of view, so a test can use either mode.
    /// Untagged cameras are not candidates for Camera.Main, hence the default tag.
    /// </summary>
    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler, string tag = Node.Untagged)
    {
        var node = new Node("camera") { Tag = tag };
        node.Transform.Position = position;
        node.Transform.EulerAngles = euler;
        var camera = node.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
        camera.FieldOfView = 60f;
        return camera;
    }

    public static TheoryData<bool, Vector3, Vector3> Poses => new()
    {
        { true, new Vector3(0, 1, -10), Vector3.Zero },            // the plan camera
        { true, new Vector3(3, -2, 4), new Vector3(20, 130, 15) },
        { false, new Vector3(0, 10, 0), new Vector3(90, 0, 0) },    // looking down at the building
        { false, new Vector3(-6, 4, -8), new Vector3(25, 35, 0) },  // an orbit placement
        { false, new Vector3(1, 1.7f, 2), new Vector3(350, 270, 10) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreenAndBackReturnsTheSamePoint(bool orthographic, Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(orthographic, position, euler);
        var forward = camera.Transform.Forward;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        // Offsets are along the camera's own axes, so the expected depth is simply the first
        // number, whatever the pose.
        foreach (var (along, side, lift) in new[] { (5f, 0f, 0f), (2f, 1f, -0.5f), (12f, -3f, 2f), (0.5f, 0.1f, 0.2f) })
        {
            var world = position + (forward * along) + (right * side) + (up * lift);
            var screen = camera.WorldToScreenPoint(world);
            // Depth is in world units rather than a 0 to 1 buffer value. ScreenToWorldPoint needs
            // it to find the way back.
            Assert.Equal(along, screen.Z, 3);
            Near(world, camera.ScreenToWorldPoint(screen));
            Near(world, camera.ViewportToWorldPoint(camera.WorldToViewportPoint(world)));
        }
    }

    [Fact]
    public void PlanCameraPutsTheOriginAtTheBottomLeftAndTheSizeAtTheTopEdge()
    {
        // Orthographic size 5 on a 1280 × 800 screen: 10 units high, 16 wide, centred on the camera.
        var camera = MakeCamera(true, new Vector3(0, 1, -10), Vector3.Zero);

        // 800 pixels over 10 units is 80 pixels per unit. The point (8, -4) is 8 right of and 5
        // below the camera, so it lands at 640 + 640 = 1280 and 400 - 400 = 0.
        Near(new Vector3(640, 400, 5), camera.WorldToScreenPoint(new Vector3(0, 1, -5)));
        Near(new Vector3(640, 800, 5), camera.WorldToScreenPoint(new Vector3(0, 6, -5)));
        Near(new Vector3(1280, 0, 5), camera.WorldToScreenPoint(new Vector3(8, -4, -5)));
        // A z of 0 means the camera's own plane, here z = -10, and not the near plane.
        Near(new Vector3(-8, -4, -10), camera.ScreenToWorldPoint(Vector3.Zero));
        Near(new Vector3(8, 6, -10), camera.ScreenToWorldPoint(new Vector3(1280, 800, 0)));

        // Halving the size doubles the scale to 160 pixels per unit, so the top edge drops from y
        // = 6 to 1 + 2.5 = 3.5.
        camera.OrthographicSize = 2.5f;
        Near(new Vector3(640, 800, 5), camera.WorldToScreenPoint(new Vector3(0, 3.5f, -5)));
    }

    [Fact]
    public void FieldOfViewIsTheVerticalAngle()
    {
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 90f;

        // Half of 90° is 45°: at distance 5 the top edge is 5 up, the right edge 5 × 1.6 across.
        Near(new Vector3(640, 800, 5), camera.WorldToScreenPoint(new Vector3(0, 5, 5)));
        Near(new Vector3(1280, 400, 5), camera.WorldToScreenPoint(new Vector3(8, 0, 5)));
        // In perspective the view narrows to a point at depth 0, so any pixel gives the camera's
        // position.
        Near(Vector3.Zero, camera.ScreenToWorldPoint(new Vector3(123, 456, 0)));
    }

    [Fact]
    public void ViewFromAboveShowsXToTheRightAndFrontWallAtTheTop()
    {
        foreach (var orthographic in new[] { false, true })
        {
            // A pitch of 90° turns forward from +z to straight down, and the camera's up becomes
            // +z. The depth of the ground is therefore the height, 10.
            var camera = MakeCamera(orthographic, new Vector3(0, 10, 0), new Vector3(90, 0, 0));
            var centre = camera.WorldToScreenPoint(Vector3.Zero);
            var plusX = camera.WorldToScreenPoint(new Vector3(2, 0, 0));
            var front = camera.WorldToScreenPoint(new Vector3(0, 0, 2));

            Near(new Vector3(640, 400, 10), centre);
            // The margin of 10 pixels only proves the direction: 2 units come to 160 pixels in
            // orthographic mode and about 139 with the 60° field of view.
            Assert.True(plusX.X > centre.X + 10 && MathF.Abs(plusX.Y - centre.Y) < 1e-3f, $"+x at {plusX}");
            Assert.True(front.Y > centre.Y + 10 && MathF.Abs(front.X - centre.X) < 1e-3f, $"+z at {front}");
        }
    }

    [Fact]
    public void ProjectionMapsNearAndFarToDepthZeroAndOneInBothModes()
    {
        foreach (var orthographic in new[] { false, true })
        {
            var camera = MakeCamera(orthographic, new Vector3(1, 2, 3), new Vector3(10, 40, 0));
            camera.NearClipPlane = 0.5f;
            camera.FarClipPlane = 50f;
            var forward = camera.Transform.Forward;
            foreach (var (distance, depth) in new[] { (0.5f, 0f), (50f, 1f) })
            {
                // The small step along up moves the point off the view axis without changing its
                // distance along forward.
                var world = camera.Transform.Position + (forward * distance) + (camera.Transform.Up * 0.1f);
                // System.Numerics multiplies a row vector by the matrix, so the view part has to
                // come before the projection in the product. Dividing by W is needed for the
                // perspective case.
                var clip = Vector4.Transform(new Vector4(world, 1), camera.ViewProjectionMatrix);
                Assert.Equal(depth, clip.Z / clip.W, 4);
                var view = Vector3.Transform(world, camera.ViewMatrix);
                Assert.Equal(distance, view.Z, 3);   // camera space keeps +z forward
            }
        }
    }

    [Fact]
    public void RaysStartOnTheNearPlaneAndPassThroughThePointSeen()
    {
        var perspective = MakeCamera(false, new Vector3(-6, 4, -8), new Vector3(25, 35, 0));
        var target = new Vector3(1, 0.5f, 2);
        var ray = perspective.ScreenPointToRay(perspective.WorldToScreenPoint(target));
        Assert.Equal(perspective.NearClipPlane, Vector3.Dot(ray.Origin - perspective.Transform.Position, perspective.Transform.Forward), 4);
        // Projects the target onto the ray. If the ray passed beside the target, or its direction
        // were not of length 1, the point at this distance would differ from the target.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Near(target, ray.GetPoint(along));

        var ortho = MakeCamera(true, new Vector3(0, 1, -10), Vector3.Zero);
        // Orthographic rays are parallel, so the pixel moves the origin and leaves the direction
        // as it is. Opposite screen corners start 16 units apart in x and 10 in y.
        var a = ortho.ScreenPointToRay(new Vector2(0, 0));
        var b = ortho.ScreenPointToRay(new Vector2(1280, 800));
        Near(Vector3.UnitZ, a.Direction);
        Near(Vector3.UnitZ, b.Direction);
        Near(new Vector3(-8, -4, -10 + ortho.NearClipPlane), a.Origin);
        Near(new Vector3(8, 6, -10 + ortho.NearClipPlane), b.Origin);
    }

    [Fact]
    public void TargetTextureSetsThePixelSizeAndAspect()
    {
        var camera = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        Assert.Equal(1.6f, camera.Aspect, 4);

        // The texture replaces the screen as the source of the pixel size. At aspect 1 the view is
        // 5 units to each side, so (5, 5) falls on the top right corner.
        camera.TargetTexture = new RenderTexture(250, 250, 1);
        Assert.Equal((250, 250), (camera.PixelWidth, camera.PixelHeight));
        Assert.Equal(1f, camera.Aspect, 4);
        Near(new Vector3(250, 250, 1), camera.WorldToScreenPoint(new Vector3(5, 5, 1)));

        // Without a texture the camera follows the screen again, including a size set later: half
        // the width is now 5 x 1024 / 768 = 6.67 units.
        camera.TargetTexture = null;
        Screen.SetSize(1024, 768);
        Near(new Vector3(1024, 384, 1), camera.WorldToScreenPoint(new Vector3(5 * 1024f / 768f, 0, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.Width = 0);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraOnAnActiveNodeWithTheMainCameraTag()
    {
        Assert.Equal("Main Camera", Camera.MainCameraTag);
        Assert.Null(Camera.Main);

        var untagged = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        var first = MakeCamera(true, Vector3.Zero, Vector3.Zero, Camera.MainCameraTag);
        var second = MakeCamera(false, Vector3.Zero, Vector3.Zero, Camera.MainCameraTag);
        // The untagged camera is older than both, so this shows that the tag counts before
        // creation order.
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // The camera itself stays enabled here; the inactive node is enough to rule it out.
        second.Node.SetActive(false);
        Assert.Null(Camera.Main);

        // Swapping the tag moves "main" to another camera, as the walk mode does.
        untagged.Node.Tag = Camera.MainCameraTag;
        Assert.Same(untagged, Camera.Main);
        untagged.Node.Tag = Node.Untagged;
        // The second camera's node is still inactive, so the first is the only candidate left.
        first.Enabled = true;
        Assert.Same(first, Camera.Main);
    }

    [Fact]
    public void AllCamerasComeInDepthOrderThenCreationOrder()
    {
        var a = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        var c = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        var off = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        // a and c share a depth, so creation order decides between them, while b comes first with
        // the lowest depth. The disabled camera is left out of the list.
        a.Depth = 1;
        b.Depth = -1;
        c.Depth = 1;
        off.Enabled = false;

        var list = new List<Camera>();
        Camera.GetAllCameras(list);
        Assert.Equal(new[] { b, a, c }, list);
    }
}
