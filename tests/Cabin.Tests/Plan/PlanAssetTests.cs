/*
 * Runs four checks of plan behaviours inside a live engine world: an object's validity overlay, a
 * toggle that drops on selection, a hidden label and the 3D view button. Tests that need walls or
 * the catalog open a PlanFixture, while the label test makes do with a bare CabinTestHost. Input
 * and waiting go through frames, so an assertion holds only after enough of them have run.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.TopView;
using Norvale.UI;

namespace Norvale.Cabin.Tests.Plan;

public sealed class PlanAssetTests
{
    [Fact]
    public void EveryValidityWriteIsAnnouncedAndTheOverlayFollowsIt()
    {
        using var plan = new PlanFixture();
        var door = plan.Place("Door900", new Vector2(0, plan.BottomY))!;
        var overlay = door.Node.Find(Templates.WallObjectTemplate.InvalidNodeName)!;
        var heard = new List<bool>();
        door.ValidityChanged += heard.Add;

        door.IsPositionValid = true;
        // The repeated true is deliberate: a write that changes nothing still raises
        // ValidityChanged, so three writes give three entries.
        door.IsPositionValid = true;
        Assert.False(overlay.ActiveSelf);
        door.IsPositionValid = false;
        Assert.True(overlay.ActiveSelf);
        Assert.Equal([true, true, false], heard);
    }

    [Fact]
    public void ASelectedObjectSwitchesOffAToggleThatWaitsForSelections()
    {
        using var plan = new PlanFixture();
        var door = plan.Place("Door900", new Vector2(0, plan.BottomY))!;
        var node = new Node("PanelToggle");
        var toggle = node.AddComponent<Toggle>();
        toggle.IsOn = true;
        node.AddComponent<DeactivateToggleOnObjectSelectionBehaviour>();

        plan.TapAt(new Vector2(0, plan.BottomY), frames: 2);
        Assert.False(toggle.IsOn);
        Assert.True(door.SelectableObjectBehaviour.CanInvokeGlobalEvents);
    }

    [Fact]
    public void ACommentLabelStaysHiddenUntilToggled()
    {
        using var host = new CabinTestHost(withDataFolder: false);
        var node = new Node("Marker");
        var text = node.AddComponent<TextLabel>();
        var hider = node.AddComponent<LabelDisableBehaviour>();
        hider.Label = text;
        host.Frame();
        Assert.False(text.IsVisible);
        hider.Toggle(true);
        Assert.True(text.IsVisible);
    }

    [Fact]
    public void TheThreeDViewButtonWorksOnlyOnceItsSceneIsRegistered()
    {
        using var plan = new PlanFixture();
        // Looked up anew on each call, because loading the plan scene again replaces the button's
        // node.
        Button VolumetricButton() => World.FindAll<SceneButtonAvailabilityBehaviour>().Single().Node.GetComponent<Button>()!;
        var registered = plan.Host.Runtime.Scenes.IsRegistered(Scenes.PlanScene.VolumetricBuildIndex);
        Assert.Equal(registered, VolumetricButton().Interactable);
        if (!registered)
        {
            plan.Host.Runtime.Scenes.Register(Scenes.PlanScene.VolumetricBuildIndex, "3D probe", static _ => new Node("Probe3D"));
        }

        // Loading the plan again lets the button find the scene registered meanwhile; the button
        // already on screen is not expected to change.
        plan.Host.Runtime.Scenes.LoadImmediate(Scenes.PlanScene.BuildIndex);
        plan.Driver.Frame();
        Assert.True(VolumetricButton().Interactable);
        VolumetricButton().Click();
        plan.Driver.Frame(2);
        Assert.Equal(Scenes.PlanScene.VolumetricBuildIndex, SceneManager.ActiveScene.BuildIndex);
    }
}
