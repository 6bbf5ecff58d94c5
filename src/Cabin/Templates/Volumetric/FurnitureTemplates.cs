/*
 * Builds the 3D model of each furniture entry in code, from coloured boxes and cylinders. Register
 * files one template per entry; when it is built, Build makes a Shape of the entry's size, lets
 * the drawing method found under the entry's name add its blocks, then turns the collected blocks
 * into one mesh with a collider. Drawing methods give heights above the floor, and Shape.Block
 * converts them to the hanging coordinates, where the floor is at -H and the top at 0. Many
 * heights are fixed numbers, so a piece follows its entry's height only where the method uses H.
 */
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
/// The 3D furniture of the catalog, built at the entry's width (x), depth (z) and height. Each
/// piece hangs below its origin (the floor behaviour puts the origin one full height above the
/// floor) and turns its back to +z, the top of the plan.
/// </summary>
public static class FurnitureTemplates
{
    /// <summary>
    /// Colours are passed with each block into the mesh, which is why a piece of several tones
    /// needs just the one Coloured material.
    /// </summary>
    private static readonly Color Wood = new(0.74f, 0.57f, 0.38f);
    private static readonly Color DarkWood = new(0.48f, 0.34f, 0.22f);
    private static readonly Color White = new(0.93f, 0.93f, 0.91f);
    private static readonly Color Linen = new(0.90f, 0.89f, 0.85f);
    private static readonly Color Blanket = new(0.42f, 0.52f, 0.60f);
    private static readonly Color Fabric = new(0.50f, 0.55f, 0.52f);
    private static readonly Color Cushion = new(0.58f, 0.63f, 0.60f);
    private static readonly Color Metal = new(0.72f, 0.74f, 0.76f);
    private static readonly Color Iron = new(0.14f, 0.14f, 0.15f);
    private static readonly Color Fire = new(0.86f, 0.45f, 0.16f);

    /// <summary>
    /// Keys must equal the entry's name exactly, case included. A name that is missing here is no
    /// error: Build draws a plain block for it.
    /// </summary>
    private static readonly Dictionary<string, Action<Shape>> Pieces = new(StringComparer.Ordinal)
    {
        ["SingleBed"] = static s => Bed(s, pillows: 1),
        ["DoubleBed"] = static s => Bed(s, pillows: 2),
        ["BunkBed"] = BunkBed,
        ["Chair"] = Chair,
        ["DiningTable"] = Table,
        ["KitchenBlock"] = Kitchen,
        ["SaunaBench"] = SaunaBench,
        ["Shower"] = Shower,
        ["Sofa"] = Sofa,
        ["Toilet"] = Toilet,
        ["Wardrobe"] = Wardrobe,
        ["WoodStove"] = WoodStove,
    };

    /// <summary>
    /// Entries of another type or with an empty 3D path are skipped. The lambda holds the entry
    /// itself, so its size is read at build time, not at registration.
    /// </summary>
    public static void Register(AssetCatalog catalog, IEnumerable<CabinAssetEntity> entries)
    {
        foreach (var entry in entries)
        {
            if (entry.Type == AssetType.furniture && entry.VolumetricViewTemplatePath.Length > 0)
            {
                catalog.Register(entry.VolumetricViewTemplatePath, () => new DelegateTemplate(entry.Name, parent => Build(entry, parent)));
            }
        }
    }

