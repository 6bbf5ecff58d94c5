/*
 * Registers the parts of the 3D building in the asset catalog as factories, so only the shared box
 * mesh is made up front. Wall, inner wall, slab and floor all go through BoxNode and use that one
 * mesh, each sized by its node's scale. The two building kinds go through Building, which loads
 * the wall, floor, slab and terrace templates by path and hands them to the behaviours on its
 * nodes. Those loads run while a building is being built, so Register must have run by then, and
 * the terrace paths must be registered too.
 */
using System.Numerics;
using Norvale.Art.Volumetric;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Vocabulary;
using Norvale.VolumetricView;
using Norvale.VolumetricView.Terraces;

namespace Norvale.Templates.Volumetric;

/// <summary>
/// The 3D building: wall, floor and roof-slab boxes, the inner-wall carrier, and the two
/// building kinds with their roof, gable triangles and terrace. Every box carries a collider
/// of its own size, so the rays of the wall shapers, the walker and the view agree.
/// </summary>
public static class BuildingTemplates
{
    /// <summary>
    /// The paths are the keys of both sides: Register files a template under its constant, and
    /// Building and the inner-wall carrier load it by the same one.
    /// </summary>
    public const string WallPath = "Prefabs/Volumetric/Wall";
    public const string FloorPath = "Prefabs/Volumetric/Floor";
    public const string RoofSlabPath = "Prefabs/Volumetric/RoofSlab";
    public const string InnerWallPath = "Prefabs/Volumetric/InnerWall";
    public const string InnerWallCarrierPath = "Prefabs/Volumetric/InnerWallCarrier";
    public const string FlatRoofBuildingPath = "Prefabs/Volumetric/FlatRoofBuilding";
    public const string CorneredRoofBuildingPath = "Prefabs/Volumetric/CorneredRoofBuilding";

    public const string RoofNodeName = "Roof";

    /// <summary>The name of every inner wall's box.</summary>
    public const string InnerWallNodeName = "InnerWall";

    /// <summary>The ceiling boards' thickness as a share of the slab's.</summary>
    private const float RoofLiningThickness = 0.08f;
    public const string TerraceNodeName = "Terrace";

    public static void Register(AssetCatalog catalog)
    {
        // One mesh serves every box, so a change to its vertices would show in all of them; to
        // size a single box, scale its node.
        var box = WallBoxMesh.Create();
        // The material is read when the catalog runs the factory, and the template keeps it. The
        // slab and the floor below read VolumeMaterials.Current anew on each build.
        catalog.Register(WallPath, () => Box("Wall", VolumeLayers.WallsLayer, box, VolumeMaterials.Current.Wall));
        catalog.Register(InnerWallPath, () => Box(InnerWallNodeName, VolumeLayers.WallsLayer, box, VolumeMaterials.Current.InnerWall));
        catalog.Register(RoofSlabPath, () => new DelegateTemplate("RoofSlab", parent =>
        {
            var slab = BoxNode("RoofSlab", VolumeLayers.RoofLayer, box, VolumeMaterials.Current.Roof, parent);

            // Boards under the sheet, seen from inside; thin, and without a collider, so rays still meet the slab.
            var lining = new Node(RoofBehaviour.LiningName, slab) { Layer = VolumeLayers.RoofLayer };
            // The lining is a child of the slab, so its numbers are shares of the slab's
            // thickness. The slab's underside is at -0.5 and the lining's centre at -0.54, so it
            // spans -0.58 to -0.5 and touches the slab without overlapping it. Under a slab 0.2
            // thick the boards are 0.016 thick.
            lining.Transform.LocalPosition = new Vector3(0, -0.5f - (RoofLiningThickness / 2f), 0);
            lining.Transform.LocalScale = new Vector3(1, RoofLiningThickness, 1);
            lining.AddComponent<MeshFilter>().SharedMesh = box;
            lining.AddComponent<MeshRenderer>().SharedMaterial = VolumeMaterials.Current.Ceiling;
            return slab;
        }));
        catalog.Register(FloorPath, () => new DelegateTemplate("Floor", parent =>
        {
            var floor = BoxNode("Floor", VolumeLayers.FloorLayer, box, VolumeMaterials.Current.Floor, parent);
            // This must be the material given to the floor's renderer one line above; change the
            // two together.
            floor.AddComponent<MaterialYScaleBehaviour>().Material = VolumeMaterials.Current.Floor;
            return floor;
        }));
        catalog.Register(InnerWallCarrierPath, static () => new DelegateTemplate("InnerWallCarrier", static parent =>
        {
            var carrier = new Node("InnerWallCarrier", parent);
            // The carrier has no mesh or collider of its own, only this behaviour with the
            // inner-wall template and the roof layers it works with.
            var shape = carrier.AddComponent<WallShapeBehaviour>();
            shape.ContructionWall = Assets.Load<Template>(InnerWallPath);
            shape.RoofLayers = VolumeLayers.Roof;
            return carrier;
        }));
        catalog.Register(FlatRoofBuildingPath, static () => new DelegateTemplate("FlatRoofBuilding", static parent => Building<FlatRoofBuildingBehaviour, FlatRoofBehaviour>(parent, flat: true)));
        catalog.Register(CorneredRoofBuildingPath, static () => new DelegateTemplate("CorneredRoofBuilding", static parent => Building<CorneredRoofBuildingBehaviour, CorneredRoofBehaviour>(parent, flat: false)));
    }

