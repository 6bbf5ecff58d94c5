/*
 * Feeds argument arrays to CommandLine.Parse and checks the options object that comes back,
 * without opening a window. A bad argument shows up as text in its Error property instead of an
 * exception, so the tests for good input check that Error is null and the theory for bad input
 * checks how the message begins. Two tests compare against constants of CommandLine, so the
 * screenshot and warm-up frame counts can change there without edits here.
 */
using Norvale.Desktop;

namespace Norvale.Cabin.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var options = CommandLine.Parse(["--data-dir", "/tmp/x", "--scene", "2", "--screenshot", "a.png", "--frames", "7"]);

        Assert.Null(options.Error);
        // One tuple comparison covers all five options; the cast to int? gives both tuples the
        // same type.
        Assert.Equal(("/tmp/x", 2, "a.png", (int?)7, false), (options.DataDir, options.Scene, options.ScreenshotPath, options.Frames, options.ShowHelp));
    }

    [Fact]
    public void DefaultsStartScene0AndRunUntilClosedWhileAScreenshotAloneWaitsTenFrames()
    {
        // Without a frame count Frames stays null, which means no limit; a screenshot needs an
        // end, so on its own it brings the default count.
        var plain = CommandLine.Parse([]);
        var shot = CommandLine.Parse(["--screenshot", "a.png"]);

        Assert.Equal((0, (int?)null, (string?)null), (plain.Scene, plain.Frames, plain.Error));
        Assert.Equal(CommandLine.DefaultScreenshotFrames, shot.Frames);
    }

    [Fact]
    public void ABenchmarkRunTimesItsFramesAfterTheWarmUpAndThenExits()
    {
        var options = CommandLine.Parse(["--bench-frames", "300", "--scene", "952"]);

        Assert.Null(options.Error);
        // Frames is the whole run, warm-up included, while BenchFrames keeps the 300 that were
        // asked for.
        Assert.Equal(((int?)300, (int?)(CommandLine.BenchWarmupFrames + 300)), (options.BenchFrames, options.Frames));
        Assert.Null(CommandLine.Parse([]).BenchFrames);
    }

    [Fact]
    public void TheFrameCapIs60UnlessGivenAndTheRateIsLoggedOnlyWhenAsked()
    {
        var plain = CommandLine.Parse([]);
        var capped = CommandLine.Parse(["--max-fps", "30", "--log-fps"]);

        Assert.Null(capped.Error);
        Assert.Equal((60, false), (plain.MaxFramesPerSecond, plain.LogFrameRate));
        Assert.Equal((30, true), (capped.MaxFramesPerSecond, capped.LogFrameRate));
    }

    /// <summary>
    /// The rows pin the limits: a scene may be 0 but not negative or fractional, a frame count
    /// starts at 1, and a frame rate of 0 or 1001 is refused. In "--data-dir --scene 1" the next
    /// option is not swallowed as the folder, so the value counts as missing.
    /// </summary>
    [Theory]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene -1", "--scene needs a scene number")]
    [InlineData("--scene 1.5", "--scene needs a scene number")]
    [InlineData("--frames 0", "--frames needs a number of frames")]
    [InlineData("--frames many", "--frames needs a number of frames")]
    [InlineData("--data-dir --scene 1", "--data-dir needs a value")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("scene 1", "Unknown argument 'scene'")]
    [InlineData("--bench-frames 0", "--bench-frames needs a number of frames")]
    [InlineData("--bench-frames", "--bench-frames needs a value")]
    [InlineData("--bench-frames 100 --frames 5", "--bench-frames sets the number of frames itself")]
    [InlineData("--max-fps 0", "--max-fps needs a number of frames per second")]
    [InlineData("--max-fps 1001", "--max-fps needs a number of frames per second")]
    [InlineData("--max-fps fast", "--max-fps needs a number of frames per second")]
    [InlineData("--max-fps", "--max-fps needs a value")]
    public void ABadCommandLineIsNamedInTheError(string args, string error)
    {
        var options = CommandLine.Parse(args.Split(' '));

        Assert.NotNull(options.Error);
        // Only the start is compared, so a message may go on with further advice.
        Assert.StartsWith(error, options.Error);
    }
}