    private static Node Build(CabinAssetEntity entry, Node? parent)
    {
        var root = new Node(entry.Name, parent) { Layer = VolumeLayers.FurnitureLayer };
        var shape = new Shape(entry.Width, entry.Height, entry.Depth, root);
        if (Pieces.TryGetValue(entry.Name, out var build))
        {
            build(shape);
        }
        else
        {
            // The fallback fills the entry's whole size, so an unknown piece still takes up its
            // proper room.
            shape.Block(0, 0, 0, shape.W, shape.H, shape.D, Wood);
        }

        // The mesh is built only after the drawing method has run, since that method is what fills
        // it.
        root.AddComponent<MeshFilter>().SharedMesh = shape.Mesh.Build(entry.Name);
        root.AddComponent<MeshRenderer>().SharedMaterial = VolumeMaterials.Current.Coloured;
        var bounds = root.AddComponent<BoxCollider>();
        // The box hangs below the origin like the mesh: at a height of 0.8 its centre is at -0.4
        // and it spans -0.8 to 0. It keeps the entry's size even where a drawing reaches past it,
        // as the bunk bed's ladder and the wardrobe's handles do.
        bounds.Center = new Vector3(0, -entry.Height / 2f, 0);
        bounds.Size = new Vector3(entry.Width, entry.Height, entry.Depth);
        var decor = root.AddComponent<VolumetricDecorBehaviour>();
        decor.Bounds = bounds;
        decor.FloorLayer = VolumeLayers.Floor;
        return root;
    }

    /// <summary>
    /// The layers stack at fixed heights: legs to 0.12, frame to 0.26, mattress to 0.42, then
    /// blanket and pillows. Only the headboard, at +z, uses the entry's height.
    /// </summary>
    private static void Bed(Shape s, int pillows)
    {
        s.Legs(0.06f, 0.12f, DarkWood);
        s.Block(0, 0.12f, 0, s.W, 0.14f, s.D, Wood);
        s.Block(0, 0.26f, -0.02f, s.W - 0.04f, 0.16f, s.D - 0.08f, Linen);
        s.Block(0, 0.42f, -0.2f, s.W - 0.02f, 0.03f, (s.D * 0.62f), Blanket);
        // The pillows share the width less 0.08 at each side. For a width of 1.6 and two pillows
        // each share is 0.72, the centres are at -0.36 and 0.36, and the 0.06 taken off each
        // pillow leaves a gap between them.
        var pillowWidth = (s.W - 0.16f) / pillows;
        for (var i = 0; i < pillows; i++)
        {
            s.Block((-s.W / 2f) + 0.08f + (pillowWidth * (i + 0.5f)), 0.42f, (s.D / 2f) - 0.28f, pillowWidth - 0.06f, 0.08f, 0.34f, White);
        }

        s.Block(0, 0, (s.D / 2f) - 0.02f, s.W, s.H, 0.04f, DarkWood);
    }

    private static void BunkBed(Shape s)
    {
        foreach (var (x, z) in s.Corners(0.06f))
        {
            s.Block(x, 0, z, 0.06f, s.H, 0.06f, DarkWood);
        }

        // Each number is the underside of a bunk's boards; mattress and pillow are offset from it,
        // so moving a bunk takes one change here. The rail and ladder heights below are separate
        // and must follow the upper bunk.
        foreach (var deck in new[] { 0.22f, 1.05f })
        {
            s.Block(0, deck, 0, s.W, 0.08f, s.D, Wood);
            s.Block(0, deck + 0.08f, 0, s.W - 0.06f, 0.14f, s.D - 0.06f, Linen);
            s.Block(0, deck + 0.22f, (s.D / 2f) - 0.26f, s.W - 0.3f, 0.07f, 0.3f, White);
        }

        // The upper bunk's guard rail and the ladder at its foot.
        s.Block(-s.W / 2f + 0.03f, 1.3f, 0.25f, 0.04f, 0.12f, s.D * 0.7f, Wood);
        // The ladder stands just outside the footprint, at the -z end. The rail is shifted towards
        // +z and so leaves the side open near it: at a depth of 2 it runs from -0.45 to 0.95.
        foreach (var x in new[] { -0.18f, 0.18f })
        {
            s.Block(x, 0, (-s.D / 2f) - 0.02f, 0.04f, 1.45f, 0.04f, Wood);
        }

        // Gives four rungs, at 0.3, 0.58, 0.86 and 1.14; the next, at 1.42, is past the limit.
        for (var step = 0.3f; step < 1.4f; step += 0.28f)
        {
            s.Block(0, step, (-s.D / 2f) - 0.02f, 0.36f, 0.03f, 0.04f, Wood);
        }
    }

