using System.Numerics;

namespace Norvale.Engine.Rendering;

/// <summary>
/// Triangle geometry in the node's local space. Reading an array property returns a copy and
/// assigning one stores a copy, so change a mesh by read, modify, assign. Per-vertex arrays
/// (uv, normals, tangents, colours) are empty or exactly one entry per vertex. Front faces wind
/// clockwise seen from outside (world space is left-handed); a face normal is
/// normalize(cross(b − a, c − a)). <see cref="Version"/> changes with every change.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] vertices = [];
    private Vector2[] uv = [];
    private Vector3[] normals = [];
    private Vector4[] tangents = [];
    private Color[] colors = [];
    private int[] triangles = [];
    private Bounds bounds;

    /// <summary>An empty mesh.</summary>
    public Mesh()
    {
    }

    /// <summary>A deep copy of <paramref name="source"/>.</summary>
    public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        vertices = (Vector3[])source.vertices.Clone();
        uv = (Vector2[])source.uv.Clone();
        normals = (Vector3[])source.normals.Clone();
        tangents = (Vector4[])source.tangents.Clone();
        colors = (Color[])source.colors.Clone();
        triangles = (int[])source.triangles.Clone();
        bounds = source.bounds;
    }

    /// <summary>Bumped by every change; the renderer rebuilds its buffers when it differs.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Number of vertices.</summary>
    public int VertexCount => vertices.Length;

    /// <summary>
    /// Vertex positions (a copy). Assigning keeps the other per-vertex arrays when the count is
    /// unchanged; with another count they are cut or padded with zeros. Bounds follow.
    /// </summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set => SetVertices(value);
    }

    /// <summary>Texture coordinates, one per vertex or none (a copy).</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])uv.Clone();
        set => SetUVs(value);
    }

    /// <summary>Normals, one per vertex or none (a copy).</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set => SetNormals(value);
    }

    /// <summary>Tangents (xyz direction, w = ±1: bitangent = w × cross(normal, tangent)), one per vertex or none (a copy).</summary>
    public Vector4[] Tangents
    {
        get => (Vector4[])tangents.Clone();
        set => SetTangents(value);
    }

    /// <summary>Vertex colours, one per vertex or none (a copy); none means white.</summary>
    public Color[] Colors
    {
        get => (Color[])colors.Clone();
        set => SetColors(value);
    }

    /// <summary>Vertex indices, three per triangle (a copy). Assigning recalculates the bounds.</summary>
    public int[] Triangles
    {
        get => (int[])triangles.Clone();
        set => SetTriangles(value);
    }

    /// <summary>The box around the vertices in local space.</summary>
    public Bounds Bounds
    {
        get => bounds;
        set
        {
            bounds = value;
            Changed();
        }
    }

    /// <summary>The positions without a copy (for the renderer).</summary>
    public ReadOnlySpan<Vector3> ReadVertices() => vertices;

    /// <summary>The texture coordinates without a copy (for the renderer).</summary>
    public ReadOnlySpan<Vector2> ReadUv() => uv;

    /// <summary>The normals without a copy (for the renderer).</summary>
    public ReadOnlySpan<Vector3> ReadNormals() => normals;

    /// <summary>The tangents without a copy (for the renderer).</summary>
    public ReadOnlySpan<Vector4> ReadTangents() => tangents;

    /// <summary>The vertex colours without a copy (for the renderer).</summary>
    public ReadOnlySpan<Color> ReadColors() => colors;

    /// <summary>The indices without a copy (for the renderer).</summary>
    public ReadOnlySpan<int> ReadTriangles() => triangles;

    /// <summary>Sets the positions (see <see cref="Vertices"/>); triangles must still fit the new count.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        foreach (var index in triangles)
        {
            if (index >= positions.Length)
            {
                throw new ArgumentException($"The mesh's triangles use vertex {index}; set triangles that fit {positions.Length} vertices first, or Clear the mesh.", nameof(positions));
            }
        }

        var count = positions.Length;
        vertices = positions.ToArray();
        if (uv.Length != 0 && uv.Length != count)
        {
            Array.Resize(ref uv, count);
        }

        if (normals.Length != 0 && normals.Length != count)
        {
            Array.Resize(ref normals, count);
        }

        if (tangents.Length != 0 && tangents.Length != count)
        {
            Array.Resize(ref tangents, count);
        }

        if (colors.Length != 0 && colors.Length != count)
        {
            Array.Resize(ref colors, count);
        }

        RecalculateBoundsQuietly();
        Changed();
    }

    /// <summary>Sets the texture coordinates: one per vertex, or none.</summary>
    public void SetUVs(ReadOnlySpan<Vector2> coordinates)
    {
        CheckPerVertex(coordinates.Length, "texture coordinates");
        uv = coordinates.ToArray();
        Changed();
    }

    /// <summary>Sets the normals: one per vertex, or none.</summary>
    public void SetNormals(ReadOnlySpan<Vector3> values)
    {
        CheckPerVertex(values.Length, "normals");
        normals = values.ToArray();
        Changed();
    }

    /// <summary>Sets the tangents: one per vertex, or none.</summary>
    public void SetTangents(ReadOnlySpan<Vector4> values)
    {
        CheckPerVertex(values.Length, "tangents");
        tangents = values.ToArray();
        Changed();
    }

    /// <summary>Sets the vertex colours: one per vertex, or none.</summary>
    public void SetColors(ReadOnlySpan<Color> values)
    {
        CheckPerVertex(values.Length, "colours");
        colors = values.ToArray();
        Changed();
    }

    /// <summary>Sets the indices: a multiple of three, each naming an existing vertex. Recalculates the bounds.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Triangles need indices in threes; {indices.Length} were given.", nameof(indices));
        }

        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Index {index} names no vertex of a mesh of {vertices.Length}.", nameof(indices));
            }
        }

        triangles = indices.ToArray();
        RecalculateBoundsQuietly();
        Changed();
    }

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        vertices = [];
        uv = [];
        normals = [];
        tangents = [];
        colors = [];
        triangles = [];
        bounds = default;
        Changed();
    }

    /// <summary>The box around all vertices (the zero box for an empty mesh).</summary>
    public void RecalculateBounds()
    {
        RecalculateBoundsQuietly();
        Changed();
    }

    /// <summary>
    /// Normals from the triangles: each vertex gets the area-weighted mean of the faces that use
    /// it. Vertices at the same place but with different indices stay apart, so a box of 24
    /// vertices keeps sharp edges. A vertex used by no (or only degenerate) triangles gets (0, 0, 0).
    /// </summary>
    public void RecalculateNormals()
    {
        var sum = new Vector3[vertices.Length];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // The cross product's length is twice the area: larger faces weigh more.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            sum[a] += face;
            sum[b] += face;
            sum[c] += face;
        }

        for (var i = 0; i < sum.Length; i++)
        {
            var length = sum[i].Length();
            sum[i] = length > 1e-12f ? sum[i] / length : Vector3.Zero;
        }

        normals = sum;
        Changed();
    }

    /// <summary>
    /// Tangents from the normals and texture coordinates (the direction in which u grows, made
    /// perpendicular to the normal; w = −1 where the texture is mirrored). Needs normals and uv;
    /// without them every tangent is (1, 0, 0, 1).
    /// </summary>
    public void RecalculateTangents()
    {
        var count = vertices.Length;
        var result = new Vector4[count];
        if (normals.Length != count || uv.Length != count)
        {
            Array.Fill(result, new Vector4(1, 0, 0, 1));
            tangents = result;
            Changed();
            return;
        }

        var tan = new Vector3[count];
        var bitan = new Vector3[count];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var e1 = vertices[b] - vertices[a];
            var e2 = vertices[c] - vertices[a];
            var d1 = uv[b] - uv[a];
            var d2 = uv[c] - uv[a];
            var det = (d1.X * d2.Y) - (d2.X * d1.Y);
            if (MathF.Abs(det) < 1e-12f)
            {
                continue;
            }

            var r = 1f / det;
            var s = ((e1 * d2.Y) - (e2 * d1.Y)) * r;
            var u = ((e2 * d1.X) - (e1 * d2.X)) * r;
            tan[a] += s;
            tan[b] += s;
            tan[c] += s;
            bitan[a] += u;
            bitan[b] += u;
            bitan[c] += u;
        }

        for (var i = 0; i < count; i++)
        {
            var n = normals[i];
            var t = tan[i] - (n * Vector3.Dot(n, tan[i]));
            if (t.LengthSquared() < 1e-20f)
            {
                // No usable texture direction: any vector perpendicular to the normal will do.
                t = Vector3.Cross(MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, n);
                if (t.LengthSquared() < 1e-20f)
                {
                    t = Vector3.UnitX;
                }
            }

            t = Vector3.Normalize(t);
            var w = Vector3.Dot(Vector3.Cross(n, t), bitan[i]) < 0 ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }

        tangents = result;
        Changed();
    }

    private void RecalculateBoundsQuietly()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }

        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        bounds = Bounds.FromMinMax(min, max);
    }

    private void CheckPerVertex(int length, string what)
    {
        if (length != 0 && length != vertices.Length)
        {
            throw new ArgumentException($"A mesh of {vertices.Length} vertices needs as many {what}, or none; {length} were given.");
        }
    }

    private void Changed()
    {
        Version++;
        DrawChanges.MarkCurrent();
    }
}
