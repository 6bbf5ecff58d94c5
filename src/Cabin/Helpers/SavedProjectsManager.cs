namespace Norvale.Helpers;

/// <summary>The saved projects of the data folder and the one selected.</summary>
public static class SavedProjectsManager
{
    /// <summary>The project whose file is read when a project is opened; the default name means none is selected.</summary>
    public static string CurrentProject { get; set; } = Constants.defaultProjectName;

    internal static void ResetStatics() => CurrentProject = Constants.defaultProjectName;
}
