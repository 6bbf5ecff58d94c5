using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.VolumetricView;

/// <summary>The one-triangle mesh that closes a gable above a back terrace.</summary>
internal static class GableTriangle
{
    public static Mesh Create(Vector3 a, Vector3 b, Vector3 c)
    {
        var mesh = new Mesh { Name = "Gable" };
        mesh.SetVertices([a, b, c]);
        mesh.SetUVs([new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(1, 0)]);
        mesh.SetNormals([Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);
        mesh.SetTriangles([0, 1, 2]);
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        return mesh;
    }

    public static void Attach(Node node, Mesh mesh)
    {
        var filter = node.GetComponent<MeshFilter>() ?? node.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
    }

    /// <summary>True for no turn about y (the approximate comparison of the model).</summary>
    public static bool Unturned(float y) => FloatMath.Approximately(y, 0f) || FloatMath.Approximately(y, 360f);
}
