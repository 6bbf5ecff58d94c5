using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Scenes;
using Norvale.UI;
using Norvale.VolumetricView;
using Norvale.VolumetricView.Terraces;

namespace Norvale.Cabin.Tests.VolumetricView;

public sealed class SettingsFromTheViewTests : IDisposable
{
    private readonly VolumeSceneFixture scene = new();

    public void Dispose() => scene.Dispose();

    private static void Press(string buttonText) => World.FindAll<Button>().First(b => b.Text == buttonText).Click();

    [Fact]
    public void TheRoofPanelOpensFromTheViewAndAChangedRoofRebuildsIt()
    {
        scene.Model(roof: RoofType.DoubleSided).Load(frames: 2);
        Assert.IsType<CorneredRoofBuildingBehaviour>(scene.Building);

        Press(SettingsPanels.RoofText);
        var panel = World.Find<RoofTogglesBehaviour>()!;
        Assert.True(panel.Node.ActiveInHierarchy);
        panel.FlatRoofToggle.IsOn = true;
        panel.Node.GetComponent<ModalPanelBehaviour>()!.Close();
        scene.Host.Frame();
        scene.Host.Frame();

        Assert.Equal(VolumeScene.Name, SceneManager.ActiveScene.Name);
        Assert.Equal(RoofType.Flat, scene.Cabin.RoofType);
        Assert.IsType<FlatRoofBuildingBehaviour>(scene.Building);
    }

    [Fact]
    public void ATerraceChosenInThePanelAppearsBesideTheBuilding()
    {
        scene.Model().Load(frames: 2);
        Press(SettingsPanels.TerraceText);
        var preview = World.Find<TerracePreviewBehaviour>()!;
        preview.Toggles[2].IsOn = true;
        preview.Node.GetComponent<ModalPanelBehaviour>()!.Close();
        scene.Host.RunSeconds(0.1f);

        Assert.Equal(TerraceModel.C, scene.Cabin.TerraceSettings.Model);
        Assert.NotNull(World.Find<TerraceBehaviour>()!.Terrace);
    }

    [Fact]
    public void WhileAPanelIsOpenTheKeysDoNotWalk()
    {
        scene.Load(frames: 2);
        World.FindAll<Toggle>().First(t => t.Text == VolumeScene.WalkToggleText).Click();
        scene.Host.Frame();
        var walker = World.Find<CharacterControllBehaviour>()!;
        new InputDriver().Frame(10);
        Press(SettingsPanels.BuildingText);
        var start = walker.Transform.Position;
        new InputDriver().KeyDown(Key.W).Frame(20);
        Assert.Equal(start.Z, walker.Transform.Position.Z, 3);
    }
}
