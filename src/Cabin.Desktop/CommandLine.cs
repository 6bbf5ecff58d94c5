using System.Globalization;
using Norvale.Engine;

namespace Norvale.Desktop;

/// <summary>
/// The desktop program's options. <see cref="Parse"/> never throws: a bad command line comes
/// back with <see cref="Error"/> set, which the program prints before it exits with code 2.
/// </summary>
public sealed class CommandLine
{
    public const int DefaultScreenshotFrames = 10;

    /// <summary>Frames a benchmark run draws before it starts timing: shaders, glyphs and uploads settle first.</summary>
    public const int BenchWarmupFrames = 60;

    /// <summary>The most frames per second <c>--max-fps</c> accepts; beyond it a frame is shorter than the clock's wait.</summary>
    public const int MaxFramesPerSecondLimit = 1000;

    /// <summary>The plan scene, one of the two scenes a project can be opened in from the command line.</summary>
    public const int PlanSceneIndex = Norvale.Scenes.PlanScene.BuildIndex;

    /// <summary>The 3D view, the other scene a project can be opened in.</summary>
    public const int VolumeSceneIndex = Norvale.Scenes.VolumeScene.BuildIndex;

    public static readonly string Usage =
        $"""
        Usage: NorvaleCabin [options]

          --data-dir DIR     folder for projects, settings and the log
                             (else {Program.Identity.DataDirVariable}, else the user's data folder)
          --scene N          start in the scene with build index N (default 0)
          --project NAME     with --scene 1 or 2: open the plan or the 3D view of the saved
                             project NAME (without it they open on a new project)
          --screenshot FILE  save the window as a PNG after the frames given by --frames, then exit
          --export-3d FILE   with --scene 2: write the building as a glTF binary (.glb), then exit
          --frames N         number of frames to render before the screenshot or exit (default 10)
          --bench-frames N   time the renderer over N frames after a warm-up, log the result, then exit
          --max-fps N        draw at most N frames per second (default {FramePacer.DefaultMaxFramesPerSecond})
          --log-fps          log the frames drawn, the engine frames and the fixed steps run in each second
          --service-host URL the maker's service (https; plain http only on this computer)
          --login-salt TEXT  the salt of the service's login hash
          --help             show this text
        """;

    private CommandLine()
    {
    }

    public string? DataDir { get; private set; }

    public int Scene { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>Where <c>--export-3d</c> writes the 3D view's building as a glb; null for a normal run.</summary>
    public string? ModelPath { get; private set; }

    /// <summary>The saved project the plan opens on; null for a new project.</summary>
    public string? Project { get; private set; }

    /// <summary>Frames to render before the program exits by itself; null runs until the window closes.</summary>
    public int? Frames { get; private set; }

    /// <summary>Frames whose rendering is timed after the warm-up; null when the run is no benchmark.</summary>
    public int? BenchFrames { get; private set; }

    /// <summary>The frame cap of an interactive window; runs given a number of frames draw every frame, uncapped.</summary>
    public int MaxFramesPerSecond { get; private set; } = FramePacer.DefaultMaxFramesPerSecond;

    /// <summary>Log the frame rate once a second.</summary>
    public bool LogFrameRate { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>The service host given on the command line; the service client reads it from the process's arguments.</summary>
    public string? ServiceHost { get; private set; }

    /// <summary>The login salt given on the command line; never printed.</summary>
    public string? LoginSalt { get; private set; }

    /// <summary>What is wrong with the command line; null when it is sound.</summary>
    public string? Error { get; private set; }

    /// <summary>The scenes that open a project, a saved one by --project or else a new one.</summary>
    public static bool OpensProjects(int scene) => scene is PlanSceneIndex or VolumeSceneIndex;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        result.Error = result.Read(args);
        if (result.Error is null && result.BenchFrames is { } bench)
        {
            if (result.Frames is not null)
            {
                result.Error = "--bench-frames sets the number of frames itself; leave out --frames.";
                return result;
            }

            result.Frames = BenchWarmupFrames + bench;
        }

        if (result.Error is null && result.Project is not null && !OpensProjects(result.Scene))
        {
            result.Error = $"--project opens the plan or the 3D view; use it with --scene {PlanSceneIndex} or --scene {VolumeSceneIndex}.";
            return result;
        }

        if (result.Error is null && result.ModelPath is not null && result.Scene != VolumeSceneIndex)
        {
            result.Error = $"--export-3d writes the 3D view's building; use it with --scene {VolumeSceneIndex}.";
            return result;
        }

        if (result.Error is null && result.ModelPath is not null && (result.ScreenshotPath is not null || result.Frames is not null))
        {
            result.Error = "--export-3d opens no window; leave out --screenshot, --frames and --bench-frames.";
            return result;
        }

        if (result.Error is null && result.ScreenshotPath is not null && result.Frames is null)
        {
            result.Frames = DefaultScreenshotFrames;
        }

        return result;
    }

    private string? Read(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    ShowHelp = true;
                    break;
                case "--log-fps":
                    LogFrameRate = true;
                    break;
                case "--data-dir" or "--scene" or "--screenshot" or "--export-3d" or "--frames" or "--bench-frames" or "--max-fps" or "--project" or Norvale.Networking.ServiceSettings.HostOption or Norvale.Networking.ServiceSettings.SaltOption:
                    if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        return $"{arg} needs a value.";
                    }

                    var value = args[++i];
                    var error = Apply(arg, value);
                    if (error is not null)
                    {
                        return error;
                    }

                    break;
                default:
                    return $"Unknown argument '{arg}'.";
            }
        }

        return null;
    }

    private string? Apply(string option, string value)
    {
        switch (option)
        {
            case "--data-dir":
                DataDir = value;
                return null;
            case "--screenshot":
                ScreenshotPath = value;
                return null;
            case "--export-3d":
                ModelPath = value;
                return null;
            case "--project":
                Project = value;
                return null;
            case Norvale.Networking.ServiceSettings.HostOption:
                ServiceHost = value;
                return null;
            case Norvale.Networking.ServiceSettings.SaltOption:
                LoginSalt = value;
                return null;
            case "--scene":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var scene) || scene < 0)
                {
                    return $"--scene needs a scene number (0 or more), not '{value}'.";
                }

                Scene = scene;
                return null;
            case "--bench-frames":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var timed) || timed < 1)
                {
                    return $"--bench-frames needs a number of frames (1 or more), not '{value}'.";
                }

                BenchFrames = timed;
                return null;
            case "--max-fps":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fps) || fps < 1 || fps > MaxFramesPerSecondLimit)
                {
                    return $"--max-fps needs a number of frames per second (1 to {MaxFramesPerSecondLimit}), not '{value}'.";
                }

                MaxFramesPerSecond = fps;
                return null;
            default:
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                {
                    return $"--frames needs a number of frames (1 or more), not '{value}'.";
                }

                Frames = frames;
                return null;
        }
    }
}
