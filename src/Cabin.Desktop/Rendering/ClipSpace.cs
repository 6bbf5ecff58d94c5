using Norvale.Engine.Rendering;
using Matrix4x4 = System.Numerics.Matrix4x4;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;

namespace Norvale.Desktop.Rendering;

/// <summary>
/// From the engine's left-handed world to MonoGame's right-handed view: the view is mirrored in
/// z (camera forward becomes −z as MonoGame expects) and the projection takes the mirror back,
/// so world × view × projection lands exactly where the engine's own camera maths puts it:
/// x right and y up on screen, depth 0 at the near plane.
/// </summary>
public static class ClipSpace
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>The camera's view in right-handed space.</summary>
    public static XnaMatrix View(Camera camera) => ToXna(camera.ViewMatrix * MirrorZ);

    /// <summary>The camera's projection for the right-handed view, at the camera's aspect.</summary>
    public static XnaMatrix Projection(Camera camera) => ToXna(MirrorZ * camera.ProjectionMatrix);

    /// <summary>Both use row vectors (v × M), so the fields carry over one to one.</summary>
    public static XnaMatrix ToXna(Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public static Microsoft.Xna.Framework.Vector3 ToXna(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    public static Microsoft.Xna.Framework.Vector2 ToXna(System.Numerics.Vector2 v) => new(v.X, v.Y);

    public static Microsoft.Xna.Framework.Color ToXna(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Microsoft.Xna.Framework.Color(r, g, b, a);
    }
}
