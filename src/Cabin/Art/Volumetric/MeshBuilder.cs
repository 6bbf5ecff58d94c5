using System.Numerics;
using Norvale.Engine.Rendering;

namespace Norvale.Art.Volumetric;

/// <summary>
/// Gathers boxes and flat panels into one lit mesh with a colour per part, so a piece of
/// furniture or a door frame is one draw. Sizes are metres in the mesh's own space.
/// </summary>
public sealed class MeshBuilder
{
    private static readonly Vector3[] FaceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();

    /// <summary>An axis-aligned box; its texture repeats once per metre on every face.</summary>
    public MeshBuilder Box(Vector3 centre, Vector3 size, Color color) => Box(centre, size, Quaternion.Identity, color);

    /// <summary>A box turned by <paramref name="rotation"/> about its centre.</summary>
    public MeshBuilder Box(Vector3 centre, Vector3 size, Quaternion rotation, Color color)
    {
        var h = size / 2f;
        foreach (var normal in FaceNormals)
        {
            // Two axes across the face, chosen so the corners wind clockwise seen from outside.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(u, normal);
            var start = vertices.Count;
            var extentU = MathF.Abs(Vector3.Dot(u, size));
            var extentV = MathF.Abs(Vector3.Dot(v, size));
            foreach (var (a, b) in Corners)
            {
                var local = (normal + (u * a) + (v * b)) * h;
                vertices.Add(centre + Vector3.Transform(local, rotation));
                normals.Add(Vector3.Transform(normal, rotation));
                uvs.Add(new Vector2((a + 1f) / 2f * extentU, (b + 1f) / 2f * extentV));
                colors.Add(color);
            }

            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        return this;
    }

    /// <summary>A cylinder standing along y (legs, stove pipes), with <paramref name="sides"/> flat sides.</summary>
    public MeshBuilder Cylinder(Vector3 centre, float radius, float height, Color color, int sides = 12)
    {
        var bottom = centre.Y - (height / 2f);
        var top = centre.Y + (height / 2f);
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var n = Vector3.Normalize(p0 + p1);
            var start = vertices.Count;
            Add(centre with { Y = bottom } + p0, n, new(0, 0), color);
            Add(centre with { Y = top } + p0, n, new(0, 1), color);
            Add(centre with { Y = top } + p1, n, new(1, 1), color);
            Add(centre with { Y = bottom } + p1, n, new(1, 0), color);
            triangles.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);

            var cap = vertices.Count;
            Add(centre with { Y = top }, Vector3.UnitY, new(0.5f, 0.5f), color);
            Add(centre with { Y = top } + p0, Vector3.UnitY, new(0, 0), color);
            Add(centre with { Y = top } + p1, Vector3.UnitY, new(1, 0), color);
            triangles.AddRange([cap, cap + 2, cap + 1]);
        }

        return this;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh { Name = name };
        mesh.SetVertices(vertices.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetUVs(uvs.ToArray());
        mesh.SetColors(colors.ToArray());
        mesh.SetTriangles(triangles.ToArray());
        mesh.RecalculateTangents();
        return mesh;
    }

    private static readonly (float, float)[] Corners = [(-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f)];

    private void Add(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
    }
}
