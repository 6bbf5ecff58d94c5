/*
 * Turns a list of parts into the bytes of one GLB file. Write walks the parts, groups each part's
 * surfaces by look, has Merge join every group into one surface, and passes it to Fill, which
 * packs the vertex and index bytes into accessors. MaterialFor creates materials on first use and
 * shares them, with their images, through dictionaries that live for one Write call. The only
 * state kept between calls is the table of encoded PNGs, which Png reads and updates under a lock.
 */
using System.Numerics;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using EngineColor = Norvale.Engine.Rendering.Color;
using EngineMaterial = Norvale.Engine.Rendering.Material;
using EngineMaterialKind = Norvale.Engine.Rendering.MaterialKind;
using EngineTexture = Norvale.Engine.Rendering.Texture2D;

namespace Norvale.Export;

/// <summary>
/// The building's parts as glTF 2.0 binary: one node per part under the root "Building", in
/// metres with y up. glTF is right-handed and the engine left-handed, so z is mirrored and the
/// winding turned; texture rows run top down in glTF, so v is flipped. Colours go linear, as the
/// format wants; textures are embedded as PNG.
/// </summary>
public static class GlbWriter
{
    public const string RootName = "Building";

    /// <summary>
    /// Keys are held weakly, so an entry does not keep its texture alive and goes once the texture
    /// is collected. Png locks on this table around its whole check and update.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineTexture, EncodedTexture> Encoded = new();

    /// <summary>
    /// Throws on null parts. An empty list still yields a file holding the scene and its root node.
    /// </summary>
    public static byte[] Write(IReadOnlyList<ModelPart> parts, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene(string.IsNullOrWhiteSpace(sceneName) ? RootName : sceneName);
        var root = scene.CreateNode(RootName);
        var materials = new Dictionary<(EngineTexture?, EngineColor, EngineMaterialKind), Material>();
        var images = new Dictionary<EngineTexture, Image>();
        foreach (var part in parts)
        {
            var mesh = model.CreateMesh(part.Name);

            // One primitive per look: a door's frame, leaves and handles share their material.
            foreach (var group in part.Surfaces.Where(static s => s.Triangles.Length > 0).GroupBy(static s => KeyOf(s.Material)))
            {
                var primitive = mesh.CreatePrimitive();
                primitive.Material = MaterialFor(model, group.First().Material, materials, images);
                Fill(model, primitive, Merge(group.ToList()));
            }

            var node = root.CreateNode(part.Name);
            // A part whose surfaces have no triangles keeps its named node but gets no mesh, since
            // a glTF mesh needs at least one primitive.
            if (mesh.Primitives.Count > 0)
            {
                node.Mesh = mesh;
            }
        }

        // A GLB carries its data in a single binary chunk, so the buffers behind the separate
        // views are joined before writing.
        model.MergeBuffers();
        return model.WriteGLB().ToArray();
    }

    /// <summary>
    /// Decides both which surfaces merge and which materials are shared, so the two always agree.
    /// The material's name is not part of it: materials differing only in name become one, named
    /// after the first met. A main texture that is not an EngineTexture counts as none.
    /// </summary>
    private static (EngineTexture?, EngineColor, EngineMaterialKind) KeyOf(EngineMaterial material) => (material.MainTexture as EngineTexture, material.Color, material.Kind);

    // Surfaces of one look as one: normals only where all have them, white where some have no colours.
    private static ModelSurface Merge(List<ModelSurface> surfaces)
    {
        if (surfaces.Count == 1)
        {
            return surfaces[0];
        }

        // One surface without a full set of normals drops them for the whole group; Fill then sees
        // a length mismatch and writes no NORMAL attribute.
        var withNormals = surfaces.TrueForAll(static s => s.Normals.Length == s.Positions.Length);
        var withColours = surfaces.Exists(static s => s.Colors.Length == s.Positions.Length);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colours = new List<EngineColor>();
        var triangles = new List<int>();
        foreach (var surface in surfaces)
        {
            // Taken before this surface's positions are added, as its indices count from its own
            // first vertex. After a surface of 4 vertices, the triangle 0, 1, 2 of the next
            // becomes 4, 5, 6.
            var first = positions.Count;
            positions.AddRange(surface.Positions);
            uv.AddRange(surface.Uv);
            if (withNormals)
            {
                normals.AddRange(surface.Normals);
            }

            if (withColours)
            {
                colours.AddRange(surface.Colors.Length == surface.Positions.Length ? surface.Colors : Enumerable.Repeat(EngineColor.White, surface.Positions.Length));
            }

            triangles.AddRange(surface.Triangles.Select(t => t + first));
        }

        return new ModelSurface
        {
            Material = surfaces[0].Material,
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            Uv = uv.ToArray(),
            Colors = colours.ToArray(),
            Triangles = triangles.ToArray(),
        };
    }

