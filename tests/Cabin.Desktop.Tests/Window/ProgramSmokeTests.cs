using Norvale.Cabin.Desktop.Tests.Support;

namespace Norvale.Cabin.Desktop.Tests.Window;

/// <summary>The real program, started as a user would start it.</summary>
public sealed class ProgramSmokeTests
{
    [SkippableFact]
    public void ScreenshotRunSavesTheWindowAtItsSizeAndExitsCleanly()
    {
        Skip.If(DesktopProcess.NoDisplayReason is not null, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");

        var run = DesktopProcess.Run(["--screenshot", shot, "--frames", "5", "--data-dir", temp.File("data")], opensWindow: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), run.ToString());
        var png = Png.Load(shot);
        Assert.Equal((1280, 800), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 1, "the window shows one flat colour");
        Assert.True(File.Exists(Path.Combine(temp.File("data"), "norvale.log")), "the log goes to the data folder");
    }

    [SkippableFact]
    public void ScreenshotThatCannotBeWrittenFailsWithAMessage()
    {
        Skip.If(DesktopProcess.NoDisplayReason is not null, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var blocker = temp.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the screenshot's folder should be");

        var run = DesktopProcess.Run(["--screenshot", Path.Combine(blocker, "shot.png"), "--frames", "2", "--data-dir", temp.File("data")], opensWindow: true);

        Assert.True(run.ExitCode != 0, run.ToString());
        Assert.Contains("could not be saved", run.AllText);
    }

    [Theory]
    [InlineData("--scene 99", 2, "Scene 99 is not registered")]
    [InlineData("--scene two", 2, "--scene needs a scene number")]
    [InlineData("--fullscreen", 2, "Unknown argument '--fullscreen'")]
    [InlineData("--help", 0, "--screenshot FILE")]
    public void CommandLineErrorsAndHelpEndBeforeAWindowOpens(string args, int exitCode, string message)
    {
        using var temp = new TempFolder();
        var run = DesktopProcess.Run([.. args.Split(' '), "--data-dir", temp.Path], opensWindow: false);

        Assert.True(run.ExitCode == exitCode, run.ToString());
        Assert.Contains(message, run.AllText);
    }
}
