/*
 * Drives the saved-projects list, its delete dialog and the rename form through a small node tree,
 * with project files really written to the host's data folder. Most tests call Save to write the
 * files, then Open to register and load a scene that holds the list, the dialog and an opener, and
 * then act on the entries as a user would. The rename test needs no scene and builds its form
 * directly. Results are read from the nodes, from SavedProjectsManager and from the shared model
 * CabinApp.Cabin.
 */
using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.UI;

namespace Norvale.Cabin.Tests.Helpers;

/// <summary>The saved-projects list, its delete dialog and the rename form, as the start and plan scenes use them.</summary>
public sealed class SavedProjectsListTests : IDisposable
{
    private const int SceneIndex = 110;

    private readonly CabinTestHost host = new();
    /// <summary>
    /// These three fields are set by the scene callback in Open, so they are null before it runs
    /// and point to new objects after each reload.
    /// </summary>
    private SavedProjectScrollViewBehaviour list = null!;
    private ConfirmDeleteBehaviour dialog = null!;
    private CabinInitializeBehaviour opener = null!;

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheListShowsOneEntryPerSavedProjectInAlphabeticalOrder()
    {
        // The names are saved out of order and in mixed case: an ordinal sort would put "Cabin"
        // before "attic", so the expected order needs a comparison that ignores case.
        Save("sauna", "Cabin", "attic");

        Open();

        Assert.Equal(new[] { "attic", "Cabin", "sauna" }, Entries().Select(e => e.ProjectName));
        Assert.Equal(new[] { "attic", "Cabin", "sauna" }, Entries().Select(e => e.ProjectDisplayText!.Text));
    }

    [Fact]
    public void SelectingAnEntryOpensItsProjectIntoTheModel()
    {
        Save("attic", "sauna");
        Open();
        var opened = 0;
        opener.OnInitialized.AddListener(() => opened++);

        Entries().Single(e => e.ProjectName == "sauna").Select();

        Assert.Equal(("sauna", "sauna", 1), (SavedProjectsManager.CurrentProject, CabinApp.Cabin.ProjectName, opened));
    }

    [Fact]
    public void DeleteAsksFirstAndOnlyTheConfirmationDeletesTheFileAndTheEntry()
    {
        Save("a", "b");
        Open();
        Assert.False(dialog.Node.ActiveSelf);

        Entries().First(e => e.ProjectName == "a").DeleteProject();
        Assert.True(dialog.Node.ActiveSelf);
        Assert.Equal("a", dialog.PendingProjectName);
        dialog.Cancel();
        // Cancelling must leave both files in place; the second request below then starts from an
        // unchanged list.
        Assert.Equal(new[] { "a", "b" }, SavedProjectsManager.GetSavedProjectNames().Order());

        Entries().First(e => e.ProjectName == "a").DeleteProject();
        dialog.ConfirmDelete();
        // The entry's removal is checked only after a frame has run.
        host.Frame();

        Assert.False(dialog.Node.ActiveSelf);
        Assert.Equal(new[] { "b" }, SavedProjectsManager.GetSavedProjectNames());
        Assert.Equal(new[] { "b" }, Entries().Select(e => e.ProjectName));
    }

    [Fact]
    public void DeletingTheProjectTheModelHoldsIsNotWrittenBackByTheNextPeriodicSave()
    {
        Save("a");
        Open();
        Entries().Single().Select();
        // Loading the scene again replaces the opener that opened the project, and the list and
        // dialog used below are the newly built ones.
        SceneManager.LoadAsync(SceneIndex);
        host.Frame();
        Entries().Single().DeleteProject();

        dialog.ConfirmDelete();
        // Saves come every two seconds, so 4.1 seconds leaves room for two that could bring the
        // deleted file back.
        host.RunSeconds(4.1f);

        Assert.Empty(SavedProjectsManager.GetSavedProjectNames());
        Assert.Equal(Constants.defaultProjectName, CabinApp.Cabin.ProjectName);
    }

    [Fact]
    public void TheRenameFormShowsTheNameRenamesTheProjectAndRefusesATakenNameWithAMessage()
    {
        Save("cabin", "hut");
        // Save writes separate cabins to disk, so the shared model must be given the name of one
        // of them before the form reads it.
        CabinApp.Cabin.ProjectName = "cabin";
        var form = BuildRenameForm();
        var shown = new List<string>();
        form.TextChanged.AddListener(shown.Add);
        Assert.Equal("cabin", form.ProjectName!.Text);

        form.ProjectName.Text = "hut";
        Assert.False(form.Submit());
        Assert.Equal(SavedProjectsManager.NameTakenMessage, form.ErrorMessage!.Text);
        Assert.Equal("cabin", CabinApp.Cabin.ProjectName);

        form.ProjectName.Text = "sauna";
        Assert.True(form.Submit());
        Assert.Equal(string.Empty, form.ErrorMessage.Text);
        // Only the accepted name reaches the listener; the refused "hut" must not be announced.
        Assert.Equal(new[] { "sauna" }, shown);
        Assert.Equal(new[] { "hut", "sauna" }, SavedProjectsManager.GetSavedProjectNames().Order());
    }

    private void Save(params string[] names)
    {
        foreach (var name in names)
        {
            CabinSerializer.Serialize(new CurrentCabin { ProjectName = name });
        }
    }

    private void Open()
    {
        var entryTemplate = new DelegateTemplate("Entry", parent =>
        {
            var entry = new Node("Entry", parent);
            entry.AddComponent<RectTransform>();
            var label = new Node("Name", entry).AddComponent<Label>();
            entry.AddComponent<SavedProjectBehaviour>().ProjectDisplayText = label;
            return entry;
        });
        // The callback runs on each load of this scene index, which is why a test can rebuild
        // everything with a second LoadAsync.
        host.Runtime.Scenes.Register(SceneIndex, "start", _ =>
        {
            var canvas = new Node("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            opener = new Node("Opener").AddComponent<CabinInitializeBehaviour>();
            var listNode = new Node("List", canvas);
            listNode.AddComponent<RectTransform>();
            list = listNode.AddComponent<SavedProjectScrollViewBehaviour>();
            list.EntryTemplate = entryTemplate;
            var dialogNode = new Node("Dialog", canvas);
            dialogNode.AddComponent<RectTransform>();
            dialog = dialogNode.AddComponent<ConfirmDeleteBehaviour>();
        });
        SceneManager.LoadAsync(SceneIndex);
        host.Frame();
        host.Frame();
    }

    /// <summary>
    /// Removed entries are filtered out by IsAlive. Each remaining child must carry a
    /// SavedProjectBehaviour, or the result would hold a null.
    /// </summary>
    private SavedProjectBehaviour[] Entries() =>
        list.Node.Children.Where(c => c.IsAlive()).Select(c => c.GetComponent<SavedProjectBehaviour>()!).ToArray();

    private static ProjectNameFormBehaviour BuildRenameForm()
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var formNode = new Node("RenameForm", canvas);
        // The node stays inactive while it is put together, so the form is first enabled with both
        // its field and its error label assigned.
        formNode.SetActive(false);
        formNode.AddComponent<RectTransform>();
        var field = new Node("Name", formNode).AddComponent<TextInputField>();
        var error = new Node("Error", formNode).AddComponent<Label>();
        var form = formNode.AddComponent<ProjectNameFormBehaviour>();
        form.ProjectName = field;
        form.ErrorMessage = error;
        formNode.SetActive(true);
        return form;
    }
}
