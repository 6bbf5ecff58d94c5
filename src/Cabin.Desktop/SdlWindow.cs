using System.Runtime.InteropServices;

namespace Norvale.Desktop;

/// <summary>The window's maximised state, which MonoGame does not expose, asked of SDL itself.</summary>
internal static class SdlWindow
{
    private const uint MaximizedFlag = 0x00000080;
    private const string Library = "SDL2";

    public static bool IsMaximised(IntPtr window)
    {
        try
        {
            return window != IntPtr.Zero && (GetWindowFlags(window) & MaximizedFlag) != 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public static void Maximise(IntPtr window)
    {
        try
        {
            if (window != IntPtr.Zero)
            {
                MaximizeWindow(window);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without SDL's own call the window stays at its stored size.
        }
    }

    [DllImport(Library, EntryPoint = "SDL_GetWindowFlags")]
    private static extern uint GetWindowFlags(IntPtr window);

    [DllImport(Library, EntryPoint = "SDL_MaximizeWindow")]
    private static extern void MaximizeWindow(IntPtr window);
}
