using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.VolumetricView;

/// <summary>
/// The roof of a building: slabs from the model, and the tops of the front and back walls
/// raised to follow it. All geometry is in the building frame.
/// </summary>
public abstract class RoofBehaviour : CabinDependantBehaviour
{
    protected const float defaultSideHippotenuse = 1f;

    /// <summary>Half the height of the unit wall box: its top corners sit at y = 0.5.</summary>
    protected const float defaultWallSize = 0.5f;

    /// <summary>One roof slab: a unit box, x along the slope, y across the slab, z along the building.</summary>
    public Template? RoofTemplate;

    public abstract void Initialize();

    public float GetRoofHeight() => CabinSettings.RoofHeight;

    /// <summary>Sizes and turns a slab node as the layout says, then moves it along its own x axis (after its rotation).</summary>
    protected static void Place(Node slab, RoofSlab layout)
    {
        var t = slab.Transform;
        t.LocalScale = layout.Scale;
        t.LocalEulerAngles = new System.Numerics.Vector3(0, 0, layout.TurnDegrees);
        t.LocalPosition = layout.Start;
        t.LocalPosition += System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, t.LocalRotation) * layout.SlopeShift;
    }

    /// <summary>
    /// Raises the listed top corners of a wall box of height <paramref name="wallHeight"/> by
    /// <paramref name="rise"/> metres, on a private copy of its mesh.
    /// </summary>
    internal static void RaiseTopCorners(Node wall, int[] slots, float rise, float wallHeight)
    {
        var filter = wall.GetComponent<MeshFilter>();
        if (filter?.SharedMesh is null)
        {
            return;
        }

        var mesh = new Mesh(filter.SharedMesh) { Name = filter.SharedMesh.Name + " (Raised)" };
        var vertices = mesh.Vertices;
        foreach (var slot in slots)
        {
            vertices[slot].Y = (rise / wallHeight) + defaultWallSize;
        }

        mesh.Vertices = vertices;
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        filter.Mesh = mesh;
    }

    /// <summary>The slab template's child of ceiling boards, if it has one.</summary>
    public const string LiningName = "Lining";

    /// <summary>
    /// One repeat of the roof's texture per metre of slab; the ceiling boards under it keep the
    /// board width of the walls (a tile spans the wall height).
    /// </summary>
    protected void FitSlabTexture(Node slab)
    {
        var size = slab.Transform.LocalScale;
        MaterialTiling.Retile(slab, new System.Numerics.Vector2(size.X, size.Z));
        if (slab.Find(LiningName) is { } lining)
        {
            MaterialTiling.Retile(lining, new System.Numerics.Vector2(size.X, size.Z / CabinSettings.BuildingDimentions.Y));
        }
    }

    /// <summary>Stretches the boards' texture over raised corners so their spacing stays.</summary>
    internal static void FitRaisedTexture(Node wall, int[] slots, float rise, float wallHeight)
    {
        var filter = wall.GetComponent<MeshFilter>();
        if (filter?.SharedMesh is not null)
        {
            filter.Mesh.SetMeshUVS(slots, -rise / wallHeight, (rise / wallHeight) + 1);
        }
    }
}
