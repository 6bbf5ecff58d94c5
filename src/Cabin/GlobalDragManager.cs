using Norvale.Engine;
using Norvale.TopView;

/// <summary>
/// Raised while a catalog door or window is dragged into the plan: walls and placed objects
/// leave the pointer alone meanwhile. Every scene change lowers it. The mark is the plan
/// session's of the current engine instance.
/// </summary>
public static class GlobalDragManager
{
    public static bool GlobalDragEnabled
    {
        get => PlanSession.Current.CatalogDragActive;
        set => PlanSession.Current.CatalogDragActive = value;
    }

    /// <summary>Hooks the scene change of the current engine instance; the app's install calls it.</summary>
    public static void Install()
    {
        var session = PlanSession.Current;
        SceneManager.ActiveSceneChanged += (_, _) => session.CatalogDragActive = false;
    }
}
