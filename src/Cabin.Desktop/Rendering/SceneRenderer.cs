using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Color = Microsoft.Xna.Framework.Color;
using EngineColor = Norvale.Engine.Rendering.Color;
using Mesh = Norvale.Engine.Rendering.Mesh;
using NumVector2 = System.Numerics.Vector2;
using NumVector3 = System.Numerics.Vector3;
using Texture = Norvale.Engine.Rendering.Texture;
using Texture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Norvale.Desktop.Rendering;

/// <summary>
/// Draws the engine's rendering model with MonoGame. Cameras draw by depth; the first one that
/// draws to the screen clears it to its colour, later ones only clear depth and draw on top.
/// Within a camera: mask surfaces mark the stencil, then opaque and masked meshes (masked ones
/// left out where a mask covers them), then glass back to front, then lines, sprites and text
/// by sorting order and distance. Also the host's render service: a camera into a texture.
/// Textures come from the host's <see cref="GpuTextures"/>: premultiplied and top row first, as
/// render targets and the glyph atlas are too, so every texture coordinate is sampled with v
/// flipped and everything flat blends premultiplied.
/// </summary>
public sealed class SceneRenderer : IRenderService, IDisposable
{
    private const int StencilOpening = 1;

    /// <summary>A flat batch is drawn once it holds this many vertices.</summary>
    private const int MaxBatchVertices = 65536;

    private static readonly BlendState NoColour = new() { Name = "NoColour", ColorWriteChannels = ColorWriteChannels.None };

    private static readonly DepthStencilState MaskWrite = new()
    {
        Name = "MaskWrite",
        DepthBufferEnable = true,
        DepthBufferWriteEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Always,
        StencilPass = StencilOperation.Replace,
        ReferenceStencil = StencilOpening,
    };

    private static readonly DepthStencilState MaskedDraw = new()
    {
        Name = "MaskedDraw",
        DepthBufferEnable = true,
        DepthBufferWriteEnable = true,
        StencilEnable = true,
        StencilFunction = CompareFunction.NotEqual,
        StencilPass = StencilOperation.Keep,
        ReferenceStencil = StencilOpening,
    };

    private readonly GraphicsDevice device;
    private readonly GpuTextures textures;
    private readonly WorldText text;
    private readonly BasicEffect lit;
    private readonly BasicEffect flat;
    private readonly ConditionalWeakTable<Mesh, MeshVertices> meshCache = new();
    private readonly ConditionalWeakTable<RenderTexture, RenderTarget2D> targets = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Camera> screenCameras = new();
    private readonly List<Camera> targetCameras = new();
    private readonly List<MeshRenderer> meshes = new();
    private readonly List<LineRenderer> lines = new();
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<TextLabel> labels = new();
    private readonly List<(MeshRenderer Renderer, float Depth)> glass = new();
    private readonly List<FlatItem> flatItems = new();
    private readonly List<LineMesher.BandPoint> band = new();
    private readonly HashSet<string> reported = new();
    private RenderVertex[] scratch = new RenderVertex[256];
    private RenderVertex[] batchVertices = new RenderVertex[4096];
    private int[] batchIndices = new int[6144];
    private int batchVertexCount;
    private int batchIndexCount;
    private Texture2D? batchTexture;
    private SamplerState? batchSampler;

    public SceneRenderer(GraphicsDevice device, GpuTextures textures, string fontPath)
    {
        this.device = device;
        this.textures = textures;
        text = new WorldText(device, fontPath);
        lit = new BasicEffect(device)
        {
            LightingEnabled = true,
            PreferPerPixelLighting = true,
            AmbientLightColor = new Vector3(0.42f),
            SpecularPower = 16,
            SpecularColor = Vector3.Zero,
        };
        // Daylight from above and a little behind the viewer, and a faint fill from the other side.
        lit.DirectionalLight0.Enabled = true;
        lit.DirectionalLight0.Direction = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        lit.DirectionalLight0.DiffuseColor = new Vector3(0.62f);
        lit.DirectionalLight0.SpecularColor = Vector3.Zero;
        lit.DirectionalLight1.Enabled = true;
        lit.DirectionalLight1.Direction = Vector3.Normalize(new Vector3(-0.5f, -0.3f, -0.6f));
        lit.DirectionalLight1.DiffuseColor = new Vector3(0.18f);
        lit.DirectionalLight1.SpecularColor = Vector3.Zero;
        lit.DirectionalLight2.Enabled = false;
        flat = new BasicEffect(device) { LightingEnabled = false, TextureEnabled = true, VertexColorEnabled = true };
    }

