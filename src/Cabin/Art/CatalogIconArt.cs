/*
 * Paints catalog icons into a pixel canvas and keeps the finished sprites in a shared dictionary.
 * Create looks an entry up by name, type and width and runs Draw when the key is missing; Draw
 * lays down the wall stubs, then picks a window, a double door or a single door, with Leaf
 * painting the door leaves. Whatever else of the entry Draw comes to depend on must join the key,
 * or entries that differ only in that would share one picture.
 */
using System.Numerics;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.TopView;

namespace Norvale.Art;

/// <summary>
/// The small symbols of the catalog sidebar: the same door leaf and swing or window frame the
/// plan shows, in a piece of wall, fitted into a square.
/// </summary>
public static class CatalogIconArt
{
    public const int Size = 48;

    private const float Margin = 6;
    private const float WallWidth = 3.2f;
    private const float LeafWidth = 2.4f;
    private const float ThinWidth = 1.2f;

    public static Sprite Create(CabinAssetEntity entry) =>
        Icons.GetOrAdd((entry.Name, entry.Type, entry.Width), static (_, e) => Draw(e), entry);

    // Painted once per process: every plan opened lists the same catalog.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, AssetType, float), Sprite> Icons = new();

    private static Sprite Draw(CabinAssetEntity entry)
    {
        var canvas = new RasterCanvas(Size, Size);
        // The opening is 48 - 2 * 6 = 36 pixels wide, from x = 6 to x = 42.
        var span = Size - (2 * Margin);
        const float wallY = Margin + 8;
        const float left = Margin;
        const float right = Size - Margin;
        canvas.Line(new Vector2(0, wallY), new Vector2(left, wallY), WallWidth, PlanPalette.Wall);
        canvas.Line(new Vector2(right, wallY), new Vector2(Size, wallY), WallWidth, PlanPalette.Wall);
        canvas.Line(new Vector2(left, wallY - 3), new Vector2(left, wallY + 3), ThinWidth * 1.5f, PlanPalette.Wall);
        canvas.Line(new Vector2(right, wallY - 3), new Vector2(right, wallY + 3), ThinWidth * 1.5f, PlanPalette.Wall);
        if (entry.Type == AssetType.window)
        {
            canvas.Line(new Vector2(left, wallY - 2.5f), new Vector2(right, wallY - 2.5f), ThinWidth, PlanPalette.Symbol);
            canvas.Line(new Vector2(left, wallY + 2.5f), new Vector2(right, wallY + 2.5f), ThinWidth, PlanPalette.Symbol);
            canvas.Line(new Vector2(left, wallY), new Vector2(right, wallY), ThinWidth, PlanPalette.Glass);
            canvas.Line(new Vector2(left - 2, wallY + 5.5f), new Vector2(right + 2, wallY + 5.5f), ThinWidth, PlanPalette.Symbol);
        }
        else if (entry.Width >= Templates.WallObjectTemplate.DoubleLeafWidth)
        {
            // Each leaf takes half the opening, 18 pixels, so the two swing arcs meet at x = 24.
            Leaf(canvas, new Vector2(left, wallY), span / 2, 0, 90);
            Leaf(canvas, new Vector2(right, wallY), span / 2, 90, 180);
        }
        else
        {
            // At 0.8 of the opening the leaf is 28.8 pixels long and ends at y = 42.8; the full 36
            // would end at 50, past the canvas edge at 48.
            Leaf(canvas, new Vector2(left, wallY), span * 0.8f, 0, 90);
        }

        return Sprite.Create(canvas.ToTexture("CatalogIcon " + entry.Name), 1f);
    }

    private static void Leaf(RasterCanvas canvas, Vector2 hinge, float length, float from, float to)
    {
        // The leaf stands at 90 degrees to the wall, so the arc needs 90 as one of its ends to
        // touch the leaf's tip.
        canvas.Line(hinge, hinge + new Vector2(0, length), LeafWidth, PlanPalette.Symbol);
        canvas.Arc(hinge, length, from, to, ThinWidth, PlanPalette.Dimension);
    }
}
