using Norvale.Engine;

namespace Norvale.Scenes;

/// <summary>Registers the program's scenes by build index and name; the app bootstrap calls it once per engine instance.</summary>
public static class SceneRegistry
{
    public static void RegisterAll()
    {
        Runtime.Current.Scenes.Register(StartScene.BuildIndex, StartScene.Name, StartScene.Build);
        Runtime.Current.Scenes.Register(PlanScene.BuildIndex, PlanScene.Name, PlanScene.Build);
        Runtime.Current.Scenes.Register(VolumeScene.BuildIndex, VolumeScene.Name, VolumeScene.Build);
    }
}
