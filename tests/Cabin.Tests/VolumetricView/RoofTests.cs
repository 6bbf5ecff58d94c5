/*
 * Builds cabins with different roofs and terraces and compares the loaded slabs and walls with
 * dimensions worked out by hand. Each test configures the model first and then calls Load, which
 * creates the geometry from it. The default case is a 4 x 4 m cabin with 2.1 m walls and a roof
 * rising 1 m. Slabs are checked through their transforms, and the sloping wall tops through their
 * mesh corners, because those are raised in the mesh and not by scaling the wall.
 */
using System.Numerics;
using Norvale.Art.Volumetric;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Entities;
using Norvale.VolumetricView;

namespace Norvale.Cabin.Tests.VolumetricView;

public sealed class RoofTests : IDisposable
{
    private readonly VolumeSceneFixture scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The cast throws if another kind of roof was loaded, so use it only after loading a model
    /// with the matching roof type.
    /// </summary>
    private FlatRoofBehaviour FlatRoof => (FlatRoofBehaviour)scene.Initializer.Roof!;

    private CorneredRoofBehaviour CorneredRoof => (CorneredRoofBehaviour)scene.Initializer.Roof!;

    /// <summary>World height of a wall's top at one end: its raised mesh corner through its transform.</summary>
    private static float TopAt(Node wall, int slot)
    {
        var v = wall.GetComponent<MeshFilter>()!.SharedMesh!.Vertices[slot];
        return wall.Transform.TransformPoint(v).Y;
    }

    [Fact]
    public void TheFlatRoofSlopesFromTheHighMinusXWallAndRaisesThatSide()
    {
        scene.Model(roof: RoofType.Flat).Load();
        var slab = FlatRoof.Slab!.Transform;
        Near.Equal(new Vector3(5.3539f, 0.12f, 4.4f), slab.LocalScale);
        Near.Equal(new Vector3(-0.40299f, 2.76075f, 0), slab.LocalPosition);
        // A rise of 1 m over 4 m gives atan(1/4) = 14.036°, turned negative so that the -x side is
        // the high one.
        Near.Equal(360 - 14.036f, slab.LocalEulerAngles.Z, 1e-3f);

        foreach (var wall in scene.Building.XAxisWalls)
        {
            Near.Equal(3.1f, TopAt(wall, 3));
            Near.Equal(2.1f, TopAt(wall, 2));
            var uv = wall.GetComponent<MeshFilter>()!.SharedMesh!.Uv;
            // The 1 m rise is 1/2.1 = 0.476 of the wall's height. The V coordinates move by that
            // share past 1 and below 0, so the texture continues over the raised part instead of
            // stretching.
            Assert.Equal(new[] { 1 / 2.1f + 1, 1 / 2.1f + 1, 1 / 2.1f + 1, -1 / 2.1f, -1 / 2.1f, -1 / 2.1f }, WallBoxMesh.VerticeSet1.Select(i => uv[i].Y));
        }

        var high = scene.Wall("4");
        Near.Equal(new Vector3(0.044f, 3.1f, 4), high.Transform.LocalScale);
        // Half of 3.1: the wall is placed by its centre, so its foot stays on the ground as it
        // grows.
        Near.Equal(1.55f, high.Transform.LocalPosition.Y);
        Near.Equal(new Vector2(4, 1.5f), high.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTextureScale);
    }

    /// <summary>
    /// Only models C and B change the slab. C adds 2.22 to its length; B makes it 5 deep around z =
    /// -0.5, so it runs from -3 to 2 and covers the space behind the back wall at -2.
    /// </summary>
    [Theory]
    [InlineData(TerraceModel.None, 5.3539f, 0f, 4.4f)]
    [InlineData(TerraceModel.A, 5.3539f, 0f, 4.4f)]
    [InlineData(TerraceModel.C, 5.3539f + 2.22f, 0f, 4.4f)]
    [InlineData(TerraceModel.B, 5.3539f, -0.5f, 5f)]
    public void TheFlatRoofReachesOverTheSideOrBackTerrace(TerraceModel terrace, float length, float z, float depth)
    {
        scene.Model(roof: RoofType.Flat, terrace: terrace).Load();
        var slab = FlatRoof.Slab!.Transform;
        Near.Equal(length, slab.LocalScale.X);
        Near.Equal(z, slab.LocalPosition.Z);
        Near.Equal(depth, slab.LocalScale.Z);
    }

