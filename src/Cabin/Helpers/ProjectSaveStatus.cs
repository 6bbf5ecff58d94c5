namespace Norvale.Helpers;

/// <summary>
/// Whether the open project's last periodic save reached its file. The periodic save is its one
/// writer; the plan shows <see cref="NotSavedMessage"/> while <see cref="Failed"/> holds.
/// </summary>
public static class ProjectSaveStatus
{
    public const string NotSavedMessage = "The project could not be saved. Saving is tried again every 2 seconds.";

    /// <summary>Raised when <see cref="Failed"/> changes.</summary>
    public static event Action<bool> Changed = delegate { };

    public static bool Failed { get; private set; }

    /// <summary>What the last failed save ran into; null after a save that worked.</summary>
    public static string? LastError { get; private set; }

    internal static void Record(string? error)
    {
        var failed = error is not null;
        LastError = error;
        if (failed != Failed)
        {
            Failed = failed;
            Changed(failed);
        }
    }

    internal static void ResetStatics()
    {
        Failed = false;
        LastError = null;
        Changed = delegate { };
    }
}
