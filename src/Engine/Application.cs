namespace Norvale.Engine;

/// <summary>Process-level settings: the persistent data folder.</summary>
public static class Application
{
    /// <summary>The persistent data folder of the current engine instance.</summary>
    public static string PersistentDataPath => Runtime.Current.DataPath;

    /// <summary>
    /// The data folder: <paramref name="dataDir"/> (the command line's choice) if given, else the
    /// app's environment variable, else the app's folder in the user's data folder
    /// (~/.local/share on Linux, AppData on Windows).
    /// </summary>
    public static string ResolveDataPath(AppIdentity identity, string? dataDir, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(identity);
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            return Path.GetFullPath(dataDir);
        }

        environment ??= Environment.GetEnvironmentVariable;
        var fromEnvironment = environment(identity.DataDirVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            root = Path.Combine(home, ".local", "share");
        }

        return Path.Combine(root, identity.FolderName);
    }

    /// <summary>The current instance's data folder is only read (see <see cref="Runtime.DataReadOnly"/>).</summary>
    public static bool DataReadOnly => Runtime.Current.DataReadOnly;

    /// <summary>
    /// Makes the folder the data folder of the current instance and opens the app's log file there;
    /// a folder used <paramref name="readOnly"/> gets no log file (the log goes to the console).
    /// </summary>
    public static void UseDataPath(string path, AppIdentity identity, bool readOnly = false)
    {
        ArgumentNullException.ThrowIfNull(identity);
        Directory.CreateDirectory(path);
        Runtime.Current.DataPath = path;
        Runtime.Current.DataReadOnly = readOnly;
        if (!readOnly)
        {
            Debug.SetLogFile(Path.Combine(path, identity.LogFileName));
        }
    }

    /// <summary>Asks the program to end, as its window's close button does.</summary>
    public static void Quit() => Runtime.Current.QuitRequested = true;
}