    /// <summary>
    /// The seat's top is fixed at 0.45 and the back takes the rest, so the entry must be taller
    /// than that: at 0.85 the back posts are 0.4 long.
    /// </summary>
    private static void Chair(Shape s)
    {
        const float seat = 0.45f;
        s.Legs(0.035f, seat - 0.04f, Wood);
        s.Block(0, seat - 0.04f, 0, s.W, 0.04f, s.D, Wood);
        foreach (var x in new[] { (-s.W / 2f) + 0.02f, (s.W / 2f) - 0.02f })
        {
            s.Block(x, seat, (s.D / 2f) - 0.02f, 0.035f, s.H - seat, 0.035f, Wood);
        }

        s.Block(0, s.H - 0.2f, (s.D / 2f) - 0.02f, s.W, 0.16f, 0.025f, Wood);
    }

    /// <summary>
    /// Measured down from the height, so the legs and the frame both end exactly where the 0.04 top
    /// begins.
    /// </summary>
    private static void Table(Shape s)
    {
        s.Legs(0.06f, s.H - 0.04f, Wood);
        s.Block(0, s.H - 0.12f, 0, s.W - 0.1f, 0.08f, s.D - 0.1f, Wood);
        s.Block(0, s.H - 0.04f, 0, s.W, 0.04f, s.D, Wood);
    }

    private static void Kitchen(Shape s)
    {
        s.Block(0, 0, 0.01f, s.W - 0.02f, 0.1f, s.D - 0.06f, Iron);
        s.Block(0, 0.1f, 0, s.W, s.H - 0.14f, s.D - 0.02f, White);
        // One door per 0.6 of width, rounded, but at least two. The loop starts at 1 to draw only
        // the joints between doors: a width of 2.4 gives four doors and joints at -0.6, 0 and 0.6.
        var doors = Math.Max(2, (int)MathF.Round(s.W / 0.6f));
        for (var i = 1; i < doors; i++)
        {
            s.Block((-s.W / 2f) + (s.W * i / doors), 0.12f, (-s.D / 2f) + 0.005f, 0.006f, s.H - 0.2f, 0.01f, Metal);
        }

        s.Block(0, s.H - 0.22f, (-s.D / 2f) + 0.005f, s.W - 0.02f, 0.006f, 0.01f, Metal);
        s.Block(0, s.H - 0.04f, -0.01f, s.W, 0.04f, s.D, DarkWood);
        // This plate and the next stand a few millimetres proud of the worktop, so their faces do
        // not coincide with its top and flicker. Their sizes are fixed while their places scale
        // with the width.
        s.Block(-s.W * 0.22f, s.H - 0.005f, -0.03f, 0.5f, 0.01f, 0.38f, Metal);
        s.Block(s.W * 0.24f, s.H - 0.004f, -0.03f, 0.56f, 0.008f, 0.46f, Iron);
    }

    private static void SaunaBench(Shape s)
    {
        const float lower = 0.45f;
        var slats = 5;
        for (var i = 0; i < slats; i++)
        {
            var z = (-s.D / 2f) + (s.D * (i + 0.5f) / slats);
            // The two front slats lie at the lower level and the other three at full height, so
            // the step is at two fifths of the depth. The supports below use the same split, 0.4
            // and 0.6 of the depth; change them together.
            var top = i < 2 ? lower : s.H;
            s.Block(0, top - 0.03f, z, s.W, 0.03f, (s.D / slats) - 0.015f, Wood);
        }

        foreach (var x in new[] { (-s.W / 2f) + 0.04f, 0f, (s.W / 2f) - 0.04f })
        {
            s.Block(x, 0, (-s.D / 2f) + (s.D * 0.2f), 0.05f, lower - 0.03f, s.D * 0.4f, DarkWood);
            s.Block(x, 0, s.D * 0.2f, 0.05f, s.H - 0.03f, s.D * 0.6f, DarkWood);
        }
    }

