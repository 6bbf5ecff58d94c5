using System.Numerics;
using Norvale.Cabin.Desktop.Tests.Support;
using static Norvale.Cabin.Desktop.Tests.Support.VolumePicture;
using Norvale.Desktop;
using Norvale.Engine.Testing;
using Norvale.Entities;
using Norvale.UI;

namespace Norvale.Cabin.Desktop.Tests.Window;

/// <summary>Saved projects opened in the 3D view with --scene 2 --project: each roof type and terrace model, and a door where the plan put it.</summary>
public sealed class VolumeProjectWindowTests
{
    /// <summary>Between the slope of the back wall's logs (about 20°) and that of a back deck's planks (about 45°) as the view opens.</summary>
    private const double BoardsAcrossSlope = 34;

    [SkippableTheory]
    [InlineData(RoofType.Flat, TerraceModel.None)]
    [InlineData(RoofType.DoubleSided, TerraceModel.None)]
    [InlineData(RoofType.DoubleSided, TerraceModel.A)]
    [InlineData(RoofType.Flat, TerraceModel.B)]
    [InlineData(RoofType.DoubleSided, TerraceModel.C)]
    public void EachRoofAndTerraceShowsOnTheBuilding(RoofType roof, TerraceModel terrace)
    {
        var png = Shoot(roof, terrace, wallObjects: null);

        // The lowest point of the middle column that is not grass is the back wall's foot or,
        // with a back terrace, the deck's edge in front of it.
        var centre = png.Width / 2;
        var foot = Foot(png, centre);
        var ridge = Top(png, centre, foot);

        Assert.True(foot - ridge > 100, $"the building in the middle is {foot - ridge} px tall");
        Assert.True(png.Find(IsTimber, centre, ridge, centre, foot) is not null, png.Describe(centre, (foot + ridge) / 2));
        Assert.True(png.Find(IsRoof, centre - 400, ViewTop, centre + 400, foot) is not null, "no roof above the walls");

        // The deck's planks run away from the wall, the wall's logs along it: in the view turned
        // as it opens, the logs just above the wall's foot lean about 20°, the planks about 45°.
        var slope = GrainSlope(png, centre, foot);
        Assert.True(terrace is TerraceModel.A or TerraceModel.B == slope > BoardsAcrossSlope, $"the boards above the foot lean {slope:F0}°");

        // A side terrace stands out beyond the +x wall, on the right. The camera looks at the
        // building's turning axis, in the middle of the picture; as the view opens, turned, the
        // building reaches 1.05 to 1.7 times as far right of it as left, with the side terrace twice.
        var (left, right) = Extent(png, ridge, foot);
        Assert.True(terrace == TerraceModel.C == (right > left * 1.8), $"the building reaches {left} px left and {right} px right of the middle");
    }

