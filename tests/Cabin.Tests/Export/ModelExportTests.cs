/*
 * Exports the building as a binary glTF model and reads it back with a strict glTF reader to check
 * its size, node names, openings, face directions and materials. Most tests set up the cabin
 * model, furnish it, load the scene, let it settle and then export. The triangles read back are
 * mirrored on z into the engine's axes, so they can be compared with what the view's renderers
 * draw. One test exports from the model alone, without a loaded scene, and another covers writing
 * the bytes to disk and its failures.
 */
using System.Numerics;
using Norvale.Cabin.Tests.VolumetricView;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.Export;
using Norvale.Scenes;
using Norvale.TopView;
using Norvale.Vocabulary;
using Norvale.VolumetricView;
using SharpGLTF.Schema2;

namespace Norvale.Cabin.Tests.Export;

public sealed class ModelExportTests : IDisposable
{
    private readonly VolumeSceneFixture scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Looks the catalog entry up as well as storing its name, because the record needs both and no
    /// project loading fills in the asset here. An unknown name would leave the asset null.
    /// </summary>
    private static WallObjectCoordinates Placed(string name, float x, float y, bool flipped = false) => new()
    {
        CabinAssetName = name,
        CabinAsset = CabinCatalog.Find(name),
        Coordinate = new Vector3(x, y, Constants.topViewElementsZ),
        IsFlipped = flipped,
    };

    private static LineSegment Segment(float x0, float y0, float x1, float y1) =>
        new(new Vector3(x0, y0, Constants.topViewElementsZ), new Vector3(x1, y1, Constants.topViewElementsZ));

    // A door on the −x wall, a window on the front, a sofa and a flipped door on an inner wall's ends.
    private void Furnish()
    {
        // Plan y maps to the building's z with a shift of 1: the door at y 1.5 lies at z 0.5, and
        // the window at y 2.95 lies at z 1.95, in the front wall. The wall tests below aim their
        // lines by these numbers.
        scene.Cabin.WallObjects =
        [
            Placed("Door900", -1.95f, 1.5f),
            Placed("WindowMedium", 1.5f, 2.95f),
            Placed("Sofa", 0.5f, 0.4f),
            Placed("Door800", 1.95f, 1.5f, flipped: true),
        ];
        scene.Cabin.InnerWallsPositions = [Segment(-2, 2, 0, 2)];
    }

    private byte[] Export()
    {
        // Simulated time must pass before exporting, because FromScene takes the scene as it
        // stands at that moment.
        scene.Host.RunSeconds(ModelExport.SettleSeconds);
        return ModelExport.FromScene("Test cabin")!;
    }

