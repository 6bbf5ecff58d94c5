using System.Buffers;
using System.Numerics;
using Norvale.Engine.Rendering;
using Color = Norvale.Engine.Rendering.Color;

namespace Norvale.Desktop.Rendering;

/// <summary>
/// Turns a line renderer into a band of triangles in world space, facing the camera: at every
/// position the band spreads across the line, perpendicular to both the line and the view, by
/// the width at that point of the line (start width to end width by length travelled).
/// </summary>
public static class LineMesher
{
    /// <summary>One corner pair of the band: left and right edge at one position of the line.</summary>
    public readonly record struct BandPoint(Vector3 Left, Vector3 Right, Color Color, float Along);

    /// <summary>
    /// The band of <paramref name="line"/> seen by a camera at <paramref name="eye"/> looking
    /// along <paramref name="forward"/>; an orthographic camera sees along forward everywhere.
    /// </summary>
    public static void Build(LineRenderer line, Vector3 eye, Vector3 forward, bool orthographic, List<BandPoint> band)
    {
        band.Clear();
        var count = line.PositionCount;
        if (count < 2)
        {
            return;
        }

        // Every line of the plan comes through here every frame: borrow, do not allocate.
        var length = line.Loop ? count + 1 : count;
        var points = ArrayPool<Vector3>.Shared.Rent(length);
        var lengths = ArrayPool<float>.Shared.Rent(length);
        try
        {
            Build(line, points.AsSpan(0, length), lengths.AsSpan(0, length), eye, forward, orthographic, band);
        }
        finally
        {
            ArrayPool<Vector3>.Shared.Return(points);
            ArrayPool<float>.Shared.Return(lengths);
        }
    }

    private static void Build(LineRenderer line, Span<Vector3> points, Span<float> lengths, Vector3 eye, Vector3 forward, bool orthographic, List<BandPoint> band)
    {
        var count = line.PositionCount;
        for (var i = 0; i < count; i++)
        {
            points[i] = line.GetWorldPosition(i);
        }

        if (line.Loop)
        {
            points[count] = points[0];
        }

        var total = 0f;
        lengths[0] = 0f;
        for (var i = 1; i < points.Length; i++)
        {
            total += Vector3.Distance(points[i - 1], points[i]);
            lengths[i] = total;
        }

        for (var i = 0; i < points.Length; i++)
        {
            var fraction = total > 0 ? lengths[i] / total : (float)i / (points.Length - 1);
            var tangent = Tangent(points, i, line.Loop);
            var view = orthographic ? forward : points[i] - eye;
            var side = Vector3.Cross(tangent, view);
            if (side.LengthSquared() < 1e-12f)
            {
                // The line runs straight at the camera here: any direction across it will do.
                side = Vector3.Cross(tangent, MathF.Abs(tangent.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            }

            side = Vector3.Normalize(side) * (line.WidthAt(fraction) / 2f);
            var colour = Color.Lerp(line.StartColor, line.EndColor, fraction);
            band.Add(new BandPoint(points[i] + side, points[i] - side, colour, fraction));
        }
    }

    private static Vector3 Tangent(ReadOnlySpan<Vector3> points, int i, bool loop)
    {
        var last = points.Length - 1;
        Vector3 before, after;
        if (i == 0)
        {
            before = loop ? points[0] - points[last - 1] : Vector3.Zero;
            after = points[1] - points[0];
        }
        else if (i == last)
        {
            before = points[last] - points[last - 1];
            after = loop ? points[1] - points[0] : Vector3.Zero;
        }
        else
        {
            before = points[i] - points[i - 1];
            after = points[i + 1] - points[i];
        }

        var sum = SafeNormalize(before) + SafeNormalize(after);
        return sum.LengthSquared() < 1e-12f ? SafeNormalize(after + before) : Vector3.Normalize(sum);
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(v);
}
