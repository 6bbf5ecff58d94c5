using Norvale.Cabin.Desktop.Tests.Support;

namespace Norvale.Cabin.Desktop.Tests.Window;

/// <summary>The 3D view of the default cabin in the real window.</summary>
public sealed class VolumeSceneWindowTests
{
    private static bool IsSky((byte R, byte G, byte B) c) => c.B > c.R + 30 && c.B > 150;

    private static bool IsRoof((byte R, byte G, byte B) c) => c.R < 110 && c.G < 110 && c.B < 115 && Math.Abs(c.R - c.B) < 25;

    private static bool IsTimber((byte R, byte G, byte B) c) => c.R > c.B + 35 && c.R > 80 && c.G > c.B;

    private static bool IsGrass((byte R, byte G, byte B) c) => c.G > c.R + 15 && c.G > c.B + 30;

    [SkippableFact]
    public void TheDefaultCabinStandsOnTheGroundUnderItsRoofAgainstTheSky()
    {
        Skip.If(DesktopProcess.NoDisplayReason is not null, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var shot = temp.File("volume.png");

        var run = DesktopProcess.Run(["--scene", "2", "--screenshot", shot, "--frames", "20", "--data-dir", temp.File("data")], opensWindow: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("error", run.AllText, StringComparison.OrdinalIgnoreCase);
        var png = Png.Load(shot);
        Assert.Equal((1280, 800), (png.Width, png.Height));

        // Down the middle of the window: sky, then the ridge, then the gable's boards, then the ground.
        int First(Func<(byte R, byte G, byte B), bool> match, int from)
        {
            for (var y = from; y < png.Height; y++)
            {
                if (match(png.At(png.Width / 2, y)))
                {
                    return y;
                }
            }

            return -1;
        }

        var sky = First(IsSky, 60);
        var roof = First(IsRoof, Math.Max(sky, 0));
        var timber = First(IsTimber, Math.Max(roof, 0));
        var grass = First(IsGrass, Math.Max(timber, 0));
        Assert.True(sky >= 0 && roof > sky && timber > roof && grass > timber, $"sky {sky}, roof {roof}, timber {timber}, grass {grass}: {png.Describe(png.Width / 2, png.Height / 2)}");

        // The building is in the middle, with ground on both sides of it, and the toolbar is there.
        Assert.True(IsTimber(png.At(png.Width / 2, (timber + grass) / 2)), png.Describe(png.Width / 2, (timber + grass) / 2));
        Assert.True(IsGrass(png.At(60, grass + 20)) && IsGrass(png.At(png.Width - 60, grass + 20)), png.Describe(60, grass + 20));
        Assert.True(png.Find(c => c.G > c.R + 20 && c.G > c.B && c.R < 80, 0, 0, 400, 52) is not null, "the toolbar's buttons are missing");
    }

    /// <summary>
    /// The view opens turned, the sunlit left wall beside the back wall, which is in its own
    /// shade, and the building's shadow falls on the ground towards the right.
    /// </summary>
    [SkippableFact]
    public void TheSunLightsTheTwoWallsInViewUnequallyAndTheBuildingShadesTheGroundBesideIt()
    {
        Skip.If(DesktopProcess.NoDisplayReason is not null, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var shot = temp.File("volume.png");
        var run = DesktopProcess.Run(["--scene", "2", "--screenshot", shot, "--frames", "20", "--data-dir", temp.File("data")], opensWindow: true);
        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Load(shot);

        // The corner nearest the camera stands lowest in the picture; a wall on either side of it.
        var (left, right) = (png.Width, 0);
        var corner = (X: 0, Foot: 0);
        for (var x = 0; x < png.Width; x++)
        {
            var foot = VolumePicture.Foot(png, x);
            if (foot > VolumePicture.ViewTop + 1 && IsTimber(png.At(x, foot - 10)))
            {
                (left, right) = (Math.Min(left, x), Math.Max(right, x));
                corner = foot > corner.Foot ? (x, foot) : corner;
            }
        }

        Assert.True(corner.X - left > 120 && right - corner.X > 120, $"the corner at {corner} is not between two walls ({left} to {right})");
        var leftWall = Mean(png, corner.X - 90, corner.X - 30, corner.Foot - 110, corner.Foot - 40, IsTimber);
        var backWall = Mean(png, corner.X + 30, corner.X + 90, corner.Foot - 110, corner.Foot - 40, IsTimber);
        Assert.True(leftWall > 0 && (leftWall - backWall) / leftWall >= 0.15, $"the left wall's brightness {leftWall:F0}, the back wall's {backWall:F0}");

        // Beside the building's foot: sunlit grass on the left, its shadow on the right.
        var sunSide = Mean(png, left - 80, left - 20, corner.Foot, corner.Foot + 40, IsGrass);
        var shadowSide = Mean(png, right + 20, right + 80, corner.Foot, corner.Foot + 40, IsGrass);
        Assert.True(shadowSide > 0 && shadowSide < sunSide * 0.85, $"the ground's brightness on the sun side {sunSide:F0}, on the shadow side {shadowSide:F0}");
    }

    // The mean brightness (R + G + B) of the pixels of a box that match; 0 when none do.
    private static double Mean(Png png, int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        long sum = 0;
        var count = 0;
        for (var y = Math.Max(y0, 0); y < Math.Min(y1, png.Height); y++)
        {
            for (var x = Math.Max(x0, 0); x < Math.Min(x1, png.Width); x++)
            {
                var c = png.At(x, y);
                if (match(c))
                {
                    sum += c.R + c.G + c.B;
                    count++;
                }
            }
        }

        return count == 0 ? 0 : (double)sum / count;
    }
}
