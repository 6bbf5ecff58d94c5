using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.Desktop.Testing;

/// <summary>
/// Developer scenes that show one thing of the renderer each, on a plain background, so a
/// screenshot can be checked by its pixels. The orthographic ones look along +z from z = −10.
/// </summary>
public static class RendererTestScenes
{
    /// <summary>Size 5: red sprite at x = +3, green at y = +3.</summary>
    public const int OrthoSprites = 900;

    /// <summary>Perspective from 12 m above, looking down: red box at z = +3, blue box at x = +3.</summary>
    public const int PerspectiveFromAbove = 901;

    /// <summary>Size 4: a white line along y = 1, 0.5 wide; a line along y = −2 from 0.2 to 1.0 wide.</summary>
    public const int Lines = 902;

    /// <summary>Size 4: "NORVALE" at (2, 1.5); "ROTATED" turned 90° at (−2, −1.5).</summary>
    public const int Text = 903;

    /// <summary>Size 4: a blue square 4 × 4 at the centre, half red glass 2 × 2 over its top right quarter.</summary>
    public const int Glass = 904;

    /// <summary>Size 4 on green: a grey masked wall 6 × 4 with a 2 × 2 opening at the centre, an orange square behind it.</summary>
    public const int MaskedOpening = 905;

    /// <summary>The sprite scene, saved once through the render service at 1024 × 768 into the data folder.</summary>
    public const int RenderToPng = 906;

    /// <summary>
    /// Size 4: a 2 × 2 quad at x = −2 textured with red, green / blue, white (bottom row first),
    /// and the same picture as a sprite at x = +2 flipped left to right.
    /// </summary>
    public const int TextureOrientation = 907;

    /// <summary>
    /// Size 4: a 4 × 4 quad at the centre showing a render texture, into which a second camera
    /// (on its own layer, far to the side) draws red above blue: the quad must show red on top.
    /// </summary>
    public const int RenderTextureOnQuad = 908;

    /// <summary>The layer only the render texture's camera draws.</summary>
    public const int OffscreenLayer = 8;

    public static readonly Color Orange = new(1f, 0.5f, 0f);

    private static readonly Vector3 OrthoEye = new(0, 0, -10);

