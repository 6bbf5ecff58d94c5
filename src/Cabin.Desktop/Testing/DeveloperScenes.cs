using Norvale.Engine;

namespace Norvale.Desktop.Testing;

/// <summary>
/// Scenes for developers and for the window tests, started with <c>--scene N</c>. They sit at
/// build indices from 900 up, far from the app's own scenes, and hold nothing of the app:
/// 900..907 show one thing of the renderer each (<see cref="RendererTestScenes"/>), 950 echoes input,
/// 951 probes the UI bridge (<see cref="UiProbeScene"/>), 952 is the renderer's benchmark (<see cref="RenderBenchmarkScene"/>), 960 saves a project
/// over and over for the kill test.
/// </summary>
public static class DeveloperScenes
{
    /// <summary>Logs every touch, key, typed text and wheel turn the window feeds to the engine.</summary>
    public const int InputEcho = 950;

    /// <summary>Saves a changing project every frame (<see cref="SaveStressBehaviour"/>).</summary>
    public const int SaveStress = 960;

    public static void Register(SceneSet scenes)
    {
        RendererTestScenes.Register(scenes);
        scenes.Register(InputEcho, "Developer: input echo", static _ => new Node("Input echo").AddComponent<InputEchoBehaviour>());
        UiProbeScene.Register(scenes);
        RenderBenchmarkScene.Register(scenes);
        scenes.Register(SaveStress, "Developer: save stress", static _ => new Node("Save stress").AddComponent<SaveStressBehaviour>());
    }
}
