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
}
