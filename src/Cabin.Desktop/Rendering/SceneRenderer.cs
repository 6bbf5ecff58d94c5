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
/// Draws the engine's rendering model with MonoGame, in this pass order. Cameras draw by depth;
/// the first one that draws to the screen clears it to its colour, later ones only clear depth
/// and draw on top. Within a camera: mask surfaces mark the stencil, then opaque and masked
/// meshes (masked ones left out where a mask covers them), then glass back to front, then
/// lines, sprites and text by sorting order and distance. Shadows of a shadow-casting light are
/// laid onto the receiving surfaces after the solid meshes (<see cref="PlanarShadows"/>). What it draws, and in which order, is
/// the camera's <see cref="DrawList"/> (the plan's export reads the same list); meshes come from the <see cref="MeshCache"/>, flat
/// items go through the <see cref="QuadBatch"/>, render textures into <see cref="RenderTargets"/>.
/// Also the host's render service: a camera into a texture.
/// Textures come from the host's <see cref="GpuTextures"/>: premultiplied and top row first, as
/// render targets and the glyph atlas are too, so every texture coordinate is sampled with v
/// flipped and everything flat blends premultiplied.
/// </summary>
public sealed class SceneRenderer : IRenderService, IDisposable
{
    private const int StencilOpening = 1;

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
    private readonly LightRig rig = new();
    private readonly PlanarShadows shadows;
    private readonly MeshCache meshCache;
    private readonly RenderTargets targets;
    private readonly QuadBatch batch;
    private readonly List<Camera> cameras = new();
    private readonly List<Camera> screenCameras = new();
    private readonly List<Camera> targetCameras = new();
    private readonly DrawList drawList = new();
    private readonly List<LineMesher.BandPoint> band = new();
    private readonly HashSet<string> reported = new();
    private RenderVertex[] scratch = new RenderVertex[256];
    private RenderTarget2D? smoothScreen;
    private SpriteBatch? present;

    public SceneRenderer(GraphicsDevice device, GpuTextures textures, string fontPath)
    {
        this.device = device;
        this.textures = textures;
        text = new WorldText(device, fontPath);
        meshCache = new MeshCache(device);
        targets = new RenderTargets(device);
        batch = new QuadBatch(device);
        lit = new BasicEffect(device)
        {
            LightingEnabled = true,
            // Directional lights without highlights light a flat face the same at its corners as inside
            // it: lighting the vertices is exact for the building and far cheaper on a software renderer.
            PreferPerPixelLighting = false,
            SpecularPower = 16,
            SpecularColor = Vector3.Zero,
        };
        lit.DirectionalLight0.Enabled = true;
        lit.DirectionalLight0.SpecularColor = Vector3.Zero;
        lit.DirectionalLight1.Enabled = true;
        lit.DirectionalLight1.SpecularColor = Vector3.Zero;
        lit.DirectionalLight2.Enabled = true;
        lit.DirectionalLight2.SpecularColor = Vector3.Zero;
        shadows = new PlanarShadows(device);
        RendererName = GlRenderer.Name();
        ScreenSamples = GlRenderer.IsSoftware(RendererName) ? 0 : SupportedSamples(device);
    }

    /// <summary>
    /// Samples per pixel of the screen cameras' drawing: the screen is drawn into a target of
    /// that many (its edges smoothed) and copied to the window, or straight into the window
    /// where the device has none, or renders on the processor, where four samples cost more than
    /// the whole frame without them. The window's own buffer is not asked for samples: a GL
    /// visual without them (Xvfb's) fails to make the device at all.
    /// </summary>
    public int ScreenSamples { get; }

    /// <summary>The OpenGL renderer drawing the window, as it names itself.</summary>
    public string RendererName { get; }

    /// <summary>The samples asked for; a device that has fewer gives its most.</summary>
    public const int PreferredSamples = 4;

    /// <summary>
    /// Draws one frame of the current engine instance: cameras with a target texture into their
    /// textures, then the screen cameras by depth; with no screen camera the screen is cleared to
    /// <paramref name="background"/>.
    /// </summary>
    public void RenderFrame(Color background)
    {
        Runtime.Current.Service<RenderRegistry>().GetDrawOrder(cameras);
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

        var smooth = SmoothScreen();
        device.SetRenderTarget(smooth);
        for (var i = 0; i < screenCameras.Count; i++)
        {
            Guard(screenCameras[i], clearColour: i == 0, smooth);
        }

        if (smooth is not null)
        {
            // Leaving the target resolves its samples; the result is copied to the window as it is.
            device.SetRenderTarget(null);
            present!.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            present.Draw(smooth, Vector2.Zero, Color.White);
            present.End();
        }
    }

