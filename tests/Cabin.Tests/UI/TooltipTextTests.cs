/*
 * Checks tooltips as text and as behaviour. Two theories load a scene and go through its controls
 * by way of the Controls helper: one looks for buttons with an empty tooltip, the other takes the
 * key names out of tooltips and looks them up in the scene's help lines. The last test runs the
 * plan scene in a paced loop and measures when the tooltip's frame is drawn after the pointer
 * comes to rest.
 */
using System.Numerics;
using System.Reflection;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;
using Norvale.Engine.Testing;
using Norvale.Engine.UI;
using Norvale.Scenes;
using Norvale.UI;

namespace Norvale.Cabin.Tests.UI;

/// <summary>Every button of the app's screens and dialogs says what it does, and a key a tooltip names is the one the help lists.</summary>
public sealed class TooltipTextTests
{
    /// <summary>
    /// Read by reflection, so a key added to ShortcutKeys as a public static field is checked
    /// without a change here. Each such field has to hold a string: another type would fail the
    /// cast and, with it, every test of the class.
    /// </summary>
    private static readonly string[] Keys = [.. typeof(ShortcutKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!)];

    public static TheoryData<int> Scenes => new() { StartScene.BuildIndex, PlanScene.BuildIndex, VolumeScene.BuildIndex };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryButtonOfTheSceneAndItsDialogsHasATooltip(int scene)
    {
        using var host = new CabinTestHost();
        // A saved project, so the start screen's list has an entry with its buttons.
        File.WriteAllText(Path.Combine(host.DataPath, "cabin_data.json"), "{}");
        Screen.SetSize(1280, 800);
        host.Runtime.Scenes.LoadImmediate(scene);
        host.Frame();

        var buttons = Controls(host).OfType<Button>().ToList();
        // Guards against an empty pass: if the search found no controls, the check for bare
        // buttons would succeed without having looked at any.
        Assert.True(buttons.Count > 10, $"{buttons.Count} buttons");
        var bare = buttons.Where(static b => b.Tooltip.Length == 0).Select(static b => $"{b.Node.Name} \"{b.Text}\"");
        Assert.Empty(bare);

        // The toolbar's walk toggle is a button to the customer too.
        Assert.All(Controls(host).OfType<Toggle>().Where(static t => t.Node.Parent?.Name == "Left"), static t => Assert.NotEmpty(t.Tooltip));
    }

    [Theory]
    [InlineData(PlanScene.BuildIndex)]
    [InlineData(VolumeScene.BuildIndex)]
    public void AKeyATooltipNamesIsListedByTheScenesHelp(int scene)
    {
        using var host = new CabinTestHost();
        Screen.SetSize(1280, 800);
        host.Runtime.Scenes.LoadImmediate(scene);
        host.Frame();
        var help = scene == PlanScene.BuildIndex ? PlanScene.HelpLines : VolumeScene.HelpLines;
        // The separator keeps the end of one entry and the start of the next from reading together
        // as a key that neither lists.
        var listed = string.Join(" | ", help.Select(static l => l.Keys));

        var named = 0;
        foreach (var control in Controls(host).Where(static c => c.Tooltip.Contains('(')))
        {
            // Keeps what follows the last bracket: "Undo (Ctrl+Z)" would give "Ctrl+Z)". The
            // closing bracket can stay, as keys are looked for inside the text.
            var keys = control.Tooltip[(control.Tooltip.LastIndexOf('(') + 1)..];
            foreach (var key in Keys.Where(k => keys.Contains(k, StringComparison.Ordinal)))
            {
                named++;
                Assert.True(listed.Contains(key, StringComparison.Ordinal), $"{control.Node.Name}'s tooltip \"{control.Tooltip}\" names {key}, which the help ({listed}) does not");
            }
        }

        // Without a minimum, tooltips that stopped naming keys would let the loop pass with
        // nothing compared.
        Assert.True(named >= 2, $"{named} keys named by tooltips");
    }

    [Fact]
    public void ThePlansUndoButtonShowsItsTooltipAfterARestAndTheStillPlanDrawsOnlyThatFrame()
    {
        using var host = new CabinTestHost();
        Screen.SetSize(1280, 800);
        host.Runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        var loop = new PacedLoop(host.Runtime);
        loop.Run(3);

        var undo = World.FindAll<Button>().Single(static b => b.Node.Name == "Undo");
        var feed = host.Runtime.Service<InputState>().Feed;
        // The pointer first rests away from the button for half a second, so that frames caused by
        // this move are drawn before the timing starts.
        feed.SetMousePosition(new Vector2(640, 300));
        loop.InputArrives();
        loop.Run(0.5);
        feed.SetMousePosition(undo.RectTransform.ScreenRect.Center);
        loop.InputArrives();
        var restFrom = loop.Now;
        loop.Run(0.2);
        // Frames up to here, 0.2 s after the move, may belong to the button's hover look and are
        // skipped. The tooltip's delay has to be longer than that for its frame to be among those
        // counted below.
        var draws = loop.DrawTimes.Count;
        loop.Run(5);

        Assert.Same(undo, UiEvents.System.ShownTooltip);
        Assert.Equal(Tooltips.Undo, undo.Tooltip);
        // One frame in the five seconds that follow: a second would mean that the still plan keeps
        // redrawing.
        var drawn = Assert.Single(loop.DrawTimes.Skip(draws));
        // Allows 2 ms early and 20 ms late, since the tooltip can only appear on a frame of the
        // loop.
        Assert.InRange(drawn - restFrom, UiEventSystem.TooltipDelay - 0.002, UiEventSystem.TooltipDelay + 0.02);
    }

    /// <summary>
    /// Includes inactive nodes, which is how the buttons of closed dialogs are checked without
    /// opening them.
    /// </summary>
    private static IEnumerable<UIControl> Controls(CabinTestHost host) =>
        host.Runtime.Scenes.ActiveScene.RootNodes.SelectMany(static r => r.GetComponentsInChildren<UIControl>(includeInactive: true));
}
