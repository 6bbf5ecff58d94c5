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

    private static void SaveProject(string folder, string name, Vector3 size)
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
}
