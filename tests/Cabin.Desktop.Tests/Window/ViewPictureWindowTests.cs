using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Export;
using Norvale.UI;

namespace Norvale.Cabin.Desktop.Tests.Window;

/// <summary>"Save picture" in the 3D view's toolbar, pressed in the real window.</summary>
public sealed class ViewPictureWindowTests
{
    private static bool IsToolbar((byte R, byte G, byte B) c) => c.R > 232 && c.G > 232 && c.B > 228;

    private static bool IsButton((byte R, byte G, byte B) c) => c.G > c.R + 20 && c.G > c.B && c.R < 80;

    [SkippableFact]
    public void ThePictureIsFullHdOfTheViewWithoutTheToolbar()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        using var x = XvfbSession.Start();
        using var app = x.StartProgram("--scene", "2", "--data-dir", data);
        var window = WindowDriver.Find(x, app);
        Thread.Sleep(1500);

        // The right end of the toolbar: the picture's button, then the dialog's Save (bottom right of the centred panel).
        var screen = window.Capture(temp.File("window.png"));
        window.Click(1280 - (int)SceneToolbar.Padding - (int)(ViewExportDialog.PictureButtonWidth / 2), (int)(SceneToolbar.Height / 2));
        window.Click(640 + (int)(ViewExportDialog.Size.X / 2) - 20 - 60, 400 + (int)(ViewExportDialog.Size.Y / 2) - 20 - 19);

        var exports = Path.Combine(data, PlanExporter.ExportsFolderName);
        Assert.True(WindowDriver.WaitFor(() => Directory.Exists(exports) && Directory.GetFiles(exports, "*.png").Length == 1, TimeSpan.FromSeconds(20)), "no picture was saved:\n" + app);
        var picture = Png.Load(Directory.GetFiles(exports, "*.png").Single());

        Assert.Equal((1920, 1080), (picture.Width, picture.Height));
        // The window shows its toolbar over the view; the picture's top rows are the sky.
        Assert.True(IsToolbar(screen.At(640, 4)) && screen.Find(IsButton, 0, 0, 1280, 52) is not null, screen.Describe(640, 4));
        Assert.Null(picture.Find(IsToolbar, 0, 0, 1920, 80));
        Assert.Null(picture.Find(IsButton, 0, 0, 1920, 80));
        Assert.False(app.HasExited, app.ToString());
    }
}
