using System.Diagnostics;

namespace Norvale.Cabin.Desktop.Tests.Support;

/// <summary>The program's window on an Xvfb display: found by its title, driven with xdotool, read with ImageMagick.</summary>
public sealed class WindowDriver(XvfbSession x, RunningProgram app, string id)
{
    public const int HoldMs = 110;

    public string Id { get; } = id;

    public static WindowDriver Find(XvfbSession x, RunningProgram app) => new(x, app, x.FindWindow(app));

    public void Click(int left, int top)
    {
        x.Xdotool("mousemove", "--window", Id, left.ToString(System.Globalization.CultureInfo.InvariantCulture), top.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(HoldMs);
        x.Xdotool("mousedown", "1");
        Thread.Sleep(HoldMs);
        x.Xdotool("mouseup", "1");
        Thread.Sleep(300);
    }

    public void Type(string text)
    {
        x.Xdotool("windowfocus", "--sync", Id);
        x.Xdotool("type", "--delay", "40", text);
        Thread.Sleep(200);
    }

    public void Key(params string[] keys)
    {
        x.Xdotool("windowfocus", "--sync", Id);
        foreach (var key in keys)
        {
            x.Xdotool("key", key);
            Thread.Sleep(150);
        }
    }

    /// <summary>What the window shows now, as a person sees it.</summary>
    public Png Capture(string path) => x.Capture(Id, path);

    /// <summary>Waits until <paramref name="done"/> holds; false after <paramref name="limit"/>.</summary>
    public static bool WaitFor(Func<bool> done, TimeSpan limit)
    {
        var until = Stopwatch.StartNew();
        while (!done())
        {
            if (until.Elapsed > limit)
            {
                return false;
            }

            Thread.Sleep(50);
        }

        return true;
    }

    public override string ToString() => app.ToString();
}
