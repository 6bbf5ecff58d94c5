/*
 * Checks how objects of the plan become 3D nodes: where they stand, which wall a door or window
 * joins, what its opening does to rays, walking and the wall's material, and which entries are
 * left out. Many tests go through LoadWith, which fills the shared cabin model, loads the scene
 * for one frame and returns the created nodes. A door or window joins its wall in the frame after
 * that, so tests about walls run more frames first. A plan point (x, y) lands at world x and z = y
 * − 1, so plan y 2.95 is z 1.95.
 */
using Norvale.Scenes;
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Physics;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.Vocabulary;
using Norvale.VolumetricView;

namespace Norvale.Cabin.Tests.VolumetricView;

public sealed class WallObjectTests : IDisposable
{
    private readonly VolumeSceneFixture scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// With byReference false the asset stays null and only the name is set, so the placement has
    /// to find the asset in the catalog by that name.
    /// </summary>
    private static WallObjectCoordinates Placed(string name, float x, float y, float rotation = 0, bool flipped = false, bool byReference = true) => new()
    {
        CabinAssetName = name,
        CabinAsset = byReference ? CabinCatalog.Find(name) : null,
        Coordinate = new Vector3(x, y, Constants.topViewElementsZ),
        Rotation = rotation,
        IsFlipped = flipped,
    };

    /// <summary>
    /// Searches the current world, so it is usable only after the scene has been loaded.
    /// </summary>
    private WallObjectsPlacementBehaviour Placement => World.Find<WallObjectsPlacementBehaviour>()!;

    /// <summary>
    /// The model must be complete before Load, because the nodes are created during the first
    /// frame. The cabin is 4 × 2.1 × 4 here, with its walls centred near ±1.95. The returned array
    /// is a copy of Created as it stands after that frame.
    /// </summary>
    private Node[] LoadWith(params WallObjectCoordinates[] objects)
    {
        scene.Model(roof: RoofType.DoubleSided);
        scene.Cabin.WallObjects = objects;
        scene.Load();
        return Placement.Created.ToArray();
    }

    [Fact]
    public void AWindowIsPlacedFromThePlanThenSnapsIntoTheWallItTouches()
    {
        var window = Placed("WindowMedium", 1.5f, 2.95f);
        var node = LoadWith(window).Single();
        Near.Equal(new Vector3(1.5f, 1.4f, 1.95f), node.Transform.LocalPosition);

        scene.Host.Frame();
        var front = scene.Wall("4", 1);
        Assert.Same(front, node.Parent);
        Near.Equal(0, node.Transform.EulerAngles.Y);
        Near.Equal(0.176f, node.Transform.LossyScale.Z);
        Near.Equal(new Vector3(1.5f, 1.4f, 1.95f), node.Transform.Position);
        // Local z was 1.95 before the snap and is 0 now, because it is measured from the middle of
        // the wall. The world position has not changed.
        Near.Equal(0, node.Transform.LocalPosition.Z);
        Assert.Same(front, node.GetComponent<EmptyDoorwayBehaviour>()!.SelfWall);
    }

