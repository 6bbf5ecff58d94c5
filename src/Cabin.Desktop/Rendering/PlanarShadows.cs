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
/// effects alone (no shader compiler is needed). Each receiver's flat top is a plane. While the
/// solid meshes are drawn, each pixel's stencil keeps the number of the receiving plane seen
/// there (every other solid mesh writes 0 over it), in the bits above the openings' mark. Then
/// every caster is squashed onto each plane along the light and drawn where that plane's number
/// is, multiplying the colour underneath by what is left without the light; a pixel darkens
/// once however many casters cover it (the number is cleared as it is darkened). A caster
/// reaching below a plane casts nothing on it, since its lower part would be thrown towards the
/// light.
/// </summary>
internal sealed class PlanarShadows : IDisposable
{
    /// <summary>Planes at most per camera, numbered 1 up to this in the stencil's upper seven bits.</summary>
    private const int MaxPlanes = 8;

    /// <summary>The openings' mark (bit 0); the planes' numbers are the bits above it.</summary>
    private const int OpeningBit = 1;

    private const int PlaneBits = 0xFE;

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

    // Solid meshes: index 0 for a mesh that receives nothing, k for plane k; masked ones keep out of the openings' mark.
    private static readonly DepthStencilState[] Solid = States(masked: false);
    private static readonly DepthStencilState[] MaskedSolid = States(masked: true);
    private static readonly DepthStencilState[] Darkens = DarkenStates();

    // Shadows laid on surfaces: in front of what is seen, each pixel once (every plane bit set marks it done).
    private static readonly DepthStencilState ShadeOnce = new()
    {
        Name = "ShadeOnce",
        DepthBufferEnable = true,
        DepthBufferWriteEnable = false,
        DepthBufferFunction = CompareFunction.LessEqual,
        StencilEnable = true,
        StencilFunction = CompareFunction.NotEqual,
        StencilMask = PlaneBits,
        ReferenceStencil = PlaneBits,
        StencilPass = StencilOperation.Replace,
        StencilWriteMask = PlaneBits,
    };

    private readonly GraphicsDevice device;
    private readonly BasicEffect flat;
    private readonly NumPlane[] planes = new NumPlane[MaxPlanes];
    private int planeCount;

    public PlanarShadows(GraphicsDevice device)
    {
        this.device = device;
        flat = new BasicEffect(device) { LightingEnabled = false, TextureEnabled = false, VertexColorEnabled = false };
    }

    /// <summary>Forgets the last camera's planes; call before its solid meshes are drawn.</summary>
    public void Begin() => planeCount = 0;

    /// <summary>The depth and stencil state a solid mesh is drawn with while shadows are on: it records which plane, if any, is seen.</summary>
    public DepthStencilState SolidState(MeshRenderer renderer, bool masked)
    {
        var plane = renderer.ReceivesShadows && renderer.Mesh is { VertexCount: > 0 } mesh ? PlaneOf(renderer, mesh) + 1 : 0;
        return (masked ? MaskedSolid : Solid)[plane];
    }

    /// <summary>
    /// Draws the shadows of <paramref name="sun"/> onto the planes the solid pass recorded: every
    /// solid mesh on the light's caster layers is squashed onto each.
    /// </summary>
    public void Draw(ReadOnlySpan<DrawItem> solid, Light sun, LightRig rig, MeshCache meshes, XnaMatrix view, XnaMatrix projection)
    {
        if (planeCount == 0)
        {
            return;
        }

        flat.View = view;
        flat.Projection = projection;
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

                DrawFlat(meshes.Get(mesh), ClipSpace.ToXna(world * squash), Darkens[p + 1]);
            }
        }

        device.BlendState = BlendState.Opaque;
    }

    /// <summary>
    /// Darkens under each <see cref="MaterialKind.Shade"/> mesh (a shadow already worked out and
    /// laid on a surface) by what is left of the lighting without the key light, for the mesh's
    /// facing. Call after <see cref="Draw"/>.
    /// </summary>
    public void DrawShades(ReadOnlySpan<DrawItem> shades, LightRig rig, MeshCache meshes, XnaMatrix view, XnaMatrix projection)
    {
        if (shades.IsEmpty)
        {
            return;
        }

        flat.View = view;
        flat.Projection = projection;
        device.BlendState = Multiply;
        foreach (var item in shades)
        {
            var renderer = (MeshRenderer)item.Drawn;
            if (renderer.Mesh is not { VertexCount: > 0 } mesh || mesh.ReadNormals().Length == 0)
            {
                continue;
            }

            var normal = NumVector3.Normalize(renderer.Transform.TransformDirection(mesh.ReadNormals()[0]));
            var lit = rig.Shade(normal);
            var shaded = rig.Shadowed(normal);
            flat.DiffuseColor = new Vector3(Ratio(shaded.X, lit.X), Ratio(shaded.Y, lit.Y), Ratio(shaded.Z, lit.Z));
            DrawFlat(meshes.Get(mesh), ClipSpace.ToXna(renderer.Transform.LocalToWorldMatrix), ShadeOnce);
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

    // The depth test as usual; the planes' bits set to the plane seen (0 for none). A masked
    // mesh is kept out where the openings' bit is set, and leaves that bit as it is.
    private static DepthStencilState[] States(bool masked)
    {
        var states = new DepthStencilState[MaxPlanes + 1];
        for (var i = 0; i <= MaxPlanes; i++)
        {
            states[i] = new DepthStencilState
            {
                Name = (masked ? "MaskedSolidPlane" : "SolidPlane") + i,
                DepthBufferEnable = true,
                DepthBufferWriteEnable = true,
                StencilEnable = true,
                StencilFunction = masked ? CompareFunction.NotEqual : CompareFunction.Always,
                StencilMask = OpeningBit,
                ReferenceStencil = (i << 1) | OpeningBit,
                StencilPass = StencilOperation.Replace,
                StencilWriteMask = PlaneBits,
            };
        }

        return states;
    }

    // Darkening: only where plane k is seen, clearing it, so each pixel darkens once; no depth test (the stencil says the plane is what is seen there).
    private static DepthStencilState[] DarkenStates()
    {
        var states = new DepthStencilState[MaxPlanes + 1];
        for (var i = 1; i <= MaxPlanes; i++)
        {
            states[i] = new DepthStencilState
            {
                Name = "ShadowDarken" + i,
                DepthBufferEnable = false,
                DepthBufferWriteEnable = false,
                StencilEnable = true,
                StencilFunction = CompareFunction.Equal,
                StencilMask = PlaneBits,
                ReferenceStencil = i << 1,
                StencilPass = StencilOperation.Zero,
                StencilWriteMask = PlaneBits,
            };
        }

        states[0] = states[1];
        return states;
    }
}
