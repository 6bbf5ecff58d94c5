using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.TopView;
using Norvale.Vocabulary;
using Norvale.VolumetricView;

namespace Norvale.Export;

/// <summary>One drawn surface of a part: triangles in the building's frame (metres, the engine's left-handed axes), with the material it is drawn with.</summary>
public sealed class ModelSurface
{
    public required Material Material { get; init; }

    public required Vector3[] Positions { get; init; }

    /// <summary>One per position, or empty.</summary>
    public required Vector3[] Normals { get; init; }

    /// <summary>One per position: the texture coordinate sampled (the material's scale and offset applied).</summary>
    public required Vector2[] Uv { get; init; }

    /// <summary>One per position, or empty (white).</summary>
    public required Color[] Colors { get; init; }

    /// <summary>Three per triangle, front faces as the engine winds them.</summary>
    public required int[] Triangles { get; init; }
}

/// <summary>A wall, roof slab, floor, deck, pillar, door, window or piece of furniture, named as the model lists it.</summary>
public sealed class ModelPart
{
    public ModelPart(string name, string kind)
    {
        Name = name;
        Kind = kind;
    }

    /// <summary>The kind and its number: "Wall 3", "Door 800 mm 1".</summary>
    public string Name { get; }

    /// <summary>The part's name without its number: "Wall", "Roof slab", the catalog entry's display name.</summary>
    public string Kind { get; }

    public List<ModelSurface> Surfaces { get; } = new();
}

/// <summary>
/// What the 3D view draws of the building, as parts: the meshes of the built scene brought into
/// the building's own frame (so the orbit's turn is left out), grouped by the thing they belong
/// to. The walls around a door or window lose the opening's box as the view cuts it when it
/// looks through it; the opening marks and the ground are left out.
/// </summary>
public static class ModelParts
{
    public const string WallName = "Wall";
    public const string InnerWallName = "Inner wall";
    public const string GableName = "Gable";
    public const string RoofSlabName = "Roof slab";
    public const string FloorName = "Floor";
    public const string DeckName = "Deck";
    public const string PillarName = "Pillar";
    public const string BeamName = "Beam";
    public const string ToppingName = "Pillar topping";

    /// <summary>The parts under <paramref name="building"/> (the scene's "Building" node) in the scene's order.</summary>
    public static List<ModelPart> Collect(Node building)
    {
        ArgumentNullException.ThrowIfNull(building);
        // In the frame of the building the orbit turns, so however the view is turned (the first
        // view opens turned) the model stands square to its axes.
        var frame = building.GetComponentInChildren<ResizableBuildingBehaviour>()?.Node ?? building;
        var toBuilding = frame.Transform.WorldToLocalMatrix;
        var cuts = Cuts(building, toBuilding);
        var entries = Assets.LoadAll<CabinAssetEntity>(WallObjectsPlacementBehaviour.CatalogFolder);
        var parts = new List<ModelPart>();
        var byOwner = new Dictionary<Node, ModelPart>();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        Visit(building);
        return parts;

        void Visit(Node node)
        {
            if (node.Layer == VolumeLayers.GroundLayer || !node.ActiveInHierarchy)
            {
                return;
            }

            if (node.GetComponent<MeshRenderer>() is { IsVisible: true, Mesh: { VertexCount: > 0 } mesh } renderer
                && renderer.SharedMaterial is { } material && material.Kind != MaterialKind.Mask)
            {
                var owner = Owner(node, building);
                if (!byOwner.TryGetValue(owner, out var part))
                {
                    var kind = KindOf(owner, entries);
                    counts[kind] = counts.GetValueOrDefault(kind) + 1;
                    part = new ModelPart($"{kind} {counts[kind]}", kind);
                    byOwner.Add(owner, part);
                    parts.Add(part);
                }

                var matrix = node.Transform.LocalToWorldMatrix * toBuilding;
                part.Surfaces.Add(Surface(mesh, material, matrix, cuts.GetValueOrDefault(renderer)));
            }

            foreach (var child in node.Children)
            {
                Visit(child);
            }
        }
    }

    // A door's or window's parts and a piece of furniture's belong to it; the boards under a roof slab to the slab.
    private static Node Owner(Node node, Node building)
    {
        for (var n = node; n is not null && n != building; n = n.Parent)
        {
            if (n.GetComponent<WallObjectComponent>() is not null || n.GetComponent<VolumetricDecorBehaviour>() is not null)
            {
                return n;
            }
        }

        return node.Name == RoofBehaviour.LiningName && node.Parent is { } slab ? slab : node;
    }

