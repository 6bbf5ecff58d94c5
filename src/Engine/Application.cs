namespace Norvale.Engine;

/// <summary>Process-level settings: the persistent data folder and the command line.</summary>
public static class Application
{
    public const string DataDirVariable = "NORVALE_DATA_DIR";
    public const string FolderName = "NorvaleCabin";
    public const string LogFileName = "norvale.log";

    /// <summary>The persistent data folder of the current engine instance.</summary>
    public static string PersistentDataPath => Runtime.Current.DataPath;

    /// <summary>
    /// The data folder: <c>--data-dir DIR</c> if given, else NORVALE_DATA_DIR, else the user's
    /// data folder (~/.local/share/NorvaleCabin on Linux, AppData on Windows).
    /// </summary>
    public static string ResolveDataPath(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        for (var i = 0; i < args.Count - 1; i++)
        {
            if (args[i] == "--data-dir" && !string.IsNullOrWhiteSpace(args[i + 1]))
            {
                return Path.GetFullPath(args[i + 1]);
            }
        }

        var fromEnvironment = environment(DataDirVariable);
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

        return Path.Combine(root, FolderName);
    }

    /// <summary>Makes the folder the data folder of the current instance and opens the log file there.</summary>
    public static void UseDataPath(string path)
    {
        Directory.CreateDirectory(path);
        Runtime.Current.DataPath = path;
        Debug.SetLogFile(Path.Combine(path, LogFileName));
    }
}
