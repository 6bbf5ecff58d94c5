using System.Numerics;
using Norvale.Art.Volumetric;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.TopView;
using Norvale.Vocabulary;
using Norvale.VolumetricView;

namespace Norvale.Templates.Volumetric;

/// <summary>
/// The 3D doors and windows of the catalog, at their true widths and heights. Their origin is
/// the middle of the opening; along z they are one unit deep, which the wall-object behaviour
/// scales to four wall thicknesses, so frames and panes stand out of the wall on both faces.
/// </summary>
public static class WallObjectTemplates
{
    public const float FrameWidth = 0.07f;
    private const float LeafDepth = 0.34f;
    private const float PaneOffset = 0.36f;
    private const float PaneDepth = 0.04f;
    /// <summary>The hole's depth: the frame's, which is more than the wall's thickness.</summary>
    private const float OpeningDepth = 1f;

    private const float BoundsDepth = 1.3f;
    private const float MullionWidth = 0.05f;

    /// <summary>A window at least this wide gets a mullion in the middle.</summary>
    private const float MullionFromWidth = 1.2f;

    private static readonly Color Frame = VolumeMaterials.FrameWhite;
    private static readonly Color Leaf = new(0.55f, 0.39f, 0.25f);
    private static readonly Color Panel = new(0.50f, 0.35f, 0.22f);
    private static readonly Color Handle = new(0.78f, 0.78f, 0.76f);
    private static readonly Color Sill = new(0.82f, 0.81f, 0.78f);

    /// <summary>Registers the 3D template of every door and window entry under its entry's path.</summary>
    public static void Register(AssetCatalog catalog, IEnumerable<CabinAssetEntity> entries)
    {
        foreach (var entry in entries)
        {
            if (entry.VolumetricViewTemplatePath.Length == 0)
            {
                continue;
            }

            switch (entry.Type)
            {
                case AssetType.door:
                    catalog.Register(entry.VolumetricViewTemplatePath, () => new DelegateTemplate(entry.Name, parent => Door(entry, parent)));
                    break;
                case AssetType.window:
                    catalog.Register(entry.VolumetricViewTemplatePath, () => new DelegateTemplate(entry.Name, parent => Window(entry, parent)));
                    break;
            }
        }
    }

    private static Node Door(CabinAssetEntity entry, Node? parent)
    {
        float w = entry.Width, h = entry.Height;
        var root = Root(entry, parent);
        var frame = new MeshBuilder();
        FrameAround(frame, w, h, bottom: false);
        Part(root, "Frame", frame.Build(entry.Name + " frame"));

        // One leaf, or two meeting in the middle; the handle on the side away from the hinges.
        // Each leaf hangs on a hinge node at its outer edge, so it can swing open.
        var leaves = entry.Width >= 1.2f ? 2 : 1;
        var leafWidth = (w - (2 * FrameWidth)) / leaves;
        var leafHeight = h - FrameWidth;
        var doorLeaves = root.AddComponent<DoorLeavesBehaviour>();
        doorLeaves.Hinges = new Node[leaves];
        doorLeaves.Reach = new float[leaves];
        for (var i = 0; i < leaves; i++)
        {
            // The first leaf reaches from its left edge to the right, the second from its right edge to the left.
            var reach = i == 0 ? 1f : -1f;
            var hingeX = (-w / 2f) + FrameWidth + (leafWidth * (i + (i == 0 ? 0f : 1f)));
            var hinge = new Node("Hinge " + (i + 1), root) { Layer = VolumeLayers.WallObjectsLayer };
            hinge.Transform.LocalPosition = new Vector3(hingeX, 0, 0);
            doorLeaves.Hinges[i] = hinge;
            doorLeaves.Reach[i] = reach;

            var x = reach * leafWidth / 2f;
            var y = -h / 2f + (leafHeight / 2f);
            var leaf = new MeshBuilder();
            leaf.Box(new Vector3(x, y, 0), new Vector3(leafWidth - 0.004f, leafHeight, LeafDepth), Leaf);
            foreach (var row in new[] { 0.26f, 0.74f })
            {
                var panelCentre = new Vector3(x, (-h / 2f) + (leafHeight * row), 0);
                leaf.Box(panelCentre, new Vector3(leafWidth * 0.62f, leafHeight * 0.34f, LeafDepth + 0.06f), Panel);
            }

            var handles = new MeshBuilder();
            var handleX = x + (reach * leafWidth * 0.4f);
            foreach (var side in new[] { -1f, 1f })
            {
                handles.Box(new Vector3(handleX, 0, side * (LeafDepth / 2f + 0.12f)), new Vector3(0.025f, 0.025f, 0.24f), Handle);
                handles.Box(new Vector3(handleX - (0.05f * reach), 0, side * (LeafDepth / 2f + 0.24f)), new Vector3(0.12f, 0.022f, 0.12f), Handle);
            }

            Part(hinge, "Leaf", leaf.Build(entry.Name + " leaf " + (i + 1)));
            Part(hinge, "Handle", handles.Build(entry.Name + " handle " + (i + 1)));
        }

        Opening(root, w, h, toFloor: true);
        return root;
    }