    /// <summary>
    /// Draws one frame: cameras with a target texture into their textures, then the screen
    /// cameras by depth; with no screen camera the screen is cleared to <paramref name="background"/>.
    /// </summary>
    public void RenderFrame(Color background)
    {
        Camera.GetAllCameras(cameras);
        screenCameras.Clear();
        targetCameras.Clear();
        foreach (var camera in cameras)
        {
            (camera.TargetTexture is null ? screenCameras : targetCameras).Add(camera);
        }

        foreach (var camera in targetCameras)
        {
            Guard(camera, clearColour: true);
        }

        device.SetRenderTarget(null);
        if (screenCameras.Count == 0)
        {
            device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, background, 1f, 0);
            return;
        }

        for (var i = 0; i < screenCameras.Count; i++)
        {
            Guard(screenCameras[i], clearColour: i == 0);
        }
    }

    /// <summary>Renders the camera into its target texture and writes the pixels back into it.</summary>
    public void Render(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var texture = camera.TargetTexture ?? throw new InvalidOperationException($"Camera '{camera.Name}' has no target texture to render into.");
        var previous = device.GetRenderTargets();
        var target = Target(texture);
        try
        {
            device.SetRenderTarget(target);
            DrawCamera(camera, clearColour: true);
        }
        finally
        {
            device.SetRenderTargets(previous);
        }

        texture.WritePixels(ReadBottomUp(target));
    }

    public void Dispose()
    {
        lit.Dispose();
        flat.Dispose();
        text.Dispose();
        foreach (var (_, cached) in meshCache)
        {
            cached.Dispose();
        }

        meshCache.Clear();
        foreach (var (_, target) in targets)
        {
            target.Dispose();
        }

        targets.Clear();
    }

    /// <summary>An engine texture coordinate (v = 0 at the bottom row) on a top-row-first GPU texture.</summary>
    private static Vector2 GpuUv(float u, float v) => new(u, 1f - v);

    /// <summary>An engine colour as a vertex colour for premultiplied blending.</summary>
    private static Color Premultiplied(EngineColor c) => ClipSpace.ToXna(new EngineColor(c.R * c.A, c.G * c.A, c.B * c.A, c.A));

    /// <summary>The render target of a render texture, made at its size with depth and stencil.</summary>
    private RenderTarget2D Target(RenderTexture texture)
    {
        if (!targets.TryGetValue(texture, out var target) || target.IsDisposed)
        {
            target = new RenderTarget2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color,
                texture.DepthBits > 0 ? DepthFormat.Depth24Stencil8 : DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            targets.AddOrUpdate(texture, target);
        }

        return target;
    }

    /// <summary>What a surface samples: a render texture's live target, else the picture's GPU copy.</summary>
    private Texture2D? GpuTexture(Texture? texture) => texture is RenderTexture rendered ? Target(rendered) : textures.Get(texture);

    /// <summary>A render target's pixels as RGBA bytes, bottom row first as the engine keeps them.</summary>
    private static byte[] ReadBottomUp(RenderTarget2D target)
    {
        int w = target.Width, h = target.Height;
        var pixels = new Color[w * h];
        target.GetData(pixels);
        var rgba = new byte[w * h * 4];
        for (var row = 0; row < h; row++)
        {
            var from = row * w;
            var to = (h - 1 - row) * w * 4;
            for (var x = 0; x < w; x++)
            {
                var c = pixels[from + x];
                var i = to + (x * 4);
                rgba[i] = c.R;
                rgba[i + 1] = c.G;
                rgba[i + 2] = c.B;
                rgba[i + 3] = 255;
            }
        }

        return rgba;
    }

    /// <summary>Draws a camera into its target texture, or onto the screen, reporting what goes wrong rather than throwing.</summary>
    private void Guard(Camera camera, bool clearColour)
    {
        try
        {
            if (camera.TargetTexture is { } texture)
            {
                device.SetRenderTarget(Target(texture));
            }

            DrawCamera(camera, clearColour);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            // A broken object must not take the whole window down; say so once, not every frame.
            if (reported.Add(ex.GetType().Name + ex.Message))
            {
                Debug.LogError($"SceneRenderer::Camera '{camera.Name}' could not be drawn: {ex}");
            }
        }
    }

    private void DrawCamera(Camera camera, bool clearColour)
    {
        var options = ClearOptions.DepthBuffer | ClearOptions.Stencil | (clearColour ? ClearOptions.Target : 0);
        device.Clear(options, ClipSpace.ToXna(camera.ClearColor), 1f, 0);
        device.RasterizerState = RasterizerState.CullNone;

        var view = ClipSpace.View(camera);
        var projection = ClipSpace.Projection(camera);
        lit.View = view;
        lit.Projection = projection;
        flat.View = view;
        flat.Projection = projection;
        flat.World = Matrix.Identity;

        Runtime.Current.FindAll(meshes);
        var kept = 0;
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.IsVisible && camera.DrawsLayer(r.Node.Layer) && r.Mesh is not null)
            {
                meshes[kept++] = r;
            }
        }

        meshes.RemoveRange(kept, meshes.Count - kept);

        // Openings first: they mark where masked surfaces are left out. The masked surfaces' depth
        // goes in before them, so an opening behind another such wall does not cut that wall too;
        // the depth is cleared again (the marks stay) before anything is drawn for real.
        if (HasKind(MaterialKind.Mask))
        {
            foreach (var r in meshes)
            {
                if (r.SharedMaterial?.Kind == MaterialKind.Masked)
                {
                    DrawMesh(r, NoColour, DepthStencilState.Default, translucent: false);
                }
            }

            foreach (var r in meshes)
            {
                if (r.SharedMaterial?.Kind == MaterialKind.Mask)
                {
                    DrawMesh(r, NoColour, MaskWrite, translucent: false);
                }
            }

            device.Clear(ClearOptions.DepthBuffer, Vector4.Zero, 1f, 0);
        }

        foreach (var r in meshes)
        {
            switch (r.SharedMaterial?.Kind ?? MaterialKind.Opaque)
            {
                case MaterialKind.Opaque:
                    DrawMesh(r, BlendState.Opaque, DepthStencilState.Default, translucent: false);
                    break;
                case MaterialKind.Masked:
                    DrawMesh(r, BlendState.Opaque, MaskedDraw, translucent: false);
                    break;
            }
        }

        glass.Clear();
        foreach (var r in meshes)
        {
            if (r.SharedMaterial?.Kind == MaterialKind.Glass)
            {
                var centre = NumVector3.Transform(r.Mesh!.Bounds.Center, r.Transform.LocalToWorldMatrix);
                glass.Add((r, ViewDepth(camera, centre)));
            }
        }

        // Far to near, so nearer panes blend over farther ones.
        glass.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (r, _) in glass)
        {
            // BasicEffect premultiplies its diffuse colour by its alpha.
            DrawMesh(r, BlendState.AlphaBlend, DepthStencilState.DepthRead, translucent: true);
        }

        DrawFlatItems(camera);
    }

    private bool HasKind(MaterialKind kind)
    {
        foreach (var r in meshes)
        {
            if (r.SharedMaterial?.Kind == kind)
            {
                return true;
            }
        }

        return false;
    }

    private static float ViewDepth(Camera camera, NumVector3 world) => NumVector3.Transform(world, camera.ViewMatrix).Z;

    private void DrawMesh(MeshRenderer renderer, BlendState blend, DepthStencilState depth, bool translucent)
    {
        var mesh = renderer.Mesh!;
        var triangles = mesh.ReadTriangles();
        if (triangles.Length < 3 || mesh.VertexCount == 0)
        {
            return;
        }

        var cached = Vertices(mesh);
        var material = renderer.SharedMaterial;
        RenderVertex[]? moved = null;
        if (material is not null && (material.MainTextureScale != NumVector2.One || material.MainTextureOffset != NumVector2.Zero))
        {
            // A moved or scaled texture needs its own coordinates: drawn from memory, not the buffer.
            var vertices = moved = Scratch(cached.Vertices.Length);
            for (var i = 0; i < cached.Vertices.Length; i++)
            {
                var v = cached.Vertices[i];
                var uv = material.TransformUv(new NumVector2(v.TextureCoordinate.X, 1f - v.TextureCoordinate.Y));
                v.TextureCoordinate = GpuUv(uv.X, uv.Y);
                vertices[i] = v;
            }
        }

        var colour = material?.Color ?? EngineColor.White;
        var texture = GpuTexture(material?.MainTexture);
        lit.World = ClipSpace.ToXna(renderer.Transform.LocalToWorldMatrix);
        lit.LightingEnabled = cached.HasNormals;
        lit.VertexColorEnabled = cached.HasColours;
        lit.TextureEnabled = texture is not null;
        lit.Texture = texture;
        lit.DiffuseColor = new Vector3(colour.R, colour.G, colour.B);
        lit.Alpha = translucent ? colour.A : 1f;
        device.BlendState = blend;
        device.DepthStencilState = depth;
        device.SamplerStates[0] = GpuTextures.Sampler(material?.MainTexture);
        if (moved is null && cached.Buffer is not null)
        {
            device.SetVertexBuffer(cached.Buffer);
            device.Indices = cached.IndexBuffer;
        }

        foreach (var pass in lit.CurrentTechnique.Passes)
        {
            pass.Apply();
            if (moved is null && cached.Buffer is not null)
            {
                device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, cached.Indices.Length / 3);
            }
            else
            {
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, moved ?? cached.Vertices, 0, cached.Vertices.Length, cached.Indices, 0, cached.Indices.Length / 3);
            }
        }
    }

    private MeshVertices Vertices(Mesh mesh)
    {
        if (meshCache.TryGetValue(mesh, out var cached) && cached.Version == mesh.Version)
        {
            return cached;
        }

        var positions = mesh.ReadVertices();
        var normals = mesh.ReadNormals();
        var uvs = mesh.ReadUv();
        var colours = mesh.ReadColors();
        var vertices = new RenderVertex[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            vertices[i] = new RenderVertex(
                ClipSpace.ToXna(positions[i]),
                normals.Length == positions.Length ? ClipSpace.ToXna(normals[i]) : Vector3.Zero,
                colours.Length == positions.Length ? ClipSpace.ToXna(colours[i]) : Color.White,
                uvs.Length == positions.Length ? GpuUv(uvs[i].X, uvs[i].Y) : GpuUv(0f, 0f));
        }

        var triangles = mesh.ReadTriangles();
        var indices = triangles[..(triangles.Length - (triangles.Length % 3))].ToArray();
        cached?.Dispose();
        var (buffer, indexBuffer) = Upload(vertices, indices);
        cached = new MeshVertices(mesh.Version, vertices, indices, normals.Length == positions.Length, colours.Length == positions.Length, buffer, indexBuffer);
        meshCache.AddOrUpdate(mesh, cached);
        return cached;
    }

    // The mesh on the GPU until its version changes, so a still building costs no uploads. Meshes
    // over 16-bit indices on a device without 32-bit ones stay drawn from memory.
    private (VertexBuffer?, IndexBuffer?) Upload(RenderVertex[] vertices, int[] indices)
    {
        var small = vertices.Length <= ushort.MaxValue;
        if (indices.Length == 0 || (!small && device.GraphicsProfile != GraphicsProfile.HiDef))
        {
            return (null, null);
        }

        var buffer = new VertexBuffer(device, RenderVertex.Declaration, vertices.Length, BufferUsage.WriteOnly);
        buffer.SetData(vertices);
        var indexBuffer = new IndexBuffer(device, small ? IndexElementSize.SixteenBits : IndexElementSize.ThirtyTwoBits, indices.Length, BufferUsage.WriteOnly);
        if (small)
        {
            var shorts = new ushort[indices.Length];
            for (var i = 0; i < indices.Length; i++)
            {
                shorts[i] = (ushort)indices[i];
            }

            indexBuffer.SetData(shorts);
        }
        else
        {
            indexBuffer.SetData(indices);
        }

        return (buffer, indexBuffer);
    }

    private void DrawFlatItems(Camera camera)
    {
        flatItems.Clear();
        Runtime.Current.FindAll(lines);
        Runtime.Current.FindAll(sprites);
        Runtime.Current.FindAll(labels);
        var order = 0;
        foreach (var line in lines)
        {
            if (line.IsVisible && camera.DrawsLayer(line.Node.Layer) && line.PositionCount >= 2)
            {
                flatItems.Add(new FlatItem(line, line.SortingOrder, ViewDepth(camera, Centre(line)), order++));
            }
        }

        foreach (var sprite in sprites)
        {
            if (sprite.IsVisible && sprite.Sprite is not null && camera.DrawsLayer(sprite.Node.Layer))
            {
                flatItems.Add(new FlatItem(sprite, sprite.SortingOrder, ViewDepth(camera, sprite.Transform.Position), order++));
            }
        }

        foreach (var label in labels)
        {
            if (label.IsVisible && label.Text.Length > 0 && camera.DrawsLayer(label.Node.Layer))
            {
                flatItems.Add(new FlatItem(label, label.SortingOrder, ViewDepth(camera, label.Transform.Position), order++));
            }
        }

        // By sorting order, then far to near, then as created: later items blend over earlier ones.
        flatItems.Sort(static (a, b) =>
            a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder)
            : a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth)
            : a.Order.CompareTo(b.Order));

        device.DepthStencilState = DepthStencilState.DepthRead;
        // Whatever a failed camera left queued is not this camera's.
        ClearBatch();
        foreach (var item in flatItems)
        {
            switch (item.Item)
            {
                case LineRenderer line:
                    DrawLine(camera, line);
                    break;
                case SpriteRenderer sprite:
                    DrawSprite(sprite);
                    break;
                case TextLabel label:
                    DrawLabel(camera, label);
                    break;
            }
        }

        Flush();
    }

    private static NumVector3 Centre(LineRenderer line)
    {
        var sum = NumVector3.Zero;
        for (var i = 0; i < line.PositionCount; i++)
        {
            sum += line.GetWorldPosition(i);
        }

        return sum / line.PositionCount;
    }

    private void DrawLine(Camera camera, LineRenderer line)
    {
        LineMesher.Build(line, camera.Transform.Position, camera.Transform.Forward, camera.Orthographic, band);
        if (band.Count < 2)
        {
            return;
        }

        var material = line.SharedMaterial;
        var tint = material?.Color ?? EngineColor.White;
        var first = Reserve(GpuTexture(material?.MainTexture) ?? textures.White, GpuTextures.Sampler(material?.MainTexture), band.Count * 2);
        for (var i = 0; i < band.Count; i++)
        {
            var p = band[i];
            var colour = Premultiplied(p.Color * tint);
            batchVertices[first + (i * 2)] = new RenderVertex(ClipSpace.ToXna(p.Left), Vector3.Zero, colour, GpuUv(p.Along, 1f));
            batchVertices[first + (i * 2) + 1] = new RenderVertex(ClipSpace.ToXna(p.Right), Vector3.Zero, colour, GpuUv(p.Along, 0f));
        }

        // Each stretch between two positions is a quad of their left and right corners.
        for (var s = 0; s < band.Count - 1; s++)
        {
            AddQuad(first + (s * 2));
        }
    }

    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        var size = renderer.Size;
        var pivot = sprite.Pivot;
        float x0 = -pivot.X * size.X, x1 = (1f - pivot.X) * size.X;
        float y0 = -pivot.Y * size.Y, y1 = (1f - pivot.Y) * size.Y;
        if (renderer.FlipX)
        {
            (x0, x1) = (-x0, -x1);
        }

        if (renderer.FlipY)
        {
            (y0, y1) = (-y0, -y1);
        }

        var tex = sprite.Texture;
        var rect = sprite.Rect;
        float u0 = (float)rect.X / tex.Width, u1 = (float)rect.XMax / tex.Width;
        float v0 = (float)rect.Y / tex.Height, v1 = (float)rect.YMax / tex.Height;
        var world = renderer.Transform.LocalToWorldMatrix;
        var colour = Premultiplied(renderer.Color * (renderer.SharedMaterial?.Color ?? EngineColor.White));
        var first = Reserve(textures.Get(tex) ?? textures.White, GpuTextures.Sampler(tex), 4);
        batchVertices[first] = Corner(x0, y1, u0, v1);
        batchVertices[first + 1] = Corner(x1, y1, u1, v1);
        batchVertices[first + 2] = Corner(x0, y0, u0, v0);
        batchVertices[first + 3] = Corner(x1, y0, u1, v0);
        AddQuad(first);

        RenderVertex Corner(float x, float y, float u, float v) =>
            new(ClipSpace.ToXna(NumVector3.Transform(new NumVector3(x, y, 0f), world)), Vector3.Zero, colour, GpuUv(u, v));
    }

    private void DrawLabel(Camera camera, TextLabel label)
    {
        var glyphs = text.Glyphs(label, PixelsPerUnit(camera, label.Transform.Position) * label.Transform.LossyScale.Y);
        if (glyphs.IsEmpty)
        {
            return;
        }

        var world = ClipSpace.ToXna(label.Transform.LocalToWorldMatrix);
        foreach (var glyph in glyphs)
        {
            var first = Reserve(glyph.Texture, SamplerState.LinearClamp, 4);
            batchVertices[first] = OnLabel(glyph.TopLeft);
            batchVertices[first + 1] = OnLabel(glyph.TopRight);
            batchVertices[first + 2] = OnLabel(glyph.BottomLeft);
            batchVertices[first + 3] = OnLabel(glyph.BottomRight);
            AddQuad(first);
        }

        RenderVertex OnLabel(RenderVertex v)
        {
            v.Position = Vector3.Transform(v.Position, world);
            return v;
        }
    }

    /// <summary>Screen pixels one world unit covers at a point of the camera's view.</summary>
    private static float PixelsPerUnit(Camera camera, NumVector3 world)
    {
        if (camera.Orthographic)
        {
            return camera.PixelHeight / (2f * camera.OrthographicSize);
        }

        var distance = MathF.Max(ViewDepth(camera, world), camera.NearClipPlane);
        return camera.PixelHeight / (2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
    }

    /// <summary>
    /// Room for <paramref name="vertexCount"/> vertices in the flat batch, which is drawn first if
    /// it samples another texture or is full; returns the index of the first one. Lines, sprites
    /// and text share one effect and blend state, so everything in a row on one texture is one
    /// draw call, in the order it was queued.
    /// </summary>
    private int Reserve(Texture2D texture, SamplerState sampler, int vertexCount)
    {
        if (!ReferenceEquals(texture, batchTexture) || !ReferenceEquals(sampler, batchSampler) || batchVertexCount + vertexCount > MaxBatchVertices)
        {
            Flush();
            batchTexture = texture;
            batchSampler = sampler;
        }

        if (batchVertices.Length < batchVertexCount + vertexCount)
        {
            Array.Resize(ref batchVertices, Math.Max(batchVertexCount + vertexCount, batchVertices.Length * 2));
        }

        var first = batchVertexCount;
        batchVertexCount += vertexCount;
        return first;
    }

    /// <summary>Two triangles over four queued corners: top left, top right, bottom left, bottom right.</summary>
    private void AddQuad(int first)
    {
        if (batchIndices.Length < batchIndexCount + 6)
        {
            Array.Resize(ref batchIndices, batchIndices.Length * 2);
        }

        batchIndices[batchIndexCount] = first;
        batchIndices[batchIndexCount + 1] = first + 1;
        batchIndices[batchIndexCount + 2] = first + 2;
        batchIndices[batchIndexCount + 3] = first + 1;
        batchIndices[batchIndexCount + 4] = first + 3;
        batchIndices[batchIndexCount + 5] = first + 2;
        batchIndexCount += 6;
    }

    private void Flush()
    {
        if (batchIndexCount > 0)
        {
            // Premultiplied throughout: textures, vertex colours and the glyph atlas.
            device.BlendState = BlendState.AlphaBlend;
            device.SamplerStates[0] = batchSampler;
            flat.Texture = batchTexture;
            foreach (var pass in flat.CurrentTechnique.Passes)
            {
                pass.Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, batchVertices, 0, batchVertexCount, batchIndices, 0, batchIndexCount / 3);
            }
        }

        ClearBatch();
    }

    private void ClearBatch()
    {
        batchVertexCount = 0;
        batchIndexCount = 0;
        batchTexture = null;
        batchSampler = null;
    }

    private RenderVertex[] Scratch(int count)
    {
        if (scratch.Length < count)
        {
            scratch = new RenderVertex[Math.Max(count, scratch.Length * 2)];
        }

        return scratch;
    }

    private readonly record struct FlatItem(Behaviour Item, int SortingOrder, float Depth, int Order);

    private sealed record MeshVertices(int Version, RenderVertex[] Vertices, int[] Indices, bool HasNormals, bool HasColours, VertexBuffer? Buffer, IndexBuffer? IndexBuffer) : IDisposable
    {
        public void Dispose()
        {
            Buffer?.Dispose();
            IndexBuffer?.Dispose();
        }
    }
}
