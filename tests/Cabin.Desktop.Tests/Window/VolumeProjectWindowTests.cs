using System.Numerics;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.Desktop;
using Norvale.Engine.Testing;
using Norvale.Entities;
using Norvale.UI;

namespace Norvale.Cabin.Desktop.Tests.Window;

/// <summary>Saved projects opened in the 3D view with --scene 2 --project: each roof type and terrace model, and a door where the plan put it.</summary>
public sealed class VolumeProjectWindowTests
{
    private static bool IsGrass((byte R, byte G, byte B) c) => c.G > c.R + 15 && c.G > c.B + 30;

    private static bool IsSky((byte R, byte G, byte B) c) => c.B > c.R + 40;

    private static bool IsTimber((byte R, byte G, byte B) c) => c.R > c.B + 35 && c.R > 80 && c.G > c.B;

    private static bool IsRoof((byte R, byte G, byte B) c) => c.R < 110 && c.G < 110 && c.B < 115 && Math.Abs(c.R - c.B) < 25;

    [SkippableTheory]
    [InlineData(RoofType.Flat, TerraceModel.None)]
    [InlineData(RoofType.DoubleSided, TerraceModel.None)]
    [InlineData(RoofType.DoubleSided, TerraceModel.A)]
    [InlineData(RoofType.Flat, TerraceModel.B)]
    [InlineData(RoofType.DoubleSided, TerraceModel.C)]
    public void EachRoofAndTerraceShowsOnTheBuilding(RoofType roof, TerraceModel terrace)
    {
        var png = Shoot(roof, terrace, wallObjects: null);

        // The camera frames whatever is built, so the building is found in the picture: the
        // lowest point of the middle column that is not grass is the back wall's foot or, with
        // a back terrace, the deck's edge in front of it.
        var centre = png.Width / 2;
        var foot = LowestNonGrass(png, centre);
        var ridge = foot;
        while (ridge > ViewTop && !IsGrass(png.At(centre, ridge - 1)) && !IsSky(png.At(centre, ridge - 1)))
        {
            ridge--;
        }

        Assert.True(foot - ridge > 100, $"the building in the middle is {foot - ridge} px tall");
        Assert.True(IsTimber(png.At(centre, (foot + ridge) / 2)), png.Describe(centre, (foot + ridge) / 2));
        Assert.True(png.Find(IsRoof, centre - 400, ViewTop, centre + 400, foot) is not null, "no roof above the walls");

        // The deck's planks run away from the wall, the wall's logs along it.
        Assert.Equal(terrace is TerraceModel.A or TerraceModel.B, PlanksRunAcross(png, centre, foot));

        // A side terrace stands out beyond the +x wall, on the right.
        var row = foot - 8;
        var left = Reach(png, centre, row, -1);
        var right = Reach(png, centre, row, 1);
        Assert.True(terrace == TerraceModel.C == (right > left * 1.3), $"the building reaches {left} px left and {right} px right of the middle");
    }

    [SkippableFact]
    public void ADoorPlacedOnTheLeftOfTheBackWallInThePlanIsOnTheLeft()
    {
        var door = new WallObjectCoordinates { CabinAssetName = "Door900", Coordinate = new Vector3(-1, -0.95f, Constants.topViewElementsZ) };
        var png = Shoot(RoofType.DoubleSided, TerraceModel.None, [door]);

        // The door's painted frame is the one light grey thing on the timber wall.
        static bool IsFrame((byte R, byte G, byte B) c) => c.R > 150 && Math.Abs(c.R - c.B) < 20 && Math.Abs(c.R - c.G) < 20;
        var frame = png.Find(IsFrame, 0, ViewTop, png.Width - 1, png.Height - 1);
        Assert.True(frame is { } box && box.Right < png.Width / 2, $"the door's frame is at {frame}");
    }

    /// <summary>Below the toolbar.</summary>
    private const int ViewTop = 60;

    private static int LowestNonGrass(Png png, int x)
    {
        for (var y = png.Height - 1; y > ViewTop; y--)
        {
            if (!IsGrass(png.At(x, y)))
            {
                return y;
            }
        }

        throw new Xunit.Sdk.XunitException("nothing but grass in the middle of the view");
    }

    /// <summary>Whether the colour changes more along the rows than down the columns just above <paramref name="foot"/>: boards seen end on.</summary>
    private static bool PlanksRunAcross(Png png, int centre, int foot)
    {
        long along = 0, down = 0;
        for (var y = foot - 10; y < foot - 3; y++)
        {
            for (var x = centre - 40; x < centre + 40; x++)
            {
                along += Difference(png.At(x, y), png.At(x + 1, y));
                down += Difference(png.At(x, y), png.At(x, y + 1));
            }
        }

        return along > down * 1.3;
    }

    private static int Difference((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>How far the building reaches from <paramref name="centre"/> along a row before grass begins.</summary>
    private static int Reach(Png png, int centre, int row, int direction)
    {
        var x = centre;
        while (x + direction >= 0 && x + direction < png.Width && !IsGrass(png.At(x + direction, row)))
        {
            x += direction;
        }

        return Math.Abs(x - centre);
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

    private static void SaveProject(string folder, string name, RoofType roof, TerraceModel terrace, WallObjectCoordinates[]? wallObjects)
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