    private static void Fill(ModelRoot model, MeshPrimitive primitive, ModelSurface surface)
    {
        var count = surface.Positions.Length;
        primitive.SetVertexAccessor("POSITION", Vectors(model, surface.Positions.Select(Mirror).ToArray()));
        if (surface.Normals.Length == count)
        {
            // glTF wants unit normals. The threshold parts unit vectors (squared length 1) from
            // the zero ones a degenerate source can leave, and those point straight up instead.
            primitive.SetVertexAccessor("NORMAL", Vectors(model, surface.Normals.Select(static n => n.LengthSquared() > 0.5f ? Mirror(n) : Vector3.UnitY).ToArray()));
        }

        // Two 4-byte floats per vertex. Uv must hold an entry for every position, because the loop
        // indexes it by position count.
        var uv = new byte[count * 8];
        for (var i = 0; i < count; i++)
        {
            BitConverter.TryWriteBytes(uv.AsSpan(i * 8), surface.Uv[i].X);
            // Flips v: 0.25 is written as 0.75.
            BitConverter.TryWriteBytes(uv.AsSpan((i * 8) + 4), 1f - surface.Uv[i].Y);
        }

        primitive.SetVertexAccessor("TEXCOORD_0", Accessor(model, uv, count, DimensionType.VEC2, 8));
        if (surface.Colors.Length == count)
        {
            var colours = new byte[count * 16];
            for (var i = 0; i < count; i++)
            {
                var c = Linear(surface.Colors[i]);
                var at = i * 16;
                BitConverter.TryWriteBytes(colours.AsSpan(at), c.X);
                BitConverter.TryWriteBytes(colours.AsSpan(at + 4), c.Y);
                BitConverter.TryWriteBytes(colours.AsSpan(at + 8), c.Z);
                BitConverter.TryWriteBytes(colours.AsSpan(at + 12), c.W);
            }

            primitive.SetVertexAccessor("COLOR_0", Accessor(model, colours, count, DimensionType.VEC4, 16));
        }

        // Mirroring z turns every face inside out: the winding is turned back.
        var indices = new byte[surface.Triangles.Length * 4];
        // Swaps the last two corners, so 0, 1, 2 is written as 0, 2, 1. This must stay paired with
        // the z flip in Mirror; changing only one would turn the faces inside out.
        for (var t = 0; t + 2 < surface.Triangles.Length; t += 3)
        {
            BitConverter.TryWriteBytes(indices.AsSpan(t * 4), (uint)surface.Triangles[t]);
            BitConverter.TryWriteBytes(indices.AsSpan((t + 1) * 4), (uint)surface.Triangles[t + 2]);
            BitConverter.TryWriteBytes(indices.AsSpan((t + 2) * 4), (uint)surface.Triangles[t + 1]);
        }

        // The stride stays 0 because glTF allows a byte stride only on vertex data, and indices
        // are tightly packed.
        var view = model.UseBufferView(indices, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetIndexData(view, 0, surface.Triangles.Length, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(accessor);
    }

    private static Accessor Vectors(ModelRoot model, Vector3[] values)
    {
        var bytes = new byte[values.Length * 12];
        for (var i = 0; i < values.Length; i++)
        {
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 12), values[i].X);
            BitConverter.TryWriteBytes(bytes.AsSpan((i * 12) + 4), values[i].Y);
            BitConverter.TryWriteBytes(bytes.AsSpan((i * 12) + 8), values[i].Z);
        }

        return Accessor(model, bytes, values.Length, DimensionType.VEC3, 12);
    }