    /// <summary>The multisampled target of the window's size, made again when the window's size changes; null without samples.</summary>
    private RenderTarget2D? SmoothScreen()
    {
        if (ScreenSamples == 0)
        {
            return null;
        }

        var pp = device.PresentationParameters;
        if (smoothScreen is null || smoothScreen.Width != pp.BackBufferWidth || smoothScreen.Height != pp.BackBufferHeight)
        {
            smoothScreen?.Dispose();
            smoothScreen = new RenderTarget2D(device, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color,
                DepthFormat.Depth24Stencil8, ScreenSamples, RenderTargetUsage.DiscardContents);
            present ??= new SpriteBatch(device);
        }

        return smoothScreen;
    }

    private static int SupportedSamples(GraphicsDevice device)
    {
        using var probe = new RenderTarget2D(device, 4, 4, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, PreferredSamples, RenderTargetUsage.DiscardContents);
        return probe.MultiSampleCount;
    }

    /// <summary>Renders the camera into its target texture and writes the pixels back into it.</summary>
    public void Render(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var texture = camera.TargetTexture ?? throw new InvalidOperationException($"Camera '{camera.Name}' has no target texture to render into.");
        var previous = device.GetRenderTargets();
        var target = targets.Get(texture);
        try
        {
            device.SetRenderTarget(target);
            DrawCamera(camera, clearColour: true);
        }
        finally
        {
            device.SetRenderTargets(previous);
        }

        texture.WritePixels(RenderTargets.ReadBottomUp(target));
    }

    public void Dispose()
    {
        lit.Dispose();
        shadows.Dispose();
        smoothScreen?.Dispose();
        present?.Dispose();
        batch.Dispose();
        text.Dispose();
        meshCache.Dispose();
        targets.Dispose();
    }

    /// <summary>An engine colour as a vertex colour for premultiplied blending.</summary>
    private static Color Premultiplied(EngineColor c) => ClipSpace.ToXna(new EngineColor(c.R * c.A, c.G * c.A, c.B * c.A, c.A));

    /// <summary>What a surface samples: a render texture's live target, else the picture's GPU copy.</summary>
    private Texture2D? GpuTexture(Texture? texture) => texture is RenderTexture rendered ? targets.Get(rendered) : textures.Get(texture);

    /// <summary>Draws a camera into its target texture, or onto the screen, reporting what goes wrong rather than throwing.</summary>
    private void Guard(Camera camera, bool clearColour, RenderTarget2D? screen = null)
    {
        try
        {
            device.SetRenderTarget(camera.TargetTexture is { } texture ? targets.Get(texture) : screen);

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
        var registry = camera.Node.Runtime.Service<RenderRegistry>();
        rig.Gather(registry);
        ApplyLighting(camera);

        drawList.Collect(registry, camera, DrawFilter.Everything);

        // Openings first: they mark where masked surfaces are left out. The masked surfaces' depth
        // goes in before them, so an opening behind another such wall does not cut that wall too;
        // the depth is cleared again (the marks stay) before anything is drawn for real.
        if (!drawList.Masks.IsEmpty)
        {
            foreach (var item in drawList.Solid)
            {
                var r = (MeshRenderer)item.Drawn;
                if (r.SharedMaterial?.Kind == MaterialKind.Masked)
                {
                    DrawMesh(r, NoColour, DepthStencilState.Default, translucent: false);
                }
            }

            foreach (var item in drawList.Masks)
            {
                DrawMesh((MeshRenderer)item.Drawn, NoColour, MaskWrite, translucent: false);
            }

            device.Clear(ClearOptions.DepthBuffer, Vector4.Zero, 1f, 0);
        }

        var sun = rig.ShadowLight;
        shadows.Begin();
        foreach (var item in drawList.Solid)
        {
            var r = (MeshRenderer)item.Drawn;
            var masked = r.SharedMaterial?.Kind == MaterialKind.Masked;
            var state = sun is not null ? shadows.SolidState(r, masked) : masked ? MaskedDraw : DepthStencilState.Default;
            DrawMesh(r, BlendState.Opaque, state, translucent: false);
        }

        if (sun is not null)
        {
            shadows.Draw(drawList.Solid, sun, rig, meshCache, view, projection);
            shadows.DrawShades(drawList.Shades, rig, meshCache, view, projection);
        }

        foreach (var item in drawList.Glass)
        {
            // BasicEffect premultiplies its diffuse colour by its alpha.
            DrawMesh((MeshRenderer)item.Drawn, BlendState.AlphaBlend, DepthStencilState.DepthRead, translucent: true);
        }

        batch.Begin(view, projection);
        DrawFlatItems(camera);
        drawList.Clear();
    }

    /// <summary>The camera's lights and fog on the lit effect.</summary>
    private void ApplyLighting(Camera camera)
    {
        lit.AmbientLightColor = ClipSpace.ToXna(rig.Ambient);
        lit.DirectionalLight0.Direction = ClipSpace.ToXna(rig.KeyDirection);
        lit.DirectionalLight0.DiffuseColor = ClipSpace.ToXna(rig.KeyColor);
        lit.DirectionalLight1.Direction = ClipSpace.ToXna(rig.FillDirection);
        lit.DirectionalLight1.DiffuseColor = ClipSpace.ToXna(rig.FillColor);
        lit.DirectionalLight2.Direction = ClipSpace.ToXna(rig.SecondDirection);
        lit.DirectionalLight2.DiffuseColor = ClipSpace.ToXna(rig.SecondColor);
        var fog = camera.FogColor;
        lit.FogColor = new Vector3(fog.R, fog.G, fog.B);
        lit.FogStart = camera.FogStart;
        lit.FogEnd = camera.FogEnd;
    }

    private void DrawMesh(MeshRenderer renderer, BlendState blend, DepthStencilState depth, bool translucent)
    {
        var mesh = renderer.Mesh!;
        if (mesh.ReadTriangles().Length < 3 || mesh.VertexCount == 0)
        {
            return;
        }

        var cached = meshCache.Get(mesh);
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
                v.TextureCoordinate = QuadBatch.GpuUv(uv.X, uv.Y);
                vertices[i] = v;
            }
        }

