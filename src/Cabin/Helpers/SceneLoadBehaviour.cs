using Norvale.Engine;
using Ostwyn.Routines;

namespace Norvale.Helpers;

/// <summary>Loads a scene by build index from a button or hook, replacing the current one.</summary>
public sealed class SceneLoadBehaviour : Behaviour
{
    private static readonly Action<AsyncOperation> Loaded = static _ => { };

    public int SceneBuildIndex;

    public EventHook OnLoadStarted { get; } = new();

    public void Load()
    {
        OnLoadStarted.Invoke();
        Routiner.AwaitAsyncOperation(Loaded, SceneManager.LoadAsync(SceneBuildIndex));
    }
}