    private static Node Window(CabinAssetEntity entry, Node? parent)
    {
        float w = entry.Width, h = entry.Height;
        var root = Root(entry, parent);
        var frame = new MeshBuilder();
        FrameAround(frame, w, h, bottom: true);
        if (w >= MullionFromWidth)
        {
            frame.Box(Vector3.Zero, new Vector3(MullionWidth, h - (2 * FrameWidth), 1f), Frame);
        }

        // A transom a third of the way down on tall windows, and the sill outside.
        if (h >= 1f)
        {
            frame.Box(new Vector3(0, (h / 2f) - (h / 3f), 0), new Vector3(w - (2 * FrameWidth), MullionWidth, 1f), Frame);
        }

        frame.Box(new Vector3(0, (-h / 2f) - 0.02f, -0.55f), new Vector3(w + 0.08f, 0.04f, 0.6f), Sill);
        Part(root, "Frame", frame.Build(entry.Name + " frame"));

        var materials = VolumeMaterials.Current;
        var pane = new MeshBuilder().Box(Vector3.Zero, new Vector3(w - (2 * FrameWidth), h - (2 * FrameWidth), PaneDepth), Color.White).Build(entry.Name + " pane");
        foreach (var side in new[] { -1f, 1f })
        {
            var glass = Part(root, side < 0 ? "Glass (outside)" : "Glass (inside)", pane, materials.Glass);
            glass.Transform.LocalPosition = new Vector3(0, 0, side * PaneOffset);
            var behaviour = glass.AddComponent<GlassTextureBehaviour>();
            behaviour.Glass = materials.Glass;
            behaviour.Texture = materials.Pane;
        }

        Opening(root, w, h, toFloor: false);
        return root;
    }

    private static Node Root(CabinAssetEntity entry, Node? parent)
    {
        var root = new Node(entry.Name, parent) { Layer = VolumeLayers.WallObjectsLayer };
        var attach = root.AddComponent<WallObjectComponent>();
        attach.CabinAsset = entry;
        attach.Walls = VolumeLayers.Walls;
        return root;
    }

    /// <summary>Jambs and head, and the bottom rail for a window; the frame is the object's full size.</summary>
    private static void FrameAround(MeshBuilder frame, float w, float h, bool bottom)
    {
        frame.Box(new Vector3((-w / 2f) + (FrameWidth / 2f), 0, 0), new Vector3(FrameWidth, h, 1f), Frame);
        frame.Box(new Vector3((w / 2f) - (FrameWidth / 2f), 0, 0), new Vector3(FrameWidth, h, 1f), Frame);
        frame.Box(new Vector3(0, (h / 2f) - (FrameWidth / 2f), 0), new Vector3(w - (2 * FrameWidth), FrameWidth, 1f), Frame);
        if (bottom)
        {
            frame.Box(new Vector3(0, (-h / 2f) + (FrameWidth / 2f), 0), new Vector3(w - (2 * FrameWidth), FrameWidth, 1f), Frame);
        }
    }

    /// <summary>
    /// The hole: a mask over the opening, and the box whose walls the doorway looks for (the
    /// whole opening and a little deeper, so it meets the wall around a cut passage). The mask's
    /// edges lie behind the middle of the frame and it is no deeper than the frame, so from no
    /// side does the cut reach past the frame and show a slit of the wall's inside; a door's
    /// hole goes down to the floor.
    /// </summary>
    private static void Opening(Node root, float w, float h, bool toFloor)
    {
        var materials = VolumeMaterials.Current;
        var opening = Part(root, "Opening", WallBoxMesh.Create("Opening"), materials.Opening);
        var inset = FrameWidth / 2f;
        var height = h - (toFloor ? inset : 2 * inset);
        opening.Transform.LocalScale = new Vector3(w - (2 * inset), height, OpeningDepth);
        opening.Transform.LocalPosition = new Vector3(0, (-h / 2f) + (toFloor ? 0 : inset) + (height / 2f), 0);
        var extent = new Node("OpeningBounds", root) { Layer = VolumeLayers.WallObjectsLayer };
        extent.Transform.LocalScale = new Vector3(w, h, BoundsDepth);
        var bounds = extent.AddComponent<BoxCollider>();
        var doorway = root.AddComponent<EmptyDoorwayBehaviour>();
        doorway.Bounds = bounds;
        doorway.Layers = VolumeLayers.Walls;
        doorway.MaskedMaterial = materials.MaskedWall;
        doorway.DefaultMaterial = materials.Wall;
    }

    private static Node Part(Node root, string name, Mesh mesh, Material? material = null)
    {
        var node = new Node(name, root) { Layer = VolumeLayers.WallObjectsLayer };
        node.AddComponent<MeshFilter>().SharedMesh = mesh;
        node.AddComponent<MeshRenderer>().SharedMaterial = material ?? VolumeMaterials.Current.Coloured;
        return node;
    }
}
