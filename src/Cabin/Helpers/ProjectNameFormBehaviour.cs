using Norvale.Engine;
using Norvale.Engine.UI;
using Norvale.Helpers;
using Norvale.VolumetricView;

namespace Norvale.UI;

/// <summary>
/// The rename form of the open project. The project is saved under the new name before the old
/// file goes; a name another project has, or one that cannot be a file name, is refused with a
/// message and the project keeps its name.
/// </summary>
public sealed class ProjectNameFormBehaviour : CabinDependantBehaviour
{
    public TextInputField? ProjectName;

    /// <summary>Where a refusal is shown; optional.</summary>
    public Label? ErrorMessage;

    /// <summary>Invoked with the new name once the project carries it.</summary>
    public EventHook<string> TextChanged { get; } = new();

    /// <summary>The form's confirm button; true when the project has the field's name.</summary>
    public bool Submit()
    {
        var name = ProjectName?.Text ?? string.Empty;
        var refusal = SavedProjectsManager.RenameProject(CabinSettings, name);
        if (ErrorMessage is not null)
        {
            ErrorMessage.Text = refusal ?? string.Empty;
        }

        if (refusal is not null)
        {
            return false;
        }

        TextChanged.Invoke(name);
        return true;
    }

    protected override void OnEnable()
    {
        if (ProjectName is not null)
        {
            ProjectName.Text = CabinSettings.ProjectName ?? string.Empty;
        }

        if (ErrorMessage is not null)
        {
            ErrorMessage.Text = string.Empty;
        }
    }
}
