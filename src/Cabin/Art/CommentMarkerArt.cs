/*
 * Builds a comment marker from line renderers under the given root, with a text label for its
 * number. Draw returns only the label and sets no text on it, so the caller has to fill it in.
 * Sorting stacks the parts: disc and tail at the given order, then edge, text lines and label one
 * above it.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.Art;

/// <summary>The comment marker: a round speech bubble with a tail and text lines, and the label that numbers it.</summary>
public static class CommentMarkerArt
{
    public const float Radius = 0.16f;
    public const int Segments = 32;
    public const float NumberSize = 0.16f;
    public const float MinNumberPixels = 11f;

    public static readonly Color Bubble = new(0.93f, 0.62f, 0.16f);
    public static readonly Color BubbleEdge = new(0.7f, 0.42f, 0.06f);
    public static readonly Color Ink = new(1f, 1f, 1f);
    public static readonly Color Number = new(0.4f, 0.24f, 0.02f);

    /// <summary>Draws the bubble and returns the (hidden until numbered) label beside it.</summary>
    public static TextLabel Draw(Node root, int order)
    {
        var symbol = new Node("CommentSymbol", root) { Layer = root.Layer };
        // A loop of half the radius, as wide as the radius, fills the whole disc.
        var disc = PlanShapes.LocalLine(symbol, "Bubble", Radius, Bubble, order, Ring(Radius / 2));
        // Ring leaves out the closing point, so without Loop a gap would stay between the last
        // point and the first.
        disc.Loop = true;
        // The tail starts about 0.13 from the centre, inside the disc's 0.16, so the two join
        // without a gap.
        var tail = PlanShapes.LocalLine(symbol, "Tail", 0.06f, Bubble, order,
            new Vector3(-0.09f, -0.1f, 0), new Vector3(-0.16f, -0.2f, 0));
        // Registering the tail with MinimumScreenSizeBehaviour would undo this taper, since that
        // sets both ends to one width.
        tail.EndWidth = 0.01f;
        var edge = PlanShapes.LocalLine(symbol, "Edge", 0.01f, BubbleEdge, order + 1, Ring(Radius));
        edge.Loop = true;
        MinimumScreenSizeBehaviour.ForLine(edge, 0.01f, 1f);
        foreach (var (y, half) in new[] { (0.05f, 0.08f), (0f, 0.08f), (-0.05f, 0.05f) })
        {
            PlanShapes.LocalLine(symbol, "Text", 0.018f, Ink, order + 1, new Vector3(-half, y, 0), new Vector3(half, y, 0));
        }

        var labelNode = new Node("Number", root) { Layer = root.Layer };
        labelNode.Transform.LocalPosition = new Vector3(Radius + 0.1f, Radius, 0);
        var label = labelNode.AddComponent<TextLabel>();
        label.FontSize = NumberSize;
        label.Color = Number;
        label.Alignment = TextAnchor.MiddleCenter;
        label.SortingOrder = order + 1;
        MinimumScreenSizeBehaviour.ForText(label, NumberSize, MinNumberPixels);
        return label;
    }

    private static Vector3[] Ring(float radius)
    {
        var points = new Vector3[Segments];
        for (var i = 0; i < Segments; i++)
        {
            // With 32 segments the step is 11.25 degrees, and the last point lies at 348.75.
            var a = i * 2 * MathF.PI / Segments;
            points[i] = new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), 0);
        }

        return points;
    }
}