    // How far left and right of the middle the building reaches between two rows: whatever is neither grass nor sky.
    private static (int Left, int Right) Extent(Png png, int top, int bottom)
    {
        int min = png.Width / 2, max = png.Width / 2;
        for (var y = top; y <= bottom; y += 2)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var c = png.At(x, y);
                if (!IsGrass(c) && !IsSky(c))
                {
                    min = Math.Min(min, x);
                    max = Math.Max(max, x);
                }
            }
        }

        return ((png.Width / 2) - min, max - (png.Width / 2));
    }

    [SkippableFact]
    public void ADoorPlacedOnTheLeftOfTheBackWallInThePlanIsOnTheLeft()
    {
        // The same door at the left and at the right of the back wall; the view opens turned, so
        // the wall is not square to the picture, but left stays left.
        (int Left, int Top, int Right, int Bottom) FrameOfDoorAt(float planX)
        {
            var door = new WallObjectCoordinates { CabinAssetName = "Door900", Coordinate = new Vector3(planX, -0.95f, Constants.topViewElementsZ) };
            var png = Shoot(RoofType.DoubleSided, TerraceModel.None, [door]);

            // The door's painted frame is the one light grey thing on the timber wall.
            static bool IsFrame((byte R, byte G, byte B) c) => c.R > 150 && Math.Abs(c.R - c.B) < 20 && Math.Abs(c.R - c.G) < 20;
            // Below the rooms line, whose grey text would pass for a frame.
            var frame = png.Find(IsFrame, 0, (int)Norvale.Scenes.VolumeScene.RoomsInfoBottom, png.Width - 1, png.Height - 1);
            Assert.True(frame is not null, $"no door frame for the door at {planX}");
            return frame.Value;
        }

        var left = FrameOfDoorAt(-1);
        var right = FrameOfDoorAt(1);
        Assert.True(left.Right < right.Left, $"the door on the left is at {left}, the one on the right at {right}");
    }

    [SkippableFact]
    public void AChairOnTheTerraceShowsInTheView()
    {
        var chair = new WallObjectCoordinates { CabinAssetName = "Chair", Coordinate = new Vector3(1, -2, Constants.topViewElementsZ) };
        var without = Shoot(RoofType.DoubleSided, TerraceModel.A, wallObjects: null);
        var with = Shoot(RoofType.DoubleSided, TerraceModel.A, [chair]);

        // The chair stands on the deck in front of the back wall, right of the middle; the camera
        // frames the building alone, so nothing else moves.
        var foot = Foot(without, without.Width / 2);
        Assert.True(Changed(without, with) > 0.0005, $"the chair changed {Changed(without, with):P2} of the view");
        var changedAt = ChangedBox(without, with);
        Assert.True(changedAt is { } box && box.Left > without.Width / 2 && box.Bottom <= foot + 2, $"the picture changed at {changedAt}");
    }

    /// <summary>
    /// The single-slope roof reaches its overhang out over the sunlit left wall as the view
    /// opens: the top of that wall, just under the eave, lies in the roof's shadow, its foot in the sun.
    /// </summary>
    [SkippableFact]
    public void TheRoofsOverhangShadesTheTopOfTheSunlitWallBelowIt()
    {
        var png = Shoot(RoofType.Flat, TerraceModel.None, wallObjects: null);

        // The corner nearest the camera stands lowest; the left wall runs away to its left.
        var corner = (X: 0, Foot: 0);
        for (var x = 0; x < png.Width; x++)
        {
            var foot = Foot(png, x);
            if (foot > ViewTop + 1 && IsTimber(png.At(x, foot - 10)) && foot > corner.Foot)
            {
                corner = (x, foot);
            }
        }

        // Up that wall a little left of the corner to the roof's edge.
        var column = corner.X - 40;
        var wallFoot = Foot(png, column);
        var eave = wallFoot;
        while (eave > ViewTop && !IsRoof(png.At(column, eave - 1)))
        {
            eave--;
        }

        var height = wallFoot - eave;
        Assert.True(height > 150, $"the left wall is {height} px tall at column {column}");
        var underEave = MeanBrightness(png, column - 10, column + 10, eave + 5, eave + 25);
        var lowDown = MeanBrightness(png, column - 10, column + 10, wallFoot - (height / 4) - 10, wallFoot - (height / 4) + 10);
        Assert.True(underEave < lowDown * 0.8, $"under the eave {underEave:F0}, low down {lowDown:F0}");
    }

    private static double MeanBrightness(Png png, int x0, int x1, int y0, int y1)
    {
        long sum = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var c = png.At(x, y);
                sum += c.R + c.G + c.B;
            }
        }

        return (double)sum / ((x1 - x0) * (y1 - y0));
    }

    private static (int Left, int Top, int Right, int Bottom)? ChangedBox(Png a, Png b)
    {
        (int Left, int Top, int Right, int Bottom)? box = null;
        for (var y = ViewTop; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                {
                    box = box is { } c ? (Math.Min(c.Left, x), Math.Min(c.Top, y), Math.Max(c.Right, x), Math.Max(c.Bottom, y)) : (x, y, x, y);
                }
            }
        }

        return box;
    }

    private static Png Shoot(RoofType roof, TerraceModel terrace, WallObjectCoordinates[]? wallObjects)
    {
        Skip.If(DesktopProcess.NoDisplayReason is not null, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        SaveProject(data, "look", roof, terrace, wallObjects);
        var shot = temp.File("volume.png");
        var run = DesktopProcess.Run(["--scene", "2", "--project", "look", "--data-dir", data, "--screenshot", shot, "--frames", "20"], opensWindow: true);
        Assert.True(run.ExitCode == 0, run.ToString());
        return Png.Load(shot);
    }

    internal static void SaveProject(string folder, string name, RoofType roof, TerraceModel terrace, WallObjectCoordinates[]? wallObjects)
    {
        Directory.CreateDirectory(folder);
        using var host = new HeadlessHost(withDataFolder: false);
        Engine.Application.UseDataPath(folder, Program.Identity);
        CabinApp.ResetStatics();
        CabinApp.Install();
        var cabin = CabinApp.Cabin;
        cabin.ProjectName = name;
        cabin.RoofType = roof;
        cabin.TerraceSettings = terrace == TerraceModel.None
            ? new TerraceSettings(TerraceActiveState.None, TerraceModel.None)
            : new TerraceSettings(TerraceActiveState.Active, terrace);
        cabin.WallObjects = wallObjects;
        Assert.True(CabinSerializer.Serialize(cabin));
        CabinApp.ResetStatics();
    }
}