    private static string KindOf(Node owner, CabinAssetEntity[] entries)
    {
        var asset = owner.GetComponent<WallObjectComponent>()?.CabinAsset
            ?? Array.Find(entries, e => e.Type == AssetType.furniture && e.Name == owner.Name);
        if (asset is not null)
        {
            return asset.DisplayName.Length > 0 ? asset.DisplayName : asset.Name;
        }

        var name = owner.Name;
        return owner.Layer switch
        {
            VolumeLayers.WallsLayer when name.StartsWith(GableName, StringComparison.Ordinal) => GableName,
            VolumeLayers.WallsLayer when name == Templates.Volumetric.BuildingTemplates.InnerWallNodeName => InnerWallName,
            VolumeLayers.WallsLayer => WallName,
            VolumeLayers.RoofLayer => RoofSlabName,
            VolumeLayers.FloorLayer when name == FloorName => FloorName,
            VolumeLayers.FloorLayer => DeckName,
            VolumeLayers.TerraceLayer when name.StartsWith("Pillar", StringComparison.Ordinal) || name == "Post" => PillarName,
            VolumeLayers.TerraceLayer when name.StartsWith("Topping", StringComparison.Ordinal) => ToppingName,
            VolumeLayers.TerraceLayer => BeamName,
            _ => name,
        };
    }

    // Each opening's box, in the building's frame, for every wall its doorway draws with the opening left out.
    private static Dictionary<Renderer, List<OpeningBox>> Cuts(Node building, Matrix4x4 toBuilding)
    {
        var cuts = new Dictionary<Renderer, List<OpeningBox>>();
        foreach (var doorway in building.GetComponentsInChildren<EmptyDoorwayBehaviour>())
        {
            doorway.CollectWalls();
            foreach (var child in doorway.Node.Children)
            {
                if (child.GetComponent<MeshRenderer>() is { Mesh: { } mask } renderer && renderer.SharedMaterial?.Kind == MaterialKind.Mask)
                {
                    var box = OpeningBox.Of(mask.Bounds, child.Transform.LocalToWorldMatrix * toBuilding);
                    foreach (var wall in doorway.WallRenderers)
                    {
                        if (!cuts.TryGetValue(wall, out var list))
                        {
                            cuts[wall] = list = new List<OpeningBox>();
                        }

                        list.Add(box);
                    }
                }
            }
        }

        return cuts;
    }

    private static ModelSurface Surface(Mesh mesh, Material material, Matrix4x4 matrix, List<OpeningBox>? cuts)
    {
        var source = mesh.ReadVertices();
        var normalsIn = mesh.ReadNormals();
        var uvIn = mesh.ReadUv();
        var colorsIn = mesh.ReadColors();
        Matrix4x4.Invert(matrix, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var vertices = new List<Vertex>(source.Length);
        for (var i = 0; i < source.Length; i++)
        {
            var normal = normalsIn.Length == source.Length ? Vector3.TransformNormal(normalsIn[i], normalMatrix) : Vector3.Zero;
            vertices.Add(new Vertex(
                Vector3.Transform(source[i], matrix),
                normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : normal,
                uvIn.Length == source.Length ? material.TransformUv(uvIn[i]) : Vector2.Zero,
                colorsIn.Length == source.Length ? colorsIn[i] : Color.White));
        }

        // A mirrored node (a flipped door) turns its faces inside out; the winding follows.
        var mirrored = matrix.GetDeterminant() < 0;
        var triangles = new List<int>(mesh.ReadTriangles().Length);
        var indices = mesh.ReadTriangles();
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = mirrored ? indices[t + 2] : indices[t + 1], c = mirrored ? indices[t + 1] : indices[t + 2];
            if (cuts is null)
            {
                triangles.Add(a);
                triangles.Add(b);
                triangles.Add(c);
            }
            else
            {
                OpeningBox.Subtract([vertices[a], vertices[b], vertices[c]], cuts, vertices, triangles);
            }
        }

        return new ModelSurface
        {
            Material = material,
            Positions = vertices.Select(static v => v.Position).ToArray(),
            Normals = normalsIn.Length == source.Length ? vertices.Select(static v => v.Normal).ToArray() : [],
            Uv = vertices.Select(static v => v.Uv).ToArray(),
            Colors = colorsIn.Length == source.Length ? vertices.Select(static v => v.Color).ToArray() : [],
            Triangles = triangles.ToArray(),
        };
    }