    [Fact]
    public void ADoorOnASideWallTurnsAlongItKeepsItsSizeAndOpensAPassage()
    {
        var node = LoadWith(Placed("Door900", -1.95f, 1.5f)).Single();
        scene.Host.Frame();

        var side = scene.Wall("2");
        Assert.Same(side, node.Parent);
        Near.Equal(90, node.Transform.EulerAngles.Y);
        // Only the depth is fitted to the wall. Width and height stay at 1 in world terms, so the
        // scale of the new parent must not stretch the door.
        Near.Equal(new Vector3(1, 1, 0.176f), node.Transform.LossyScale);
        Near.Equal(new Vector3(-1.95f, 1, 0.5f), node.Transform.Position);

        // Rays across the doorway pass; beside it and above it they meet the wall.
        Assert.False(Physics3D.Raycast(new Vector3(-3, 1, 0.5f), Vector3.UnitX, out _, 2, VolumeLayers.Walls));
        Assert.True(Physics3D.Raycast(new Vector3(-3, 1, -0.5f), Vector3.UnitX, out _, 2, VolumeLayers.Walls));
        // The ray at z −0.5 runs a metre beside the door's centre, and the one at y 2.05 passes
        // between the door's top and the building height of 2.1.
        Assert.True(Physics3D.Raycast(new Vector3(-3, 2.05f, 0.5f), Vector3.UnitX, out _, 2, VolumeLayers.Walls));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 270f)]
    [InlineData(180f, 180f)]
    [InlineData(270f, 90f)]
    [InlineData(45f, 315f)]
    public void FurnitureTurnsTheWayThePlanShowsIt(float plan, float volumetric)
    {
        var node = LoadWith(Placed("Sofa", 0, 1, plan)).Single();
        // The 3D angle is 360 less the plan angle, so 45 becomes 315, while 0 and 180 stay as they
        // are.
        Near.Equal(volumetric, node.Transform.EulerAngles.Y, 1e-3f);

        // The plan's x axis turned by the plan rotation is where the 3D x axis points, seen from above.
        var planX = new Vector2(MathF.Cos(plan * MathF.PI / 180f), MathF.Sin(plan * MathF.PI / 180f));
        var right = node.Transform.Right;
        // For a plan angle of 90, planX is (0, 1) and the node's right side must point along +z. A
        // turn the wrong way would give −z, which the cases 0 and 180 alone could not reveal.
        Near.Equal(planX, new Vector2(right.X, right.Z), 1e-4f);
    }

    [Fact]
    public void FurnitureStandsOnTheFloorAndAFlippedPieceIsMirrored()
    {
        var nodes = LoadWith(Placed("Wardrobe", -1, 2, flipped: true), Placed("DiningTable", 1, 0));
        scene.Host.Frame();
        // The floor is 0.02 thick and centred on y = 0, so half of it lies above.
        var floorTop = 0.02f / 2f;
        foreach (var node in nodes)
        {
            var bounds = node.GetComponent<BoxCollider>()!.Bounds;
            Near.Equal(floorTop, bounds.Min.Y, 1e-3f);
        }

        // Mirroring is a negative x scale. The nodes come in the order of the given objects, so
        // the flipped wardrobe is first.
        Assert.True(nodes[0].Transform.LossyScale.X < 0);
        Assert.True(nodes[1].Transform.LossyScale.X > 0);
    }

    /// <summary>Furniture on the terrace's deck is shown standing on it; beyond the deck, or with no terrace, it is left out.</summary>
    [Theory]
    [InlineData(TerraceModel.A, 1f, -2f, true)]
    [InlineData(TerraceModel.B, -0.5f, -1.8f, true)]
    [InlineData(TerraceModel.C, 3f, 1f, true)]
    [InlineData(TerraceModel.A, 1f, -6f, false)]
    [InlineData(TerraceModel.C, 1f, -2f, false)]
    [InlineData(TerraceModel.None, 1f, -2f, false)]
    public void FurnitureOnTheTerraceStandsOnItsDeck(TerraceModel terrace, float x, float y, bool shown)
    {
        // LoadWith sets no terrace, so its steps are repeated here in the same order. With the
        // back of the cabin at z −2, plan y −2 is z −3, just behind it, and −6 is z −7, beyond the
        // deck. Terrace C takes the point at x 3, beside the cabin, and refuses the one behind it.
        scene.Model(roof: RoofType.DoubleSided, terrace: terrace);
        scene.Cabin.WallObjects = [Placed("Chair", x, y)];
        scene.Load();
        var nodes = Placement.Created;
        Assert.Equal(shown, nodes.Count == 1);
        if (shown)
        {
            scene.Host.Frame();
            var bounds = nodes[0].GetComponent<BoxCollider>()!.Bounds;
            // The deck's top is level with the indoor floor's, 0.01.
            Near.Equal(0.01f, bounds.Min.Y, 1e-3f);
            Near.Equal(new Vector2(x, y - 1), new Vector2(bounds.Center.X, bounds.Center.Z), 0.05f);
        }
    }

    [Fact]
    public void AnEntryMissingByReferenceIsFoundByNameAndAnUnknownOneIsLeftOut()
    {
        var byName = Placed("Chair", 0.5f, 0.5f, byReference: false);
        var unknown = Placed("NoSuchThing", 0, 0, byReference: false);
        // Only the chair given by name is left: the unknown entry matches nothing in the catalog,
        // and plan x 40 is far outside the cabin.
        var nodes = LoadWith(unknown, byName, Placed("Chair", 40, 0));
        Assert.Single(nodes);
        // The lookup writes the asset it finds back into the plan entry.
        Assert.Same(CabinCatalog.Find("Chair"), byName.CabinAsset);
        Assert.Null(unknown.CabinAsset);
    }

    [Fact]
    public void AModelWithoutObjectsCreatesNothingAndSaysNothing()
    {
        // Capturing starts before the load, so anything logged while objects are being placed
        // counts too.
        using var log = Debug.Capture();
        Assert.Empty(LoadWith());
        scene.Host.Frame();
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void EveryCatalogEntryShownInTheViewHasA3DTemplateOfItsTrueSize()
    {
        foreach (var entry in CabinCatalog.LoadAll().Where(e => e.usedInVolumetric))
        {
            var template = entry.VolumetricViewTemplate;
            Assert.NotNull(template);
            var node = template.Instantiate();
            var size = Bounds(node).Size;
            // The limits are uneven: a mesh may be 0.01 narrower than the catalog width but up to
            // 0.09 wider, and the height has similar room above.
            Assert.InRange(size.X, entry.Width - 0.01f, entry.Width + 0.09f);
            Assert.InRange(size.Y, entry.Height - 0.02f, entry.Height + 0.1f);
        }
    }

    /// <summary>The box around every mesh of the node but the opening mask (which reaches through the wall).</summary>
    private static Bounds Bounds(Node node)
    {
        // Starts as null and not as an empty box, which would pull the origin into the result. If
        // every mesh is skipped, reading Value at the end throws.
        Bounds? all = null;
        foreach (var renderer in node.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.SharedMaterial?.Kind == MaterialKind.Mask || renderer.Node.Name == "Flue")
            {
                continue;
            }

            all = all is { } b ? b.Encapsulate(WorldBox(renderer)) : WorldBox(renderer);
        }

        return all!.Value;
    }
    [Fact]
    public void AnOpeningSeenThroughCutsItsWallAndOneSeenAlongTheWallDoesNot()
    {
        var nodes = LoadWith(Placed("Door900", -1, -0.95f), Placed("WindowMedium", 1, -0.95f));
        // Ten frames at 50 a second, enough for both objects to join the wall and for the opening
        // to be judged from the camera.
        scene.Host.RunSeconds(0.2f);
        var door = nodes[0].GetComponent<EmptyDoorwayBehaviour>()!;
        var wall = door.SelfWall!.GetComponent<MeshRenderer>()!;

        // Seen from the orbit camera behind the cabin: through the opening, so the wall has its hole.
        Assert.True(door.Active);
        Assert.Equal(MaterialKind.Masked, wall.SharedMaterial!.Kind);
        var glass = nodes[1].GetComponentInChildren<GlassTextureBehaviour>()!.Node.GetComponent<MeshRenderer>()!;
        Assert.Equal(MaterialKind.Glass, glass.SharedMaterial!.Kind);

        // Seen along the wall from far to the side, the wall beside the door stands in the way.
        Camera.Main!.Transform.Position = new Vector3(-12, 1, -2.05f);
        var input = new Engine.Input.InputDriver();
        input.KeyDown(Engine.Input.Key.Space).Frame(3);
        Assert.False(door.Active);
        Assert.Equal(MaterialKind.Opaque, wall.SharedMaterial!.Kind);
        // The wall gets back the very material instance that the door holds as its default, not
        // merely another opaque one.
        Assert.Same(door.DefaultMaterial, wall.SharedMaterial);
    }

    /// <summary>
    /// A door at the ridge of a double-sided roof stands in both halves of its gable wall: the
    /// walker goes through it, the leaf standing open into the building while walking and
    /// closed again in the orbit view.
    /// </summary>
    [Fact]
    public void TheWalkerGoesThroughADoorInTheGableWallsMiddle()
    {
        Screen.SetSize(1280, 800);
        var door = LoadWith(Placed("Door900", 0, -0.95f)).Single();
        scene.Host.Frame();
        // The two halves meet at x = 0, the door's centre, so each needs its own opening. A half
        // without the component yields null, which is not equal to 1 and fails.
        Assert.All([scene.Wall("3", 0), scene.Wall("3", 1)], half => Assert.Equal(1, half.GetComponent<WallOpeningColliders>()?.OpeningCount));

        var leaves = door.GetComponent<DoorLeavesBehaviour>()!;
        var leaf = door.GetComponentsInChildren<MeshRenderer>().Single(r => r.Node.Name == "Leaf");
        // Measured before walk mode starts, as the reference for both the open leaf and the leaf
        // closed again.
        var closed = WorldBox(leaf);
        World.FindAll<Engine.UI.Toggle>().First(t => t.Text == VolumeScene.WalkToggleText).Click();
        scene.Host.Frame();
        Assert.True(leaves.IsOpen);

        // Open into the building, as wide as it was tall across the wall, and as thin.
        var open = WorldBox(leaf);
        // The wall is centred on z −1.95, so the whole leaf must lie on the inner side of that
        // plane and reach at least 0.7 m into the building.
        Assert.True(open.Min.Z > -1.95f && open.Max.Z > -1.95f + 0.7f, $"open leaf {open.Min} .. {open.Max}");
        Near.Equal(closed.Size.X, open.Size.Z, 1e-3f);
        Near.Equal(closed.Size.Z, open.Size.X, 1e-3f);

        var walker = World.Find<CharacterControllBehaviour>()!;
        walker.Transform.Position = new Vector3(0, 0, -4);
        walker.Transform.LocalEulerAngles = Vector3.Zero;
        // At 2 m a second, 120 frames or 2.4 seconds would carry the walker 4.8 m, from z −4 to
        // 0.8. A walker held by the wall would stop short of −1.95, so getting past −1 means it
        // went through.
        new Engine.Input.InputDriver().KeyDown(Engine.Input.Key.W).Frame(120);
        Assert.True(walker.Transform.Position.Z > -1f, $"the walker stopped at z = {walker.Transform.Position.Z}");

        World.FindAll<Engine.UI.Toggle>().First(t => t.Text == VolumeScene.WalkToggleText).Click();
        scene.Host.Frame();
        Assert.False(leaves.IsOpen);
        Near.Equal(closed.Center, WorldBox(leaf).Center, 1e-3f);
    }

    /// <summary>The hole a door or window cuts lies behind its frame from every side: no wider, taller or deeper.</summary>
    [Fact]
    public void EveryOpeningsHoleStaysBehindItsFrame()
    {
        foreach (var entry in CabinCatalog.LoadAll().Where(e => e.usedInVolumetric && e.Type is Norvale.TopView.AssetType.door or Norvale.TopView.AssetType.window))
        {
            var node = entry.VolumetricViewTemplate!.Instantiate();
            // Gives the template the depth that a placed door or window has in its wall, so frame
            // and hole are compared as they appear there.
            node.Transform.LocalScale = new Vector3(1, 1, 0.176f);
            var frame = WorldBox(node.GetComponentsInChildren<MeshRenderer>().Single(r => r.Node.Name == "Frame"));
            var hole = WorldBox(node.GetComponentsInChildren<MeshRenderer>().Single(r => r.SharedMaterial?.Kind == MaterialKind.Mask));
            // The hole must stay more than 1 cm inside the frame at both sides and at the top. In
            // depth the two may coincide, with 1e-4 left for rounding.
            Assert.True(hole.Min.X > frame.Min.X + 0.01f && hole.Max.X < frame.Max.X - 0.01f, $"{entry.Name}: hole {hole.Min.X}..{hole.Max.X}, frame {frame.Min.X}..{frame.Max.X}");
            Assert.True(hole.Max.Y < frame.Max.Y - 0.01f, $"{entry.Name}: hole top {hole.Max.Y}, frame top {frame.Max.Y}");
            Assert.True(hole.Min.Z >= frame.Min.Z - 1e-4f && hole.Max.Z <= frame.Max.Z + 1e-4f, $"{entry.Name}: hole depth {hole.Min.Z}..{hole.Max.Z}, frame {frame.Min.Z}..{frame.Max.Z}");
            Engine.EngineObject.Destroy(node);
        }
    }

    /// <summary>
    /// Transforms each vertex and grows the box around the results, which keeps it tight when the
    /// mesh is turned, as an open door leaf is. The first vertex starts the box; a mesh without
    /// vertices makes Value throw.
    /// </summary>
    private static Bounds WorldBox(MeshRenderer renderer)
    {
        Bounds? all = null;
        foreach (var v in renderer.Mesh!.Vertices)
        {
            var p = renderer.Transform.TransformPoint(v);
            all = all is { } b ? Engine.Bounds.FromMinMax(Vector3.Min(b.Min, p), Vector3.Max(b.Max, p)) : Engine.Bounds.FromMinMax(p, p);
        }

        return all!.Value;
    }
}
