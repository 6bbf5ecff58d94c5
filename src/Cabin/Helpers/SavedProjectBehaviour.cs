using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.Helpers;

/// <summary>One entry of the saved-projects list: opens its project, or asks to delete it.</summary>
public sealed class SavedProjectBehaviour : Behaviour
{
    public string ProjectName = string.Empty;

    public Label? ProjectDisplayText;

    /// <summary>Raised when the user asks to delete an entry; the confirmation dialog listens.</summary>
    internal static event Action<SavedProjectBehaviour> OnProjectDelete = delegate { };

    /// <summary>The entry's button: makes its project the current one and opens it.</summary>
    public void Select()
    {
        SavedProjectsManager.CurrentProject = ProjectName;
        CabinInitializeBehaviour.Initialize();
    }

    /// <summary>The entry's delete button.</summary>
    public void DeleteProject() => OnProjectDelete(this);

    internal static void ResetStatics() => OnProjectDelete = delegate { };

    protected override void Start()
    {
        if (ProjectDisplayText is not null)
        {
            ProjectDisplayText.Text = ProjectName;
        }
    }
}
