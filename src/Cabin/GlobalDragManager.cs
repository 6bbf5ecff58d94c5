using Norvale.Engine;

/// <summary>
/// Raised while a catalog door or window is dragged into the plan: walls and placed objects
/// leave the pointer alone meanwhile. Every scene change lowers it.
/// </summary>
public static class GlobalDragManager
{
    public static bool GlobalDragEnabled { get; set; }

    /// <summary>Hooks the scene change of the current engine instance; the app's install calls it.</summary>
    public static void Install() => SceneManager.ActiveSceneChanged += static (_, _) => GlobalDragEnabled = false;

    public static void ResetStatics() => GlobalDragEnabled = false;
}
