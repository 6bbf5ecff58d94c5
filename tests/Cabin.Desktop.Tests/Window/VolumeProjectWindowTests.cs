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

        // The building's middle, its roof above, and timber or deck (not grass) just below the
        // back wall's foot where a back terrace lies; grass there otherwise.
        var centre = png.Width / 2;
        Assert.True(IsTimber(png.At(centre, 470)), png.Describe(centre, 470));
        Assert.True(png.Find(IsRoof, centre - 200, 150, centre + 200, 420) is not null, "no roof above the walls");
        var inFront = png.At(centre, 600);
        Assert.Equal(terrace is TerraceModel.A or TerraceModel.B, !IsGrass(inFront));

        // A side terrace stands out beyond the +x wall, on the right.
        var right = png.At(950, 560);
        Assert.Equal(terrace == TerraceModel.C, !IsGrass(right));
    }

    [SkippableFact]
    public void ADoorPlacedOnTheLeftOfTheBackWallInThePlanIsOnTheLeft()
    {
        var door = new WallObjectCoordinates { CabinAssetName = "Door900", Coordinate = new Vector3(-1, -0.95f, Constants.topViewElementsZ) };
        var png = Shoot(RoofType.DoubleSided, TerraceModel.None, [door]);

        // The door's painted frame is the one light grey thing on the timber wall.
        static bool IsFrame((byte R, byte G, byte B) c) => c.R > 150 && Math.Abs(c.R - c.B) < 20 && Math.Abs(c.R - c.G) < 20;
        var frame = png.Find(IsFrame, 400, 380, 880, 580);
        Assert.True(frame is { } box && box.Right < png.Width / 2, $"the door's frame is at {frame}");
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
