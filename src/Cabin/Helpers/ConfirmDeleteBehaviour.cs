using Norvale.Engine;
using Norvale.Helpers;

namespace Norvale.UI;

/// <summary>The dialog that confirms deleting a saved project; hidden until an entry asks.</summary>
public sealed class ConfirmDeleteBehaviour : Behaviour
{
    private SavedProjectBehaviour? currentSavedProject;

    /// <summary>The name of the project waiting for confirmation; empty when none is.</summary>
    public string PendingProjectName => currentSavedProject?.ProjectName ?? string.Empty;

    /// <summary>The dialog's confirm button.</summary>
    public void ConfirmDelete()
    {
        if (currentSavedProject.IsAlive())
        {
            var name = currentSavedProject!.ProjectName;
            SavedProjectsManager.DeleteProject(name);

            // The model still holding the deleted project would write it back at the next save.
            if (string.Equals(CabinApp.Cabin.ProjectName, name, StringComparison.Ordinal))
            {
                CabinApp.Cabin.Clear();
            }

            Destroy(currentSavedProject.Node);
        }

        currentSavedProject = null;
        Node.SetActive(false);
    }

    /// <summary>The dialog's cancel button: nothing is deleted.</summary>
    public void Cancel()
    {
        currentSavedProject = null;
        Node.SetActive(false);
    }

    protected override void Awake()
    {
        SavedProjectBehaviour.OnProjectDelete += OnDelete;
        Node.SetActive(false);
    }

    protected override void OnDestroy() => SavedProjectBehaviour.OnProjectDelete -= OnDelete;

    private void OnDelete(SavedProjectBehaviour entry)
    {
        currentSavedProject = entry;
        Node.SetActive(true);
    }
}
