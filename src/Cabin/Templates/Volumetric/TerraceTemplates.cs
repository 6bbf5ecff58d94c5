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
/// The three terraces. A and B are built for a node scaled (W, 1, 1) on the back side: x in
/// −0.5..0.5 spans the building width, z is metres (negative away from the building). C is a
/// unit slab that the terrace behaviour turns and stretches along the +x wall.
/// </summary>
public static class TerraceTemplates
{
    public const string APath = "Prefabs/Volumetric/TerraceA";
    public const string BPath = "Prefabs/Volumetric/TerraceB";
    public const string CPath = "Prefabs/Volumetric/TerraceC";

    /// <summary>Model A: the deck's near edge (node z + 1.4) meets the back outline; it is 2.2 m deep as in the plan.</summary>
    public const float BackDeckDepth = Constants.frontTerraceWidht;
    public const float BackDeckNearEdge = TerraceBehaviour.BackTerraceOffset;

    /// <summary>Model B: the deck runs 2 m out from its node (which lies 2 − o in front of the overhang's end).</summary>
    public const float RoofedDeckDepth = 2f;

    public const float PillarInset = 0.1f;
    public const float SidePostInset = 0.45f;

    public static void Register(AssetCatalog catalog)
    {
        var box = WallBoxMesh.Create("TerraceBox");
        var bracket = new MeshBuilder()
            .Box(new Vector3(0.18f, 0.18f, 0), new Vector3(0.5f, 0.09f, 0.09f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f), new Color(0.62f, 0.47f, 0.32f))
            .Box(new Vector3(0, 0.42f, 0), new Vector3(0.28f, 0.08f, 0.24f), new Color(0.55f, 0.41f, 0.27f))
            .Build("PillarTopping");

        catalog.Register(APath, () => new DelegateTemplate("TerraceA", parent =>
        {
            var root = new Node("TerraceA", parent);
            Deck(root, box, BackDeckNearEdge - (BackDeckDepth / 2f), BackDeckDepth);
            return root;
        }));
        catalog.Register(BPath, () => new DelegateTemplate("TerraceB", parent =>
        {
            var root = new Node("TerraceB", parent);
            var deck = Deck(root, box, -RoofedDeckDepth / 2f, RoofedDeckDepth);
            deck.AddComponent<RoofedDeckBehaviour>().FarEdge = RoofedDeckDepth;
            var pillarZ = PillarInset - RoofedDeckDepth;
            Pillar(root, box, new Vector3(-0.5f, 0, pillarZ), EdgeAllignment.Front);
            Pillar(root, box, new Vector3(0.5f, 0, pillarZ), EdgeAllignment.Back);

            // The beam and toppings work in metres: a frame of global scale 1 inside the stretched terrace.
            var frame = new Node("Frame", root);
            frame.AddComponent<ScaleConstraintBehavior>().ScaleConstraint = Vector3.One;
            var beam = Part(frame, "CentralBeam", box, VolumeMaterials.Current.Beam);
            beam.AddComponent<CentralPlankBehaviour>();
            beam.AddComponent<TextureTilingBehaviour>();
            Topping(frame, bracket, EdgeAllignment.Front);
            Topping(frame, bracket, EdgeAllignment.Back);
            return root;
        }));
        catalog.Register(CPath, () => new DelegateTemplate("TerraceC", parent =>
        {
            var root = new Node("TerraceC", parent) { Layer = VolumeLayers.FloorLayer };
            root.AddComponent<MeshFilter>().SharedMesh = box;
            var floor = root.AddComponent<MeshRenderer>();
            floor.SharedMaterial = VolumeMaterials.Current.Decking;
            floor.ReceivesShadows = true;
            root.AddComponent<BoxCollider>();
            root.AddComponent<TerraceFloorBehaviour>();
            root.AddComponent<TextureTilingBehaviour>();

            // Posts under the widened roof at the deck's outer corners; a post with no roof above goes.
            foreach (var along in new[] { -SidePostInset, SidePostInset })
            {
                var post = Part(root, "Post", box, VolumeMaterials.Current.Beam);
                post.Transform.LocalPosition = new Vector3(along, 0, -SidePostInset);
                Stretch(post);
            }

            return root;
        }));
    }

    private static Node Deck(Node root, Mesh box, float centreZ, float depth)
    {
        var deck = Part(root, "Deck", box, VolumeMaterials.Current.Decking);
        deck.Layer = VolumeLayers.FloorLayer;
        deck.GetComponent<MeshRenderer>()!.ReceivesShadows = true;
        deck.AddComponent<BoxCollider>();
        deck.Transform.LocalPosition = new Vector3(0, 0, centreZ);
        deck.Transform.LocalScale = new Vector3(1, 1, depth);
        deck.AddComponent<TerraceFloorBehaviour>();
        deck.AddComponent<TextureTilingBehaviour>();
        return deck;
    }

    private static void Pillar(Node root, Mesh box, Vector3 position, EdgeAllignment alignment)
    {
        var pillar = Part(root, "Pillar " + alignment, box, VolumeMaterials.Current.Beam);
        pillar.Transform.LocalPosition = position;

        // Already a pillar's depth along z (the terrace is not stretched that way), which the gables
        // read before the pillar is stretched up to the roof.
        pillar.Transform.LocalScale = new Vector3(1, 1, Constants.pillarWidth);
        pillar.AddComponent<BoxCollider>();
        pillar.AddComponent<PillarComponent>().Allignment = alignment;
        Stretch(pillar);
    }

    private static void Stretch(Node post)
    {
        var stretch = post.AddComponent<TopStretchingBehaviour>();
        stretch.RoofLayer = VolumeLayers.Roof;
        stretch.InitialScale = new Vector3(Constants.pillarWidth, 1, Constants.pillarWidth);
        post.AddComponent<TextureTilingBehaviour>().VAxis = 1;
    }

    private static void Topping(Node frame, Mesh bracket, EdgeAllignment alignment)
    {
        var topping = Part(frame, "Topping " + alignment, bracket, VolumeMaterials.Current.Coloured);
        topping.AddComponent<PillarToppingBehaviour>().Allignment = alignment;
    }

    private static Node Part(Node parent, string name, Mesh mesh, Material material)
    {
        var node = new Node(name, parent) { Layer = VolumeLayers.TerraceLayer };
        node.AddComponent<MeshFilter>().SharedMesh = mesh;
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        return node;
    }
}
