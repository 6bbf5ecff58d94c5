/*
 * Changes the cabin from the settings panels of the 3D view and checks that the model and the
 * rebuilt building follow. A test opens a panel by its button, sets a toggle or types a value,
 * closes or confirms, and then steps frames so that the rebuild can happen. The rebuild replaces
 * the building object, so the building has to be read from the fixture again afterwards. The last
 * test checks that an open panel keeps the walking keys from moving the walker.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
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

    /// <summary>
    /// Clicks the button directly without any pointer input, and throws if no button has exactly
    /// this text.
    /// </summary>
    private static void Press(string buttonText) => World.FindAll<Button>().First(b => b.Text == buttonText).Click();

    [Fact]
    public void TheRoofPanelOpensFromTheViewAndAChangedRoofRebuildsIt()
    {
        scene.Model(roof: RoofType.DoubleSided).Load(frames: 2);
        // Establishes the starting type, so that the flat one found at the end proves a rebuild.
        Assert.IsType<CorneredRoofBuildingBehaviour>(scene.Building);

        Press(SettingsPanels.RoofText);
        var panel = World.Find<RoofTogglesBehaviour>()!;
        Assert.True(panel.Node.ActiveInHierarchy);
        panel.FlatRoofToggle.IsOn = true;
        panel.Node.GetComponent<ModalPanelBehaviour>()!.Close();
        // The rebuild is not finished when Close returns; two frames pass before the building is
        // read again.
        scene.Host.Frame();
        scene.Host.Frame();

        Assert.Equal(VolumeScene.Name, SceneManager.ActiveScene.Name);
        Assert.Equal(RoofType.Flat, scene.Cabin.RoofType);
        Assert.IsType<FlatRoofBuildingBehaviour>(scene.Building);
    }

    /// <summary>
    /// A value typed into a panel of the view and confirmed rebuilds the building at once, from
    /// the changed model, and the turned view comes back after the rebuild.
    /// </summary>
    [Theory]
    [InlineData("RoofHeight", "1600", "4", 2.1f + 1.6f)]
    [InlineData("Height", "2600", "2", 2.6f)]
    [InlineData("Height", "2600", "4", 2.6f + 1f)]
    public void AValueTypedInTheViewsPanelsShowsAtOnceAndTheTurnIsKept(string field, string typed, string wall, float wallHeight)
    {
        // Fixes the screen size so that the press at (640, 400) lands in its centre.
        Screen.SetSize(1280, 800);
        scene.Model().Load(frames: 2);
        var input = new InputDriver();
        input.Press(new Vector2(640, 400));
        World.Find<RotationBehaviour>()!.OnDrag(new Vector2(60, 0));
        input.Frame(10).Release().Frame(20);
        var turn = scene.Building.Node.Transform.EulerAngles.Y;
        // Without a real turn here, the final comparison would also pass for a view that forgot
        // its turn.
        Assert.True(turn is > 1f and < 359f, $"turned {turn}");
        var before = scene.Building;

        // Real taps are used here instead of Click, so the pointer's way to the button is tested
        // too. The wall height is in the building panel, the roof height in the roof panel.
        input.Tap(Centre(World.FindAll<Button>().First(b => b.Text == (field == "Height" ? SettingsPanels.BuildingText : SettingsPanels.RoofText)).RectTransform), 2).Frame();
        var text = World.FindAll<TextInputField>().First(f => f.Node.Name == field && f.Node.ActiveInHierarchy);
        input.Tap(Centre(text.RectTransform), 2).Frame();
        Assert.True(text.IsFocused);
        // Empties the field first, or the typed digits would join the value already there. No
        // change is announced for this interim empty text.
        text.SetTextWithoutNotify(string.Empty);
        input.Type(typed);
        var confirm = World.FindAll<Button>().First(b => b.Node.Name == "Confirm" && b.Node.ActiveInHierarchy);
        input.Tap(Centre(confirm.RectTransform), 2).Frame(3);

        Assert.NotSame(before, scene.Building);
        // Values are typed in millimetres and built in metres. Wall 4 is the high one and includes
        // the roof's rise: 1600 gives 2.1 + 1.6 = 3.7, while wall 2 has the plain wall height.
        Near.Equal(wallHeight, scene.Wall(wall).Transform.LocalScale.Y, 1e-3f);
        // The turn is restored with a delay after the rebuild, so it is compared only after half a
        // second.
        scene.Host.RunSeconds(0.5f);
        Near.Equal(turn, scene.Building.Node.Transform.EulerAngles.Y, 1e-2f);
    }

    private static Vector2 Centre(RectTransform rect) => rect.ScreenRect.Center;

    [Fact]
    public void ATerraceChosenInThePanelAppearsBesideTheBuilding()
    {
        scene.Model().Load(frames: 2);
        Press(SettingsPanels.TerraceText);
        var preview = World.Find<TerracePreviewBehaviour>()!;
        // Index 2 selects model C, as the check on the settings below confirms.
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
        // Taken after the panel has opened, so any movement before that does not count against the
        // walker.
        var start = walker.Transform.Position;
        new InputDriver().KeyDown(Key.W).Frame(20);
        Assert.Equal(start.Z, walker.Transform.Position.Z, 3);
    }
}
