using Norvale.Art;
using Norvale.Cabin.Desktop.Tests.Support;
using Norvale.UI;

namespace Norvale.Cabin.Desktop.Tests.UI;

/// <summary>The real window draws a button's tooltip under it once the pointer rests there, and takes it away when the pointer leaves.</summary>
public sealed class TooltipWindowTests
{
    // The toolbar's Undo button, and the band under it where its tooltip goes (window pixels, from the top left).
    private const int UndoX = 43;
    private const int UndoY = 26;
    private const int BandTop = 50;
    private const int BandBottom = 80;
    private const int BandRight = 260;

    [SkippableFact]
    public void APointerRestingOnUndoShowsItsTooltipUnderTheButtonUntilItMovesAway()
    {
        Skip.If(XvfbSession.UnavailableReason is not null, XvfbSession.UnavailableReason);
        using var temp = new TempFolder();
        using var x = XvfbSession.Start();
        using var app = x.StartProgram("--scene", "1", "--data-dir", temp.File("data"));
        var window = x.FindWindow(app);
        Thread.Sleep(1500);
        var box = ((int)(UiPalette.Tooltip.R * 255), (int)(UiPalette.Tooltip.G * 255), (int)(UiPalette.Tooltip.B * 255));
        var shots = 0;
        int BoxPixels()
        {
            var png = x.Capture(window, temp.File($"shot{shots++}.png"));
            var count = 0;
            for (var y = BandTop; y < BandBottom; y++)
            {
                for (var left = 0; left < BandRight; left++)
                {
                    count += png.IsNear(left, y, box, tolerance: 12) ? 1 : 0;
                }
            }

            return count;
        }

        Assert.Equal(0, BoxPixels());

        // A mouse comes to rest on the button: the box under it is dark with the text in light.
        x.Xdotool("mousemove", "--window", window, "400", "400");
        Thread.Sleep(200);
        x.Xdotool("mousemove", "--window", window, UndoX.ToString(), UndoY.ToString());
        Thread.Sleep(100);
        x.Xdotool("mousemove_relative", "--", "1", "1");
        Assert.True(WindowDriver.WaitFor(() => BoxPixels() > 600, TimeSpan.FromSeconds(10)), $"no tooltip \"{Tooltips.Undo}\" under the button: {app}");

        x.Xdotool("mousemove", "--window", window, "640", "400");
        Assert.True(WindowDriver.WaitFor(() => BoxPixels() == 0, TimeSpan.FromSeconds(10)), $"the tooltip stayed after the pointer left the button: {app}");
    }
}
