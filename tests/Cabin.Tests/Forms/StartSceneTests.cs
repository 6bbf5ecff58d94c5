/*
 * Drives the start scene with simulated typing and clicks, and checks the result in its controls,
 * the active scene, the stored settings and the project files in the host's data folder. A test
 * puts its settings and files in place, calls Open to load the scene, acts, and steps some frames
 * so the scene can react before the assertions. The static CabinApp.Cabin is the model that the
 * scenes fill, so tests read it to see which project was started or opened.
 */
using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.UI;
using Norvale.Entities;
using Norvale.Helpers;
using Norvale.Scenes;
using Norvale.UI;
using static Norvale.Cabin.Tests.Forms.SceneControls;

namespace Norvale.Cabin.Tests.Forms;

/// <summary>The start scene as the customer meets it: the form chooser, the project form and the saved-projects list.</summary>
public sealed class StartSceneTests : IDisposable
{
    private readonly CabinTestHost host = new();
    private readonly InputDriver input;

    /// <summary>
    /// The driver needs the host's runtime. Field initialisers run before the constructor body, so
    /// the host already exists here.
    /// </summary>
    public StartSceneTests() => input = new InputDriver(host.Runtime);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false, "ProjectForm")]
    [InlineData(true, "LoginForm")]
    public void AFirstStartShowsTheProjectFormAndAReturningCustomerTheLoginForm(bool completedBefore, string shown)
    {
        if (completedBefore)
        {
            StoredSettings.SetInt(Constants.userRegistrationKey, 1);
        }

        Open();

        Assert.True(Has<RegistrationFormBehaviour>(shown) || Has<LoginFormBehaviour>(shown));
        // Counts forms of both kinds together: exactly one in total means that the form not
        // expected is absent, which the assertion above does not show by itself.
        Assert.Single(World.FindAll<RegistrationFormBehaviour>().Cast<Behaviour>().Concat(World.FindAll<LoginFormBehaviour>()));
    }

    [Fact]
    public void TypingTheFormWithTabAndEnterStartsTheProjectSavesItAndOpensThePlan()
    {
        // Stores the key that goes with the size question, as on a device that has seen it before.
        // The final assertion still expects an open panel, so this setting must not suppress the
        // question for a new project.
        StoredSettings.SetString(RegistrationFormBehaviour.DimensionsPanelKey, RegistrationFormBehaviour.DimensionsPanelKey);
        // Leaves a size of 9 by 9 from some earlier project in the shared model. The later
        // comparison with the default dimensions then proves that starting a project resets them.
        CabinApp.Cabin.BuildingDimentions = new System.Numerics.Vector3(9, 3, 9);
        Open();

        // The name field has the keyboard as the form opens.
        input.Type("Lakeside").TapKey(Key.Tab).Type("anna@example.fi").TapKey(Key.Enter);
        input.Frame(3);

        var cabin = CabinApp.Cabin;
        // The phone was not typed and must come out as an empty string, not null. CurrentProject
        // has to match the project name because the serializer finds its file through it.
        Assert.Equal(("Lakeside", "anna@example.fi", "", "Lakeside"), (cabin.ProjectName, cabin.HolderEmail, cabin.HolderPhone, SavedProjectsManager.CurrentProject));
        Assert.Equal(new System.Numerics.Vector3(Constants.defaultBuildingWidth, Constants.defaultBuildingHeight, Constants.defaultBuildingLength), cabin.BuildingDimentions);
        Assert.True(File.Exists(Path.Combine(host.DataPath, "Lakeside_data.json")));
        Assert.Equal(1, StoredSettings.GetInt(Constants.userRegistrationKey));
        Assert.Equal(PlanScene.Name, SceneManager.ActiveScene.Name);
        Assert.True(ModalPanelBehaviour.AnyOpen);
    }

    /// <summary>
    /// A new project opens on the building's size, once: applied, the rebuilt plan asks no more;
    /// a saved project, the same one reopened included, opens straight on its plan; the next new project asks again.
    /// </summary>
    [Fact]
    public void ANewProjectAsksForItsSizeOnceAndASavedOneOpensOnItsPlan()
    {
        SaveProject("sauna", 5.5f);
        Open();
        Assert.Null(World.Find<DimentionsPanelBehaviour>());

        input.Type("Lakeside").TapKey(Key.Tab).Type("anna@example.fi").TapKey(Key.Enter);
        input.Frame(3);
        Assert.Equal(PlanScene.Name, SceneManager.ActiveScene.Name);
        var panel = Assert.Single(World.FindAll<DimentionsPanelBehaviour>());
        // The panel shows millimetres while the model holds metres: the default 4 m appears as
        // 4000, and the 6000 entered below is read back from the model as 6.
        Assert.Equal(("4000", "4000"), (panel.Width.Text, panel.Length.Text));

        panel.Width.Text = "6000";
        panel.Node.GetComponentsInChildren<Button>().Single(b => b.Node.Name == "Confirm").Click();
        // Confirming rebuilds the plan. The frames let that finish, so the checks below would
        // catch a rebuilt plan that asks for the size a second time.
        input.Frame(5);
        Assert.Equal(PlanScene.Name, SceneManager.ActiveScene.Name);
        Assert.Equal(6f, CabinApp.Cabin.BuildingDimentions.X);
        Assert.Null(World.Find<DimentionsPanelBehaviour>());
        Assert.False(ModalPanelBehaviour.AnyOpen);

        // Covers both the project just created in this test and one that was only ever saved to
        // disk, as neither may bring the size panel back.
        foreach (var saved in new[] { "Lakeside", "sauna" })
        {
            Open();
            Entry(saved).Node.Find("Open")!.GetComponent<Button>()!.Click();
            input.Frame(5);
            Assert.Equal((PlanScene.Name, saved), (SceneManager.ActiveScene.Name, CabinApp.Cabin.ProjectName));
            Assert.False(ModalPanelBehaviour.AnyOpen);
        }

        // A device that never saw the question opens a saved project without it too.
        StoredSettings.DeleteKey(RegistrationFormBehaviour.DimensionsPanelKey);
        Open();
        Entry("sauna").Node.Find("Open")!.GetComponent<Button>()!.Click();
        input.Frame(5);
        Assert.False(ModalPanelBehaviour.AnyOpen);

        Open();
        Get<Button>("ToProjectForm").Click();
        input.Frame();
        World.Find<RegistrationFormBehaviour>()!.Name!.Text = "Hut";
        World.Find<RegistrationFormBehaviour>()!.Email!.Text = "anna@example.fi";
        Get<Button>("StartProject").Click();
        input.Frame(3);
        // The width is 4000 again, not the 6000 given to Lakeside or the 5500 of sauna, so a new
        // project does not inherit the size of the one opened before it.
        Assert.Equal("4000", Assert.Single(World.FindAll<DimentionsPanelBehaviour>()).Width.Text);
    }

    /// <summary>
    /// The two rows with NameTakenMessage differ only in the case of the first letter, while the
    /// existing file is in lower case: names are compared without regard to case. The rows with an
    /// empty or malformed address use a free name, so that the name check passes and the e-mail
    /// check is reached.
    /// </summary>
    [Theory]
    [InlineData("", "anna@example.fi", "Name", RegistrationFormBehaviour.EnterNameMessage)]
    [InlineData("cabin", "anna@example.fi", "Name", SavedProjectsManager.NameTakenMessage)]
    [InlineData("Cabin", "anna@example.fi", "Name", SavedProjectsManager.NameTakenMessage)]
    [InlineData("project name", "anna@example.fi", "Name", SavedProjectsManager.NameReservedMessage)]
    [InlineData("Sauna", "", "Email", RegistrationFormBehaviour.EnterEmailMessage)]
    [InlineData("Sauna", "anna@@example", "Email", RegistrationFormBehaviour.EnterEmailMessage)]
    public void ARefusedFormMarksItsFieldSaysWhyAndWritesNothing(string name, string email, string field, string message)
    {
        // This file makes the name "cabin" taken. Its short content also serves as a marker: if it
        // still reads "{}" at the end, the refused form did not overwrite it.
        File.WriteAllText(Path.Combine(host.DataPath, "cabin_data.json"), "{}");
        Open();
        var form = World.Find<RegistrationFormBehaviour>()!;
        var failed = 0;
        // Counts the event so that the test can require one notification per refused click,
        // neither none nor a repeat in the frames that follow.
        form.RegistrationFailed.AddListener(() => failed++);

        form.Name!.Text = name;
        form.Email!.Text = email;
        Get<Button>("StartProject").Click();
        input.Frame(3);

        Assert.Equal(message, form.ErrorMessage!.Text);
        Assert.Equal(form.ErrorColor, Get<TextInputField>(field, "ProjectForm").Tint);
        Assert.Equal(1, failed);
        Assert.Equal(new[] { "cabin_data.json" }, Directory.GetFiles(host.DataPath, "*_data.json").Select(Path.GetFileName));
        Assert.Equal(StartScene.Name, SceneManager.ActiveScene.Name);
        Assert.Equal("{}", File.ReadAllText(Path.Combine(host.DataPath, "cabin_data.json")));
    }

    [Fact]
    public void TheListOpensASavedProjectIntoThePlanAndSaysSoWhenItsFileIsDamaged()
    {
        SaveProject("sauna", 5.5f);
        // Broken JSON still has to appear in the list, because damage is reported when the project
        // is opened, not by hiding its entry.
        File.WriteAllText(Path.Combine(host.DataPath, "attic_data.json"), "{ not json");
        Open();

        // The attic file is written after sauna but expected first, so the list order must not
        // depend on the order of creation.
        Assert.Equal(new[] { "attic", "sauna" }, World.FindAll<SavedProjectBehaviour>().Select(e => e.ProjectDisplayText!.Text));
        Assert.False(Has<Label>("EmptyState"));

        Entry("attic").Node.Find("Open")!.GetComponent<Button>()!.Click();
        input.Frame(2);
        Assert.Equal(string.Format(StartScene.OpenFailedFormat, "attic"), Get<Label>("ListStatus").Text);
        Assert.Equal(StartScene.Name, SceneManager.ActiveScene.Name);

        // No new Open is needed: the failed attempt left the start scene and its entries usable,
        // and a good project can be opened straight after it.
        Entry("sauna").Node.Find("Open")!.GetComponent<Button>()!.Click();
        input.Frame(2);
        Assert.Equal(PlanScene.Name, SceneManager.ActiveScene.Name);
        Assert.Equal(("sauna", 5.5f), (CabinApp.Cabin.ProjectName, CabinApp.Cabin.BuildingDimentions.X));
    }

    [Fact]
    public void DeletingAsksWithTheProjectNameAndOnlyTheConfirmationDeletesThatOneFile()
    {
        SaveProject("a", 4);
        SaveProject("b", 4);
        Open();

        Entry("a").Node.Find("Delete")!.GetComponent<Button>()!.Click();
        Assert.Equal(string.Format(ConfirmDeleteTextBehaviour.QuestionFormat, "a"), Get<Label>("Question").Text);
        Get<Button>("Cancel", "Box").Click();
        input.Frame(2);
        // Cancel must leave both files, so the count is 2 before any confirmed deletion.
        Assert.Equal(2, Directory.GetFiles(host.DataPath, "*_data.json").Length);
        Assert.False(Has<ConfirmDeleteBehaviour>("DeleteDialog"));

        foreach (var name in new[] { "a", "b" })
        {
            // In the second pass this also proves that deleting "a" kept the entry of "b", since
            // Entry throws when no project of that name is listed.
            Entry(name).Node.Find("Delete")!.GetComponent<Button>()!.Click();
            Get<Button>("Confirm", "Box").Click();
            input.Frame(2);
            Assert.False(File.Exists(Path.Combine(host.DataPath, name + "_data.json")));
            Assert.DoesNotContain(World.FindAll<SavedProjectBehaviour>(), e => e.ProjectName == name);
        }

        Assert.Equal(StartScene.EmptyListText, Get<Label>("EmptyState").Text);
    }

    [Fact]
    public void EscapeClosesTheDeleteDialogAndThePartnerDialogWithoutDoingAnything()
    {
        SaveProject("a", 4);
        Open();

        Entry("a").Node.Find("Delete")!.GetComponent<Button>()!.Click();
        input.TapKey(Key.Escape);
        Assert.False(Has<ConfirmDeleteBehaviour>("DeleteDialog"));
        Assert.True(File.Exists(Path.Combine(host.DataPath, "a_data.json")));

        Get<Button>("Partner").Click();
        input.Frame();
        // Text is typed before Escape so that the dialog is closed with input in it, not just when
        // untouched.
        input.Type("Timber Oy").TapKey(Key.Escape);
        Assert.False(Has<BecomePartnerFormBehaviour>("PartnerDialog"));
        // Leaving the partner dialog must not count as a completed registration; a stored 1 would
        // make the next start show the login form.
        Assert.Equal(0, StoredSettings.GetInt(Constants.userRegistrationKey));
    }

    /// <summary>A project opened again starts with nothing to undo or redo: the steps of the visit before belong to a plan that is gone.</summary>
    [Fact]
    public void AReopenedProjectHasNothingToUndoOrRedo()
    {
        SaveProject("sauna", 5.5f);
        Open();
        Entry("sauna").Node.Find("Open")!.GetComponent<Button>()!.Click();
        input.Frame(15);
        Assert.Equal(PlanScene.Name, SceneManager.ActiveScene.Name);

        // Draw a wall, draw another, undo it: both history buttons are live.
        var camera = Engine.Rendering.Camera.Main!;
        // The input driver works in screen positions, so plan coordinates are projected through
        // the plan's camera at the depth of the top view elements.
        Vector2 ScreenOf(float x, float y) { var s = camera.WorldToScreenPoint(new System.Numerics.Vector3(x, y, Constants.topViewElementsZ)); return new Vector2(s.X, s.Y); }
        // Draws two vertical strokes at x = -1 and x = 1, each from y = 0.2 to 2.2. Two are
        // needed: after one undo there is still a step to undo and also one to redo, so both
        // buttons can be live at once.
        foreach (var x in new[] { -1f, 1f })
        {
            input.Press(ScreenOf(x, 0.2f));
            input.MoveTo(ScreenOf(x, 2.2f), frames: 8);
            input.Frame(2);
            input.Release();
            input.Frame(3);
        }

        Get<Button>("Undo").Click();
        input.Frame(2);
        Assert.True(Get<Button>("Undo").Interactable);
        Assert.True(Get<Button>("Redo").Interactable);

        // Goes back to the start scene within the same runtime, so any history kept outside the
        // plan scene would survive and show up in the last two assertions.
        host.Runtime.Scenes.LoadImmediate(StartScene.BuildIndex);
        input.Frame(2);
        Entry("sauna").Node.Find("Open")!.GetComponent<Button>()!.Click();
        input.Frame(15);
        Assert.Equal(PlanScene.Name, SceneManager.ActiveScene.Name);
        Assert.False(Get<Button>("Undo").Interactable);
        Assert.False(Get<Button>("Redo").Interactable);
    }

    /// <summary>
    /// Single makes a missing or doubled entry fail right here with an exception, before a test
    /// clicks the wrong one.
    /// </summary>
    private static SavedProjectBehaviour Entry(string name) => World.FindAll<SavedProjectBehaviour>().Single(e => e.ProjectName == name);

    /// <summary>
    /// Loads the start scene anew and runs two frames. Files and settings that the scene should
    /// pick up must be written before this call.
    /// </summary>
    private void Open()
    {
        host.Runtime.Scenes.LoadImmediate(StartScene.BuildIndex);
        input.Frame(2);
    }

    /// <summary>
    /// Writes a project file through the real serializer. Clear comes first so that the name and
    /// size set after it are the ones saved; width is in metres, so 5.5 reads back as X = 5.5. The
    /// assertion stops the test at once if the setup itself fails.
    /// </summary>
    private static void SaveProject(string name, float width)
    {
        var cabin = new CurrentCabin();
        cabin.Clear();
        cabin.ProjectName = name;
        cabin.BuildingDimentions = new System.Numerics.Vector3(width, 3, 4);
        Assert.True(CabinSerializer.Serialize(cabin));
    }
}