    /// <summary>
    /// Strict validation makes the parser throw on a faulty file, so each test that reads a model
    /// checks its validity too.
    /// </summary>
    private static ModelRoot Read(byte[] glb) =>
        ModelRoot.ParseGLB(glb, new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });

    /// <summary>Where the glb's triangles are, back in the engine's axes (z mirrored back).</summary>
    private static IEnumerable<(string Node, Vector3 A, Vector3 B, Vector3 C)> Triangles(ModelRoot model)
    {
        // Nodes without a mesh are skipped; they can carry a transform for their children but have
        // no triangles.
        foreach (var node in model.LogicalNodes.Where(static n => n.Mesh is not null))
        {
            var world = node.WorldMatrix;
            foreach (var primitive in node.Mesh.Primitives)
            {
                var positions = primitive.GetVertexAccessor("POSITION").AsVector3Array();
                foreach (var (a, b, c) in primitive.GetTriangleIndices())
                {
                    // The positions are local to the node, so each corner goes through the node's
                    // world matrix before it is mirrored.
                    yield return (node.Name, Back(positions[a], world), Back(positions[b], world), Back(positions[c], world));
                }
            }
        }
    }

    private static Vector3 Back(Vector3 p, Matrix4x4 world)
    {
        var v = Vector3.Transform(p, world);
        // glTF is right-handed, so the sign of z is turned back to match the engine's axes. The
        // node's transform must come first, as it is expressed in glTF's axes.
        return new Vector3(v.X, v.Y, -v.Z);
    }

    /// <summary>The extent of what the view draws of the building (the ground and opening marks left out), in the building's frame.</summary>
    private Bounds DrawnExtent()
    {
        var building = World.Find<BuildingInitializeBehaviour>()!.Node;
        // Measuring in the building's own frame makes the result independent of how the building
        // is turned in the world.
        var toBuilding = building.Transform.WorldToLocalMatrix;
        Bounds? box = null;
        foreach (var renderer in building.GetComponentsInChildren<MeshRenderer>())
        {
            // Leaves out what the model should not contain: invisible renderers, the ground, the
            // mask material of the opening marks, and renderers without a mesh.
            if (!renderer.IsVisible || renderer.Node.Layer == VolumeLayers.GroundLayer || renderer.SharedMaterial?.Kind == MaterialKind.Mask || renderer.Mesh is not { } mesh)
            {
                continue;
            }

            // System.Numerics multiplies row vectors from the left, so the product applies local
            // to world first and world to building second.
            var matrix = renderer.Transform.LocalToWorldMatrix * toBuilding;
            foreach (var v in mesh.ReadVertices())
            {
                var p = Vector3.Transform(v, matrix);
                // The first vertex starts a box of zero size; starting from an empty box at the
                // origin would wrongly stretch the extent to include it.
                box = box is { } b ? b.Encapsulate(p) : new Bounds(p, Vector3.Zero);
            }
        }

        // Throws if nothing was drawn, so an empty scene cannot pass as a building of no size.
        return box!.Value;
    }

    /// <summary>
    /// Pairs both roof types with each of the four terrace choices, which gives eight buildings.
    /// </summary>
    public static TheoryData<RoofType, TerraceModel> Buildings => new()
    {
        { RoofType.Flat, TerraceModel.None },
        { RoofType.Flat, TerraceModel.A },
        { RoofType.Flat, TerraceModel.B },
        { RoofType.Flat, TerraceModel.C },
        { RoofType.DoubleSided, TerraceModel.None },
        { RoofType.DoubleSided, TerraceModel.A },
        { RoofType.DoubleSided, TerraceModel.B },
        { RoofType.DoubleSided, TerraceModel.C },
    };

    [Theory]
    [MemberData(nameof(Buildings))]
    public void TheModelPassesValidationAndSpansTheBuildingInMetresWithYUp(RoofType roof, TerraceModel terrace)
    {
        scene.Model(roof: roof, terrace: terrace);
        Furnish();
        scene.Load();
        var glb = Export();

        // The view turned round: the model keeps the building's own axes.
        var expected = DrawnExtent();
        // The building is turned by 30 degrees only after the first export and the measurement, so
        // both files are compared with the same extent. Had the export used world axes, the turned
        // model's box would be wider.
        World.Find<BuildingInitializeBehaviour>()!.Node.Transform.EulerAngles = new Vector3(0, 30, 0);
        var turned = Read(ModelExport.FromScene("Test cabin")!);
        var model = Read(glb);
        Assert.NotEmpty(model.LogicalImages);
        foreach (var read in new[] { model, turned })
        {
            var points = Triangles(read).SelectMany(static t => new[] { t.A, t.B, t.C }).ToArray();
            // Vector3.Min works on each component, so the result is the corner of the bounding box
            // and need not be one of the points.
            var min = points.Aggregate(Vector3.Min);
            var max = points.Aggregate(Vector3.Max);
            // A centimetre of difference is allowed, since positions pass through several float
            // transforms on the way to the file and back.
            Near.Equal(expected.Min, min, 0.01f);
            Near.Equal(expected.Max, max, 0.01f);
        }

        // Metres, y up: the floor stands at the ground and the building is 4 m wide at least.
        Assert.True(expected.Size.X >= 4 && expected.Min.Y > -0.1f && expected.Max.Y > 2.1f, expected.ToString());
    }

    [Fact]
    public void EveryPartIsANodeOfItsOwnNamedAfterItsKindOrCatalogEntry()
    {
        scene.Model(roof: RoofType.DoubleSided, terrace: TerraceModel.B);
        Furnish();
        scene.Load();
        // Names are gathered over the whole file, including nodes without a mesh.
        var names = Read(Export()).LogicalNodes.Select(static n => n.Name).ToArray();

        foreach (var expected in new[] { "Wall 1", "Inner wall 1", "Gable 1", "Gable 2", "Roof slab 1", "Roof slab 2", "Floor 1", "Deck 1", "Pillar 1", "Pillar 2" })
        {
            Assert.Contains(expected, names);
        }

        foreach (var record in scene.Cabin.WallObjects!)
        {
            // The space after the display name leaves room for a running number, as in "Wall 1",
            // and stops a longer name with the same beginning from matching.
            Assert.Contains(names, n => n.StartsWith(record.CabinAsset!.DisplayName + " ", StringComparison.Ordinal));
        }

        // Two parts of one kind must still differ by their number, so that a viewer can tell them
        // apart by name.
        Assert.Equal(names.Length, names.Distinct().Count());
        Assert.DoesNotContain(names, static n => n.StartsWith("Ground", StringComparison.Ordinal) || n.StartsWith("Opening", StringComparison.Ordinal));
    }

    [Fact]
    public void TheWallsHaveTheirOpeningsCutAndKeepTheirFacesTurnedOut()
    {
        scene.Model();
        Furnish();
        scene.Load();
        var model = Read(Export());
        var walls = Triangles(model).Where(static t => t.Node.StartsWith("Wall ", StringComparison.Ordinal)).ToArray();

        // Through the middle of the door on the −x wall (at z 0.5) and of the window on the front (x 1.5): no wall; beside them, a wall.
        Assert.DoesNotContain(walls, t => Crosses(t, new Vector3(-3, 1, 0.5f), new Vector3(-1, 1, 0.5f)));
        Assert.DoesNotContain(walls, t => Crosses(t, new Vector3(1.5f, 1.4f, 1.5f), new Vector3(1.5f, 1.4f, 2.5f)));
        // The same wall further along must be hit. Without these two checks a wall missing
        // altogether would pass the checks for openings.
        Assert.Contains(walls, t => Crosses(t, new Vector3(-3, 1, -1.2f), new Vector3(-1, 1, -1.2f)));
        Assert.Contains(walls, t => Crosses(t, new Vector3(-0.5f, 1.4f, 1.5f), new Vector3(-0.5f, 1.4f, 2.5f)));

        // Every face's winding agrees with its normal, cut pieces and the flipped door's parts too
        // (glTF's front faces wind counter-clockwise), and the faces of a box (a wall, with its
        // holes or not, the floor) look away from its middle.
        foreach (var node in model.LogicalNodes.Where(static n => n.Mesh is not null))
        {
            var box = node.Name.StartsWith("Wall ", StringComparison.Ordinal) || node.Name.StartsWith("Floor ", StringComparison.Ordinal);
            // Corners are taken over the node's primitives together, since one part can be split
            // by material and its middle is that of the whole.
            var all = node.Mesh.Primitives.SelectMany(static p => p.GetVertexAccessor("POSITION").AsVector3Array()).ToArray();
            var middle = (all.Aggregate(Vector3.Min) + all.Aggregate(Vector3.Max)) / 2;
            foreach (var primitive in node.Mesh.Primitives)
            {
                var p = primitive.GetVertexAccessor("POSITION").AsVector3Array();
                var normals = primitive.GetVertexAccessor("NORMAL").AsVector3Array();
                foreach (var (a, b, c) in primitive.GetTriangleIndices())
                {
                    // The cross product points to the side from which the corners run
                    // counter-clockwise, and its length is twice the triangle's area.
                    var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                    // Slivers with almost no area are passed over, because rounding decides which
                    // way they face.
                    if (face.Length() > 1e-6f)
                    {
                        // Only the sign matters, so the three corner normals are added without
                        // being averaged or normalised.
                        Assert.True(Vector3.Dot(face, normals[a] + normals[b] + normals[c]) > 0, $"{node.Name}: a face wound against its normal");
                        // For a box the line from its middle to the triangle's centre must run the
                        // same way as the face. Other shapes are exempt, as a correct face on them
                        // may look towards the middle.
                        Assert.True(!box || Vector3.Dot(face, ((p[a] + p[b] + p[c]) / 3) - middle) > 0, $"{node.Name}: a face turned inwards");
                    }
                }
            }
        }
    }

    [Fact]
    public void MaterialsKeepTheirTexturesColoursAndTheGlassItsTransparency()
    {
        scene.Model();
        scene.Cabin.WallObjects = [Placed("WindowMedium", 1.5f, 2.95f)];
        scene.Load();
        var model = Read(Export());
        var wall = model.LogicalNodes.First(static n => n.Name == "Wall 1").Mesh.Primitives[0].Material;
        // The wall's texture must be in the file itself as a base colour, not just a plain colour.
        Assert.NotNull(wall.FindChannel("BaseColor")!.Value.Texture);
        Assert.All(model.LogicalImages, static i => Assert.True(i.Content.IsPng));
        var window = model.LogicalNodes.First(static n => n.Name.StartsWith(CabinCatalog.Find("WindowMedium")!.DisplayName, StringComparison.Ordinal)).Mesh;
        // Blend mode on at least one primitive keeps the glass see-through; the frame is free to
        // be opaque.
        Assert.Contains(window.Primitives, static p => p.Material.Alpha == AlphaMode.BLEND);
        // The accessor is null when a primitive lacks the attribute, so this asks for vertex
        // colours on some part of the window.
        Assert.Contains(window.Primitives, static p => p.GetVertexAccessor("COLOR_0") is not null);
    }

    [Fact]
    public void TheModelAloneIsBuiltInAnInstanceOfItsOwnAndLeavesTheCurrentOneAsItWas()
    {
        scene.Model(roof: RoofType.DoubleSided);
        Furnish();
        // The change count is taken before the export so that any change to the current runtime
        // shows afterwards, even one that was undone.
        var before = scene.Host.Runtime.ChangeCount;
        // The scene is deliberately not loaded yet: the model has to build its own, and the
        // current world must still hold no building below.
        var glb = ModelExport.FromModel(scene.Cabin);

        Assert.Same(scene.Host.Runtime, Runtime.Current);
        Assert.Equal(before, scene.Host.Runtime.ChangeCount);
        Assert.Null(World.Find<BuildingInitializeBehaviour>());
        var names = Read(glb).LogicalNodes.Select(static n => n.Name).ToArray();
        Assert.Contains(names, static n => n.StartsWith(CabinCatalog.Find("Sofa")!.DisplayName, StringComparison.Ordinal));
        Assert.Contains("Inner wall 1", names);

        // The same building as the view on screen builds.
        scene.Load();
        // The sequences are compared in order, so both ways of exporting must name the parts alike
        // and also write them in the same order.
        Assert.Equal(names, Read(Export()).LogicalNodes.Select(static n => n.Name).ToArray());
    }

    [Fact]
    public void ASaveThatCannotBeWrittenSaysSoAndLeavesNoFile()
    {
        // The host's data path can be empty, in which case the system's temporary folder is used.
        // The random name keeps parallel or repeated runs apart.
        var folder = Path.Combine(scene.Host.Runtime.DataPath.Length > 0 ? scene.Host.Runtime.DataPath : Path.GetTempPath(), "glb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // A folder where the file should go: it cannot be replaced by a file.
            var blocked = Path.Combine(folder, "model.glb");
            Directory.CreateDirectory(blocked);
            // A failed write comes back as a result with a message that names the path, not as an
            // exception.
            var refused = ModelExport.Save(blocked, static () => [1, 2, 3], "the 3D model");
            Assert.False(refused.Succeeded);
            Assert.StartsWith("Could not save the 3D model to " + blocked, refused.Message);

            // The bytes are made inside Save by the delegate, so an error while building the model
            // is turned into a failed result as well, with its message kept.
            var failed = ModelExport.Save(Path.Combine(folder, "other.glb"), static () => throw new InvalidOperationException("no building"), "the 3D model");
            Assert.False(failed.Succeeded);
            Assert.Contains("no building", failed.Message);
            // Only the blocking folder is left: neither failure may leave a partial or temporary
            // file behind.
            Assert.Equal(["model.glb"], Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName));

            // The folder "sub" does not exist yet, so a successful save has to create it.
            var saved = ModelExport.Save(Path.Combine(folder, "sub", "ok.glb"), static () => [1, 2, 3], "the 3D model");
            Assert.True(saved.Succeeded, saved.Message);
            Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(folder, "sub", "ok.glb")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Whether the segment from p to q passes through the triangle.
    private static bool Crosses((string Node, Vector3 A, Vector3 B, Vector3 C) t, Vector3 p, Vector3 q)
    {
        // Solves p + along · d = A + u · e1 + v · e2 for the three unknowns, using cross products
        // in place of a matrix inverse.
        var d = q - p;
        var e1 = t.B - t.A;
        var e2 = t.C - t.A;
        var h = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, h);
        // A determinant near zero means the segment runs parallel to the triangle or the triangle
        // has no area; both count as no crossing, and the divisions below are avoided.
        if (MathF.Abs(det) < 1e-9f)
        {
            return false;
        }

        var s = p - t.A;
        var u = Vector3.Dot(s, h) / det;
        var qv = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, qv) / det;
        var along = Vector3.Dot(e2, qv) / det;
        // The limits on u and v keep the point inside the triangle, and those on along keep it
        // between p and q. Going from z 1.5 to 2.5, a face at z 2 gives along = 0.5. Faces count
        // from either side, since the determinant's sign is not tested.
        return u >= 0 && v >= 0 && u + v <= 1 && along is >= 0 and <= 1;
    }
}
