/*
 * Loads a cabin into the 3D scene and checks its bill against what that scene stands up for the
 * terrace. Each case sets roof, terrace model and overhang, and the scene runs half a second
 * before anything is read. The bill comes from the scene's own cabin, so both sides measure one
 * model.
 */
using Norvale.Cabin.Tests.VolumetricView;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.Quote;
using Norvale.VolumetricView;
using Norvale.VolumetricView.Terraces;

namespace Norvale.Cabin.Tests.Quote;

public sealed class BillAgainstVolumeSceneTests
{
    public static TheoryData<RoofType, TerraceModel, float> Terraces => new()
    {
        { RoofType.DoubleSided, TerraceModel.B, 1 },
        { RoofType.Flat, TerraceModel.B, 0.3f },
        { RoofType.Flat, TerraceModel.C, 1 },
        { RoofType.DoubleSided, TerraceModel.C, 1 },
        { RoofType.DoubleSided, TerraceModel.A, 1 },
    };

    /// <summary>The pillars the bill counts are the ones the 3D view stands up, as tall.</summary>
    [Theory]
    [MemberData(nameof(Terraces))]
    public void PillarsAreCountedAndMeasuredAsTheThreeDimensionalViewBuildsThem(RoofType roof, TerraceModel terrace, float overhang)
    {
        using var scene = new VolumeSceneFixture();
        scene.Model(w: 6, l: 8, roof: roof, roofHeight: 1.5f, overhang: overhang, terrace: terrace).Load();
        scene.Host.RunSeconds(0.5f);

        var bill = BillBuilder.Build(scene.Cabin);
        var posts = World.FindAll<TopStretchingBehaviour>().Where(s => s.Node.GetComponentInParent<TerraceBehaviour>() is not null).ToArray();
        // Null when the bill has no pillar line, which then has to match a scene with no posts,
        // hence the zeros below.
        var line = bill.Line(BillKinds.TerracePillars);
        Assert.Equal(posts.Length, line?.Count ?? 0);
        // Heights are summed first and rounded once, with the bill's own rounding.
        Assert.Equal(BillLine.Round(posts.Sum(p => (double)p.GlobalScale)), line?.Quantity ?? 0, 2);
    }
}
