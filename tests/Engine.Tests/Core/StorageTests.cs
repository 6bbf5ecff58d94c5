/*
 * Checks the settings store, the choice of the data folder and the atomic file write against real
 * files. The host is made with a data folder here, and host.DataPath is where the settings file
 * and the test files lie. Tests write through the static StoredSettings and read through a new
 * SettingsStore, which shows that a value reached the disk and not just memory.
 */
using Norvale.Engine.Testing;

namespace Norvale.Engine.Tests.Core;

public sealed class StorageTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void SettingsPersistIntsAndTextsAcrossInstances()
    {
        StoredSettings.SetInt("DementionsPanel", 1);
        StoredSettings.SetString("name", "Ässä \"quoted\"");

        var fresh = new SettingsStore();
        Assert.Equal(1, fresh.GetInt("DementionsPanel"));
        Assert.Equal("Ässä \"quoted\"", fresh.GetString("name"));
        Assert.Equal(7, fresh.GetInt("missing", 7));
        // A text read as a number gives the default, not an exception.
        Assert.Equal(0, fresh.GetInt("name"));

        fresh.DeleteKey("name");
        // Another new store, since the deletion too must have been written.
        Assert.False(new SettingsStore().HasKey("name"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void CorruptSettingsStartEmptyAndAreKeptAsBackup(string content)
    {
        var path = Path.Combine(host.DataPath, SettingsStore.FileName);
        // Must be written before StoredSettings is first asked, as that is when the file is read.
        File.WriteAllText(path, content);
        using var capture = Debug.Capture();

        Assert.False(StoredSettings.HasKey("anything"));

        Assert.True(capture.Contains(path));
        Assert.Equal(content, File.ReadAllText(path + ".bak"));
        StoredSettings.SetInt("k", 3);
        Assert.Equal(3, new SettingsStore().GetInt("k"));
    }

    [Fact]
    public void MissingSettingsFileStartsEmptyAndSaysSo()
    {
        using var capture = Debug.Capture();
        Assert.Equal("d", StoredSettings.GetString("x", "d"));
        Assert.Equal(0, StoredSettings.GetInt("y"));
        // Two reads, one entry: the file is looked for once.
        var line = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains(Path.Combine(host.DataPath, SettingsStore.FileName), line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void DataPathComesFromArgumentThenEnvironmentThenUserFolder()
    {
        var identity = new AppIdentity("SomeApp", "SOME_APP_DATA_DIR", "some.log");
        var env = new Dictionary<string, string?> { [identity.DataDirVariable] = "/tmp/from-env" };
        Assert.Equal("/tmp/from-arg", Application.ResolveDataPath(identity, "/tmp/from-arg", env.GetValueOrDefault));
        Assert.Equal("/tmp/from-env", Application.ResolveDataPath(identity, null, env.GetValueOrDefault));
        // A blank argument counts as none, so the environment decides.
        Assert.Equal("/tmp/from-env", Application.ResolveDataPath(identity, " ", env.GetValueOrDefault));
        var fallback = Application.ResolveDataPath(identity, null, _ => null);
        Assert.EndsWith(identity.FolderName, fallback, StringComparison.Ordinal);
        Assert.True(Path.IsPathRooted(fallback));
    }

    [Fact]
    public void AtomicWriteReplacesWholeFileAndAFailedWriteKeepsTheOldOne()
    {
        var path = Path.Combine(host.DataPath, "p_data.json");
        AtomicFile.WriteAllText(path, "first version, quite long");
        AtomicFile.WriteAllText(path, "second");
        Assert.Equal("second", File.ReadAllText(path));

        // A directory where the file should go makes the rename fail.
        var blocked = Path.Combine(host.DataPath, "blocked_data.json");
        Directory.CreateDirectory(blocked);
        // ThrowsAny also accepts types derived from IOException.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(blocked, "x"));
        // Neither the writes that succeeded nor the failed one may leave a temporary file behind.
        // GetFiles does not list directories, so the blocking one does not appear.
        Assert.Equal(new[] { "p_data.json" }, Directory.GetFiles(host.DataPath).Select(Path.GetFileName));
    }
}
