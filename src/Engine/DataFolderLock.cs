namespace Norvale.Engine;

/// <summary>
/// One program per data folder: an exclusive lock of the operating system on a file in the folder,
/// held while this object lives. The lock goes with the process, so a crash leaves nothing behind
/// (the file stays, unlocked, and the next start takes it).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "in-use.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the folder's lock; null when another process holds it (the log says so).</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Linux and macOS and a share mode on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream);
        }
        catch (IOException ex)
        {
            Debug.LogWarning($"DataFolderLock::The data folder {folder} is in use by another program: {ex.Message}");
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
