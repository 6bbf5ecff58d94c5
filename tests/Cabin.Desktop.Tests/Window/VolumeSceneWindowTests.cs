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
}
