using System.Numerics;
using Norvale.Entities;

namespace Norvale.VolumetricView;

/// <summary>
/// The roof slabs of a cabin, from the model alone: one slab for a single-slope ("flat") roof,
/// two meeting at the ridge over x = 0 for a double-sided roof. Both the roofs of the 3D view
/// and the bill of materials read them, so the measured roof is the one shown.
/// </summary>
public static class RoofSlabLayout
{
    /// <summary>A roof reaching over the side terrace (model C) is this long beyond the low wall.</summary>
    public const float SideTerraceReach = 2.42f;

    /// <summary>How far the roof reaches beyond the low wall and beyond the front and back walls otherwise.</summary>
    public const float DefaultReach = 0.2f;

    /// <summary>Model B lengthens the double-sided roof over the back terrace by at least this much.</summary>
    public const float MinTerraceOverhang = 0.5f;

    public const float MaxTerraceOverhang = 25f;

    /// <summary>The +x slab sits this much higher, so the two slabs never draw in one plane at the ridge.</summary>
    public const float RidgeLift = 0.0001f;

    private const float DegreesPerRadian = 57.29578f;
    private const float RadiansPerDegree = 0.017453292f;

    /// <summary>The slope in degrees of a roof rising <paramref name="rise"/> over the run <paramref name="run"/>.</summary>
    public static float SlopeDegrees(float rise, float run) => MathF.Atan2(rise, run) * DegreesPerRadian;

    public static float Radians(float degrees) => degrees * RadiansPerDegree;

    /// <summary>The single-slope roof: high over the −x wall, low over the +x wall.</summary>
    public static RoofSlab Flat(CurrentCabin cabin)
    {
        var d = cabin.BuildingDimentions;
        float w = d.X, h = d.Y, l = d.Z;
        float rh = cabin.RoofHeight, rt = cabin.RoofThickness, o = cabin.RoofOverhang;
        var terrace = cabin.TerraceSettings;

        var run = w;
        var theta = SlopeDegrees(rh, run);
        var c = MathF.Cos(Radians(theta));
        var e = terrace.Model == TerraceModel.C && terrace.ActiveState == TerraceActiveState.Active ? SideTerraceReach : DefaultReach;
        var scale = new Vector3((run / c) + (o / c) + e, rt, l + 0.4f);
        var start = new Vector3(w * 0.5f, h + (rt * 0.5f), 0);
        var shift = -(((run / c) * 0.5f) + ((o / c) * 0.5f) - (e * 0.5f));

        // The roofed back terrace (model B) lengthens the roof over it.
        if (terrace.ActiveState == TerraceActiveState.Active && terrace.Model == TerraceModel.B)
        {
            start.Z -= o / 2f;
            scale.Z = l + o;
        }

        return new RoofSlab(scale, -theta, start, shift);
    }

    /// <summary>The double-sided roof: index 0 the +x slab, index 1 the −x slab.</summary>
    public static (RoofSlab Plus, RoofSlab Minus) DoubleSided(CurrentCabin cabin)
    {
        var d = cabin.BuildingDimentions;
        float w = d.X, h = d.Y, l = d.Z;
        float rh = cabin.RoofHeight, rt = cabin.RoofThickness, o = cabin.RoofOverhang;
        var terrace = cabin.TerraceSettings;

        var run = w / 2f;
        var wide = w > 3 && h > 2;
        var theta = SlopeDegrees(rh, run);
        var tn = MathF.Tan(Radians(theta));
        var c = MathF.Cos(Radians(theta));
        var e = wide && terrace.Model == TerraceModel.C && terrace.ActiveState == TerraceActiveState.Active ? SideTerraceReach : DefaultReach;
        var overhang = terrace.Model == TerraceModel.B ? Math.Clamp(o, MinTerraceOverhang, MaxTerraceOverhang) : o;
        var slope = run / c;
        var length = overhang + (l + 0.4f) + 0.5f;
        var z = -0.25f - (overhang / 2f);

        // Over no terrace, a deck or the roofed terrace both slabs run the overhang's length past the back wall.
        if (terrace.Model is TerraceModel.None or TerraceModel.A or TerraceModel.B)
        {
            z = -o / 2f;
            length = l + o;
        }

        var plus = new RoofSlab(
            new Vector3(slope + e, rt, length),
            -theta,
            new Vector3(w / 2f, (rt / 2f) + h + RidgeLift, z),
            -((slope / 2f) - (e / 2f) + (rt * tn / 2f)));
        var minus = new RoofSlab(
            new Vector3(slope + DefaultReach, rt, length),
            theta,
            new Vector3(-w / 2f, (rt / 2f) + h, z),
            (slope / 2f) - 0.1f + (rt * tn / 2f));
        return (plus, minus);
    }

    /// <summary>The slabs of the model's roof.</summary>
    public static RoofSlab[] Of(CurrentCabin cabin)
    {
        if (cabin.RoofType == RoofType.Flat)
        {
            return [Flat(cabin)];
        }

        var (plus, minus) = DoubleSided(cabin);
        return [plus, minus];
    }

    /// <summary>
    /// The height at which a ray going straight up from (<paramref name="x"/>, <paramref name="fromY"/>,
    /// <paramref name="z"/>) meets the roof (a ray starting inside a slab meets it at once), or
    /// none when no slab lies above: as the 3D view's upward rays measure it.
    /// </summary>
    public static float? HeightAbove(IReadOnlyList<RoofSlab> slabs, float x, float z, float fromY)
    {
        float? best = null;
        foreach (var slab in slabs)
        {
            var centre = slab.Centre;
            if (MathF.Abs(z - centre.Z) > slab.Scale.Z / 2f || !CrossSection(slab, centre, x, out var low, out var high) || high < fromY)
            {
                continue;
            }

            var hit = MathF.Max(low, fromY);
            if (best is null || hit < best)
            {
                best = hit;
            }
        }

        return best;
    }

    // Where the vertical line at x crosses the slab's rectangle across the building: its lowest and highest points.
    private static bool CrossSection(RoofSlab slab, Vector3 centre, float x, out float low, out float high)
    {
        var along = slab.SlopeAxis * (slab.Scale.X / 2f);
        var across = new Vector2(-slab.SlopeAxis.Y, slab.SlopeAxis.X) * (slab.Scale.Y / 2f);
        var c = new Vector2(centre.X, centre.Y);
        Span<Vector2> corners = [c - along - across, c + along - across, c + along + across, c - along + across];
        low = float.PositiveInfinity;
        high = float.NegativeInfinity;
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            if (x < MathF.Min(a.X, b.X) || x > MathF.Max(a.X, b.X))
            {
                continue;
            }

            var y = a.X == b.X ? MathF.Min(a.Y, b.Y) : a.Y + ((b.Y - a.Y) * (x - a.X) / (b.X - a.X));
            low = MathF.Min(low, y);
            high = MathF.Max(high, a.X == b.X ? MathF.Max(a.Y, b.Y) : y);
        }

        return low <= high;
    }
}