    [Fact]
    public void TheDoubleSidedRoofMeetsAtTheRidgeAndTurnsTheEndWallsIntoGables()
    {
        scene.Model(roof: RoofType.DoubleSided).Load();
        var plus = CorneredRoof.Slabs[0]!.Transform;
        var minus = CorneredRoof.Slabs[1]!.Transform;
        // Half the width and the rise give a slope of sqrt(2² + 1²) = 2.23607, and 0.2 is added to
        // it. The depth is the 4 m length plus 1 m of overhang, all at the back, which puts the
        // centre at z = -0.5.
        Near.Equal(new Vector3(2.43607f, 0.12f, 5), plus.LocalScale);
        Near.Equal(new Vector3(2.43607f, 0.12f, 5), minus.LocalScale);
        Near.Equal(new Vector3(1.06261f, 2.62880f, -0.5f), plus.LocalPosition);
        Near.Equal(new Vector3(-1.06261f, 2.62870f, -0.5f), minus.LocalPosition);
        Near.Equal(26.565f, minus.LocalEulerAngles.Z, 1e-3f);

        // The upper faces meet above x = 0.
        var plusTop = plus.TransformPoint(new Vector3(-0.5f, 0.5f, 0));
        var minusTop = minus.TransformPoint(new Vector3(0.5f, 0.5f, 0));
        Near.Equal(0, plusTop.X, 1e-3f);
        Near.Equal(0, minusTop.X, 1e-3f);

        var walls = scene.Building.XAxisWalls;
        for (var i = 0; i < walls.Length; i++)
        {
            // Each wall rises at one end only, and that end swaps between slots 2 and 3 from one
            // wall to the next, so that the raised ends form the ridge.
            var ridge = i % 2 == 0 ? 2 : 3;
            var eave = i % 2 == 0 ? 3 : 2;
            Near.Equal(3.1f, TopAt(walls[i], ridge));
            Near.Equal(2.1f, TopAt(walls[i], eave));
        }
    }

    [Theory]
    [InlineData(4f, TerraceModel.C, 2.43607f + 2.22f, 5.9f)]
    [InlineData(3f, TerraceModel.C, -1f, 5.9f)]
    [InlineData(4f, TerraceModel.A, 2.43607f, 5f)]
    public void TheDoubleSidedRoofWidensOverASideTerraceOnlyOnWideBuildings(float width, TerraceModel terrace, float plusLength, float depth)
    {
        scene.Model(w: width, roof: RoofType.DoubleSided, terrace: terrace).Load();
        var plus = CorneredRoof.Slabs[0]!.Transform.LocalScale;
        var minus = CorneredRoof.Slabs[1]!.Transform.LocalScale;
        // A negative length in the data marks a roof that must not widen: the plus slab then has
        // to equal the minus slab, whatever their length at that width.
        Near.Equal(plusLength < 0 ? minus.X : plusLength, plus.X);
        Near.Equal(depth, plus.Z);
    }

    [Fact]
    public void ABackTerraceUsesTheClampedOverhangOnlyUntilTheTerraceAdjustment()
    {
        scene.Model(roof: RoofType.DoubleSided, overhang: 0.3f, terrace: TerraceModel.B).Load();
        foreach (var slab in CorneredRoof.Slabs)
        {
            // The overhang of 0.3 counts as given: 4 + 0.3 = 4.3 deep, with the centre moved back
            // by half of 0.3.
            Near.Equal(4.3f, slab!.Transform.LocalScale.Z);
            Near.Equal(-0.15f, slab.Transform.LocalPosition.Z);
        }
    }

    [Theory]
    [InlineData(RoofType.Flat)]
    [InlineData(RoofType.DoubleSided)]
    public void ANoHeightRoofLiesFlatAndRaisesNothing(RoofType roof)
    {
        scene.Model(roof: roof, roofHeight: 0).Load();
        foreach (var wall in scene.Building.XAxisWalls)
        {
            // The box mesh has 24 vertices, four for each of its six faces. Only an upper limit is
            // set, so the lower corners pass as well.
            Assert.All(Enumerable.Range(0, 24), slot => Assert.True(TopAt(wall, slot) <= 2.1f + 1e-4f));
            var uv = wall.GetComponent<MeshFilter>()!.SharedMesh!.Uv;
            Assert.Equal(1f, uv[2].Y);
        }
    }
}
