using System.Numerics;
using Norvale.Engine.Rendering;

namespace Norvale.Export;

/// <summary>
/// What an exported plan is drawn on: a page in millimetres from the top left, y down. One
/// implementation writes PDF vectors, the other rasterises the same calls into a PNG.
/// </summary>
public interface IPlanCanvas
{
    /// <summary>A filled polygon (non-zero winding).</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>A polyline <paramref name="width"/> wide with flat ends and mitred corners.</summary>
    void StrokePolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool closed);

    /// <summary>One line of text, its baseline starting at <paramref name="origin"/> and running along the unit vector <paramref name="direction"/>.</summary>
    void DrawText(string text, Vector2 origin, Vector2 direction, float lineHeight, bool bold, Color color);

    /// <summary>A picture stretched over the parallelogram of its top left, top right and bottom left corners.</summary>
    void DrawImage(Texture2D picture, Vector2 topLeft, Vector2 topRight, Vector2 bottomLeft);
}
