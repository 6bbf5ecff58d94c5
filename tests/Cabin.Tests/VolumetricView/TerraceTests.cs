/*
 * Checks what a terrace adds to the loaded building: its placement, deck, pillars, beam, pillar
 * toppings and gable. The settings have to be in the model before Load. Beam, toppings and gable
 * settle only some time after it, so tests that measure them first run the host for about half a
 * second. The pillars then serve as the reference for the other parts. The final test repeats the
 * measurements while the building is tilted and turned.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.Templates.Volumetric;
using Norvale.VolumetricView;
using Norvale.VolumetricView.Terraces;

namespace Norvale.Cabin.Tests.VolumetricView;

public sealed class TerraceTests : IDisposable
{
    private readonly VolumeSceneFixture scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Null means that no terrace was created; the behaviour that would hold it is expected in the
    /// scene either way.
    /// </summary>
    private Node? Terrace => World.Find<TerraceBehaviour>()!.Terrace;

    /// <summary>
    /// Model C stands beside the +x wall: half the 4 m width plus half its own 2 m gives x = 3.
    /// Turned by 270°, its local X runs along the building, so the double-sided roof's 1 m overhang
    /// shows as a length of 5 around z = -0.5, and the flat roof leaves 4 around 0.
    /// </summary>
    public static TheoryData<TerraceModel, RoofType, float, Vector3, Vector3, float> Placements => new()
    {
        { TerraceModel.A, RoofType.Flat, 1, new(0, 0, -3.4f), new(4, 1, 1), 0 },
        { TerraceModel.B, RoofType.Flat, 2, new(0, 0, -2), new(4, 1, 1), 0 },
        { TerraceModel.C, RoofType.DoubleSided, 1, new(3, 0, -0.5f), new(5, 0.02f, 2), 270 },
        { TerraceModel.C, RoofType.Flat, 1, new(3, 0, 0), new(4, 0.02f, 2), 270 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void EachModelIsPlacedBesideTheBuilding(TerraceModel model, RoofType roof, float overhang, Vector3 position, Vector3 scale, float turn)
    {
        scene.Model(roof: roof, overhang: overhang, terrace: model).Load();
        var t = Terrace!.Transform;
        Near.Equal(position, t.LocalPosition);
        Near.Equal(scale, t.LocalScale);
        Near.Equal(turn, t.LocalEulerAngles.Y, 1e-3f);
    }

    /// <summary>
    /// Either setting is enough to leave the terrace out: a state of None with a valid model, or an
    /// active state with no model.
    /// </summary>
    [Theory]
    [InlineData(TerraceActiveState.None, TerraceModel.A)]
    [InlineData(TerraceActiveState.Active, TerraceModel.None)]
    public void NoTerraceOrAnInactiveOneCreatesNothing(TerraceActiveState state, TerraceModel model)
    {
        scene.Model();
        scene.Cabin.TerraceSettings = new TerraceSettings(state, model);
        scene.Load();
        Assert.Null(Terrace);
        Assert.Empty(World.FindAll<PillarComponent>());
    }

    [Theory]
    [InlineData(TerraceModel.A)]
    [InlineData(TerraceModel.B)]
    [InlineData(TerraceModel.C)]
    public void WithoutABuildingFloorNoDeckIsLaid(TerraceModel model)
    {
        scene.Model(terrace: model);
        // A negative thickness stands for a cabin without a floor. It is set before Load because
        // the deck is decided while the scene is built.
        scene.Cabin.FloorThickness = -1;
        scene.Load();
        Assert.Empty(World.FindAll<TerraceFloorBehaviour>());
    }

    [Fact]
    public void TheRoofedTerraceStandsOnPillarsUpToTheRoofWithABeamAndToppingsAndAClosedGable()
    {
        scene.Model(roof: RoofType.DoubleSided, overhang: 2, terrace: TerraceModel.B).Load();
        // Gives the beam, toppings and gable time to reach their places before they are measured.
        scene.Host.RunSeconds(0.5f);

        var pillars = World.FindAll<PillarComponent>();
        Assert.Equal(2, pillars.Length);
        foreach (var pillar in pillars)
        {
            // Stretched from the ground to the roof's underside above it, 0.2 wide.
            var s = pillar.Transform.LossyScale;
            Near.Equal(0.2f, s.X, 1e-3f);
            Assert.InRange(s.Y, 2f, 3.1f);
            // A centre at half the height means that the pillar's foot is on the ground.
            Near.Equal(s.Y / 2f, pillar.Transform.Position.Y, 1e-3f);
        }

        var beam = World.Find<CentralPlankBehaviour>()!.Transform;
        var apart = Vector3.Distance(pillars[0].Transform.Position, pillars[1].Transform.Position);
        // The beam spans exactly from pillar to pillar, and the check below puts it at the height
        // of the wall tops, 2.1.
        Near.Equal(new Vector3(apart, 0.1f, 0.19f), beam.LocalScale);
        Near.Equal(2.1f, beam.Position.Y, 1e-3f);
        Near.Equal(pillars[0].Transform.Position.Z, beam.Position.Z, 1e-3f);

        foreach (var topping in World.FindAll<PillarToppingBehaviour>())
        {
            Assert.NotNull(topping.Node.GetComponentInParent<PillarComponent>());
            // The topping hangs under a stretched pillar, so its own scale has to cancel the
            // pillar's to keep its true size.
            Near.Equal(Vector3.One, topping.Transform.LossyScale, 1e-3f);
            // With its foot at zero, the pillar's scale is also the height of its top. The topping
            // sits 0.5 below that, at 2.2 for a 2.7 m pillar.
            Near.Equal(topping.Node.Parent!.Transform.LossyScale.Y - 0.5f, topping.Transform.Position.Y, 1e-3f);
        }

        var gable = World.Find<TriangleRoofMeshBehaviour>()!;
        var mesh = gable.Node.GetComponent<Engine.Rendering.MeshFilter>()!.SharedMesh!;
        Assert.Equal(3, mesh.VertexCount);
        // As wide as the building and as high as the roof's 1 m rise.
        Near.Equal(new Vector3(4, 1, 0.1f), gable.Transform.LocalScale);
        Near.Equal(pillars[0].Transform.Position.Z - 0.1f, gable.Transform.Position.Z, 1e-3f);
    }

    [Fact]
    public void OtherModelsHaveNoBeamAndNoGable()
    {
        scene.Model(roof: RoofType.Flat, terrace: TerraceModel.C).Load();
        scene.Host.RunSeconds(0.5f);
        Assert.Null(World.Find<CentralPlankBehaviour>());
        // A gable behaviour may exist here as long as it draws nothing: a missing mesh and an
        // empty one both count as zero vertices.
        Assert.All(World.FindAll<TriangleFlatRoofMeshBehaviour>(), t => Assert.Equal(0, t.Node.GetComponent<Engine.Rendering.MeshFilter>()!.SharedMesh?.VertexCount ?? 0));
    }

    [Fact]
    public void APlankIsAsLongAsTheBuildingAndOneBelowTheGroundIsTakenAway()
    {
        scene.Model(l: 5).Load();
        var high = new Node("Plank high").AddComponent<TerracePlankBehaviour>();
        var low = new Node("Plank low").AddComponent<TerracePlankBehaviour>();
        low.Transform.Position = new Vector3(0, -0.2f, 0);
        scene.Host.Frame();
        // The 5 m length plus 0.5, set within the first frame.
        Near.Equal(5.5f, high.Transform.LocalScale.X);
        // The check for planks below the ground comes later than the sizing, so more time has to
        // pass. A plank found there is switched off, not removed, and can still be read.
        scene.Host.RunSeconds(0.35f);
        Assert.True(high.Node.ActiveSelf);
        Assert.False(low.Node.ActiveSelf);
    }
    [Fact]
    public void UnderTheSingleSlopeRoofBothFacesOfTheGableCloseTheSpaceAboveTheBeam()
    {
        scene.Model(roof: RoofType.Flat, overhang: 1.5f, terrace: TerraceModel.B).Load();
        scene.Host.RunSeconds(0.5f);
        var pillarZ = World.Find<PillarComponent>()!.Transform.Position.Z;
        foreach (var gable in World.FindAll<TriangleFlatRoofMeshBehaviour>())
        {
            var mesh = gable.Node.GetComponent<Engine.Rendering.MeshFilter>()!.SharedMesh!;
            // Taken to world space, so that the limits below hold however the gable's own
            // transform is scaled or turned.
            var corners = mesh.Vertices.Select(v => gable.Transform.TransformPoint(v)).ToArray();
            var min = corners.Aggregate(Vector3.Min);
            var max = corners.Aggregate(Vector3.Max);
            // The walls end at ±2. The gable may pass them by less than 0.05 but has to cover more
            // than 3.8 of the 4 m.
            Assert.True(min.X > -2.05f && max.X < 2.05f && max.X - min.X > 3.8f, $"{gable.Node.Name}: x {min.X} .. {max.X}");
            Near.Equal(2.1f, min.Y, 1e-3f);
            Assert.InRange(max.Y, 2.9f, 3.1f);
            Assert.InRange(min.Z - pillarZ, -0.15f, 0.15f);

            // The right angle stands above the high (−x) wall.
            var high = corners.Where(c => c.Y > 2.5f).Single();
            // Single also requires that just one corner rises above 2.5; the others stay lower,
            // down to the beam at 2.1.
            Assert.True(high.X < -1.8f, $"{gable.Node.Name}: apex at {high}");
        }
    }
    [Fact]
    public void AViewTurnedWhileTheTerraceSettlesLeavesGableAndToppingsInPlace()
    {
        // A remembered orbit comes back 0.2 s in, as the gable and the toppings settle.
        scene.Model(roof: RoofType.DoubleSided, overhang: 2, terrace: TerraceModel.B).Load();
        var building = scene.Building.Transform;
        // Set straight after Load and before time runs, so the parts settle while the building is
        // already tilted and turned.
        building.Parent!.EulerAngles = new Vector3(-60, 0, 0);
        building.LocalEulerAngles = new Vector3(0, 30, 0);
        scene.Host.RunSeconds(0.6f);

        // Makes sure the tilt is still there at the end; in an upright building, world and
        // building coordinates would hide the error this test looks for.
        Assert.NotEqual(0, building.EulerAngles.X, 1);
        var pillar = World.Find<PillarComponent>()!.Transform;
        // With the building tilted, world axes mix height and depth, so positions are compared in
        // the building's own frame.
        var pillarZ = building.InverseTransformPoint(pillar.Position).Z;
        var gable = World.Find<TriangleRoofMeshBehaviour>()!.Transform;
        Near.Equal(pillarZ - 0.1f, gable.LocalPosition.Z, 1e-3f);
        foreach (var topping in World.FindAll<PillarToppingBehaviour>())
        {
            // The same 0.5 below the pillar's top as in the upright view, measured along the
            // building's own Y.
            Near.Equal(topping.Node.Parent!.Transform.LossyScale.Y - 0.5f, building.InverseTransformPoint(topping.Transform.Position).Y, 1e-3f);
        }
    }
}
