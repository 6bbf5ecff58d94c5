using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Matrix4x4 = System.Numerics.Matrix4x4;
using Mesh = Norvale.Engine.Rendering.Mesh;
using NumPlane = System.Numerics.Plane;
using NumVector3 = System.Numerics.Vector3;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;

namespace Norvale.Desktop.Rendering;

/// <summary>
/// Shadows of a directional light laid flat onto the receiving surfaces, with the fixed-function
/// effects alone (no shader compiler is needed). Each receiver's flat top is a plane: its
/// visible pixels are marked in the stencil with that plane's number, then every caster is
/// squashed onto the plane along the light and drawn where the mark is, multiplying the colour
/// underneath by what is left without the light; a pixel darkens once however many casters
/// cover it (the mark is cleared as it is darkened). A caster reaching below a plane casts
/// nothing on it, since its lower part would be thrown towards the light.
/// </summary>
internal sealed class PlanarShadows : IDisposable
{
    /// <summary>Planes at most per camera; the stencil marks are 1 up to this.</summary>
    private const int MaxPlanes = 8;

    /// <summary>Two receivers' tops closer than this (metres, and in the normal's cosine) are one plane.</summary>
    private const float SamePlane = 0.01f;

    /// <summary>How far a caster may reach below a plane and still cast on it: the seam of a wall standing on a deck.</summary>
    private const float BelowTolerance = 0.05f;

    private static readonly BlendState Multiply = new()
    {
        Name = "ShadowMultiply",
        ColorSourceBlend = Blend.Zero,
        ColorDestinationBlend = Blend.SourceColor,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };

    private static readonly BlendState NoColour = new() { Name = "ShadowMarks", ColorWriteChannels = ColorWriteChannels.None };

    private static readonly DepthStencilState[] Marks = States(mark: true);
    private static readonly DepthStencilState[] Darkens = States(mark: false);

    private readonly GraphicsDevice device;
    private readonly BasicEffect flat;
    private readonly NumPlane[] planes = new NumPlane[MaxPlanes];
    private int planeCount;

    public PlanarShadows(GraphicsDevice device)
    {
        this.device = device;
        flat = new BasicEffect(device) { LightingEnabled = false, TextureEnabled = false, VertexColorEnabled = false };
    }

    /// <summary>
    /// Draws the shadows of <paramref name="sun"/> among <paramref name="solid"/> (already drawn,
    /// their depth in the buffer): receivers are the renderers that receive shadows, casters
    /// those on the light's caster layers.
    /// </summary>
    public void Draw(ReadOnlySpan<DrawItem> solid, Light sun, LightRig rig, MeshCache meshes, XnaMatrix view, XnaMatrix projection)
    {
        flat.View = view;
        flat.Projection = projection;
        planeCount = 0;
        device.Clear(ClearOptions.Stencil, Vector4.Zero, 1f, 0);
        device.BlendState = NoColour;
        foreach (var item in solid)
        {
            var renderer = (MeshRenderer)item.Drawn;
            if (!renderer.ReceivesShadows || renderer.Mesh is not { VertexCount: > 0 } mesh)
            {
                continue;
            }

            var plane = PlaneOf(renderer, mesh);
            if (plane < 0)
            {
                continue;
            }

            flat.DiffuseColor = Vector3.One;
            DrawFlat(meshes.Get(mesh), ClipSpace.ToXna(renderer.Transform.LocalToWorldMatrix), Marks[plane]);
        }

        var toSun = -sun.Direction;
        var casters = sun.ShadowCasters;
        device.BlendState = Multiply;
        for (var p = 0; p < planeCount; p++)
        {
            var plane = planes[p];
            if (NumVector3.Dot(plane.Normal, toSun) <= 0)
            {
                // A surface turned away from the sun is already in its own shade.
                continue;
            }

            // What is left of the light where the sun is hidden.
            var lit = rig.Shade(plane.Normal);
            var shaded = rig.Shadowed(plane.Normal);
            flat.DiffuseColor = new Vector3(Ratio(shaded.X, lit.X), Ratio(shaded.Y, lit.Y), Ratio(shaded.Z, lit.Z));
            var squash = Matrix4x4.CreateShadow(toSun, plane);
            foreach (var item in solid)
            {
                var renderer = (MeshRenderer)item.Drawn;
                if (!casters.Contains(renderer.Node.Layer) || renderer.Mesh is not { VertexCount: > 0 } mesh)
                {
                    continue;
                }

                var world = renderer.Transform.LocalToWorldMatrix;
                if (Lowest(mesh.Bounds, world, plane) < -BelowTolerance)
                {
                    continue;
                }

                DrawFlat(meshes.Get(mesh), ClipSpace.ToXna(world * squash), Darkens[p]);
            }
        }

        device.BlendState = BlendState.Opaque;
    }

