using Dunmark.Commands;
using Norvale.Entities;
using Norvale.UI;

namespace Norvale.Helpers;

/// <summary>
/// Puts a project into the shared model before the plan or the 3D view opens: a saved one by name, or a new
/// default project. Used until the start scene's forms open projects themselves. A saved project
/// opened this way is saved every 2 seconds, as one opened from the start scene.
/// </summary>
public static class PlanProjectOpener
{
    /// <summary>Loads <paramref name="projectName"/> (or a new project when none is given); returns why it could not, or null.</summary>
    public static string? Open(string? projectName)
    {
        var cabin = CabinApp.Cabin;
        if (projectName is null)
        {
            cabin.Clear();
            SavedProjectsManager.CurrentProject = Constants.defaultProjectName;
            CommandExecutor.ForgetAll();
            return null;
        }

        var previous = SavedProjectsManager.CurrentProject;
        SavedProjectsManager.CurrentProject = projectName;
        var result = CabinSerializer.Deserialize(cabin);
        if (result == ProjectReadResult.Loaded)
        {
            CommandExecutor.ForgetAll();
            CabinInitializeBehaviour.MarkSizeKnown();
            CabinInitializeBehaviour.StartPeriodicSave();
            return null;
        }

        SavedProjectsManager.CurrentProject = previous;
        return result switch
        {
            ProjectReadResult.NoFile => $"There is no saved project named '{projectName}' in {Engine.Application.PersistentDataPath}.",
            ProjectReadResult.Refused => $"'{projectName}' cannot be a project name.",
            _ => $"The project '{projectName}' cannot be read; the log says why.",
        };
    }
}
