using System.Diagnostics;
using Norvale.Cabin.Desktop.Tests.Plan;
using Norvale.Cabin.Desktop.Tests.Support;

namespace Norvale.Cabin.Desktop.Tests.UI;

/// <summary>
/// The start scene in the real window, typed into with xdotool: a first start's project form
/// opens the plan of the new project on its building size, and the project is renamed there; back in the list another project
/// is deleted after its confirmation and the renamed one opened again. Positions are those of
/// the 1280 x 800 window.
/// </summary>
public sealed class StartFlowWindowTests
{
    private const int RenameX = 1214, RenameY = 106;
    private const int ProjectsX = 1024, ProjectsY = 176;
    private const int FirstEntryY = 265, SecondEntryY = 317, EntryNameX = 800, EntryDeleteX = 1058;
    private const int ConfirmDeleteX = 744, ConfirmDeleteY = 456;
    private const int SizeApplyX = 790, SizeApplyY = 561;
    private const int StartButtonX = 385, StartButtonY = 521;

    [SkippableFact]
    public void ANewProjectFromTheFormIsSavedRenamedAndOpenedAgainAndAnotherDeleted()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "Old shed_data.json"), "{\"ProjectName\":\"Old shed\"}");
        using var x = XvfbSession.Start();
        using var app = x.StartProgram("--data-dir", data);
        var window = WindowDriver.Find(x, app);
        Thread.Sleep(1500);

        // A first start: the project form, its name field holding the keyboard.
        var start = window.Capture(temp.File("start.png"));
        Assert.True(IsButtonGreen(start.At(StartButtonX, StartButtonY)), start.Describe(StartButtonX, StartButtonY));

        window.Type("Lakeside");
        window.Key("Tab");
        window.Type("anna@example.fi");
        var typed = Stopwatch.StartNew();
        window.Key("Return");
        var file = Path.Combine(data, "Lakeside_data.json");
        Assert.True(WindowDriver.WaitFor(() => File.Exists(file), TimeSpan.FromSeconds(2)), "no project file 2 s after the form\n" + window);
        Assert.True(typed.Elapsed < TimeSpan.FromSeconds(2.5));
        Thread.Sleep(800);

        // The new project asks for its size first; applied as it stands, the plan is there.
        Assert.False(ShowsPlan(window.Capture(temp.File("size.png"))), "the plan opened without asking for the building's size\n" + window);
        window.Click(SizeApplyX, SizeApplyY);
        Thread.Sleep(500);
        Assert.True(ShowsPlan(window.Capture(temp.File("plan.png"))), "the plan did not open\n" + window);
        Assert.Contains("anna@example.fi", File.ReadAllText(file));

        window.Click(RenameX, RenameY);
        window.Key(Enumerable.Repeat("BackSpace", "Lakeside".Length).ToArray());
        window.Type("Lake house");
        window.Key("Return");
        var renamed = Path.Combine(data, "Lake house_data.json");
        Assert.True(WindowDriver.WaitFor(() => File.Exists(renamed) && !File.Exists(file), TimeSpan.FromSeconds(3)), "not renamed\n" + window);

        window.Click(ProjectsX, ProjectsY);
        Thread.Sleep(800);
        window.Click(EntryDeleteX, SecondEntryY);
        Thread.Sleep(300);
        Assert.True(File.Exists(Path.Combine(data, "Old shed_data.json")), "deleted before the confirmation");
        window.Click(ConfirmDeleteX, ConfirmDeleteY);
        Assert.True(WindowDriver.WaitFor(() => !File.Exists(Path.Combine(data, "Old shed_data.json")), TimeSpan.FromSeconds(2)), "not deleted\n" + window);
        Assert.True(File.Exists(renamed));

        window.Click(EntryNameX, FirstEntryY);
        Thread.Sleep(800);
        Assert.True(ShowsPlan(window.Capture(temp.File("reopened.png"))), "the renamed project did not open\n" + window);
    }

    private static bool IsButtonGreen((byte R, byte G, byte B) c) => c.G > c.R + 20 && c.G > c.B + 10 && c.G < 140;

    // The default 4 m square's left wall at x 417.
    private static bool ShowsPlan(Png png) => PlanWindowTests.IsWallInk(png.At(417, 400));
}
