using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Norvale.Engine.Rendering;
using Color = Microsoft.Xna.Framework.Color;
using Texture2D = Microsoft.Xna.Framework.Graphics.Texture2D;
using Matrix4x4 = System.Numerics.Matrix4x4;
using NumVector3 = System.Numerics.Vector3;

namespace Norvale.Desktop.Rendering;

/// <summary>
/// Lays out text labels with FontStashSharp and turns every glyph quad into world space on the
/// label's node, so text turns, scales and sits in depth like any other surface. Glyphs are
/// rasterised near the size they cover on screen, so plan labels stay sharp at every zoom.
/// </summary>
public sealed class WorldText : IFontStashRenderer2, IDisposable
{
    private const int MinRasterSize = 8;
    private const int MaxRasterSize = 160;
    private const int RasterStep = 4;

    private readonly FontSystem fonts = new();
    private readonly List<(Texture2D Texture, RenderVertex[] Quad)> quads = new();
    private Matrix4x4 toWorld;
    private float unitsPerPixel;
    private float anchorX;
    private float anchorY;

    public WorldText(GraphicsDevice device, string fontPath)
    {
        GraphicsDevice = device;
        fonts.AddFont(File.ReadAllBytes(fontPath));
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>The glyph quads of the last <see cref="Layout"/>: a texture and four corners each (tl, tr, bl, br).</summary>
    public IReadOnlyList<(Texture2D Texture, RenderVertex[] Quad)> Quads => quads;

    /// <summary>
    /// Lays out a label for a view in which one world unit covers <paramref name="pixelsPerUnit"/>
    /// screen pixels at the label's place.
    /// </summary>
    public void Layout(TextLabel label, float pixelsPerUnit)
    {
        quads.Clear();
        if (string.IsNullOrEmpty(label.Text) || !(label.FontSize > 0) || !float.IsFinite(pixelsPerUnit))
        {
            return;
        }

        var raster = (int)Math.Clamp(MathF.Round(label.FontSize * pixelsPerUnit / RasterStep) * RasterStep, MinRasterSize, MaxRasterSize);
        var font = fonts.GetFont(raster);
        var lineHeight = (float)font.LineHeight;
        unitsPerPixel = label.FontSize / lineHeight;
        toWorld = label.Transform.LocalToWorldMatrix;

        var lines = label.Text.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n');
        var widths = lines.Select(l => l.Length == 0 ? 0f : font.MeasureString(l).X).ToArray();
        var blockWidth = widths.Max();
        var blockHeight = lines.Length * lineHeight;
        var (ax, ay) = Anchor(label.Alignment);
        anchorX = ax * blockWidth;
        anchorY = ay * blockHeight;

        var (r, g, b, a) = label.Color.ToBytes();
        // The glyph atlas holds premultiplied alpha; so must the colour.
        var colour = new Color((byte)(r * a / 255), (byte)(g * a / 255), (byte)(b * a / 255), a);
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }

            var x = ax * (blockWidth - widths[i]);
            font.DrawText(this, lines[i], new Vector2(x, i * lineHeight), colour);
        }
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        quads.Add((texture, [ToWorld(topLeft), ToWorld(topRight), ToWorld(bottomLeft), ToWorld(bottomRight)]));
    }

    public void Dispose() => fonts.Dispose();

    private static (float X, float Y) Anchor(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        TextAnchor.LowerRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };

    // Layout pixels run right and down from the block's top left; the label's plane runs right and up.
    private RenderVertex ToWorld(VertexPositionColorTexture v)
    {
        var local = new NumVector3((v.Position.X - anchorX) * unitsPerPixel, -(v.Position.Y - anchorY) * unitsPerPixel, 0f);
        var world = NumVector3.Transform(local, toWorld);
        return new RenderVertex(ClipSpace.ToXna(world), Vector3.Zero, v.Color, v.TextureCoordinate);
    }
}
