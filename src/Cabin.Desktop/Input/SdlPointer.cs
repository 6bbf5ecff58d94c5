using System.Runtime.InteropServices;

namespace Norvale.Desktop.Input;

/// <summary>
/// Where SDL last saw the pointer over the window, from the motion events it has pumped. MonoGame
/// reads the global pointer instead, which SDL's X11 driver caches from raw device motion: a
/// pointer moved to a position (remote desktops, VNC, tablets, warps) makes none, so while a
/// button was held such moves never showed. The window's own motion events carry both kinds.
/// </summary>
internal sealed class SdlPointer
{
    private readonly GetMouseState? getState = SdlLibrary.Function<GetMouseState>("SDL_GetMouseState");
    private readonly GetMouseFocus? getFocus = SdlLibrary.Function<GetMouseFocus>("SDL_GetMouseFocus");

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetMouseState(out int x, out int y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetMouseFocus();

    /// <summary>False once SDL saw the pointer leave the window (it keeps its last place there); true where SDL cannot be asked.</summary>
    public bool OverWindow => getFocus is null || getFocus() != IntPtr.Zero;

    /// <summary>The pointer in window pixels (top-left origin); false where SDL cannot be asked.</summary>
    public bool TryRead(out int x, out int y)
    {
        if (getState is null)
        {
            x = y = 0;
            return false;
        }

        getState(out x, out y);
        return true;
    }
}
