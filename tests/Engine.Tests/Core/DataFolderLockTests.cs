/*
 * Checks that a data folder has one lock holder at a time and that a read-only runtime changes
 * settings in memory only.
 */
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Core;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void OneHolderAtATimeAndTheLockGoesWithItsHolder()
    {
        var first = DataFolderLock.TryAcquire(host.DataPath);
        Assert.NotNull(first);
        // A taken lock gives null rather than an exception, even within the same process.
        Assert.Null(DataFolderLock.TryAcquire(host.DataPath));

        first!.Dispose();
        // The file stays behind, unlocked: it does not keep the next holder out.
        Assert.True(File.Exists(Path.Combine(host.DataPath, DataFolderLock.FileName)));
        using var second = DataFolderLock.TryAcquire(host.DataPath);
        Assert.NotNull(second);
    }

    [Fact]
    public void AFolderUsedReadOnlyKeepsItsSettingsInMemoryAndWritesNoFile()
    {
        StoredSettings.SetInt("kept", 1);
        // SetInt has already saved by now, so this text is the state the file must keep.
        var before = File.ReadAllText(Path.Combine(host.DataPath, SettingsStore.FileName));
        host.Runtime.DataReadOnly = true;

        StoredSettings.SetInt("kept", 2);
        StoredSettings.SetString("new", "x");
        StoredSettings.DeleteKey("kept");

        Assert.Equal(("x", false), (StoredSettings.GetString("new"), StoredSettings.HasKey("kept")));
        Assert.Equal(before, File.ReadAllText(Path.Combine(host.DataPath, SettingsStore.FileName)));
        // The settings file must be the only one in the folder, so a side file left by the
        // read-only changes would fail here too.
        Assert.Equal(new[] { SettingsStore.FileName }, Directory.GetFiles(host.DataPath).Select(Path.GetFileName));
    }
}
