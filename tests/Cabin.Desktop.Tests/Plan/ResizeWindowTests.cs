using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop;
using Norvale.Engine.Testing;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.TopView;
using Norvale.UI;

namespace Norvale.Cabin.Desktop.Tests.Plan;

/// <summary>
/// A furnished 4 m project made 5 m wide in the real window with the mouse and the keyboard
/// (the Building panel of the toolbar), undone and redone with the toolbar's buttons: the inner
/// wall and the bed are still in the plan, and the file written on closing holds them, the door and the window.
/// </summary>
public sealed class ResizeWindowTests
{
    private const float Z = Constants.topViewElementsZ;
    private const string ProjectName = "annex";

    [SkippableFact]
    public void AFurnishedPlanMadeWiderKeepsItsWallsAndPiecesAndUndoTakesItBack()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        Save(data);
        using var x = XvfbSession.Start();
        using var app = x.StartProgram("--scene", "1", "--project", ProjectName, "--data-dir", data);
        var window = WindowDriver.Find(x, app);
        Thread.Sleep(2000);

        // Toolbar "Building" (Undo, Redo and Delete are 70 wide, then a group gap), then the width
        // field: its text replaced by 5000, then Apply.
        window.Click(300, 26);
        window.Click(700, 277);
        window.Key("End", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace");
        window.Type("5000");
        window.Click(790, 561);

        // Everything fits the bigger building: no question, the plan is rebuilt 5 m wide, its
        // left and right walls out from x 417 and 863, the inner wall (x 699) and the bed still in it.
        Assert.True(WindowDriver.WaitFor(() => !PlanWindowTests.IsWallInk(window.Capture(temp.File("wider.png")).At(417, 400)) && PlanWindowTests.IsWallInk(window.Capture(temp.File("wider.png")).At(382, 400)), TimeSpan.FromSeconds(10)), "the plan did not grow\n" + app);
        var shot = window.Capture(temp.File("wider.png"));
        Assert.True(PlanWindowTests.IsWallInk(shot.At(693, 500)), shot.Describe(693, 500));
        Assert.True(PlanWindowTests.IsWallInk(shot.At(382, 400)), shot.Describe(382, 400));

        // Undo puts the 4 m plan back, Redo the 5 m one.
        window.Click(43, 26);
        Assert.True(WindowDriver.WaitFor(() => PlanWindowTests.IsWallInk(window.Capture(temp.File("back.png")).At(417, 400)), TimeSpan.FromSeconds(10)), "Undo did not bring the old size back\n" + app);
        window.Click(119, 26);
        Assert.True(WindowDriver.WaitFor(() => !PlanWindowTests.IsWallInk(window.Capture(temp.File("again.png")).At(417, 400)), TimeSpan.FromSeconds(10)), "Redo did not make it wider again\n" + app);

        // Closed, the window writes the project: 5 m wide with everything in it.
        using (var term = Process.Start("kill", ["-TERM", app.ProcessId.ToString(CultureInfo.InvariantCulture)]))
        {
            term.WaitForExit();
        }

        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(10)), "the program did not end on its close request\n" + app);
        var saved = Read(data)!;
        Assert.Equal(5f, saved.BuildingDimentions.X, 3);
        Assert.Equal(0.5f, Assert.Single(saved.InnerWallsPositions!).Positions[0].X, 2);
        Assert.Equal(["Door900", "DoubleBed", "WindowMedium"], saved.WallObjects!.Select(o => o.CabinAssetName).Order());
    }

    private static CurrentCabin? Read(string folder)
    {
        using var host = new HeadlessHost(withDataFolder: false);
        Engine.Application.UseDataPath(folder, Program.Identity);
        var cabin = new CurrentCabin();
        SavedProjectsManager.CurrentProject = ProjectName;
        try
        {
            return CabinSerializer.Deserialize(cabin) == ProjectReadResult.Loaded ? cabin : null;
        }
        catch (IOException)
        {
            // Being replaced at this moment: read it at the next look.
            return null;
        }
    }

    private static void Save(string folder)
    {
        Directory.CreateDirectory(folder);
        using var host = new HeadlessHost(withDataFolder: false);
        Engine.Application.UseDataPath(folder, Program.Identity);
        CabinApp.ResetStatics();
        CabinApp.Install();
        var cabin = CabinApp.Cabin;
        cabin.ProjectName = ProjectName;
        cabin.InnerWallsPositions = [new LineSegment(new Vector3(0.5f, -1f, Z), new Vector3(0.5f, 3f, Z))];
        cabin.WallObjects =
        [
            new WallObjectCoordinates { Coordinate = new Vector3(0.5f, 1.9f, Z), CabinAssetName = "Door900" },
            new WallObjectCoordinates { Coordinate = new Vector3(-0.8f, 2.898f, Z), CabinAssetName = "WindowMedium" },
            new WallObjectCoordinates { Coordinate = new Vector3(-0.9f, 1.85f, Z), CabinAssetName = "DoubleBed" },
        ];
        Assert.True(CabinSerializer.Serialize(cabin));
        CabinApp.ResetStatics();
    }
}
