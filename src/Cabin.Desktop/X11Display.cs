using System.Runtime.InteropServices;
using Norvale.Engine;

namespace Norvale.Desktop;

/// <summary>
/// Makes the window go to the X server the session names. SDL tries its video drivers in turn, and
/// when the X server does not answer a first connection (a busy machine, a display still starting)
/// it falls through to its off-screen driver: the program then runs with a window nobody can see.
/// So the X server is waited for a little, and SDL is told to use X11 only, so that a display that
/// never answers ends the program with a message instead.
/// </summary>
internal static class X11Display
{
    private const string DriverVariable = "SDL_VIDEODRIVER";
    private const int Attempts = 20;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(250);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    // The runtime keeps its own copy of the environment on Unix; SDL reads the process's.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNative(string name, string value, int overwrite);

    /// <summary>On an X session (and no Wayland one) where nobody chose SDL's driver: wait for the server, then choose X11.</summary>
    public static void Prefer()
    {
        if (!OperatingSystem.IsLinux()
            || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DriverVariable)))
        {
            return;
        }

        try
        {
            for (var attempt = 1; attempt <= Attempts; attempt++)
            {
                var display = XOpenDisplay(null);
                if (display != IntPtr.Zero)
                {
                    XCloseDisplay(display);
                    if (attempt > 1)
                    {
                        Debug.Log($"X11Display::The X server answered at attempt {attempt}.");
                    }

                    break;
                }

                Thread.Sleep(Pause);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask: leave the choice to SDL.
            return;
        }

        SetNative(DriverVariable, "x11", 0);
    }
}
