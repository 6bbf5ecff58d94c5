using System.Numerics;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.Scenes;
using Norvale.VolumetricView;

namespace Norvale.Cabin.Tests.VolumetricView;

/// <summary>The 3D scene built headless from the shared model as a test sets it.</summary>
public sealed class VolumeSceneFixture : IDisposable
{
    public VolumeSceneFixture()
    {
        Host = new CabinTestHost(withDataFolder: false);
    }

    public CabinTestHost Host { get; }

    public CurrentCabin Cabin => CabinApp.Cabin;

    public BuildingInitializeBehaviour Initializer => World.Find<BuildingInitializeBehaviour>()!;

    public ResizableBuildingBehaviour Building => Initializer.Building!;

    /// <summary>
    /// Loads scene 2 and runs its first frame, the one before which everything is sized. Unless
    /// <paramref name="firstTurn"/>, the view opens unturned, so the building's frame is the
    /// world's and what is built is read in world coordinates.
    /// </summary>
    public VolumeSceneFixture Load(int frames = 1, bool firstTurn = false)
    {
        Host.Runtime.Scenes.LoadImmediate(VolumeScene.BuildIndex);
        if (!firstTurn)
        {
            World.Find<RotationBehaviour>()!.FirstTurn = 0;
        }

        for (var i = 0; i < frames; i++)
        {
            Host.Frame();
        }

        return this;
    }

    public VolumeSceneFixture Model(float w = 4, float h = 2.1f, float l = 4, RoofType roof = RoofType.Flat, float roofHeight = 1, float overhang = 1, TerraceModel terrace = TerraceModel.None)
    {
        Cabin.BuildingDimentions = new Vector3(w, h, l);
        Cabin.RoofType = roof;
        Cabin.RoofHeight = roofHeight;
        Cabin.RoofOverhang = overhang;
        Cabin.RoofThickness = 0.12f;
        Cabin.TerraceSettings = terrace == TerraceModel.None
            ? new TerraceSettings(TerraceActiveState.None, TerraceModel.None)
            : new TerraceSettings(TerraceActiveState.Active, terrace);
        return this;
    }

    public Node Wall(string name, int index = 0) => Building.Node.Children.Where(c => c.Name == name).ElementAt(index);

    public void Dispose() => Host.Dispose();
}
