/*
 * Starts the desktop program and turns the way it ends into an exit code. Main parses the options,
 * claims the data folder, installs the app and its scenes, and opens the project if the chosen
 * scene takes one. It then either exports a model and ends, or runs the window until it closes.
 * Each stage relies on those before it and returns early when it fails.
 */
using Norvale.Desktop.Testing;
using System.Runtime.InteropServices;
using Norvale.Engine;

namespace Norvale.Desktop;

public static class Program
{
    /// <summary>
    /// Returned for a request that cannot be met as given: bad options, an unregistered scene or a
    /// refused project.
    /// </summary>
    public const int ExitUsage = 2;
    public const int ExitFailure = 1;

    /// <summary>The program's data folder name, the variable that moves it, and its log file.</summary>
    public static readonly AppIdentity Identity = new("NorvaleCabin", "NORVALE_DATA_DIR", "norvale.log");

    // The data folder's lock, kept for the whole process.
    private static DataFolderLock? folderLock;

    [STAThread]
    public static int Main(string[] args)
    {
        // Close captures the variable rather than its value, so it sees the game assigned further
        // down.
        CabinGame? running = null;
        void Close(PosixSignalContext context)
        {
            // Without this the signal's default action would end the process before the requested
            // close could run its course.
            context.Cancel = true;
            running?.RequestClose();
        }

        var options = CommandLine.Parse(args);
        if (options.Error is not null)
        {
            Console.Error.WriteLine(options.Error);
            Console.Error.WriteLine("Run with --help for the options.");
            return ExitUsage;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        // Only logs: the process still ends after an unhandled exception.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
            {
                Debug.LogException(ex);
            }
        };
        // Raised when a faulted task is collected with its exception unread, so the log entry may
        // come well after the failure.
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Debug.LogException(e.Exception);
            e.SetObserved();
        };

        string dataPath;
        try
        {
            dataPath = Application.ResolveDataPath(Identity, options.DataDir);
            Directory.CreateDirectory(dataPath);

            // Held until the process ends; a second copy on the folder only reads it, once the customer agrees.
            folderLock = DataFolderLock.TryAcquire(dataPath);
            // A null lock is no error here: the run goes on with the folder read only.
            Application.UseDataPath(dataPath, Identity, readOnly: folderLock is null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data folder cannot be used: {ex.Message}");
            return ExitFailure;
        }

        CabinApp.Install();
        if (Application.DataReadOnly)
        {
            Norvale.UI.FolderInUseDialog.Build(dataPath);
        }

        Norvale.Helpers.CameraSources.Install(new Norvale.Desktop.Capture.FlashCapCameraSource());
        DeveloperScenes.Register(Runtime.Current.Scenes);
        // Must follow the registrations above, or a valid scene number would be refused.
        if (!Runtime.Current.Scenes.IsRegistered(options.Scene))
        {
            Console.Error.WriteLine($"Scene {options.Scene} is not registered.");
            return ExitUsage;
        }

        if (CommandLine.OpensProjects(options.Scene))
        {
            // Null means the project was opened; otherwise the text is the reason to print.
            var refusal = Norvale.Helpers.PlanProjectOpener.Open(options.Project);
            if (refusal is not null)
            {
                Console.Error.WriteLine(refusal);
                return ExitUsage;
            }
        }

        if (options.ModelPath is { } modelPath)
        {
            // Built off screen: the export needs no window.
            var result = Norvale.Export.ModelExport.Save(modelPath, static () => Norvale.Export.ModelExport.FromModel(CabinApp.Cabin), Norvale.Export.ModelExport.What);
            (result.Succeeded ? Console.Out : Console.Error).WriteLine(result.Message);
            return result.Succeeded ? 0 : ExitFailure;
        }

        X11Display.Prefer();
        try
        {
            // Locals declared with using are disposed in reverse order, so both signal
            // registrations go before the game does.
            using var game = new CabinGame(options);
            running = game;
            // A log-out or a plain kill closes the window the way its close button does, so the project is saved.
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
            using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Close);
            game.Run();
            return game.ExitCode;
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
            return ExitFailure;
        }
    }
}