    private static void Shower(Shape s)
    {
        s.Block(0, 0, 0, s.W, 0.08f, s.D, White);
        s.Block((s.W / 2f) - 0.04f, 0, (s.D / 2f) - 0.12f, 0.025f, 1.9f, 0.025f, Metal);
        s.Block((s.W / 2f) - 0.12f, 1.9f, (s.D / 2f) - 0.12f, 0.18f, 0.02f, 0.02f, Metal);
        // Cylinders go straight to the mesh, without Block's conversion, so the height above the
        // floor has H subtracted by hand. The same holds for the glass boxes below, which are
        // placed by their centres and stand from 0.08 to 1.98.
        s.Mesh.Cylinder(new Vector3((s.W / 2f) - 0.2f, 1.88f - s.H, (s.D / 2f) - 0.12f), 0.08f, 0.03f, Metal);

        // The screen on the open sides.
        var glass = new MeshBuilder()
            .Box(new Vector3(0, 0.08f + 0.95f - s.H, (-s.D / 2f) + 0.01f), new Vector3(s.W, 1.9f, 0.01f), Color.White)
            .Box(new Vector3((-s.W / 2f) + 0.01f, 0.08f + 0.95f - s.H, 0), new Vector3(0.01f, 1.9f, s.D), Color.White)
            .Build("Shower screen");
        // The glass needs another material than the piece, hence a node of its own. It stays at
        // the root's origin, so the same coordinates apply.
        var screen = new Node("Screen", s.Root) { Layer = VolumeLayers.FurnitureLayer };
        screen.AddComponent<MeshFilter>().SharedMesh = glass;
        screen.AddComponent<MeshRenderer>().SharedMaterial = VolumeMaterials.Current.Glass;
    }

    private static void Sofa(Shape s)
    {
        s.Legs(0.05f, 0.08f, DarkWood);
        s.Block(0, 0.08f, 0, s.W, 0.3f, s.D, Fabric);
        s.Block(0, 0.08f, (s.D / 2f) - 0.1f, s.W, s.H - 0.08f, 0.2f, Fabric);
        foreach (var x in new[] { (-s.W / 2f) + 0.1f, (s.W / 2f) - 0.1f })
        {
            s.Block(x, 0.08f, 0, 0.2f, 0.55f, s.D, Fabric);
        }

        var seats = 3;
        // The arms take 0.2 at each side and three seats share the rest. At a width of 2.2 each
        // seat is 0.6 wide, with centres at -0.6, 0 and 0.6.
        var seatWidth = (s.W - 0.4f) / seats;
        for (var i = 0; i < seats; i++)
        {
            var x = (-s.W / 2f) + 0.2f + (seatWidth * (i + 0.5f));
            s.Block(x, 0.38f, -0.1f, seatWidth - 0.02f, 0.1f, s.D - 0.22f, Cushion);
            s.Block(x, 0.48f, (s.D / 2f) - 0.26f, seatWidth - 0.03f, 0.3f, 0.12f, Cushion);
        }
    }

    private static void Toilet(Shape s)
    {
        s.Block(0, 0, -0.05f, s.W * 0.55f, 0.36f, s.D * 0.5f, White);
        s.Block(0, 0.36f, -0.05f, s.W * 0.9f, 0.05f, s.D * 0.6f, White);
        s.Block(0, 0.41f, -0.05f, s.W * 0.92f, 0.025f, s.D * 0.62f, White);
        // The block at the back starts at 0.36 and fills up to the entry's height, which must
        // therefore be greater than 0.36.
        s.Block(0, 0.36f, (s.D / 2f) - 0.1f, s.W, s.H - 0.36f, 0.2f, White);
        s.Block(0, s.H - 0.005f, (s.D / 2f) - 0.1f, 0.08f, 0.01f, 0.04f, Metal);
    }

