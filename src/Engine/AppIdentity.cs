namespace Norvale.Engine;

/// <summary>
/// Who the program is, as the files it keeps show it: the name of its folder in the user's data
/// folder, the environment variable that moves that folder, and the name of its log file. The
/// app gives it; the engine names no app.
/// </summary>
public sealed record AppIdentity
{
    public AppIdentity(string folderName, string dataDirVariable, string logFileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folderName);
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirVariable);
        ArgumentException.ThrowIfNullOrWhiteSpace(logFileName);
        FolderName = folderName;
        DataDirVariable = dataDirVariable;
        LogFileName = logFileName;
    }

    public string FolderName { get; }

    public string DataDirVariable { get; }

    public string LogFileName { get; }
}
