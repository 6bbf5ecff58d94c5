/*
 * Shapes one wall in two steps that share the wall node, segment and settings. InitBaseShape
 * places a plain box of building height along the segment; FormFinalShape later casts a ray up
 * from each end and lifts that end's top corners by the distance to the roof. The roof's colliders
 * must therefore be in place before the second step, which does nothing if the first has not run.
 */
using System.Numerics;
using Norvale.Art.Volumetric;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.TopView;

namespace Norvale.VolumetricView;

/// <summary>
/// A wall along x, whose two ends may stand under different roof heights: each end's top
/// corners are raised to the roof's underside measured straight above it. Serves both roof types.
/// </summary>
public sealed class HorisontalFlatRoofWallShaper : WallShaperBase
{
    private const float defaultWallSize = 0.5f;

    private readonly int[] verticeSet1 = WallBoxMesh.VerticeSet1;
    private readonly int[] verticeSet2 = WallBoxMesh.VerticeSet2;
    private LineSegment? segment;
    private CurrentCabin? settings;
    private Node? wall;

    public override Node? Wall => wall;

    public override void InitBaseShape(CurrentCabin settings, LineSegment lineSegment, Template wallTemplate, Node parent)
    {
        this.settings = settings;
        segment = lineSegment;
        var h = settings.BuildingDimentions.Y;
        var k = settings.WallThickness * 0.1f;
        var centre = lineSegment.GetCenterPoint();
        wall = wallTemplate.Instantiate(parent);
        wall.Transform.LocalPosition = new Vector3(centre.X, h * 0.5f, centre.Y - 1f);
        wall.Transform.LocalScale = new Vector3(lineSegment.Length, h, k);
    }

    public override void FormFinalShape(LayerMask roofMask)
    {
        if (!wall.IsAlive() || segment is null || settings is null || wall!.GetComponent<MeshFilter>() is not { SharedMesh: not null } filter)
        {
            return;
        }

        var h = settings.BuildingDimentions.Y;
        var p = wall.Transform.Position;
        var half = segment.Length / 2f;
        // Works on a copy, since the template's mesh may be shared and raising its corners would
        // deform other walls too.
        var mesh = new Mesh(filter.SharedMesh) { Name = filter.SharedMesh.Name + " (Shaped)" };
        RaiseEnd(mesh, new Vector3(p.X - half, h, p.Z), verticeSet1, h, roofMask);
        RaiseEnd(mesh, new Vector3(p.X + half, h, p.Z), verticeSet2, h, roofMask);
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        filter.Mesh = mesh;
    }

    private static void RaiseEnd(Mesh mesh, Vector3 top, int[] slots, float h, LayerMask roofMask)
    {
        // With no roof above this end, its corners keep the plain wall height.
        if (!Physics3D.Raycast(top, Vector3.UnitY, out var hit, float.PositiveInfinity, roofMask))
        {
            return;
        }

        var vertices = mesh.Vertices;
        foreach (var slot in slots)
        {
            // Mesh heights are fractions of the wall's y scale, with the unraised top at 0.5. For
            // h = 3 and a roof 1.5 above, the corner goes to 1.5 / 3 + 0.5 = 1, which is 3 above
            // the wall's centre at 1.5, so at 4.5.
            vertices[slot].Y = (hit.Distance / h) + defaultWallSize;
        }

        mesh.Vertices = vertices;
        mesh.SetMeshUVS(slots, -hit.Distance / h, (hit.Distance / h) + 1);
    }
}
