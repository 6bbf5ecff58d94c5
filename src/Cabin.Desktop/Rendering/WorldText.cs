using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Norvale.Engine.Rendering;
using Color = Microsoft.Xna.Framework.Color;
using EngineColor = Norvale.Engine.Rendering.Color;
using Texture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Norvale.Desktop.Rendering;

/// <summary>
/// Lays out text labels with FontStashSharp as glyph quads on the label's own plane (x right,
/// y up, units of the label's node); the renderer places them with the node's transform, so text
/// turns, scales and sits in depth like any other surface. Glyphs are rasterised near the size
/// they cover on screen, so plan labels stay sharp at every zoom. A label's layout is kept until
/// its text, size, colour, alignment or raster size changes: a plan full of labels lays out
/// nothing while it only moves.
/// </summary>
public sealed class WorldText : IFontStashRenderer2, IDisposable
{
    private const int MinRasterSize = 8;
    private const int MaxRasterSize = 160;
    private const int RasterStep = 4;

    private readonly FontSystem fonts = new();
    private readonly ConditionalWeakTable<TextLabel, Layout> layouts = new();
    private List<GlyphQuad> quads = new();
    private float unitsPerPixel;
    private float anchorX;
    private float anchorY;

    public WorldText(GraphicsDevice device, string fontPath)
    {
        GraphicsDevice = device;
        fonts.AddFont(File.ReadAllBytes(fontPath));
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>
    /// The glyph quads of a label for a view in which one world unit covers
    /// <paramref name="pixelsPerUnit"/> screen pixels at the label's place, on the label's plane.
    /// </summary>
    public ReadOnlySpan<GlyphQuad> Glyphs(TextLabel label, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(label.Text) || !(label.FontSize > 0) || !float.IsFinite(pixelsPerUnit))
        {
            return default;
        }

        var raster = (int)Math.Clamp(MathF.Round(label.FontSize * pixelsPerUnit / RasterStep) * RasterStep, MinRasterSize, MaxRasterSize);
        var key = new LayoutKey(label.Text, label.FontSize, raster, label.Alignment, label.Color);
        if (layouts.TryGetValue(label, out var kept) && kept.Key == key)
        {
            return CollectionsMarshal.AsSpan(kept.Quads);
        }

        quads = new List<GlyphQuad>(label.Text.Length);
        LayOut(label, raster);
        layouts.AddOrUpdate(label, new Layout(key, quads));
        return CollectionsMarshal.AsSpan(quads);
    }

    private void LayOut(TextLabel label, int raster)
    {
        var font = fonts.GetFont(raster);
        var lineHeight = (float)font.LineHeight;
        unitsPerPixel = label.FontSize / lineHeight;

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
        quads.Add(new GlyphQuad(texture, OnPlane(topLeft), OnPlane(topRight), OnPlane(bottomLeft), OnPlane(bottomRight)));
    }

    public void Dispose() => fonts.Dispose();

    private static (float X, float Y) Anchor(TextAnchor anchor) => TextAnchorFractions.Of(anchor);

    // Layout pixels run right and down from the block's top left; the label's plane runs right and up.
    private RenderVertex OnPlane(VertexPositionColorTexture v) =>
        new(new Vector3((v.Position.X - anchorX) * unitsPerPixel, -(v.Position.Y - anchorY) * unitsPerPixel, 0f), Vector3.Zero, v.Color, v.TextureCoordinate);

    /// <summary>One glyph: its atlas and four corners (tl, tr, bl, br) on the label's plane.</summary>
    public readonly record struct GlyphQuad(Texture2D Texture, RenderVertex TopLeft, RenderVertex TopRight, RenderVertex BottomLeft, RenderVertex BottomRight);

    private readonly record struct LayoutKey(string Text, float FontSize, int Raster, TextAnchor Alignment, EngineColor Color);

    private sealed record Layout(LayoutKey Key, List<GlyphQuad> Quads);
}
