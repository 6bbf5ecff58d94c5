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
/// engine's update half, Draw renders and then runs the end-of-frame half.
/// </summary>
public sealed class CabinGame : Game
{
    public const string Title = "Norvale Cabin Designer";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 800;

    /// <summary>A stall (debugger, a slow disk) must not make the engine catch up hundreds of fixed steps.</summary>
    public const float MaxFrameTime = 0.25f;

    /// <summary>The line a benchmark run logs its result on.</summary>
    public const string BenchPrefix = "RenderBench::";

    /// <summary>What the window shows where neither a camera nor the UI draws.</summary>
    public static readonly Color Background = new(246, 244, 239);

    private readonly GraphicsDeviceManager graphics;
    private readonly CommandLine options;
    private readonly FrameTimes? benchTimes;
    private readonly Color[] syncPixel = new Color[1];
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
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Exiting += (_, _) => OnClosing();
    }

    /// <summary>Asks the window to close at its next tick, as its close button does; safe from any thread.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>0 after a clean run; set non-zero when a screenshot could not be saved.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        PlaceWindow();
        ApplyScreenSize(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        // One set of GPU copies of the engine's textures for the scene and the UI.
        textures = new GpuTextures(GraphicsDevice);
        renderer = new SceneRenderer(GraphicsDevice, textures, Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"));
        RenderService.Install(renderer);
        ui = new MyraBridge(this, textures);
        input = new DesktopInput(this);
        Runtime.Current.Scenes.LoadImmediate(options.Scene);
    }

    protected override void Update(GameTime gameTime)
    {
        if (frameOpen)
        {
            // MonoGame skipped a Draw (minimised window): the engine frame still has to end.
            Runtime.Current.EndFrame();
        }

        if (closeRequested)
        {
            Exit();
        }

        input?.Poll(Screen.Height);
        var dt = (float)Math.Min(gameTime.ElapsedGameTime.TotalSeconds, MaxFrameTime);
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

        if (frameOpen)
        {
            frameOpen = false;
            Runtime.Current.EndFrame();
        }

        framesDrawn++;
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

    // Closing the window leaves the plan: what it shows goes into the project file.
    protected override void OnExiting(object? sender, ExitingEventArgs args)
    {
        Norvale.TopView.SerializationBehaviour.SaveProject();
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        ui?.Dispose();
        ui = null;
        RenderService.Install(null);
        renderer?.Dispose();
        renderer = null;
        textures?.Dispose();
        textures = null;
        base.UnloadContent();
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
            RememberPlacement();
        }
        finally
        {
            resizing = false;
        }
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
