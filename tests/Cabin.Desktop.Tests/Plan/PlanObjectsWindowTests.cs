using System.Numerics;
using System.Text.Json;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop;
using Norvale.Engine.Testing;
using Norvale.Entities;
using Norvale.TopView;
using Norvale.UI;

namespace Norvale.Cabin.Desktop.Tests.Plan;

/// <summary>
/// A saved project with an inner wall, a door on it, a window on the front wall, a bed and a
/// comment, opened in the real window: what the screenshot shows, and the file the window writes
/// when it closes. The 4 m plan is 117.5 pixels to the metre, centred on (640, 400) for (0, 1).
/// </summary>
public sealed class PlanObjectsWindowTests
{
    private const float Z = Constants.topViewElementsZ;
    private const string ProjectName = "loft";

    [SkippableFact]
    public void TheRestoredPlanShowsItsWallsLabelsDoorBedAndCommentAndIsWrittenBackOnClosing()
    {
        Skip.If(DesktopProcess.NoDisplayReason is not null, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        Save(data);
        var shot = temp.File("plan.png");

        var run = DesktopProcess.Run(["--scene", "1", "--project", ProjectName, "--data-dir", data, "--screenshot", shot, "--frames", "90"], opensWindow: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Load(shot);
        // The four outer walls and the inner wall at x = 0.5 m (pixel 699), below its door.
        foreach (var (x, y) in new[] { (417, 400), (863, 400), (640, 177), (640, 623), (698, 500) })
        {
            Assert.True(PlanWindowTests.IsWallInk(png.At(x, y)), png.Describe(x, y));
        }

        // The inner wall at x = 0.5 m splits the bottom wall's dimension in two: text under both parts.
        Assert.True(Dark(png, 500, 690, 600, 716) > 40, "no dimension under the left part of the bottom wall");
        Assert.True(Dark(png, 740, 690, 840, 716) > 40, "no dimension under the right part of the bottom wall");
        // The bed's pillows and blanket fold (x 440..628, y 183..418).
        Assert.True(Dark(png, 445, 186, 625, 260) > 150, "no bed under the top wall");
        // The door's swing right of the inner wall around y = 1.9 m (pixel 294).
        Assert.True(Dark(png, 704, 240, 790, 350) > 40, "no door leaf and swing beside the inner wall");
        // The comment marker's orange bubble around (-0.4 m, 0.6 m).
        Assert.True(png.Find(c => c.R > 200 && c.G is > 120 and < 190 && c.B < 90, 560, 410, 640, 490) is not null, "no comment marker");

        // Closing the window read the plan back and wrote the file with the door's wall.
        using var file = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, ProjectName + "_data.json")));
        var door = file.RootElement.GetProperty("WallObjects").EnumerateArray().Single(o => o.GetProperty("CabinAssetName").GetString() == "Door900");
        Assert.Equal(5, door.GetProperty("ParentWallIndex").GetInt32());
        Assert.Equal("Mind the \"loft\" 🙂", file.RootElement.GetProperty("Comments")[0].GetProperty("CommentText").GetString());
    }

    private static int Dark(Png png, int left, int top, int right, int bottom)
    {
        var count = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var c = png.At(x, y);
                if (c.R < 150 && c.G < 150 && c.B < 170)
                {
                    count++;
                }
            }
        }

        return count;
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
        cabin.InnerWallsPositions = [new LineSegment(new Vector3(0.5f, -0.898f, Z), new Vector3(0.5f, 2.898f, Z))];
        cabin.WallObjects =
        [
            new WallObjectCoordinates { Coordinate = new Vector3(0.5f, 1.9f, Z), CabinAssetName = "Door900" },
            new WallObjectCoordinates { Coordinate = new Vector3(-0.8f, 2.898f, Z), CabinAssetName = "WindowMedium" },
            new WallObjectCoordinates { Coordinate = new Vector3(-0.9f, 1.85f, Z), CabinAssetName = "DoubleBed" },
        ];
        cabin.Comments = [new Comment { Coordinate = new Vector3(-0.4f, 0.6f, Z), CabinAssetName = "Comment", CommentText = "Mind the \"loft\" 🙂" }];
        Assert.True(CabinSerializer.Serialize(cabin));
        CabinApp.ResetStatics();
    }
}