    public static void Register(SceneSet scenes)
    {
        scenes.Register(OrthoSprites, "Developer: sprites", static _ => BuildSprites());
        scenes.Register(PerspectiveFromAbove, "Developer: boxes from above", static _ =>
        {
            TestGeometry.Camera(new Vector3(0, 12, 0), new Vector3(90, 0, 0), orthographic: false, 60f, Color.Black);
            TestGeometry.Box("Front", new Vector3(0, 0, 3), Vector3.One, Color.Red);
            TestGeometry.Box("Right", new Vector3(3, 0, 0), Vector3.One, Color.Blue);
        });
        scenes.Register(Lines, "Developer: lines", static _ =>
        {
            TestGeometry.Camera(OrthoEye, Vector3.Zero, orthographic: true, 4f, Color.Black);
            AddLine("Even", new Vector3(-4, 1, 0), new Vector3(4, 1, 0), 0.5f, 0.5f);
            AddLine("Tapered", new Vector3(-4, -2, 0), new Vector3(4, -2, 0), 0.2f, 1.0f);
        });
        scenes.Register(Text, "Developer: text", static _ =>
        {
            TestGeometry.Camera(OrthoEye, Vector3.Zero, orthographic: true, 4f, Color.Black);
            TestGeometry.Label("NORVALE", new Vector3(2, 1.5f, 0), 0f, 0.5f, Color.White);
            TestGeometry.Label("ROTATED", new Vector3(-2, -1.5f, 0), 90f, 0.5f, Color.White);
        });
        scenes.Register(Glass, "Developer: glass", static _ =>
        {
            TestGeometry.Camera(OrthoEye, Vector3.Zero, orthographic: true, 4f, Color.Black);
            TestGeometry.Quad("Pane", new Vector3(1, 1, 0), 2, 2, Color.Red.WithAlpha(0.5f), MaterialKind.Glass);
            TestGeometry.Quad("Behind", new Vector3(0, 0, 1), 4, 4, Color.Blue, MaterialKind.Opaque);
        });
        scenes.Register(MaskedOpening, "Developer: masked opening", static _ =>
        {
            TestGeometry.Camera(OrthoEye, Vector3.Zero, orthographic: true, 4f, Color.Green);
            TestGeometry.Quad("Wall", Vector3.Zero, 6, 4, Color.Gray, MaterialKind.Masked);
            TestGeometry.Quad("Opening", new Vector3(0, 0, -0.1f), 2, 2, Color.White, MaterialKind.Mask);
            TestGeometry.Quad("Behind the wall", new Vector3(0, 0, 2), 1, 1, Orange, MaterialKind.Opaque);
        });
        scenes.Register(TextureOrientation, "Developer: texture orientation", static _ =>
        {
            TestGeometry.Camera(OrthoEye, Vector3.Zero, orthographic: true, 4f, Color.Black);
            var picture = new Texture2D(2, 2) { Name = "Four colours", FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
            picture.SetPixels([Color.Red, Color.Green, Color.Blue, Color.White]);
            picture.Apply();
            TestGeometry.Quad("Textured", new Vector3(-2, 0, 0), 2, 2, Color.White, MaterialKind.Opaque).SharedMaterial!.MainTexture = picture;
            var sprite = TestGeometry.Sprite("Flipped", new Vector3(2, 0, 0), Color.White);
            sprite.Sprite = Sprite.Create(picture, 1f);
            sprite.FlipX = true;
        });
        scenes.Register(RenderTextureOnQuad, "Developer: render texture on a quad", static _ =>
        {
            var screen = TestGeometry.Camera(OrthoEye, Vector3.Zero, orthographic: true, 4f, Color.Black);
            screen.CullingMask = ~(1 << OffscreenLayer);
            var target = new RenderTexture(64, 64) { Name = "Offscreen" };
            var offscreen = TestGeometry.Camera(new Vector3(100, 0, -10), Vector3.Zero, orthographic: true, 1f, Color.Green);
            offscreen.Node.Tag = Node.Untagged;
            offscreen.Node.Name = "Offscreen camera";
            offscreen.CullingMask = 1 << OffscreenLayer;
            offscreen.TargetTexture = target;
            foreach (var (name, y, colour) in new[] { ("Top", 0.5f, Color.Red), ("Bottom", -0.5f, Color.Blue) })
            {
                var half = TestGeometry.Sprite(name, new Vector3(100, y, 0), colour);
                half.Size = new Vector2(2f, 1f);
                half.Node.Layer = OffscreenLayer;
            }

            TestGeometry.Quad("Screen", Vector3.Zero, 4, 4, Color.White, MaterialKind.Opaque).SharedMaterial!.MainTexture = target;
        });
        scenes.Register(RenderToPng, "Developer: render to PNG", static _ =>
        {
            BuildSprites();
            new Node("Probe").AddComponent<RenderProbeBehaviour>();
        });
    }

    private static void BuildSprites()
    {
        TestGeometry.Camera(OrthoEye, Vector3.Zero, orthographic: true, 5f, Color.Black);
        TestGeometry.Sprite("Right", new Vector3(3, 0, 0), Color.Red);
        TestGeometry.Sprite("Up", new Vector3(0, 3, 0), Color.Green);
    }

    private static void AddLine(string name, Vector3 from, Vector3 to, float startWidth, float endWidth)
    {
        var line = new Node(name).AddComponent<LineRenderer>();
        line.SetPositions([from, to]);
        line.StartWidth = startWidth;
        line.EndWidth = endWidth;
        line.Color = Color.White;
    }
}
