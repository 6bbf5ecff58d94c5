using System.Globalization;
using System.Runtime.InteropServices;

namespace Norvale.Cabin.Desktop.Tests.Window;

/// <summary>
/// Asks a window to close as a window manager's close button does (a WM_DELETE_WINDOW client
/// message): the Xvfb sessions run no window manager, and xdotool can only destroy a window.
/// </summary>
internal static class WindowManagerClose
{
    private const string Library = "libX11.so.6";
    private const int ClientMessage = 33;

    // XClientMessageEvent on 64-bit Linux, inside the 192-byte XEvent union.
    private const int EventSize = 192;
    private const int WindowOffset = 32;
    private const int MessageTypeOffset = 40;
    private const int FormatOffset = 48;
    private const int DataOffset = 56;

    /// <summary>Why it cannot be sent here; null when Xlib can be loaded.</summary>
    public static string? UnavailableReason =>
        !OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out _) ? "Xlib (libX11.so.6) cannot be loaded" : null;

    public static void Send(string display, string window)
    {
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero)
        {
            throw new InvalidOperationException($"display {display} cannot be opened");
        }

        try
        {
            var id = nint.Parse(window, CultureInfo.InvariantCulture);
            var message = new byte[EventSize];
            BitConverter.TryWriteBytes(message.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(message.AsSpan(WindowOffset), (long)id);
            BitConverter.TryWriteBytes(message.AsSpan(MessageTypeOffset), (long)XInternAtom(connection, "WM_PROTOCOLS", false));
            BitConverter.TryWriteBytes(message.AsSpan(FormatOffset), 32);
            BitConverter.TryWriteBytes(message.AsSpan(DataOffset), (long)XInternAtom(connection, "WM_DELETE_WINDOW", false));
            if (XSendEvent(connection, id, false, 0, message) == 0)
            {
                throw new InvalidOperationException($"the close request to window {window} was not sent");
            }

            XFlush(connection);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [DllImport(Library)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport(Library)]
    private static extern nint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport(Library)]
    private static extern int XSendEvent(IntPtr display, nint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long eventMask, byte[] sent);

    [DllImport(Library)]
    private static extern int XFlush(IntPtr display);

    [DllImport(Library)]
    private static extern int XCloseDisplay(IntPtr display);
}
