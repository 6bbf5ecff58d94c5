using System.Diagnostics;

namespace Norvale.Cabin.Desktop.Tests.Support;

/// <summary>Text read back from a screenshot with tesseract, as a person reads it off the screen.</summary>
public static class ScreenText
{
    /// <summary>Why nothing can be read here, or null; tests fail with it rather than skip (CI installs both).</summary>
    public static string? UnavailableReason =>
        DesktopProcess.FindOnPath("tesseract") is null ? "tesseract is not installed: install it (apt-get install tesseract-ocr); CI installs it"
        : DesktopProcess.FindOnPath("convert") is null ? "ImageMagick's convert is not installed"
        : null;

    /// <summary>
    /// The text tesseract reads in a rectangle of <paramref name="shot"/>, enlarged by
    /// <paramref name="scalePercent"/> first (the window's small type reads better larger);
    /// <paramref name="pageMode"/> is tesseract's --psm (6 a block of lines, 7 one line).
    /// </summary>
    public static string Read(string shot, int left, int top, int width, int height, int scalePercent, int pageMode)
    {
        Assert.True(UnavailableReason is null, UnavailableReason);
        var crop = Path.Combine(Path.GetDirectoryName(shot)!, Path.GetFileNameWithoutExtension(shot) + "-read.png");
        Run(DesktopProcess.FindOnPath("convert")!, shot, "-crop", $"{width}x{height}+{left}+{top}", "+repage", "-resize", $"{scalePercent}%", crop);
        return Run(DesktopProcess.FindOnPath("tesseract")!, crop, "stdout", "--psm", pageMode.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static string Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var program = new RunningProgram(start);
        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(60)), $"{Path.GetFileName(tool)} did not end: {program}");
        Assert.True(program.ExitCode == 0, $"{Path.GetFileName(tool)} failed: {program}");
        return program.StreamText(errors: false);
    }
}
