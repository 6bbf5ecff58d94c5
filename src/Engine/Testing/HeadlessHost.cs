namespace Norvale.Engine.Testing;

/// <summary>
/// A fresh engine instance with its own temporary data folder, installed as the current one.
/// Tests create one per test and dispose it; hosts other than the desktop (benchmarks) use it too.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly Runtime? previous;

    public HeadlessHost(bool withDataFolder = true)
    {
        previous = Runtime.Current;
        DataPath = withDataFolder
            ? Path.Combine(Path.GetTempPath(), "norvale-tests", Guid.NewGuid().ToString("N"))
            : string.Empty;
        if (withDataFolder)
        {
            Directory.CreateDirectory(DataPath);
        }

        Runtime = new Runtime(DataPath);
        Runtime.Current = Runtime;
    }

    public Runtime Runtime { get; }

    public string DataPath { get; }

    public void Frame(float deltaTime = 0.02f) => Runtime.Frame(deltaTime);

    public void RunFixedSteps(int count) => Runtime.RunFixedSteps(count);

    public void RunSeconds(float seconds, float frameTime = 0.02f) => Runtime.RunSeconds(seconds, frameTime);

    public void Dispose()
    {
        Runtime.Current = previous ?? new Runtime();
        if (DataPath.Length > 0)
        {
            try
            {
                Directory.Delete(DataPath, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A file still open by a failed test; the temp folder is cleaned by the OS.
            }
        }
    }
}
