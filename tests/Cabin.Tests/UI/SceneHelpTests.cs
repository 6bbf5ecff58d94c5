using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.UI;
using Norvale.Scenes;
using Norvale.UI;

namespace Norvale.Cabin.Tests.UI;

/// <summary>F1 and the toolbar's "?" show the scene's keys and gestures; F1 or Escape closes them, and F1 leaves typing and other panels alone.</summary>
public sealed class SceneHelpTests
{
    [Theory]
    [InlineData(PlanScene.BuildIndex, "Ctrl+E")]
    [InlineData(VolumeScene.BuildIndex, "W A S D, arrows")]
    public void F1AndTheButtonOpenTheScenesListAndF1OrEscapeCloseIt(int scene, string listedKeys)
    {
        using var host = new CabinTestHost();
        Screen.SetSize(1280, 800);
        host.Runtime.Scenes.LoadImmediate(scene);
        var input = new InputDriver().Frame(3);
        ModalPanelBehaviour[] Panels() => [.. host.Runtime.Scenes.ActiveScene.RootNodes.SelectMany(r => r.GetComponentsInChildren<ModalPanelBehaviour>(includeInactive: true))];
        var panel = Panels().Single(p => p.Node.Name == "HelpPanel");
        Assert.False(panel.Node.ActiveSelf);
        Assert.Contains(panel.Node.GetComponentsInChildren<Label>(includeInactive: true), l => l.Text == listedKeys);

        input.TapKey(Key.F1).Frame();
        Assert.True(panel.Node.ActiveSelf);
        input.TapKey(Key.F1).Frame();
        Assert.False(panel.Node.ActiveSelf);

        var button = World.FindAll<Button>().Single(b => b.Node.Name == "HelpButton");
        button.Click();
        input.Frame();
        Assert.True(panel.Node.ActiveSelf);
        input.TapKey(Key.Escape).Frame();
        Assert.False(panel.Node.ActiveSelf);

        // Another panel open: F1 does not stack the help over it.
        var other = Panels().First(p => p != panel);
        other.Open();
        input.Frame().TapKey(Key.F1).Frame();
        Assert.False(panel.Node.ActiveSelf);
    }
}
