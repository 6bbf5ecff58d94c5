using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Norvale.Desktop.Input;
using Norvale.Desktop.Rendering;
using Norvale.Desktop.UI;
using Norvale.Engine;
using Norvale.Engine.Rendering;
using Color = Microsoft.Xna.Framework.Color;
using Texture = Norvale.Engine.Rendering.Texture;

namespace Norvale.Desktop;

/// <summary>
/// The window. MonoGame calls Update and Draw once each per tick (no fixed step of its own: the
/// engine runs its 0.02 s fixed steps inside <see cref="Runtime.BeginFrame"/>); Update runs the
/// engine's update half, Draw renders and then runs the end-of-frame half. A <see cref="FramePacer"/>
/// paces the ticks: Draw is skipped while the picture has not changed, and between ticks the
/// window sleeps until the frame cap, the engine's next due time or the next event.
/// </summary>
public sealed class CabinGame : Game
{
    public const string Title = "Norvale Cabin Designer";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 800;

    /// <summary>The line a benchmark run logs its result on.</summary>
    public const string BenchPrefix = "RenderBench::";

    /// <summary>The line a <c>--log-fps</c> run logs each second on.</summary>
    public const string FrameRatePrefix = "FrameRate::";

    /// <summary>Logged once the close path has saved the project and stored the window's place.</summary>
    public const string ClosedLine = "CabinGame::Closed, the project saved and the window's place stored";

    /// <summary>
    /// Frames drawn after the window is shown, exposed or resized: the GL drawable can take a
    /// frame to follow a new window size, and a picture presented too early would stay.
    /// </summary>
    public const int SettleFrames = 3;

    /// <summary>Frames drawn from one that saw input: it and the next, whose snapshot Myra must see too.</summary>
    public const int InputEchoFrames = 2;

    /// <summary>What the window shows where neither a camera nor the UI draws.</summary>
    public static readonly Color Background = new(246, 244, 239);

    private readonly GraphicsDeviceManager graphics;
    private readonly CommandLine options;
    private readonly FrameTimes? benchTimes;
    private readonly Color[] syncPixel = new Color[1];
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly FramePacer pacer;
    private readonly bool drawEveryFrame;
    private NextTick nextTick;
    private int settleDraws = SettleFrames;
    private bool eventsThisTick;
    private double tickStart;
    private double lastDrawn;
    private double rateSince;
    private int ratedDraws;
    private int ratedTicks;
    private int ratedSteps;
    private long stepsCounted;
    private Timer? rateTimer;
    private WindowEvents? events;
    private long benchAllocated;
    private double benchSyncMs;
    private long benchSyncAllocated;
    private bool frameOpen;
    private bool resizing;
    private int framesDrawn;
    private DesktopInput? input;
    private GpuTextures? textures;
    private MyraBridge? ui;
    private SceneRenderer? renderer;
    private WindowPlacement placement;
    private volatile bool closeRequested;

    public CabinGame(CommandLine options)
    {
        this.options = options;
        benchTimes = options.BenchFrames is null ? null : new FrameTimes();
        pacer = new FramePacer(Runtime.Current, options.MaxFramesPerSecond);

        // A run given a number of frames (screenshots, benchmarks) draws every one as fast as it can.
        drawEveryFrame = options.Frames is not null;
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        placement = WindowPlacement.Restore(display.Width, display.Height);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = placement.Width,
            PreferredBackBufferHeight = placement.Height,
            // The masked material kind cuts openings through the stencil buffer.
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            // A screenshot run renders its frames as fast as it can.
            SynchronizeWithVerticalRetrace = options.Frames is null,
        };
        IsFixedTimeStep = false;