    private static void Wardrobe(Shape s)
    {
        s.Block(0, 0, 0, s.W, s.H, s.D, White);
        // The body is one block; this thin strip, slightly proud of the front, makes it look like
        // two doors.
        s.Block(0, 0.02f, (-s.D / 2f) - 0.004f, 0.006f, s.H - 0.06f, 0.01f, Metal);
        foreach (var x in new[] { -0.05f, 0.05f })
        {
            s.Block(x, s.H * 0.45f, (-s.D / 2f) - 0.02f, 0.02f, 0.22f, 0.03f, Metal);
        }

        s.Block(0, s.H - 0.03f, 0, s.W + 0.02f, 0.03f, s.D + 0.02f, Wood);
    }

    private static void WoodStove(Shape s)
    {
        foreach (var (x, z) in s.Corners(0.04f))
        {
            s.Block(x * 0.9f, 0, z * 0.9f, 0.04f, 0.14f, 0.04f, Iron);
        }

        s.Block(0, 0.14f, 0, s.W, 0.62f, s.D, Iron);
        s.Block(0, 0.24f, (-s.D / 2f) - 0.005f, s.W * 0.6f, 0.34f, 0.01f, Fire);
        s.Block(0, 0.76f, 0, s.W + 0.04f, 0.03f, s.D + 0.04f, Iron);
        s.Mesh.Cylinder(new Vector3(0, -0.06f, 0.06f), 0.075f, s.H - 0.79f, Iron);

        // The flue runs on up to the roof; without a roof above it goes.
        var flue = new Node("Flue", s.Root) { Layer = VolumeLayers.FurnitureLayer };
        flue.Transform.LocalPosition = new Vector3(0, 0, 0.06f);
        flue.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Cylinder(Vector3.Zero, 0.5f, 1f, Iron).Build("Flue");
        flue.AddComponent<MeshRenderer>().SharedMaterial = VolumeMaterials.Current.Coloured;
        // The flue is a separate node so that it can be stretched without scaling the stove. Its
        // unit cylinder at a scale of 0.15 has the 0.075 radius of the pipe in the stove's mesh,
        // and both stand at z 0.06, so they line up; change these numbers together.
        var stretch = flue.AddComponent<TopStretchingBehaviour>();
        stretch.RoofLayer = VolumeLayers.Roof;
        stretch.InitialScale = new Vector3(0.15f, 1, 0.15f);
    }

    /// <summary>A piece's size and mesh; blocks are placed by their bottom above the floor.</summary>
    private sealed class Shape(float w, float h, float d, Node root)
    {
        public float W { get; } = w;

        public float H { get; } = h;

        public float D { get; } = d;

        public Node Root { get; } = root;

        /// <summary>
        /// Takes coordinates from the piece's origin, not the floor. Block converts: at a height of
        /// 0.75, a block 0.04 high with its bottom at 0.71 gets its centre at -0.02 and ends level
        /// with the origin.
        /// </summary>
        public MeshBuilder Mesh { get; } = new();

        /// <summary>A block whose bottom lies <paramref name="bottom"/> above the floor.</summary>
        public void Block(float x, float bottom, float z, float width, float height, float depth, Color color) =>
            Mesh.Box(new Vector3(x, bottom + (height / 2f) - H, z), new Vector3(width, height, depth), color);

        /// <summary>
        /// Passing the leg's own size as the inset puts its outer faces flush with the footprint.
        /// </summary>
        public void Legs(float size, float height, Color color)
        {
            foreach (var (x, z) in Corners(size))
            {
                Block(x, 0, z, size, height, size, color);
            }
        }

        /// <summary>
        /// Gives the four corners moved in by half the inset, which is where a post of that
        /// thickness has its centre: for a width of 1 and an inset of 0.06, x is -0.47 or 0.47.
        /// </summary>
        public IEnumerable<(float X, float Z)> Corners(float inset)
        {
            foreach (var x in new[] { -1f, 1f })
            {
                foreach (var z in new[] { -1f, 1f })
                {
                    yield return ((x * W / 2f) - (x * inset / 2f), (z * D / 2f) - (z * inset / 2f));
                }
            }
        }
    }
}
