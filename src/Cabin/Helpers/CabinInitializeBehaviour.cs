using Dunmark.Commands;
using Norvale.Engine;
using Norvale.Entities;
using Norvale.UI;
using Norvale.VolumetricView;
using Ostwyn.Routines;

namespace Norvale.Helpers;

/// <summary>
/// The start scene's link between the saved projects and the model: opens the selected project
/// into the model, and from the first scene change on saves the model every 2 seconds for the
/// rest of the process. It survives scene loads. A project opened without the start scene (from
/// the command line) starts the same one periodic save through <see cref="StartPeriodicSave"/>.
/// </summary>
public sealed class CabinInitializeBehaviour : CabinDependantBehaviour
{
    public const float SaveInterval = 2f;

    private static CabinInitializeBehaviour? instance;

    // One repetition for the process: several would only write the same file over each other.
    private static Routine? periodicSave;

    /// <summary>Invoked after a saved project has been read into the model.</summary>
    public EventHook OnInitialized { get; } = new();

    /// <summary>
    /// Opens <see cref="SavedProjectsManager.CurrentProject"/>: reads its file into the model and
    /// invokes <see cref="OnInitialized"/>, also when the file has gone (the model is kept). A file
    /// that cannot be read changes nothing and invokes nothing; the log says why.
    /// </summary>
    public static void Initialize()
    {
        if (SavedProjectsManager.CurrentProject == Constants.defaultProjectName)
        {
            return;
        }

        if (!instance.IsAlive())
        {
            Debug.LogWarning("CabinInitializeBehaviour::No project can be opened: the start scene has no CabinInitializeBehaviour.");
            return;
        }

        var opener = instance!;
        var result = CabinSerializer.Deserialize(opener.CabinSettings);
        if (result is ProjectReadResult.Loaded or ProjectReadResult.NoFile)
        {
            CommandExecutor.ForgetAll();
            MarkSizeKnown();
            opener.OnInitialized.Invoke();
        }
    }

    /// <summary>A saved project has its size: its plan does not ask for one as a new project's does.</summary>
    public static void MarkSizeKnown() => PerformOnceBehaviour.MarkDone(RegistrationFormBehaviour.DimensionsPanelKey);

    /// <summary>Writes the model to its file now. A failure is logged and shown; the next save tries again.</summary>
    public void Serialize() => Save(CabinSettings);

    /// <summary>Writes <paramref name="cabin"/> to its project file; a failure is logged and shown through <see cref="ProjectSaveStatus"/>.</summary>
    public static void Save(CurrentCabin cabin)
    {
        // The default name means no project is open (a deleted one was cleared): there is nothing to keep.
        // Nor in a data folder that another copy of the program owns (the plan says so instead).
        if (cabin.ProjectName == Constants.defaultProjectName || Application.DataReadOnly)
        {
            return;
        }

        try
        {
            // A refused name is logged by the serializer; the project is no less unsaved.
            ProjectSaveStatus.Record(CabinSerializer.Serialize(cabin) ? null : "the project name cannot be a file name");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogError($"CabinInitializeBehaviour::Project '{cabin.ProjectName}' could not be saved: {ex.Message}");
            ProjectSaveStatus.Record(ex.Message);
        }
    }

    internal static void ResetStatics()
    {
        instance = null;
        periodicSave = null;
    }

    protected override void Start()
    {
        instance = this;
        SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
        SceneManager.DontDestroyOnLoad(Node);
    }

    protected override void OnDisable() => StartPeriodicSave();

    protected override void OnDestroy() => SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;

    private void OnActiveSceneChanged(Scene previous, Scene next)
    {
        SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
        StartPeriodicSave();
    }

    /// <summary>Saves the model every <see cref="SaveInterval"/> seconds from now on; one repetition however often it is asked.</summary>
    public static void StartPeriodicSave()
    {
        if (periodicSave is { IsFinished: false })
        {
            return;
        }

        periodicSave = Routiner.InvokeContinuousWithDelays(SaveCurrent, SaveInterval);
    }

    // The repetition belongs to the process, not to one behaviour: it saves through the most
    // recent one, or the shared model when the project was opened without the start scene.
    private static void SaveCurrent() => Save(instance.IsAlive() ? instance!.CabinSettings : CabinApp.Cabin);
}