        var colour = material?.Color ?? EngineColor.White;
        var texture = GpuTexture(material?.MainTexture);
        lit.World = ClipSpace.ToXna(renderer.Transform.LocalToWorldMatrix);
        lit.LightingEnabled = cached.HasNormals;

        // Fog is the distance over lit surfaces; the unlit sky keeps its gradient.
        lit.FogEnabled = cached.HasNormals && lit.FogEnd > lit.FogStart;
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

    private void DrawFlatItems(Camera camera)
    {
        device.DepthStencilState = DepthStencilState.DepthRead;
        foreach (var item in drawList.Flat)
        {
            switch (item.Drawn)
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

        batch.Flush();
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
        var first = batch.Reserve(GpuTexture(material?.MainTexture) ?? textures.White, GpuTextures.Sampler(material?.MainTexture), band.Count * 2);
        for (var i = 0; i < band.Count; i++)
        {
            var p = band[i];
            var colour = Premultiplied(p.Color * tint);
            batch.Vertices[first + (i * 2)] = new RenderVertex(ClipSpace.ToXna(p.Left), Vector3.Zero, colour, QuadBatch.GpuUv(p.Along, 1f));
            batch.Vertices[first + (i * 2) + 1] = new RenderVertex(ClipSpace.ToXna(p.Right), Vector3.Zero, colour, QuadBatch.GpuUv(p.Along, 0f));
        }

        // Each stretch between two positions is a quad of their left and right corners.
        for (var s = 0; s < band.Count - 1; s++)
        {
            batch.AddQuad(first + (s * 2));
        }
    }

    private void DrawSprite(SpriteRenderer renderer)
    {
        var tex = renderer.Sprite!.Texture;
        var quad = SpriteQuad.Of(renderer);
        var colour = Premultiplied(renderer.Color * (renderer.SharedMaterial?.Color ?? EngineColor.White));
        var first = batch.Reserve(textures.Get(tex) ?? textures.White, GpuTextures.Sampler(tex), 4);
        batch.Vertices[first] = Corner(quad.TopLeft, quad.U0, quad.V1);
        batch.Vertices[first + 1] = Corner(quad.TopRight, quad.U1, quad.V1);
        batch.Vertices[first + 2] = Corner(quad.BottomLeft, quad.U0, quad.V0);
        batch.Vertices[first + 3] = Corner(quad.BottomRight, quad.U1, quad.V0);
        batch.AddQuad(first);

        RenderVertex Corner(NumVector3 world, float u, float v) =>
            new(ClipSpace.ToXna(world), Vector3.Zero, colour, QuadBatch.GpuUv(u, v));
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
            var first = batch.Reserve(glyph.Texture, SamplerState.LinearClamp, 4);
            batch.Vertices[first] = OnLabel(glyph.TopLeft);
            batch.Vertices[first + 1] = OnLabel(glyph.TopRight);
            batch.Vertices[first + 2] = OnLabel(glyph.BottomLeft);
            batch.Vertices[first + 3] = OnLabel(glyph.BottomRight);
            batch.AddQuad(first);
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

        var distance = MathF.Max(DrawList.ViewDepth(camera, world), camera.NearClipPlane);
        return camera.PixelHeight / (2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
    }

    private RenderVertex[] Scratch(int count)
    {
        if (scratch.Length < count)
        {
            scratch = new RenderVertex[Math.Max(count, scratch.Length * 2)];
        }

        return scratch;
    }
}
