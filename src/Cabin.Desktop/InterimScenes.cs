using Norvale.Engine;

namespace Norvale.Desktop;

/// <summary>
/// Registers an empty start scene so the window opens before the app's own scenes are
/// registered by the desktop program.
/// </summary>
public static class InterimScenes
{
    public static void Register(SceneSet scenes)
    {
        if (!scenes.IsRegistered(0))
        {
            scenes.Register(0, "Start", static _ => new Node("Start"));
        }
    }
}