    public void Dispose() => flat.Dispose();

    private static float Ratio(float part, float whole) => whole <= 0 ? 1f : Math.Clamp(part / whole, 0f, 1f);

    /// <summary>The number of the plane of the renderer's top (a new one if no earlier receiver shares it); −1 when there are too many.</summary>
    private int PlaneOf(MeshRenderer renderer, Mesh mesh)
    {
        var bounds = mesh.Bounds;
        var transform = renderer.Transform;
        var top = transform.TransformPoint(bounds.Center + new NumVector3(0, bounds.Extents.Y, 0));
        var normal = NumVector3.Normalize(transform.TransformDirection(NumVector3.UnitY));
        var plane = new NumPlane(normal, -NumVector3.Dot(normal, top));
        for (var i = 0; i < planeCount; i++)
        {
            if (NumVector3.Dot(planes[i].Normal, normal) > 1f - SamePlane && MathF.Abs(planes[i].D - plane.D) < SamePlane)
            {
                return i;
            }
        }

        if (planeCount == MaxPlanes)
        {
            return -1;
        }

        planes[planeCount] = plane;
        return planeCount++;
    }

    /// <summary>How far the lowest corner of the mesh's bounds lies above <paramref name="plane"/> (negative: below it).</summary>
    private static float Lowest(Bounds bounds, Matrix4x4 world, NumPlane plane)
    {
        var lowest = float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = new NumVector3(
                (i & 1) == 0 ? bounds.Min.X : bounds.Max.X,
                (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            lowest = MathF.Min(lowest, NumPlane.DotCoordinate(plane, NumVector3.Transform(corner, world)));
        }

        return lowest;
    }

    private void DrawFlat(MeshCache.CachedMesh cached, XnaMatrix world, DepthStencilState state)
    {
        if (cached.Indices.Length < 3)
        {
            return;
        }

        flat.World = world;
        device.DepthStencilState = state;
        if (cached.Buffer is not null)
        {
            device.SetVertexBuffer(cached.Buffer);
            device.Indices = cached.IndexBuffer;
        }

        foreach (var pass in flat.CurrentTechnique.Passes)
        {
            pass.Apply();
            if (cached.Buffer is not null)
            {
                device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, cached.Indices.Length / 3);
            }
            else
            {
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, cached.Vertices, 0, cached.Vertices.Length, cached.Indices, 0, cached.Indices.Length / 3);
            }
        }
    }

    // Marks: where the receiver is seen (its depth is in the buffer), the plane's number.
    // Darkening: only on that number, which it clears, so each pixel darkens once.
    private static DepthStencilState[] States(bool mark)
    {
        var states = new DepthStencilState[MaxPlanes];
        for (var i = 0; i < MaxPlanes; i++)
        {
            states[i] = mark
                ? new DepthStencilState
                {
                    Name = "ShadowMark" + (i + 1),
                    DepthBufferEnable = true,
                    DepthBufferWriteEnable = false,
                    DepthBufferFunction = CompareFunction.LessEqual,
                    StencilEnable = true,
                    StencilFunction = CompareFunction.Always,
                    StencilPass = StencilOperation.Replace,
                    ReferenceStencil = i + 1,
                }
                : new DepthStencilState
                {
                    Name = "ShadowDarken" + (i + 1),
                    DepthBufferEnable = false,
                    DepthBufferWriteEnable = false,
                    StencilEnable = true,
                    StencilFunction = CompareFunction.Equal,
                    StencilPass = StencilOperation.Zero,
                    ReferenceStencil = i + 1,
                };
        }

        return states;
    }
}
