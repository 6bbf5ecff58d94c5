using System.Numerics;
using Norvale.Engine.Rendering;

namespace Norvale.Art.Volumetric;

/// <summary>
/// The unit box of walls, inner walls and roof slabs: 24 vertices, four per face, in the fixed
/// slot order the roofs and wall shapers address by number. Scaled by its node, so the node's
/// local scale is the wall's size. On the front and back faces v runs 0 at the bottom to 1 at
/// the top; the long faces of a side wall (its x ends) run u along z.
/// </summary>
public static class WallBoxMesh
{
    /// <summary>Every copy of the two top corners at the box's −x end.</summary>
    public static readonly int[] VerticeSet1 = [5, 3, 9, 11, 17, 18];

    /// <summary>Every copy of the two top corners at the box's +x end.</summary>
    public static readonly int[] VerticeSet2 = [2, 4, 8, 10, 21, 22];

    private static readonly Vector3[] Slots =
    [
        // front (z = +0.5)
        new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),

        // back (z = -0.5)
        new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f),

        // top (y = +0.5)
        new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),

        // bottom (y = -0.5)
        new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, -0.5f),

        // left end (x = -0.5)
        new(-0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f),

        // right end (x = +0.5)
        new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, 0.5f),
    ];

    private static readonly int[] Indices = BuildTriangles();

    /// <summary>Slot positions in slot order (a copy).</summary>
    public static Vector3[] Positions => (Vector3[])Slots.Clone();

    /// <summary>A new box mesh with normals and tangents.</summary>
    public static Mesh Create(string name = "WallBox")
    {
        var mesh = new Mesh { Name = name };
        mesh.SetVertices(Slots);
        var uv = new Vector2[Slots.Length];
        for (var i = 0; i < Slots.Length; i++)
        {
            uv[i] = Uv(i / 4, Slots[i]);
        }

        mesh.SetUVs(uv);
        mesh.SetTriangles(Indices);
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        return mesh;
    }

    private static Vector2 Uv(int face, Vector3 p) => face switch
    {
        0 => new(p.X + 0.5f, p.Y + 0.5f),
        1 => new(0.5f - p.X, p.Y + 0.5f),
        2 or 3 => new(p.X + 0.5f, p.Z + 0.5f),
        4 => new(0.5f - p.Z, p.Y + 0.5f),
        _ => new(p.Z + 0.5f, p.Y + 0.5f),
    };

    // The slots of a face are not listed around it: order each face's corners around its normal
    // and wind them clockwise seen from outside.
    private static int[] BuildTriangles()
    {
        var indices = new List<int>(36);
        for (var face = 0; face < 6; face++)
        {
            var first = face * 4;
            var centre = Vector3.Zero;
            for (var i = 0; i < 4; i++)
            {
                centre += Slots[first + i] / 4f;
            }

            var normal = Vector3.Normalize(centre);
            var u = Vector3.Normalize(Slots[first] - centre);
            var v = Vector3.Cross(normal, u);
            var order = Enumerable.Range(first, 4)
                .OrderBy(i => MathF.Atan2(Vector3.Dot(Slots[i] - centre, v), Vector3.Dot(Slots[i] - centre, u)))
                .ToArray();
            int a = order[0], b = order[1], c = order[2], d = order[3];
            if (Vector3.Dot(Vector3.Cross(Slots[b] - Slots[a], Slots[c] - Slots[a]), normal) < 0)
            {
                (b, d) = (d, b);
            }

            indices.AddRange([a, b, c, a, c, d]);
        }

        return indices.ToArray();
    }
}
