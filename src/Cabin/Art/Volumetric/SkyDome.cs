using System.Numerics;
using Norvale.Engine.Rendering;

namespace Norvale.Art.Volumetric;

/// <summary>
/// The sky: a dome of vertex colours, from the horizon's pale haze up to the zenith's blue, and a
/// skirt below the horizon in the haze colour, so a tilted view never shows past the ground's
/// edge. It has no normals, so it is drawn unlit and unfogged; the ground fades into the haze
/// colour by the camera's fog, and the two meet at the horizon.
/// </summary>
public static class SkyDome
{
    /// <summary>Segments around, and rings from the horizon to the zenith.</summary>
    private const int Segments = 48;

    private const int Rings = 16;

    /// <summary>How far below the horizon the skirt reaches (as a share of the radius).</summary>
    private const float SkirtDepth = 0.6f;

    /// <summary>
    /// Below 1 the blue rises quickly above the haze: the colour at elevation e is
    /// lerp(horizon, zenith, sin(e)^<see cref="GradientPower"/>).
    /// </summary>
    public const float GradientPower = 0.55f;

    /// <summary>The sky's colour at an elevation above the horizon, in degrees (the haze below it).</summary>
    public static Color At(float elevationDegrees, Color horizon, Color zenith)
    {
        var t = elevationDegrees <= 0 ? 0f : MathF.Pow(MathF.Sin(MathF.Min(elevationDegrees, 90f) * MathF.PI / 180f), GradientPower);
        return Color.Lerp(horizon, zenith, t);
    }

    public static Mesh Create(float radius, Color horizon, Color zenith)
    {
        // Ring 0 is the skirt's foot, ring 1 the horizon, rings up to Rings + 1 the dome; one apex.
        var ringCount = Rings + 2;
        var vertices = new Vector3[(ringCount * Segments) + 1];
        var colours = new Color[vertices.Length];
        for (var ring = 0; ring < ringCount; ring++)
        {
            var elevation = ring == 0 ? 0f : (ring - 1) * 90f / Rings;
            var up = ring == 0 ? -SkirtDepth * radius : radius * MathF.Sin(elevation * MathF.PI / 180f);
            var across = ring == 0 ? radius : radius * MathF.Cos(elevation * MathF.PI / 180f);
            var colour = At(elevation, horizon, zenith);
            for (var s = 0; s < Segments; s++)
            {
                var angle = s * MathF.Tau / Segments;
                vertices[(ring * Segments) + s] = new Vector3(across * MathF.Cos(angle), up, across * MathF.Sin(angle));
                colours[(ring * Segments) + s] = colour;
            }
        }

        var apex = vertices.Length - 1;
        vertices[apex] = new Vector3(0, radius, 0);
        colours[apex] = zenith;

        var triangles = new List<int>(((ringCount - 1) * Segments * 6) + (Segments * 3));
        for (var ring = 0; ring < ringCount - 1; ring++)
        {
            for (var s = 0; s < Segments; s++)
            {
                var a = (ring * Segments) + s;
                var b = (ring * Segments) + ((s + 1) % Segments);
                triangles.AddRange([a, a + Segments, b, b, a + Segments, b + Segments]);
            }
        }

        var top = (ringCount - 1) * Segments;
        for (var s = 0; s < Segments; s++)
        {
            triangles.AddRange([top + s, apex, top + ((s + 1) % Segments)]);
        }

        var mesh = new Mesh { Name = "SkyDome" };
        mesh.SetVertices(vertices);
        mesh.SetColors(colours);
        mesh.SetTriangles(triangles.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }
}