    internal readonly record struct Vertex(Vector3 Position, Vector3 Normal, Vector2 Uv, Color Color)
    {
        public static Vertex Lerp(Vertex a, Vertex b, float t)
        {
            var normal = Vector3.Lerp(a.Normal, b.Normal, t);
            return new Vertex(
                Vector3.Lerp(a.Position, b.Position, t),
                normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : normal,
                Vector2.Lerp(a.Uv, b.Uv, t),
                Color.LerpUnclamped(a.Color, b.Color, t));
        }
    }

    /// <summary>An opening's box (any turn): the part of a face inside it is left out.</summary>
    internal readonly struct OpeningBox
    {
        private const float Epsilon = 1e-5f;
        private readonly Vector3 centre;
        private readonly Vector3[] axes;
        private readonly float[] halves;

        private OpeningBox(Vector3 centre, Vector3[] axes, float[] halves)
        {
            this.centre = centre;
            this.axes = axes;
            this.halves = halves;
        }

        public static OpeningBox Of(Bounds local, Matrix4x4 matrix)
        {
            var axes = new Vector3[3];
            var halves = new float[3];
            for (var i = 0; i < 3; i++)
            {
                var half = Vector3.TransformNormal(Axis(i) * Component(local.Extents, i), matrix);
                halves[i] = half.Length();
                axes[i] = halves[i] > 0 ? half / halves[i] : Axis(i);
            }

            return new OpeningBox(Vector3.Transform(local.Center, matrix), axes, halves);
        }

        /// <summary>
        /// Adds what is left of the triangle outside every box as new vertices and triangles: each
        /// box's six faces in turn split off the piece outside them, and what is inside all six goes.
        /// </summary>
        public static void Subtract(Vertex[] triangle, List<OpeningBox> boxes, List<Vertex> vertices, List<int> triangles)
        {
            var pieces = new List<Vertex[]> { triangle };
            foreach (var box in boxes)
            {
                var kept = new List<Vertex[]>();
                foreach (var piece in pieces)
                {
                    box.Cut(piece, kept);
                }

                pieces = kept;
            }

            foreach (var polygon in pieces)
            {
                var first = vertices.Count;
                vertices.AddRange(polygon);
                for (var i = 1; i + 1 < polygon.Length; i++)
                {
                    triangles.Add(first);
                    triangles.Add(first + i);
                    triangles.Add(first + i + 1);
                }
            }
        }

        private void Cut(Vertex[] polygon, List<Vertex[]> outside)
        {
            var inside = polygon;
            for (var i = 0; i < 6 && inside.Length >= 3; i++)
            {
                var axis = i < 3 ? axes[i] : -axes[i - 3];
                var limit = halves[i % 3] + Vector3.Dot(axis, centre);
                var (within, beyond) = Split(inside, axis, limit);
                if (beyond.Length >= 3 && Area(beyond) > Epsilon * Epsilon)
                {
                    outside.Add(beyond);
                }

                inside = within;
            }
        }

        // Sutherland–Hodgman against one plane, both sides kept: dot(axis, p) <= limit is within.
        private static (Vertex[] Within, Vertex[] Beyond) Split(Vertex[] polygon, Vector3 axis, float limit)
        {
            var within = new List<Vertex>(polygon.Length + 2);
            var beyond = new List<Vertex>(polygon.Length + 2);
            for (var i = 0; i < polygon.Length; i++)
            {
                var a = polygon[i];
                var b = polygon[(i + 1) % polygon.Length];
                var da = Vector3.Dot(axis, a.Position) - limit;
                var db = Vector3.Dot(axis, b.Position) - limit;
                // A corner on the plane belongs to both sides.
                if (da <= Epsilon)
                {
                    within.Add(a);
                }

                if (da >= -Epsilon)
                {
                    beyond.Add(a);
                }

                if ((da < -Epsilon && db > Epsilon) || (da > Epsilon && db < -Epsilon))
                {
                    var cut = Vertex.Lerp(a, b, da / (da - db));
                    within.Add(cut);
                    beyond.Add(cut);
                }
            }

            return (within.ToArray(), beyond.ToArray());
        }

        private static float Area(Vertex[] polygon)
        {
            var sum = Vector3.Zero;
            for (var i = 1; i + 1 < polygon.Length; i++)
            {
                sum += Vector3.Cross(polygon[i].Position - polygon[0].Position, polygon[i + 1].Position - polygon[0].Position);
            }

            return sum.Length() / 2f;
        }

        private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

        private static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };
    }
}
