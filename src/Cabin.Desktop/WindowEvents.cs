using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Norvale.Desktop;

/// <summary>
/// The window's events as the loop's pacing needs them, from SDL (which MonoGame's desktop
/// window runs on): whether any input or window event arrived since the last tick, and a sleep
/// that an arriving event ends. SDL's wait blocks in the system, so a still window polls
/// nothing. Where SDL's functions cannot be found the wait falls back to short sleeps, which
/// reads the devices once per frame interval.
/// </summary>
public sealed class WindowEvents : IDisposable
{
    // SDL_EventType ranges (SDL2 SDL_events.h): quit, window events, keyboard, mouse, touch, gestures.
    private const int QuitEvent = 0x100;
    private const int WindowEvent = 0x200;

    // SDL_WindowEvent: type, timestamp, windowID (4 bytes each), then the event id; 14 is a close.
    private const int WindowEventIdOffset = 12;
    private const int WindowCloseEventId = 14;
    private const int FirstInputEvent = 0x300;
    private const int LastMouseEvent = 0x4FF;
    private const int MouseButtonDownEvent = 0x401;

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then the button.
    private const int ButtonOffset = 16;
    private const int FirstTouchEvent = 0x700;
    private const int LastGestureEvent = 0x8FF;

    // SDL_USEREVENT, pushed to end a wait from another thread; SDL_Event is a 56-byte union.
    private const int UserEvent = 0x8000;
    private const int EventSize = 56;

    private readonly WaitEventTimeout? wait;
    private readonly PushEvent? push;
    private readonly DelEventWatch? removeWatch;
    private readonly EventFilter? watch;
    private int arrived;
    private int buttonsPressed;
    private volatile bool closing;

    public WindowEvents()
    {
        var waitFn = SdlLibrary.Function<WaitEventTimeout>("SDL_WaitEventTimeout");
        var addWatch = SdlLibrary.Function<AddEventWatch>("SDL_AddEventWatch");
        var delWatch = SdlLibrary.Function<DelEventWatch>("SDL_DelEventWatch");
        var pushFn = SdlLibrary.Function<PushEvent>("SDL_PushEvent");
        if (waitFn is null || addWatch is null || delWatch is null || pushFn is null)
        {
            return;
        }

        push = pushFn;
        wait = waitFn;
        removeWatch = delWatch;
        watch = OnEvent;
        addWatch(Marshal.GetFunctionPointerForDelegate(watch), IntPtr.Zero);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WaitEventTimeout(IntPtr sdlEvent, int timeoutMs);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PushEvent(IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(IntPtr filter, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void DelEventWatch(IntPtr filter, IntPtr userData);

    /// <summary>
    /// The window system asked the window to close (its close button, a log-out): MonoGame ends the
    /// loop after this tick, so the tick must not sleep.
    /// </summary>
    public bool Closing => closing;

    /// <summary>Whether the wait blocks on the window system; false when it falls back to sleeping.</summary>
    public bool BlocksOnEvents => wait is not null;

    /// <summary>
    /// The mouse buttons pressed since the last call, as bits 1 &lt;&lt; SDL button number (1 left,
    /// 2 middle, 3 right): a touchpad tap presses and releases within one frame.
    /// </summary>
    public int TakeButtonsPressed() => Interlocked.Exchange(ref buttonsPressed, 0);

    /// <summary>The kinds of event that arrived since the last call.</summary>
    public WindowEventKinds TakeArrived() => (WindowEventKinds)Interlocked.Exchange(ref arrived, 0);

    /// <summary>Ends a wait from any thread (a request to close from a signal handler).</summary>
    public void Wake()
    {
        if (push is null)
        {
            return;
        }

        var sdlEvent = Marshal.AllocHGlobal(EventSize);
        try
        {
            for (var i = 0; i < EventSize; i += 4)
            {
                Marshal.WriteInt32(sdlEvent, i, 0);
            }

            Marshal.WriteInt32(sdlEvent, UserEvent);
            push(sdlEvent);
        }
        finally
        {
            Marshal.FreeHGlobal(sdlEvent);
        }
    }

    /// <summary>
    /// Sleeps until <paramref name="at"/> (host seconds of <paramref name="clock"/>), or until an event arrives
    /// when <paramref name="wakesOnEvent"/>; never past <paramref name="at"/> and never before
    /// <paramref name="notBefore"/>.
    /// </summary>
    public void Wait(Stopwatch clock, double at, double notBefore, bool wakesOnEvent, double fallbackSlice)
    {
        if (closing)
        {
            return;
        }

        if (wakesOnEvent)
        {
            var remaining = at - clock.Elapsed.TotalSeconds;
            if (wait is not null)
            {
                if (remaining > 0 && Volatile.Read(ref arrived) == 0)
                {
                    // Rounded up, so the wait never ends just before a due time.
                    wait(IntPtr.Zero, double.IsInfinity(remaining) ? -1 : (int)Math.Min(int.MaxValue, Math.Ceiling(remaining * 1000)));
                }
            }
            else
            {
                // No event wait: look at the devices again after one slice.
                at = Math.Min(at, clock.Elapsed.TotalSeconds + fallbackSlice);
                SleepUntil(clock, at);
            }
        }
        else
        {
            SleepUntil(clock, at);
        }

        SleepUntil(clock, notBefore);
    }

    public void Dispose()
    {
        if (watch is not null)
        {
            removeWatch?.Invoke(Marshal.GetFunctionPointerForDelegate(watch), IntPtr.Zero);
        }
    }

    private static void SleepUntil(Stopwatch clock, double at)
    {
        while (true)
        {
            var remaining = at - clock.Elapsed.TotalSeconds;
            if (remaining <= 0)
            {
                return;
            }

            // Whole milliseconds rounded up: waking a little late is fine, early would break the cap.
            Thread.Sleep((int)Math.Min(int.MaxValue, Math.Ceiling(remaining * 1000)));
        }
    }

    // SDL calls this as it queues each event (on the thread that pumps them, or a device thread).
    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var type = Marshal.ReadInt32(sdlEvent);
        if (type == QuitEvent || (type == WindowEvent && Marshal.ReadByte(sdlEvent, WindowEventIdOffset) == WindowCloseEventId))
        {
            closing = true;
        }

        if (type == WindowEvent)
        {
            Interlocked.Or(ref arrived, (int)WindowEventKinds.Window);
        }
        else if (type is >= FirstInputEvent and <= LastMouseEvent || type is >= FirstTouchEvent and <= LastGestureEvent)
        {
            if (type == MouseButtonDownEvent)
            {
                Interlocked.Or(ref buttonsPressed, 1 << (Marshal.ReadByte(sdlEvent, ButtonOffset) & 31));
            }

            Interlocked.Or(ref arrived, (int)WindowEventKinds.Input);
        }

        return 1;
    }
}
