/*
 * Checks how projects are listed, opened, renamed, deleted and periodically saved as files named
 * after the project with "_data.json" at the end, and how two small panel behaviours act when
 * shown. Each test gets its own host and data folder, but the code under test is reached through
 * static members such as SavedProjectsManager.CurrentProject and CabinApp.Cabin. Tests that open
 * or periodically save a project first call StartOpener; loading the plan scene afterwards leaves
 * the opener's scene, and periodic saving runs from then on. Time passes only as far as the host
 * is told to run it, so the save counts follow from the seconds given.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Numerics;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.UI;
using Norvale.Cabin.Tests.UI;

namespace Norvale.Cabin.Tests.Helpers;

public sealed class SavedProjectsTests : IDisposable
{
    private readonly CabinTestHost host = new();

    public void Dispose() => host.Dispose();

    private string DataPath => host.DataPath;

    [Fact]
    public void OnlyProjectFilesAreListedAndAStemThatCannotBeANameIsLeftOutWithALogLine()
    {
        // Two names are valid. The photo, the .bak, the temporary file and the settings lack the
        // right ending or form and are passed over silently. "a:b" and the single space have the
        // ending but cannot be names, which gives the two log lines expected below.
        foreach (var file in new[] { "cabin_data.json", "my_house_data.json", "photo_1.png", "notes_data.bak", ".cabin_data.json.77.abc.tmp", "settings.json", "a:b_data.json", " _data.json" })
        {
            File.WriteAllText(Path.Combine(DataPath, file), "{}");
        }

        // A folder with a fitting name must be neither listed nor logged.
        Directory.CreateDirectory(Path.Combine(DataPath, "folder_data.json"));
        using var log = Debug.Capture();

        var names = SavedProjectsManager.GetSavedProjectNames();

        Assert.Equal(new[] { "cabin", "my_house" }, names.Order(StringComparer.Ordinal));
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("SavedProjectsManager::", StringComparison.Ordinal)));
    }

    [Fact]
    public void AHugeOrBinaryFileNamedLikeAProjectIsListedAtOnceAndRefusedWhenOpenedWithoutTouchingTheModel()
    {
        // 20 MiB of random bytes; the fixed seed gives the same content on each run.
        var huge = new byte[20 * 1024 * 1024];
        new Random(3).NextBytes(huge);
        File.WriteAllBytes(Path.Combine(DataPath, "huge_data.json"), huge);
        File.WriteAllBytes(Path.Combine(DataPath, "binary_data.json"), [0, 0xFF, 0xFE, 0x7B, 0]);
        var opener = StartOpener();
        // The model is compared as rendered text, so a change to any rendered value during a
        // failed opening would show up.
        var before = CabinSerializer.Render(CabinApp.Cabin, out _);
        var opened = 0;
        opener.OnInitialized.AddListener(() => opened++);
        // The clock spans the listing and both openings, so reading the large file slowly in
        // either step would break the three-second limit.
        var clock = Stopwatch.StartNew();

        Assert.Equal(new[] { "binary", "huge" }, SavedProjectsManager.GetSavedProjectNames().Order(StringComparer.Ordinal));
        foreach (var name in new[] { "huge", "binary" })
        {
            using var log = Debug.Capture();
            SavedProjectsManager.CurrentProject = name;
            CabinInitializeBehaviour.Initialize();
            // The error must name the file, so that a user's log shows which project could not be
            // opened.
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(name + "_data.json", StringComparison.Ordinal));
        }

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"took {clock.Elapsed}");
        Assert.Equal(0, opened);
        Assert.Equal(before, CabinSerializer.Render(CabinApp.Cabin, out _));
    }

    [Fact]
    public void OpeningReadsTheSelectedFileAndAMissingFileStillOpensButTheDefaultNameOpensNothing()
    {
        var opener = StartOpener();
        var opened = 0;
        opener.OnInitialized.AddListener(() => opened++);
        var saved = new CurrentCabin { ProjectName = "my_house", BuildingDimentions = new Vector3(6, 2.5f, 8) };
        CabinSerializer.Serialize(saved);

        SavedProjectsManager.CurrentProject = "my_house";
        CabinInitializeBehaviour.Initialize();
        Assert.Equal((1, "my_house", new Vector3(6, 2.5f, 8)), (opened, CabinApp.Cabin.ProjectName, CabinApp.Cabin.BuildingDimentions));

        SavedProjectsManager.CurrentProject = "gone";
        CabinInitializeBehaviour.Initialize();
        // Opening a missing file still raises OnInitialized, taking the count to 2, but nothing is
        // read and the model keeps the previous project's name.
        Assert.Equal((2, "my_house"), (opened, CabinApp.Cabin.ProjectName));

        // The file is really there, so the unchanged count shows that the default name itself
        // prevents the opening, not a missing file.
        File.WriteAllText(Path.Combine(DataPath, Constants.defaultProjectName + "_data.json"), "{\"ProjectName\":\"x\"}");
        SavedProjectsManager.CurrentProject = Constants.defaultProjectName;
        CabinInitializeBehaviour.Initialize();
        Assert.Equal((2, "my_house"), (opened, CabinApp.Cabin.ProjectName));
    }

    [Fact]
    public void DeletingAProjectDeletesExactlyItsFile()
    {
        File.WriteAllText(Path.Combine(DataPath, "a_data.json"), "{}");
        File.WriteAllText(Path.Combine(DataPath, "b_data.json"), "{}");

        SavedProjectsManager.DeleteProject("a");
        // Deleting a project that has no file must pass without an exception and leave the others
        // alone.
        SavedProjectsManager.DeleteProject("never saved");

        Assert.Equal(new[] { "b" }, SavedProjectsManager.GetSavedProjectNames());
    }

    /// <summary>
    /// Names with path separators, dots only, control characters or too many characters. With 300
    /// letters, the file name would be 310 characters long with its ending, beyond the 255 that
    /// common file systems allow.
    /// </summary>
    public static TheoryData<string> HostileNames => new()
    {
        "../victim",
        "sub/victim",
        "sub\\victim",
        "..",
        ".",
        "vic\u0001tim",
        "victim\n",
        new string('v', 300),
        "",
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void AHostileNameReachesNoFileOutsideTheDataFolder(string name)
    {
        var outside = Path.GetDirectoryName(DataPath)!;
        var victim = Path.Combine(outside, $"victim_{Guid.NewGuid():N}_data.json");
        var sub = Directory.CreateDirectory(Path.Combine(DataPath, "sub")).FullName;
        // The name "sub/victim" with the ending added would lead to exactly this file, so a delete
        // that merely joined the strings would remove it.
        File.WriteAllText(Path.Combine(sub, "victim_data.json"), "{}");
        File.WriteAllText(victim, "{}");
        using var log = Debug.Capture();
        try
        {
            SavedProjectsManager.DeleteProject(name);
            Assert.NotNull(SavedProjectsManager.CheckProjectName(name));
            var cabin = new CurrentCabin { ProjectName = "fine" };
            // A non-null result is the reason for refusal, and the cabin must then keep its name.
            Assert.NotNull(SavedProjectsManager.RenameProject(cabin, name));
            Assert.Equal("fine", cabin.ProjectName);

            Assert.True(File.Exists(victim));
            Assert.True(File.Exists(Path.Combine(sub, "victim_data.json")));
            // Nothing new may appear in the folder either, so a rename that wrote a file before
            // refusing would fail here. Log files are left out of the comparison.
            Assert.Equal(new[] { "sub" }, Directory.EnumerateFileSystemEntries(DataPath).Select(Path.GetFileName).Where(f => !f!.EndsWith(".log", StringComparison.Ordinal)));
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning);
        }
        finally
        {
            // The victim lies beside the data folder, so it is removed here whatever the outcome.
            File.Delete(victim);
        }
    }

    [Fact]
    public void ClearingAllDeletesEveryProjectFileAndNothingElse()
    {
        File.WriteAllText(Path.Combine(DataPath, "a_data.json"), "{}");
        File.WriteAllText(Path.Combine(DataPath, "b_data.json"), "{}");
        File.WriteAllText(Path.Combine(DataPath, "photo_1.png"), "png");
        using var log = Debug.Capture();

        SavedProjectsManager.ClearAll();

        Assert.Empty(SavedProjectsManager.GetSavedProjectNames());
        Assert.True(File.Exists(Path.Combine(DataPath, "photo_1.png")));
        // The photo stays and is not counted, so the message says 2 although the folder held three
        // files.
        Assert.Contains("Deleted 2 files.", log.Lines);
    }

    /// <summary>
    /// The second value is the project's present name, which does not count as taken. "Cabin" is
    /// therefore allowed for the project "cabin", a change of case only, while "CABIN" without an
    /// own name collides with the saved file.
    /// </summary>
    [Theory]
    [InlineData("hut", null, null)]
    [InlineData("cabin", null, SavedProjectsManager.NameTakenMessage)]
    [InlineData("CABIN", null, SavedProjectsManager.NameTakenMessage)]
    [InlineData("Cabin", "cabin", null)]
    [InlineData("cabin", "hut", SavedProjectsManager.NameTakenMessage)]
    [InlineData("a/b", null, "This name cannot be used for a project: the name contains a slash.")]
    [InlineData("   ", null, "This name cannot be used for a project: the name is empty.")]
    [InlineData(Constants.defaultProjectName, null, SavedProjectsManager.NameReservedMessage)]
    public void ANewOrRenamedProjectMayNotTakeAnotherSavedProjectsName(string name, string? ownName, string? expected)
    {
        File.WriteAllText(Path.Combine(DataPath, "cabin_data.json"), "{}");

        Assert.Equal(expected, SavedProjectsManager.CheckProjectName(name, ownName));
    }

    [Fact]
    public void RenamingSavesTheProjectUnderTheNewNameAtOnceAndRemovesTheOldFile()
    {
        var cabin = CabinApp.Cabin;
        cabin.ProjectName = "cabin";
        cabin.BuildingDimentions = new Vector3(5, 2.2f, 6);
        CabinSerializer.Serialize(cabin);
        Assert.Null(SavedProjectsManager.RenameProject(cabin, "hut"));

        Assert.Equal("hut", cabin.ProjectName);
        Assert.Equal(new[] { "hut" }, SavedProjectsManager.GetSavedProjectNames());
        SavedProjectsManager.CurrentProject = "hut";
        // A fresh cabin is read, so the name and size can only come from the renamed file.
        // CurrentProject selects which file Deserialize reads.
        var read = new CurrentCabin();
        Assert.Equal(ProjectReadResult.Loaded, CabinSerializer.Deserialize(read));
        Assert.Equal(("hut", new Vector3(5, 2.2f, 6)), (read.ProjectName, read.BuildingDimentions));
    }

    [SkippableFact]
    public void ARenameOntoAnotherProjectOrOneThatCannotBeWrittenChangesNothing()
    {
        var cabin = CabinApp.Cabin;
        cabin.ProjectName = "cabin";
        CabinSerializer.Serialize(cabin);
        File.WriteAllText(Path.Combine(DataPath, "hut_data.json"), "{\"ProjectName\":\"hut\"}");

        Assert.Equal(SavedProjectsManager.NameTakenMessage, SavedProjectsManager.RenameProject(cabin, "hut"));
        // The other project's file must keep its exact text, not merely exist.
        Assert.Equal("{\"ProjectName\":\"hut\"}", File.ReadAllText(Path.Combine(DataPath, "hut_data.json")));

        using (var locked = ReadOnlyFolder.Lock(DataPath))
        {
            // Some systems or accounts can write despite the lock; the test is then reported as
            // skipped instead of failing.
            Skip.IfNot(locked.IsLocked, "this file system cannot be made read-only");
            Assert.Equal(SavedProjectsManager.RenameNotSavedMessage, SavedProjectsManager.RenameProject(cabin, "sauna"));
        }

        // Checked after the lock is released: a failed write must leave both the name in the model
        // and the old file as they were.
        Assert.Equal("cabin", cabin.ProjectName);
        Assert.Equal(new[] { "cabin", "hut" }, SavedProjectsManager.GetSavedProjectNames().Order(StringComparer.Ordinal));
    }

    [SkippableFact]
    public void APeriodicSaveThatFailsKeepsRepeatingLogsEachFailureAndSaysTheProjectIsNotSaved()
    {
        StartOpener();
        CabinApp.Cabin.ProjectName = "cabin";
        var changes = new List<bool>();
        ProjectSaveStatus.Changed += changes.Add;
        SceneManager.LoadAsync(PlanSceneIndex);
        host.Frame();
        // The first save is due at 2 seconds, so it has happened by 2.1.
        host.RunSeconds(2.1f);
        var path = Path.Combine(DataPath, "cabin_data.json");
        Assert.True(File.Exists(path));
        // With the first file gone, its return at the end proves that a later save succeeded.
        File.Delete(path);

        using (var log = Debug.Capture())
        {
            using (var locked = ReadOnlyFolder.Lock(DataPath))
            {
                Skip.IfNot(locked.IsLocked, "this file system cannot be made read-only");
                // This runs from about 2.1 to 8.2 seconds and takes in the saves due at 4, 6 and
                // 8, hence three failures in the log.
                host.RunSeconds(6.1f);
            }

            Assert.Equal(3, log.Lines.Count(l => l.Contains("could not be saved", StringComparison.Ordinal)));
        }

        Assert.True(ProjectSaveStatus.Failed);
        Assert.NotNull(ProjectSaveStatus.LastError);

        // The save due at 10 seconds falls in this stretch. It finds the folder writable again and
        // clears the failure.
        host.RunSeconds(2.1f);
        Assert.True(File.Exists(path));
        Assert.False(ProjectSaveStatus.Failed);
        // The event reports changes of state only: three failures in a row give one true, and the
        // recovery gives one false.
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void OnePeriodicSaveRunsHoweverOftenTheOpenerIsDisabledAndItWritesEveryTwoSeconds()
    {
        var opener = StartOpener();
        CabinApp.Cabin.ProjectName = "cabin";
        SceneManager.LoadAsync(PlanSceneIndex);
        host.Frame();
        // Disabling the opener repeatedly must not start further save loops; each extra loop would
        // add to the number of writes counted below.
        opener.Enabled = false;
        opener.Enabled = true;
        opener.Enabled = false;
        var path = Path.Combine(DataPath, "cabin_data.json");

        host.RunSeconds(1.9f);
        Assert.False(File.Exists(path));
        var writes = 0;
        using var watcher = new FileSystemWatcher(DataPath, "cabin_data.json") { EnableRaisingEvents = true, NotifyFilter = NotifyFilters.FileName };
        // A save shows up as a rename onto the project's file, so counting renames counts
        // completed saves. The watcher raises its events on other threads, hence the interlocked
        // increment.
        watcher.Renamed += (_, _) => Interlocked.Increment(ref writes);
        host.RunSeconds(0.2f);
        Assert.True(File.Exists(path));
        host.RunSeconds(4f);
        // Events can arrive late in real time, which the host's simulated seconds do not cover, so
        // the test waits briefly before counting the saves at 2, 4 and 6 seconds.
        Thread.Sleep(100);

        Assert.Equal(3, writes);
    }

    [Fact]
    public void AOnceOnlyHookFiresOnTheFirstEnableAndAgainAfterItsKeyWasDeleted()
    {
        var node = new Node("once");
        // The node is inactive while the token is set, so the first enable already finds it.
        node.SetActive(false);
        var once = node.AddComponent<PerformOnceBehaviour>();
        once.OnceToken = "DementionsPanel";
        var fired = 0;
        once.EnableOnceObject.AddListener(() => fired++);

        node.SetActive(true);
        // The hook does not fire inside SetActive but in the frame that follows.
        Assert.Equal(0, fired);
        host.Frame();
        Assert.Equal(1, fired);
        node.SetActive(false);
        node.SetActive(true);
        host.Frame();
        Assert.Equal(1, fired);

        // The token is also the key under which the firing is remembered, so deleting that key
        // arms the hook again.
        StoredSettings.DeleteKey("DementionsPanel");
        node.SetActive(false);
        node.SetActive(true);
        host.Frame();
        Assert.Equal(2, fired);
    }

    [Fact]
    public void APanelHiddenAtSceneStartCanBeShownASecondLater()
    {
        Node? panel = null;
        host.Runtime.Scenes.Register(PanelSceneIndex, "panel", _ =>
        {
            panel = new Node("panel");
            panel.AddComponent<DeactivateFirstTimeBehaviour>();
        });
        SceneManager.LoadAsync(PanelSceneIndex);
        host.Frame();
        Assert.False(panel!.ActiveSelf);

        host.RunSeconds(1f);
        panel.SetActive(true);
        host.Frame();

        // The behaviour hides the panel at the start only; a later SetActive must survive the next
        // frame.
        Assert.True(panel.ActiveSelf);
    }

    private const int OpenerSceneIndex = 100;
    private const int PlanSceneIndex = 101;
    private const int PanelSceneIndex = 102;

    /// <summary>
    /// Loads a scene with an opener and runs one frame so that it can start. The plan scene is
    /// registered as well, with a bare node, so that a test can leave the opener's scene for it.
    /// The returned value relies on LoadImmediate having run the callback before it returns.
    /// </summary>
    private CabinInitializeBehaviour StartOpener()
    {
        CabinInitializeBehaviour? opener = null;
        host.Runtime.Scenes.Register(OpenerSceneIndex, "opener", _ => opener = new Node("opener").AddComponent<CabinInitializeBehaviour>());
        host.Runtime.Scenes.Register(PlanSceneIndex, "plan", _ => new Node("plan"));
        host.Runtime.Scenes.LoadImmediate(OpenerSceneIndex);
        host.Frame();
        return opener!;
    }
}
