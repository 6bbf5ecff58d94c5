using System.Numerics;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop;
using Norvale.Engine.Testing;
using Norvale.UI;

namespace Norvale.Cabin.Desktop.Tests.Plan;

public sealed class PlanCommandLineTests
{
    [Theory]
    [InlineData("--scene 1 --project cabin", null, "cabin")]
    [InlineData("--scene 1", null, null)]
    [InlineData("--scene 2 --project cabin", null, "cabin")]
    [InlineData("--project cabin", "--project opens the plan or the 3D view; use it with --scene 1 or --scene 2.", null)]
    [InlineData("--scene 0 --project cabin", "--project opens the plan or the 3D view; use it with --scene 1 or --scene 2.", null)]
    [InlineData("--scene 1 --project", "--project needs a value.", null)]
    public void TheProjectOptionGoesWithThePlanScene(string args, string? error, string? project)
    {
        var options = CommandLine.Parse(args.Split(' '));
        Assert.Equal(error, options.Error);
        if (error is null)
        {
            Assert.Equal(project, options.Project);
        }
    }

    [Fact]
    public void AProjectThatIsNotSavedEndsTheProgramWithCode2BeforeAWindowOpens()
    {
        using var temp = new TempFolder();
        var run = DesktopProcess.Run(["--scene", "1", "--project", "nowhere", "--data-dir", temp.Path], opensWindow: false);

        Assert.True(run.ExitCode == Program.ExitUsage, run.ToString());
        Assert.Contains("There is no saved project named 'nowhere'", run.AllText);
    }

    [SkippableFact]
    public void ASavedProjectOpensThePlanAtItsSize()
    {
        Skip.If(DesktopProcess.NoDisplayReason is not null, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        SaveProject(data, "wide", new Vector3(8, 2.1f, 5));
        var shot = temp.File("plan.png");

        var run = DesktopProcess.Run(["--scene", "1", "--project", "wide", "--data-dir", data, "--screenshot", shot, "--frames", "8"], opensWindow: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Load(shot);
        // An 8 m wide plan: its left wall lies much further left than a 4 m plan's (x 417).
        Assert.True(PlanWindowTests.IsWallInk(png.At(332, 400)), png.Describe(332, 400));
        Assert.False(PlanWindowTests.IsWallInk(png.At(417, 400)), png.Describe(417, 400));
    }

    /// <summary>
    /// The plan opened from the command line on a saved project keeps its file up to date every
    /// 2 seconds, as one opened from the start screen does: a wall drawn is in the file while the
    /// program still runs, and a kill loses at most the last 2 seconds.
    /// </summary>
    [SkippableFact]
    public void APlanOpenedFromTheCommandLineSavesItsProjectEveryTwoSeconds()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        SaveProject(data, "cabin", new Vector3(4, 2.1f, 4));
        using var x = XvfbSession.Start();
        using var app = x.StartProgram("--scene", "1", "--project", "cabin", "--data-dir", data);
        var window = x.FindWindow(app);
        Thread.Sleep(1500);

        // A wall from the bottom wall to the top wall, half a metre right of the centre line.
        x.Xdotool("mousemove", "--window", window, "699", "617");
        Thread.Sleep(110);
        x.Xdotool("mousedown", "1");
        Thread.Sleep(110);
        x.MoveInSteps(window, 699, 617, 0, -432, steps: 24, absolute: true);
        Thread.Sleep(300);
        x.Xdotool("mouseup", "1");

        Assert.True(WindowDriver.WaitFor(() => ReadProject(data, "cabin").InnerWallsPositions?.Length == 1, TimeSpan.FromSeconds(15)), "the drawn wall never reached the project file:\n" + app);
        Assert.False(app.HasExited, app.ToString());
    }

    internal static void SaveProject(string folder, string name, Vector3 size)
    {
        Directory.CreateDirectory(folder);
        using var host = new HeadlessHost(withDataFolder: false);
        Engine.Application.UseDataPath(folder, Program.Identity);
        CabinApp.ResetStatics();
        CabinApp.Install();
        var cabin = CabinApp.Cabin;
        cabin.ProjectName = name;
        cabin.BuildingDimentions = size;
        Assert.True(CabinSerializer.Serialize(cabin));
        CabinApp.ResetStatics();
    }

    /// <summary>The project file as the program would read it; a file being replaced reads as an empty project.</summary>
    internal static Entities.CurrentCabin ReadProject(string folder, string name)
    {
        using var host = new HeadlessHost(withDataFolder: false);
        Engine.Application.UseDataPath(folder, Program.Identity);
        CabinApp.ResetStatics();
        CabinApp.Install();
        try
        {
            Helpers.SavedProjectsManager.CurrentProject = name;
            var cabin = new Entities.CurrentCabin();
            CabinSerializer.Deserialize(cabin);
            return cabin;
        }
        finally
        {
            CabinApp.ResetStatics();
        }
    }
}
