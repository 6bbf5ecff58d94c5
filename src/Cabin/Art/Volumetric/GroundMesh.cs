using System.Numerics;
using Norvale.Engine.Rendering;

namespace Norvale.Art.Volumetric;

/// <summary>
/// The ground's surface: the top face (y = 0.5) of the unit box its node scales, cut into a grid,
/// facing up, texture coordinates 0 to 1 across. The fog that fades it into the horizon is worked
/// out at the vertices, so a ground of four corners would be hazed as if all of it lay far away.
/// </summary>
public static class GroundMesh
{
    public static Mesh Create(string name, int cells)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
        var side = cells + 1;
        var vertices = new Vector3[side * side];
        var uvs = new Vector2[vertices.Length];
        var normals = new Vector3[vertices.Length];
        for (var row = 0; row < side; row++)
        {
            for (var column = 0; column < side; column++)
            {
                var i = (row * side) + column;
                var u = (float)column / cells;
                var v = (float)row / cells;
                vertices[i] = new Vector3(u - 0.5f, 0.5f, v - 0.5f);
                uvs[i] = new Vector2(u, v);
                normals[i] = Vector3.UnitY;
            }
        }

        var triangles = new int[cells * cells * 6];
        var t = 0;
        for (var row = 0; row < cells; row++)
        {
            for (var column = 0; column < cells; column++)
            {
                var a = (row * side) + column;
                triangles[t++] = a;
                triangles[t++] = a + side;
                triangles[t++] = a + 1;
                triangles[t++] = a + 1;
                triangles[t++] = a + side;
                triangles[t++] = a + side + 1;
            }
        }

        var mesh = new Mesh { Name = name };
        mesh.SetVertices(vertices);
        mesh.SetUVs(uvs);
        mesh.SetNormals(normals);
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
        return mesh;
    }
}
