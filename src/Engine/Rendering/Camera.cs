using System.Numerics;

namespace Norvale.Engine.Rendering;

/// <summary>
/// A view of the world from the node's pose, looking along the node's +z with its +y up
/// (left-handed camera space). Screen points are pixels from the bottom left, y up, with z the
/// distance along the camera's forward axis. Matrices use System.Numerics' row vectors (v × M):
/// world × <see cref="ViewMatrix"/> × <see cref="ProjectionMatrix"/> gives clip space with x and
/// y in −1..1 (y up) and depth 0 at the near plane to 1 at the far plane.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "Main Camera";

    private float fieldOfView = 60f;
    private float? aspect;
    private float depth;
    private RenderRegistry? registeredIn;

    /// <summary>True for a parallel projection (the plan), false for perspective (the 3D view).</summary>
    public bool Orthographic { get; set => SetDrawn(ref field, value); }

    /// <summary>Half the view height in world units, for the orthographic projection.</summary>
    public float OrthographicSize { get; set => SetDrawn(ref field, value); } = 5f;

    /// <summary>The vertical angle of view in degrees, for perspective; kept within 0.01..179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => SetDrawn(ref fieldOfView, float.IsNaN(value) ? fieldOfView : Math.Clamp(value, 0.01f, 179f));
    }

    /// <summary>Nearest distance drawn, along the forward axis.</summary>
    public float NearClipPlane { get; set => SetDrawn(ref field, value); } = 0.3f;

    /// <summary>Farthest distance drawn, along the forward axis.</summary>
    public float FarClipPlane { get; set => SetDrawn(ref field, value); } = 1000f;

    /// <summary>The colour the view is cleared to before drawing.</summary>
    public Color ClearColor { get; set => SetDrawn(ref field, value); } = new(0.19f, 0.3f, 0.47f);

    /// <summary>
    /// Lit surfaces fade into <see cref="FogColor"/> from <see cref="FogStart"/> to
    /// <see cref="FogEnd"/> metres in front of the camera (a ground meeting the horizon); unlit
    /// ones (a sky) keep their colours. No fog while the end is not beyond the start.
    /// </summary>
    public Color FogColor { get; set => SetDrawn(ref field, value); }

    public float FogStart { get; set => SetDrawn(ref field, value); }

    public float FogEnd { get; set => SetDrawn(ref field, value); }

    public bool HasFog => FogEnd > FogStart;

    /// <summary>Draw order of cameras: lower depth is drawn first, higher on top.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            if (depth != value)
            {
                depth = value;
                MarkDrawn();
                registeredIn?.DepthChanged();
            }
        }
    }

    /// <summary>Layers this camera draws.</summary>
    public LayerMask CullingMask { get; set => SetDrawn(ref field, value); } = LayerMask.Everything;

    /// <summary>Render into this texture instead of the screen; null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set => SetDrawn(ref field, value); }

    /// <summary>Width of the view in pixels: the target texture's, else the screen's.</summary>
    public int PixelWidth => TargetTexture?.Width ?? ScreenOfInstance.Width;

    /// <summary>Height of the view in pixels: the target texture's, else the screen's.</summary>
    public int PixelHeight => TargetTexture?.Height ?? ScreenOfInstance.Height;

    // The screen of the instance the camera lives in, not of whichever is current.
    private ScreenState ScreenOfInstance => OwnerRuntime.Service<ScreenState>();

    /// <summary>Width over height: from the pixel size unless set; <see cref="ResetAspect"/> goes back to that.</summary>
    public float Aspect
    {
        get => aspect ?? (float)PixelWidth / PixelHeight;
        set => SetDrawn(ref aspect, value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An aspect ratio is a positive number."));
    }

    /// <summary>
    /// The first camera, in creation order, that is enabled on an active node tagged
    /// <see cref="MainCameraTag"/> (from its OnEnable on); null when there is none.
    /// </summary>
    public static Camera? Main => Runtime.Current.Service<RenderRegistry>().MainCamera;

    /// <summary>World to camera space: camera at the origin, +x right, +y up, +z forward (left-handed; scale ignored).</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>Camera space to clip space at <see cref="Aspect"/> (see the class summary).</summary>
    public Matrix4x4 ProjectionMatrix => GetProjectionMatrix(Aspect);

    /// <summary><see cref="ViewMatrix"/> × <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Fills <paramref name="results"/> with the cameras that draw (enabled, active), ordered by depth, then creation.</summary>
    public static void GetAllCameras(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        Runtime.Current.Service<RenderRegistry>().GetDrawOrder(results);
    }

    /// <summary>Camera space to clip space at the given aspect: left-handed, depth 0 at the near plane, 1 at the far plane.</summary>
    public Matrix4x4 GetProjectionMatrix(float aspectRatio)
    {
        float n = NearClipPlane, f = FarClipPlane;
        var depth = f - n;
        if (Orthographic)
        {
            var h = OrthographicSize;
            var m = Matrix4x4.Identity;
            m.M11 = 1f / (h * aspectRatio);
            m.M22 = 1f / h;
            m.M33 = 1f / depth;
            m.M43 = -n / depth;
            return m;
        }

        var ys = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            ys / aspectRatio, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, f / depth, 1,
            0, 0, -n * f / depth, 0);
    }

    /// <summary>True when the camera draws things on that layer.</summary>
    public bool DrawsLayer(int layer) => CullingMask.Contains(layer);

    /// <summary>
    /// A world point as a viewport point: (0, 0) bottom left to (1, 1) top right, z the distance
    /// along forward. A point behind a perspective camera gets a negative z (and mirrored x, y).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var w = clip.W;
        if (MathF.Abs(w) < 1e-7f)
        {
            w = w < 0 ? -1e-7f : 1e-7f;
        }

        return new Vector3(((clip.X / w) + 1f) / 2f, ((clip.Y / w) + 1f) / 2f, view.Z);
    }

    /// <summary>A world point in screen pixels from the bottom left, z the distance along forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>
    /// A viewport point (0..1 from the bottom left) at distance z along forward, as a world
    /// point. Orthographic with z = 0 gives a point on the camera's own plane; perspective with
    /// z = 0 gives the camera's position.
    /// </summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ndcX = (viewport.X * 2f) - 1f;
        var ndcY = (viewport.Y * 2f) - 1f;
        float halfHeight = Orthographic ? OrthographicSize : viewport.Z * MathF.Tan(fieldOfView * MathF.PI / 360f);
        var local = new Vector3(ndcX * halfHeight * Aspect, ndcY * halfHeight, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>A screen point (pixels from the bottom left, z = distance along forward) as a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>
    /// The ray through a screen point: from the near plane, away from the camera for
    /// perspective, along forward for orthographic (parallel rays). The point's z is ignored.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, NearClipPlane));
        return Orthographic
            ? new Ray(origin, Transform.Forward)
            : new Ray(origin, origin - Transform.Position);
    }

    /// <summary><see cref="ScreenPointToRay(Vector3)"/> for a 2D screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Goes back to the aspect of the pixel size.</summary>
    public void ResetAspect() => aspect = null;

    protected internal override void OnEnable() => registeredIn = RenderRegistry.Join(this);

    protected internal override void OnDisable() => RenderRegistry.Leave(ref registeredIn, this);
}
