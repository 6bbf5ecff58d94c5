using System.Numerics;

namespace Norvale.VolumetricView;

/// <summary>
/// The roof's shadow on the outer walls under its overhang, worked out on the CPU in the
/// building frame (walls at x = ±width/2 and z = ±length/2, from the floor at y = 0 up): for each
/// wall face turned to the sun, the underside of every roof slab, cut at the wall's plane so only
/// what reaches out beyond the wall casts, is thrown along the sun onto that plane and clipped to
/// the wall's width, the ground and the roof above. Every piece is convex (a convex face cut, thrown and clipped).
/// </summary>
public static class OverhangShade
{
    /// <summary>A wall face (its outward normal) and one convex piece of shadow on it.</summary>
    public readonly record struct Piece(Vector3 Normal, Vector3[] Corners);

    /// <summary>A face barely turned to the sun gets a shadow thrown nearly along it: none is cast.</summary>
    private const float MinFacing = 0.02f;

    /// <summary>Less shadow than this (m²) is none: a slab flush with the wall leaves a sliver of rounding.</summary>
    private const float MinArea = 1e-4f;

    /// <summary>
    /// The shadow pieces of <paramref name="slabs"/> on the walls of a building of
    /// <paramref name="size"/> (width, wall height, length), with <paramref name="toSun"/> the
    /// direction to the sun in the building frame.
    /// </summary>
    public static List<Piece> Of(IReadOnlyList<RoofSlab> slabs, Vector3 size, Vector3 toSun)
    {
        var pieces = new List<Piece>();
        toSun = Vector3.Normalize(toSun);
        if (toSun.Y <= 0)
        {
            return pieces;
        }

        Span<(Vector3 Normal, float Half)> walls =
        [
            (Vector3.UnitX, size.X / 2f), (-Vector3.UnitX, size.X / 2f),
            (Vector3.UnitZ, size.Z / 2f), (-Vector3.UnitZ, size.Z / 2f),
        ];
        foreach (var (normal, distance) in walls)
        {
            var facing = Vector3.Dot(normal, toSun);
            if (facing <= MinFacing)
            {
                continue;
            }

            // Along the wall: the horizontal axis and its half width.
            var along = new Vector3(-normal.Z, 0, normal.X);
            var halfWidth = normal.X != 0 ? size.Z / 2f : size.X / 2f;
            foreach (var slab in slabs)
            {
                var outside = Cut(Underside(slab), normal, distance);
                if (outside.Count < 3)
                {
                    continue;
                }

                // Thrown along the sun onto the wall's plane.
                var thrown = new List<Vector3>(outside.Count);
                foreach (var p in outside)
                {
                    thrown.Add(p - (toSun * ((Vector3.Dot(normal, p) - distance) / facing)));
                }

                thrown = Cut(thrown, along, -halfWidth);
                thrown = Cut(thrown, -along, -halfWidth);
                thrown = Cut(thrown, Vector3.UnitY, 0f);

                // The wall reaches up to the roof: under every slab (the gable's two slopes meet at the ridge).
                foreach (var over in slabs)
                {
                    var up = Vector3.Transform(Vector3.UnitY, Turn(over));
                    thrown = Cut(thrown, -up, -Vector3.Dot(up, Underside(over)[0]));
                }
                if (Area(thrown) > MinArea)
                {
                    pieces.Add(new Piece(normal, [.. thrown]));
                }
            }
        }

        return pieces;
    }

    /// <summary>The four corners of the slab's lower face, in order round it.</summary>
    public static Vector3[] Underside(RoofSlab slab)
    {
        var turn = Turn(slab);
        var centre = slab.Centre;
        var half = slab.Scale / 2f;
        return
        [
            centre + Vector3.Transform(new Vector3(-half.X, -half.Y, -half.Z), turn),
            centre + Vector3.Transform(new Vector3(half.X, -half.Y, -half.Z), turn),
            centre + Vector3.Transform(new Vector3(half.X, -half.Y, half.Z), turn),
            centre + Vector3.Transform(new Vector3(-half.X, -half.Y, half.Z), turn),
        ];
    }

    private static float Area(List<Vector3> polygon)
    {
        var twice = Vector3.Zero;
        for (var i = 1; i + 1 < polygon.Count; i++)
        {
            twice += Vector3.Cross(polygon[i] - polygon[0], polygon[i + 1] - polygon[0]);
        }

        return twice.Length() / 2f;
    }

    private static Quaternion Turn(RoofSlab slab) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, RoofSlabLayout.Radians(slab.TurnDegrees));

    /// <summary>What of the convex polygon lies where normal · p ≥ distance.</summary>
    private static List<Vector3> Cut(IReadOnlyList<Vector3> polygon, Vector3 normal, float distance)
    {
        var kept = new List<Vector3>(polygon.Count + 1);
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            var da = Vector3.Dot(normal, a) - distance;
            var db = Vector3.Dot(normal, b) - distance;
            if (da >= 0)
            {
                kept.Add(a);
            }

            if ((da >= 0) != (db >= 0))
            {
                kept.Add(Vector3.Lerp(a, b, da / (da - db)));
            }
        }

        return kept;
    }
}
