using System.Numerics;
using Norvale.Art.Volumetric;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Vocabulary;

namespace Norvale.VolumetricView;

/// <summary>
/// Lays the roof overhang's shadow on the outer walls (<see cref="OverhangShade"/>): one mesh
/// per wall face turned to the sun, under the roof's node, so it is in the roof slabs' frame.
/// The sun turns with the building (an orbit moves neither against the other), so the shadow is
/// worked out once, when the building is built.
/// </summary>
public sealed class OverhangShadeBehaviour : CabinDependantBehaviour
{
    /// <summary>The shadow stands this far out from the wall, so it never fights the wall for depth.</summary>
    public const float WallClearance = 0.01f;

    /// <summary>The walls' centres stand this far inside the building's outline (as the buildings place them).</summary>
    private const float WallInset = 0.05f;

    private static readonly Vector3[] Faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    private readonly MeshFilter?[] faces = new MeshFilter?[4];

    /// <summary>The light that casts the shadow.</summary>
    public Light? Sun;

    /// <summary>Works the shadow out for the current building and sun.</summary>
    public void Lay()
    {
        if (Sun is null)
        {
            return;
        }

        var toSun = Vector3.Normalize(Transform.InverseTransformDirection(-Sun.Direction));
        var cabin = CabinSettings;
        var d = cabin.BuildingDimentions;

        // The walls' outer faces, a little inside the outline the roof is laid out on.
        var inside = 2f * (WallInset - (ResizableBuildingBehaviour.wallThicknessCoeficient / 2f));
        var pieces = OverhangShade.Of(RoofSlabLayout.Of(cabin), new Vector3(d.X - inside, d.Y, d.Z - inside), toSun);
        for (var f = 0; f < Faces.Length; f++)
        {
            Fill(f, pieces);
        }
    }

    private void Fill(int face, List<OverhangShade.Piece> pieces)
    {
        var normal = Faces[face];
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var piece in pieces)
        {
            if (piece.Normal != normal)
            {
                continue;
            }

            // Each piece is convex: a fan of triangles, wound to face out.
            var first = vertices.Count;
            foreach (var corner in piece.Corners)
            {
                vertices.Add(corner + (normal * WallClearance));
            }

            for (var i = 1; i + 1 < piece.Corners.Length; i++)
            {
                triangles.Add(first);
                triangles.Add(first + i);
                triangles.Add(first + i + 1);
            }
        }

        var filter = faces[face];
        if (filter is null)
        {
            if (vertices.Count == 0)
            {
                return;
            }

            // On the ground's layer: it casts no shadow itself, and the 3D model export leaves it out.
            var node = new Node("Overhang shade", Node) { Layer = VolumeLayers.GroundLayer };
            filter = faces[face] = node.AddComponent<MeshFilter>();
            filter.SharedMesh = new Mesh { Name = "Overhang shade" };
            node.AddComponent<MeshRenderer>().Material = VolumeMaterials.Current.Shade;
        }

        var mesh = filter.SharedMesh!;
        mesh.Clear();
        mesh.Vertices = [.. vertices];
        mesh.Normals = [.. Enumerable.Repeat(normal, vertices.Count)];
        mesh.Triangles = [.. triangles];
        mesh.RecalculateBounds();
    }
}
