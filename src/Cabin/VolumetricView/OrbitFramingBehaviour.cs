using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;

namespace Norvale.VolumetricView;

/// <summary>
/// Places the orbit camera so that the whole building, roof and terrace included, fits the view
/// below the toolbar in the first placement, and the orbit's second placement (the building
/// tilted, seen from above) so far in front of the camera that it fits there too. The camera
/// keeps its pitch and looks at the building's turning axis; both are placed again when the
/// window changes size.
/// </summary>
public sealed class OrbitFramingBehaviour : Behaviour
{
    /// <summary>The share of each screen edge kept free around the building.</summary>
    public const float Margin = 0.08f;

    /// <summary>However tall the toolbar, the building keeps at least the lower part of the view.</summary>
    private const float MaxToolbarShare = 0.3f;

    /// <summary>The first placement is framed for the building turned to this many evenly spaced headings, so a turn keeps it in view.</summary>
    private const int TurnSteps = 8;

    private readonly Vector3[] corners = new Vector3[8 * TurnSteps];
    private readonly Vector3[] tilted = new Vector3[8];
    private Bounds? framed;
    private int fittedWidth;
    private int fittedHeight;

    public Camera? FramedCamera;

    /// <summary>The toolbar over the top of the view; none frames the whole screen.</summary>
    public RectTransform? Toolbar;

    /// <summary>The orbit whose second placement is placed; its parent's Euler angles there are read from it.</summary>
    public RotationBehaviour? Orbit;

    /// <summary>
    /// Frames what the renderers under <paramref name="building"/> draw, measured now, in the
    /// building's parent's frame (the orbit has not moved it yet).
    /// </summary>
    public void Frame(Node building)
    {
        Bounds? box = null;
        foreach (var renderer in building.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.Mesh is not { VertexCount: > 0 } mesh)
            {
                continue;
            }

            for (var i = 0; i < 8; i++)
            {
                var p = renderer.Transform.TransformPoint(Corner(mesh.Bounds, i));
                box = box is { } b ? b.Encapsulate(p) : new Bounds(p, Vector3.Zero);
            }
        }

        framed = box;
        Fit();
    }

    protected override void LateUpdate()
    {
        if (framed is not null && (Screen.Width != fittedWidth || Screen.Height != fittedHeight))
        {
            Fit();
        }
    }

    private void Fit()
    {
        fittedWidth = Screen.Width;
        fittedHeight = Screen.Height;
        if (FramedCamera is null || framed is not { } box || fittedWidth <= 0 || fittedHeight <= 0)
        {
            return;
        }

        // The first placement turned every way about the building's axis, and the second as
        // the parent is tilted there.
        var tilt = EulerMath.FromEuler(Orbit?.SecondaryParentEuler ?? Vector3.Zero);
        for (var i = 0; i < 8; i++)
        {
            var corner = Corner(box, i);
            tilted[i] = Vector3.Transform(corner, tilt);
            for (var turn = 0; turn < TurnSteps; turn++)
            {
                corners[(turn * 8) + i] = Vector3.Transform(corner, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.Tau / TurnSteps));
            }
        }

        // Looking at the turning axis at the middle height from as near as everything allows.
        var camera = FramedCamera.Transform;
        var forward = camera.Forward;
        var target = new Vector3(0, box.Center.Y, 0);
        camera.Position = target - (forward * Distance(corners, target));
        if (Orbit is not null)
        {
            Orbit.SeconadaryParentPosition = camera.Position + (forward * Distance(tilted, Vector3.Zero));
        }
    }

    private static Vector3 Corner(Bounds box, int index) => new(
        (index & 1) == 0 ? box.Min.X : box.Max.X,
        (index & 2) == 0 ? box.Min.Y : box.Max.Y,
        (index & 4) == 0 ? box.Min.Z : box.Max.Z);

    /// <summary>How far in front of the camera <paramref name="target"/> must lie for every point to be in the view.</summary>
    private float Distance(Vector3[] points, Vector3 target)
    {
        var camera = FramedCamera!;
        var rotation = camera.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);

        // Limits in normalised screen units (−1 bottom or left, 1 top or right), the toolbar left out.
        var toolbarShare = Toolbar is null ? 0f : Math.Clamp(Toolbar.ScreenRect.Height / fittedHeight, 0f, MaxToolbarShare);
        var top = 1f - (2f * toolbarShare) - (2f * Margin);
        var bottom = -1f + (2f * Margin);
        var side = 1f - (2f * Margin);
        var tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var tanX = tanY * fittedWidth / fittedHeight;

        var distance = camera.NearClipPlane;
        foreach (var point in points)
        {
            var q = point - target;
            var along = Vector3.Dot(q, forward);
            var x = MathF.Abs(Vector3.Dot(q, right));
            var y = Vector3.Dot(q, up);
            distance = MathF.Max(distance, (x / (tanX * side)) - along);
            distance = MathF.Max(distance, (y / (tanY * (y >= 0 ? top : bottom))) - along);
            distance = MathF.Max(distance, camera.NearClipPlane - along);
        }

        return distance;
    }
}