    /// <summary>
    /// The stride must equal the packed size of one element of the given dimensions: 8 bytes for
    /// VEC2, 12 for VEC3, 16 for VEC4, all floats.
    /// </summary>
    private static Accessor Accessor(ModelRoot model, byte[] bytes, int count, DimensionType dimensions, int stride)
    {
        var view = model.UseBufferView(bytes, 0, null, stride, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, count, new AttributeFormat(dimensions));
        return accessor;
    }

    private static Material MaterialFor(ModelRoot model, EngineMaterial source, Dictionary<(EngineTexture?, EngineColor, EngineMaterialKind), Material> materials, Dictionary<EngineTexture, Image> images)
    {
        var key = KeyOf(source);
        var texture = key.Item1;
        if (materials.TryGetValue(key, out var found))
        {
            return found;
        }

        var material = model.CreateMaterial(BaseName(source.Name));
        material.InitializePBRMetallicRoughness();
        var glass = source.Kind == EngineMaterialKind.Glass;
        material.Alpha = glass ? AlphaMode.BLEND : AlphaMode.OPAQUE;

        // Panes and gable triangles are seen from both sides in the view.
        material.DoubleSided = glass;
        // The channel lookups here and below rely on InitializePBRMetallicRoughness having run
        // first; it is what gives the material these channels.
        var baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = Linear(source.Color);
        if (texture is not null)
        {
            // Images are cached apart from materials, so one texture used with several colours or
            // kinds is embedded once.
            if (!images.TryGetValue(texture, out var image))
            {
                image = model.UseImage(new MemoryImage(Png(texture)));
                image.Name = BaseName(texture.Name);
                images[texture] = image;
            }

            baseColor.SetTexture(0, image, null, TextureWrapMode.REPEAT, TextureWrapMode.REPEAT, TextureMipMapFilter.LINEAR_MIPMAP_LINEAR, TextureInterpolationFilter.LINEAR);
        }

        // Painted timber and boards: no metal, a matt finish.
        var roughness = material.FindChannel("MetallicRoughness")!.Value;
        roughness.SetFactor("MetallicFactor", 0f);
        roughness.SetFactor("RoughnessFactor", glass ? 0.1f : 0.9f);
        materials[key] = material;
        return material;
    }

    // The painted textures last for the process: each is encoded once for as long as it stays as it is.
    private static byte[] Png(EngineTexture texture)
    {
        // Held through the encoding too, so writers on different threads cannot encode the same
        // texture twice; a second one waits and takes the stored bytes.
        lock (Encoded)
        {
            // A changed Version means the stored PNG is stale, so it is encoded again and the
            // entry replaced.
            if (!Encoded.TryGetValue(texture, out var entry) || entry.Version != texture.Version)
            {
                entry = new EncodedTexture(texture.Version, texture.EncodeToPNG());
                Encoded.AddOrUpdate(texture, entry);
            }

            return entry.Png;
        }
    }

    private sealed record EncodedTexture(int Version, byte[] Png);

    /// <summary>
    /// Removes every occurrence, so "Oak (Instance) (Instance)" becomes "Oak".
    /// </summary>
    private static string BaseName(string name) => name.Replace(" (Instance)", string.Empty, StringComparison.Ordinal).Replace(" (Opening)", string.Empty, StringComparison.Ordinal);

    /// <summary>
    /// Serves positions and normals alike, since a reflection across a plane through the origin
    /// maps both the same way.
    /// </summary>
    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Alpha is coverage, not light, so it is only clamped and skips the curve.
    /// </summary>
    private static Vector4 Linear(EngineColor c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B), Math.Clamp(c.A, 0f, 1f));

    // The engine's colours are the screen's (sRGB); glTF's factors and vertex colours are linear.
    private static float ToLinear(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        // The sRGB decoding curve: a straight line near black, a power above it. 0.5 gives about
        // 0.214, while 0 and 1 stay as they are. The clamp before it keeps out-of-range colours
        // within glTF's 0 to 1.
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }
}
