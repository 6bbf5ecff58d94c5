/*
 * Runs the console's "sw" command through the registry and checks its effect on inner walls made
 * afterwards. The command leaves its setting on the shared inner wall template and reloads the
 * scene, so a test loads the plan scene, invokes the command, runs a frame and only then
 * instantiates a wall to read its label side.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Scenes;
using Norvale.Templates;
using Norvale.TopView;
using Ostwyn.Console;

namespace Norvale.Cabin.Tests.Console;

/// <summary>The console's "sw": dimension labels on the inner walls made from then on, shown or not.</summary>
public sealed class ShowWallsCommandTests : IDisposable
{
    private readonly CabinTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("0", FixedSide.None)]
    [InlineData("-3", FixedSide.None)]
    [InlineData("1", FixedSide.Unconstrained)]
    public void SwSetsTheLabelSideOfWallsMadeAfterwardsAndReloadsTheScene(string argument, FixedSide expected)
    {
        host.Runtime.Scenes.LoadImmediate(PlanScene.BuildIndex);
        host.Frame();
        var before = SceneManager.ActiveScene;
        // The template already starts as Unconstrained, so "0" first moves it to None; otherwise
        // this case would pass even if "1" did nothing.
        if (expected == FixedSide.Unconstrained)
        {
            ConsoleCommandsRegistry.InvokeCommand("sw", ["0"]);
        }

        Assert.Equal("Showing lines", ConsoleCommandsRegistry.InvokeCommand("sw", [argument]));
        host.Frame();

        Assert.NotSame(before, SceneManager.ActiveScene);
        Assert.Equal(PlanScene.Name, SceneManager.ActiveScene.Name);
        var template = (InnerWallTemplate)Assets.Load<Template>(InnerWallTemplate.Path)!;
        var wall = template.Instantiate(new Vector3(-1, 1, -5), new Vector3(1, 1, -5));
        Assert.Equal(expected, wall.Node.GetComponent<LineLabelsManagmentBehaviour>()!.FixedSide);
    }

    /// <summary>
    /// The empty case passes an empty array, and "1.5" is a number but not a whole one, so it is
    /// refused just as "yes" is.
    /// </summary>
    [Theory]
    [InlineData()]
    [InlineData("yes")]
    [InlineData("1.5")]
    public void SwWithoutAWholeNumberAnswersInvalidArgumentAndChangesNothing(params string[] args)
    {
        Assert.Equal("Invalid argument", ConsoleCommandsRegistry.InvokeCommand("sw", args));
        Assert.Equal(FixedSide.Unconstrained, ((InnerWallTemplate)Assets.Load<Template>(InnerWallTemplate.Path)!).LabelsFixedSide);
    }
}