        // The pacer sleeps between ticks; MonoGame's own sleep while unfocused would make timers late.
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Exiting += (_, _) => OnClosing();
    }

    /// <summary>Asks the window to close at its next tick, as its close button does; safe from any thread.</summary>
    public void RequestClose()
    {
        closeRequested = true;

        // The paced loop may be asleep until the next event: this is one.
        events?.Wake();
    }

    /// <summary>0 after a clean run; set non-zero when a screenshot could not be saved.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        PlaceWindow();
        ApplyScreenSize(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        PrimeDrawable();
        // One set of GPU copies of the engine's textures for the scene and the UI.
        textures = new GpuTextures(GraphicsDevice);
        renderer = new SceneRenderer(GraphicsDevice, textures, Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"));
        Debug.Log(renderer.ScreenSamples > 0
            ? $"CabinGame::{renderer.RendererName} smooths the 3D view's edges with {renderer.ScreenSamples} samples a pixel"
            : $"CabinGame::{renderer.RendererName} draws edges unsmoothed (no multisampling, or a renderer on the processor)");
        RenderService.Install(renderer);
        ui = new MyraBridge(this, textures);
        events = new WindowEvents();
        input = new DesktopInput(this, events);
        Runtime.Current.Scenes.LoadImmediate(options.Scene);
        if (options.LogFrameRate)
        {
            rateSince = clock.Elapsed.TotalSeconds;
            rateTimer = new Timer(_ => LogFrameRate(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        }
    }

    protected override void Update(GameTime gameTime)
    {
        if (frameOpen)
        {
            // MonoGame skipped a Draw (minimised window): the engine frame still has to end.
            EndFrame();
            WaitForNextTick();
        }

        // A close asked for by a signal or by the window system ends the loop after this tick.
        closeRequested |= Runtime.Current.QuitRequested;
        var closing = closeRequested || (events?.Closing ?? false);
        if (closeRequested)
        {
            Exit();
        }

        tickStart = clock.Elapsed.TotalSeconds;
        var dt = pacer.BeginTick(tickStart);
        Interlocked.Increment(ref ratedTicks);
        var arrived = events?.TakeArrived() ?? WindowEventKinds.None;
        if (arrived.HasFlag(WindowEventKinds.Window))
        {
            settleDraws = SettleFrames;
        }
        else if (arrived != WindowEventKinds.None)
        {
            // Myra reads the input snapshot as it draws: the frame after input (a key let go)
            // is drawn too, or it would miss the change and the next key's press.
            settleDraws = Math.Max(settleDraws, InputEchoFrames);
        }

        eventsThisTick = arrived != WindowEventKinds.None || settleDraws > 0;
        input?.Poll(Screen.Height);
        Runtime.Current.BeginFrame(dt);
        frameOpen = true;
        if (benchTimes is not null && framesDrawn >= CommandLine.BenchWarmupFrames)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            ui?.Sync();
            benchSyncMs += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            benchSyncAllocated += GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
        else
        {
            ui?.Sync();
        }

        // Input and window events are drawn too: Myra shows hover, press and caret by itself.
        if (closing || !pacer.ShouldDraw(forced: drawEveryFrame || eventsThisTick || CaretDueIn() <= 0))
        {
            SuppressDraw();
            EndFrame();
            WaitForNextTick();
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (benchTimes is not null && framesDrawn >= CommandLine.BenchWarmupFrames)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            renderer?.RenderFrame(Background);
            // The renderer's own allocation: the read-back below and the sample list are the benchmark's.
            benchAllocated += GC.GetAllocatedBytesForCurrentThread() - allocated;
            WaitForGpu();
            benchTimes.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        else
        {
            renderer?.RenderFrame(Background);
        }

        ui?.Render();
        base.Draw(gameTime);
        textures?.ReleaseUnused();

        framesDrawn++;
        Interlocked.Increment(ref ratedDraws);
        lastDrawn = tickStart;
        settleDraws = Math.Max(0, settleDraws - 1);
        EndFrame();
        if (options.Frames is { } frames && framesDrawn >= frames)
        {
            if (benchTimes is not null)
            {
                LogBenchmark(benchTimes.Summarise());
            }

            if (options.ScreenshotPath is { } path)
            {
                SaveScreenshot(path);
            }

            Exit();
        }
    }

    protected override void EndDraw()
    {
        // Presented first, then the wait: the picture is on screen while the loop sleeps.
        base.EndDraw();
        WaitForNextTick();
    }

    // Closing the window leaves the plan: what it shows goes into the project file.
    protected override void OnExiting(object? sender, ExitingEventArgs args)
    {
        Norvale.TopView.SerializationBehaviour.SaveProject();
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        rateTimer?.Dispose();
        rateTimer = null;
        events?.Dispose();
        events = null;
        ui?.Dispose();
        ui = null;
        RenderService.Install(null);
        renderer?.Dispose();
        renderer = null;
        textures?.Dispose();
        textures = null;
        base.UnloadContent();
    }

    private void EndFrame()
    {
        if (!frameOpen)
        {
            return;
        }

        frameOpen = false;
        Runtime.Current.EndFrame();
        nextTick = pacer.EndTick(eventsThisTick, CaretDueIn());
        var steps = Runtime.Current.Time.FixedStepsRun;
        Interlocked.Add(ref ratedSteps, (int)(steps - stepsCounted));
        stepsCounted = steps;
    }

    // Myra blinks the focused field's caret as it draws; seconds from this tick until the next blink is due.
    private double CaretDueIn() => lastDrawn + (ui?.CaretBlinkSeconds ?? double.PositiveInfinity) - tickStart;

    private void WaitForNextTick()
    {
        if (drawEveryFrame || events is null || closeRequested)
        {
            return;
        }

        // Myra types from the keys it sees: while a field has the focus, a key is read as soon as it comes.
        var typing = Norvale.Engine.UI.UiEvents.FocusedField is not null;
        var notBefore = typing ? Math.Min(nextTick.NotBefore, clock.Elapsed.TotalSeconds) : nextTick.NotBefore;
        events.Wait(clock, nextTick.At, notBefore, nextTick.WakesOnInput || typing, pacer.MinFrameInterval);
    }

    // On a timer thread, so a still window that sleeps through whole seconds still reports them
    // (all zeros) without being woken for it.
    private void LogFrameRate()
    {
        var now = clock.Elapsed.TotalSeconds;
        var drawn = Interlocked.Exchange(ref ratedDraws, 0);
        var ticks = Interlocked.Exchange(ref ratedTicks, 0);
        var steps = Interlocked.Exchange(ref ratedSteps, 0);
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"{FrameRatePrefix}drawn {drawn} ticks {ticks} steps {steps} seconds {now - rateSince:F3}"));
        rateSince = now;
    }

    // Reading a pixel back makes the driver finish every command before it, so a timed frame
    // includes the GPU's (or the software rasteriser's) work, not only the time to queue it.
    private void WaitForGpu() => GraphicsDevice.GetBackBufferData(new Rectangle(0, 0, 1, 1), syncPixel, 0, 1);

    private void LogBenchmark(FrameTimeSummary summary)
    {
        static int Visible<T>(Func<T, bool> visible)
            where T : Behaviour => World.FindAll<T>().Count(visible);

        var counts = string.Create(
            CultureInfo.InvariantCulture,
            $"scene {options.Scene} window {Screen.Width}x{Screen.Height} lines {Visible<LineRenderer>(static r => r.IsVisible)} sprites {Visible<SpriteRenderer>(static r => r.IsVisible)} labels {Visible<TextLabel>(static r => r.IsVisible)} meshes {Visible<MeshRenderer>(static r => r.IsVisible)}");
        // Uploads over the whole run: more than the textures held means something re-uploads every frame.
        var perFrame = string.Create(CultureInfo.InvariantCulture, $"allocated {benchAllocated / 1024.0 / summary.Frames:F2} KiB per frame textures {textures?.Count ?? 0} uploads {textures?.Uploads ?? 0}");
        // The UI bridge's mirroring of the model, per frame, apart from the scene's drawing.
        var uiSync = string.Create(CultureInfo.InvariantCulture, $"ui-sync {benchSyncMs / summary.Frames:F3} ms ui-allocated {benchSyncAllocated / summary.Frames} B per frame");
        Debug.Log($"{BenchPrefix}{counts} {summary} {uiSync} {perFrame}");
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            BackBufferCapture.SavePng(GraphicsDevice, path);
            Debug.Log($"CabinGame::Screenshot saved to {Path.GetFullPath(path)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"CabinGame::Screenshot {path} could not be saved: {ex.Message}");
            ExitCode = 1;
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing)
        {
            return;
        }

        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            // Minimised: keep the last size rather than a zero-sized back buffer.
            return;
        }

        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = bounds.Width;
            graphics.PreferredBackBufferHeight = bounds.Height;
            graphics.ApplyChanges();
            ApplyScreenSize(bounds.Width, bounds.Height);
            settleDraws = SettleFrames;
            RememberPlacement();
        }
        finally
        {
            resizing = false;
        }
    }

    // MonoGame makes the GL context on a first window of 800 x 480 and sizes it afterwards; the
    // driver (Mesa's software rasteriser under Xvfb, for one) keeps drawing into buffers of the old
    // size until the next swap, so the first frame would cover only its bottom-left corner. One
    // cleared swap while the window is not yet shown brings the buffers to the window's size.
    private void PrimeDrawable()
    {
        GraphicsDevice.Clear(Background);
        GraphicsDevice.Present();
    }

    private void PlaceWindow()
    {
        Window.Position = new Point(placement.X, placement.Y);
        if (placement.Maximised)
        {
            SdlWindow.Maximise(Window.Handle);
        }
    }

    // A maximised window keeps the size it returns to.
    private void RememberPlacement()
    {
        var maximised = SdlWindow.IsMaximised(Window.Handle);
        var bounds = Window.ClientBounds;
        placement = maximised
            ? placement with { Maximised = true }
            : new WindowPlacement(Window.Position.X, Window.Position.Y, bounds.Width, bounds.Height, false);
    }

    // Closing asks nothing: the open project is written now and the window's place kept for next time.
    private void OnClosing()
    {
        Norvale.TopView.SerializationBehaviour.Synchronize();
        Norvale.Helpers.CabinInitializeBehaviour.Save(CabinApp.Cabin);
        if (options.Frames is null)
        {
            RememberPlacement();
            placement.Store();
        }

        Debug.Log(ClosedLine);
    }

    // The one place the engine learns the window's size, once per change.
    private static void ApplyScreenSize(int width, int height)
    {
        if (Screen.Width != width || Screen.Height != height)
        {
            Screen.SetSize(width, height);
        }
    }
}