    private static Template Box(string name, int layer, Mesh mesh, Material material) =>
        new DelegateTemplate(name, parent => BoxNode(name, layer, mesh, material, parent));

    /// <summary>A unit box on a node: the node's scale is the box's size, its position the centre.</summary>
    private static Node BoxNode(string name, int layer, Mesh mesh, Material material, Node? parent)
    {
        var node = new Node(name, parent) { Layer = layer };
        node.AddComponent<MeshFilter>().SharedMesh = mesh;
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        // No size is set: the collider keeps its default and follows the node's scale, as the mesh
        // does.
        node.AddComponent<BoxCollider>();
        return node;
    }

    /// <summary>
    /// The type arguments choose the behaviours, while the flag chooses only the root's name, so a
    /// caller must keep the two in step.
    /// </summary>
    private static Node Building<TBuilding, TRoof>(Node? parent, bool flat)
        where TBuilding : ResizableBuildingBehaviour, new()
        where TRoof : RoofBehaviour, new()
    {
        var root = new Node(flat ? "FlatRoofBuilding" : "CorneredRoofBuilding", parent);
        var building = root.AddComponent<TBuilding>();
        building.WallTemplate = Assets.Load<Template>(WallPath);
        building.FloorTemplate = Assets.Load<Template>(FloorPath);

        var roofNode = new Node(RoofNodeName, root);
        var roof = roofNode.AddComponent<TRoof>();
        roof.RoofTemplate = Assets.Load<Template>(RoofSlabPath);
        // The roof gets its building inside the cases, so a further roof type needs a case of its
        // own, or it has neither building nor gables.
        switch (roof)
        {
            case FlatRoofBehaviour f:
                f.Building = building;
                Gable(root, "Gable").AddComponent<TriangleFlatRoofMeshBehaviour>();
                // Both flat-roof gables stand unturned and differ by this flag; the cornered roof
                // instead turns its second gable half round the vertical axis.
                Gable(root, "Gable (reversed)").AddComponent<TriangleFlatRoofMeshBehaviour>().Reversed = true;
                break;
            case CorneredRoofBehaviour c:
                c.Building = building;
                Gable(root, "Gable").AddComponent<TriangleRoofMeshBehaviour>();
                Gable(root, "Gable (back face)", 180f).AddComponent<TriangleRoofMeshBehaviour>();
                break;
        }

        var terraceNode = new Node(TerraceNodeName, root);
        var terrace = terraceNode.AddComponent<TerraceBehaviour>();
        terrace.TerraceTemplateA = Assets.Load<Template>(TerraceTemplates.APath);
        terrace.TerraceTemplateB = Assets.Load<Template>(TerraceTemplates.BPath);
        terrace.TerraceTemplateC = Assets.Load<Template>(TerraceTemplates.CPath);
        return root;
    }

    /// <summary>A gable triangle's node: empty until the triangle behaviour gives it a mesh.</summary>
    private static Node Gable(Node building, string name, float turn = 0f)
    {
        var node = new Node(name, building) { Layer = VolumeLayers.WallsLayer };
        node.Transform.LocalEulerAngles = new Vector3(0, turn, 0);
        // The filter and renderer are in place before the caller adds the triangle behaviour,
        // which needs the filter to hold its mesh.
        node.AddComponent<MeshFilter>();
        node.AddComponent<MeshRenderer>().SharedMaterial = VolumeMaterials.Current.Wall;
        return node;
    }
}
