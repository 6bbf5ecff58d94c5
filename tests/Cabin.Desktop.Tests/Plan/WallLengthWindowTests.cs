using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop;
using Norvale.Engine.Testing;
using Norvale.Helpers;
using Norvale.TopView;
using Norvale.UI;

namespace Norvale.Cabin.Desktop.Tests.Plan;

/// <summary>
/// A wall length typed in the real window: a wall drawn with the mouse from the floor up into the
/// top wall, selected, its label clicked and 2000 typed. The saved project then holds a wall whose
/// labelled piece (from its free end to the top wall's axis) is 2000 mm, and the summary sent to
/// the maker gives its axis length, the part inside the top wall included. The 4 m plan is
/// 117.5 pixels to the metre, centred on (640, 400) for (0, 1).
/// </summary>
public sealed class WallLengthWindowTests
{
    private const string ProjectName = "shed";
    private const int HoldMs = 120;
    private const int WallX = 581;
    private const float TopWallAxisY = 2.898f;

    [SkippableFact]
    public void ATypedWallLengthIsWhatTheLabelMeasuresAndTheSummaryGivesTheAxisLength()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        WithProjectFolder(data, () =>
        {
            CabinApp.Cabin.ProjectName = ProjectName;
            Assert.True(CabinSerializer.Serialize(CabinApp.Cabin));
        });

        using var x = XvfbSession.Start();
        using var app = x.StartProgram("--scene", "1", "--project", ProjectName, "--data-dir", data);
        var window = x.FindWindow(app);
        Thread.Sleep(1500);

        void Press(int px, int py)
        {
            x.Xdotool("mousemove", "--window", window, px.ToString(), py.ToString());
            Thread.Sleep(HoldMs);
            x.Xdotool("mousedown", "1");
            Thread.Sleep(HoldMs);
            x.Xdotool("mouseup", "1");
            Thread.Sleep(600);
        }

        // From 0.3 m above the plan's bottom up into the top wall, which the wall's end then meets.
        x.Xdotool("mousemove", "--window", window, WallX.ToString(), "482");
        Thread.Sleep(HoldMs);
        x.Xdotool("mousedown", "1");
        Thread.Sleep(HoldMs);
        for (var i = 0; i < 20; i++)
        {
            x.Xdotool("mousemove_relative", "--", "0", "-16");
            Thread.Sleep(30);
        }

        Thread.Sleep(300);
        x.Xdotool("mouseup", "1");
        Thread.Sleep(800);
        // Select the wall, then click its label beside it.
        Press(WallX, 350);
        Press(WallX + 45, 330);
        x.Xdotool("key", "ctrl+a");
        Thread.Sleep(200);
        x.Xdotool("type", "--delay", "60", "2000");
        Thread.Sleep(300);
        x.Xdotool("key", "Return");
        Thread.Sleep(800);

        // Closing the window writes the project file.
        using (var term = System.Diagnostics.Process.Start("kill", ["-TERM", app.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            term.WaitForExit();
        }

        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(20)), "the program did not end on its close request\n" + app);
        LineSegment? wall = null;
        var csv = string.Empty;
        WithProjectFolder(data, () =>
        {
            SavedProjectsManager.CurrentProject = ProjectName;
            if (CabinSerializer.Deserialize(CabinApp.Cabin) == ProjectReadResult.Loaded && CabinApp.Cabin.InnerWallsPositions is [var saved])
            {
                wall = saved;
                csv = CsvStringBuilder.AsCSVString(CabinApp.Cabin);
            }
        });

        Assert.True(wall is not null, "no inner wall was saved\n" + File.ReadAllText(Path.Combine(data, ProjectName + "_data.json")) + "\n" + app);
        Assert.Equal(2000, Piece(wall!), 0);
        // The end at the top wall stayed inside it.
        Assert.True(MathF.Max(wall!.Positions[0].Y, wall.Positions[1].Y) > TopWallAxisY);
        var axis = (int)MathF.Round(wall.Length * 1000, MidpointRounding.ToEven);
        Assert.True(axis > 2000);
        Assert.Contains($";V;{axis}\n", csv, StringComparison.Ordinal);
    }

    // The labelled piece: from the wall's lower, free end to the top wall's axis.
    private static float Piece(LineSegment wall) => MathF.Round((TopWallAxisY - MathF.Min(wall.Positions[0].Y, wall.Positions[1].Y)) * 1000);

    private static void WithProjectFolder(string folder, Action act)
    {
        using var host = new HeadlessHost(withDataFolder: false);
        Engine.Application.UseDataPath(folder, Program.Identity);
        CabinApp.ResetStatics();
        CabinApp.Install();
        act();
        CabinApp.ResetStatics();
    }
}
