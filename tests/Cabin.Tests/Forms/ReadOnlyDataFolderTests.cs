/*
 * Covers the question asked when the data folder is in use, and the program's behaviour once
 * DataReadOnly is set. The second test saves a project while writing is still allowed, takes a
 * snapshot of the folder, switches to read-only, tries the ways to change something and compares
 * the snapshots. Frames are stepped through the input driver, which shares the host's runtime.
 */
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.Scenes;
using Norvale.UI;
using static Norvale.Cabin.Tests.Forms.SceneControls;

namespace Norvale.Cabin.Tests.Forms;

/// <summary>A data folder another copy of the program holds: the question first, then a program that reads the folder and writes nothing to it.</summary>
public sealed class ReadOnlyDataFolderTests : IDisposable
{
    private readonly CabinTestHost host = new();
    private readonly InputDriver input;

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time its
    /// runtime is needed here.
    /// </summary>
    public ReadOnlyDataFolderTests() => input = new InputDriver(host.Runtime);

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheQuestionOffersReadOnlyOrQuitOverTheFirstScene()
    {
        // Built before the scene is loaded and still expected on top afterwards, so the dialog has
        // to survive a scene load.
        var dialog = FolderInUseDialog.Build(host.DataPath);
        host.Runtime.Scenes.LoadImmediate(StartScene.BuildIndex);
        input.Frame(2);
        // Searches inside the dialog only, so a control of the same name in the scene cannot be
        // picked up.
        T Part<T>(string name) where T : Component => dialog.GetComponentsInChildren<T>().Single(c => c.Node.Name == name);

        Assert.Contains(host.DataPath, Part<Label>("Message").Text, StringComparison.Ordinal);
        // The backdrop takes the presses meant for the page below it.
        var start = Get<Button>("StartProject").GetComponent<RectTransform>()!.Rect;
        Assert.True(UiEvents.System.Raycast(new System.Numerics.Vector2(start.X + 5, start.Y + 5)).Blocked);

        Part<Button>("Quit").Click();
        Assert.True(host.Runtime.QuitRequested);

        // Cleared by hand, so that the last check tells whether ReadOnly asks to quit and not what
        // Quit did before.
        host.Runtime.QuitRequested = false;
        Part<Button>("ReadOnly").Click();
        input.Frame();
        Assert.False(Has<Button>("ReadOnly"));
        Assert.False(host.Runtime.QuitRequested);
    }

    [Fact]
    public void AFolderOpenedReadOnlyShowsItsProjectsAndWritesNothing()
    {
        var cabin = new CurrentCabin();
        cabin.Clear();
        cabin.ProjectName = "sauna";
        Assert.True(CabinSerializer.Serialize(cabin));
        StoredSettings.SetInt(Constants.userRegistrationKey, 0);
        // Taken after the project and the setting are written and before the folder becomes
        // read-only, so later differences come from the steps under test.
        var before = Snapshot();
        host.Runtime.DataReadOnly = true;

        host.Runtime.Scenes.LoadImmediate(StartScene.BuildIndex);
        input.Frame(2);
        Assert.False(World.FindAll<SavedProjectBehaviour>().Single().Node.Find("Delete")!.GetComponent<Button>()!.Interactable);
        var form = World.Find<RegistrationFormBehaviour>()!;
        form.Name!.Text = "Hut";
        form.Email!.Text = "anna@example.fi";
        Get<Button>("StartProject").Click();
        input.Frame(2);
        Assert.Equal((SavedProjectsManager.ReadOnlyMessage, StartScene.Name), (form.ErrorMessage!.Text, SceneManager.ActiveScene.Name));

        World.FindAll<SavedProjectBehaviour>().Single().Node.Find("Open")!.GetComponent<Button>()!.Click();
        input.Frame(5);
        Assert.Equal(PlanScene.Name, SceneManager.ActiveScene.Name);
        Assert.Equal(SavedProjectsManager.ReadOnlyMessage, Get<Label>("SaveStatus").Text);
        // Gives the plan a change to save; running past two save intervals then lets the automatic
        // save come due.
        CabinApp.Cabin.BuildingDimentions = new System.Numerics.Vector3(7, 3, 7);
        host.RunSeconds(2 * CabinInitializeBehaviour.SaveInterval + 0.5f);
        Assert.Equal(SavedProjectsManager.ReadOnlyMessage, SavedProjectsManager.RenameProject(CabinApp.Cabin, "hut"));
        // Gives no result to check, so only the final snapshot shows that the project is still
        // there.
        SavedProjectsManager.DeleteProject("sauna");
        Assert.Null(PhotoFiles.Add(CabinApp.Cabin, [1, 2, 3], keepAtMostThree: false));
        host.Runtime.Scenes.LoadImmediate(StartScene.BuildIndex);
        input.Frame(2);

        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// One "name:hash" line per file, sorted by ordinal so that the order is stable. A file added,
    /// removed, renamed or changed in content alters the text; a new time stamp alone does not, and
    /// subfolders are not looked at.
    /// </summary>
    private string Snapshot() => string.Join('\n', Directory.GetFiles(host.DataPath).Order(StringComparer.Ordinal).Select(f => Path.GetFileName(f) + ":" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))));
}
