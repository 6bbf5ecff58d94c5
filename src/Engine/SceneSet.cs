namespace Norvale.Engine;

/// <summary>
/// The scenes registered by build index and name, the active scene and the scene of nodes that
/// survive loads. A load requested during a frame happens at the end of that frame.
/// </summary>
public sealed class SceneSet
{
    private readonly Runtime runtime;
    private readonly SortedDictionary<int, (string Name, Action<Scene> Build)> registered = new();
    private readonly Queue<(int Index, AsyncOperation Operation)> pending = new();

    internal SceneSet(Runtime runtime)
    {
        this.runtime = runtime;
        ActiveScene = new Scene(-1, "Untitled");
        PersistentScene = new Scene(-2, "DontDestroyOnLoad");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the nodes marked to survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Raised after a load with the previous and the new active scene.</summary>
    public event Action<Scene, Scene> ActiveSceneChanged = delegate { };

    public int Count => registered.Count;

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        registered[buildIndex] = (name, build);
    }

    public bool IsRegistered(int buildIndex) => registered.ContainsKey(buildIndex);

    public int IndexOf(string name)
    {
        foreach (var (index, entry) in registered)
        {
            if (entry.Name == name)
            {
                return index;
            }
        }

        return -1;
    }

    /// <summary>Requests a load at the end of the current frame; the operation is done after it.</summary>
    public AsyncOperation LoadAsync(int buildIndex)
    {
        if (!registered.ContainsKey(buildIndex))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has this build index.");
        }

        var operation = new AsyncOperation();
        pending.Enqueue((buildIndex, operation));
        return operation;
    }

    public AsyncOperation LoadAsync(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"No scene is named '{name}'.", nameof(name));
        }

        return LoadAsync(index);
    }

    public AsyncOperation Reload() => LoadAsync(ActiveScene.BuildIndex);

    /// <summary>Loads at once; for the host's first scene and for tests.</summary>
    public void LoadImmediate(int buildIndex)
    {
        var operation = LoadAsync(buildIndex);
        ProcessPendingLoads();
        _ = operation;
    }

    public void DontDestroyOnLoad(Node node)
    {
        var root = node;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        if (root.Scene == PersistentScene)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        root.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(root);
    }

    internal bool HasPendingLoad => pending.Count > 0;

    internal void ProcessPendingLoads()
    {
        while (pending.Count > 0)
        {
            var (index, operation) = pending.Dequeue();
            var (name, build) = registered[index];
            var previous = ActiveScene;
            foreach (var root in previous.RootNodes.ToArray())
            {
                runtime.Life.DestroyNow(root);
            }

            var scene = new Scene(index, name);
            ActiveScene = scene;
            runtime.Time.LevelLoadTime = runtime.Time.FrameTime;
            using (runtime.BeginBuild())
            {
                build(scene);
            }

            ActiveSceneChanged(previous, scene);
            operation.Complete();
        }
    }
}

/// <summary>Scene loading of the current engine instance.</summary>
public static class SceneManager
{
    private static SceneSet Set => Runtime.Current.Scenes;

    public static Scene ActiveScene => Set.ActiveScene;

    public static AsyncOperation LoadAsync(int buildIndex) => Set.LoadAsync(buildIndex);

    public static AsyncOperation LoadAsync(string name) => Set.LoadAsync(name);

    public static AsyncOperation Reload() => Set.Reload();

    public static void DontDestroyOnLoad(Node node) => Set.DontDestroyOnLoad(node);

    public static event Action<Scene, Scene> ActiveSceneChanged
    {
        add => Set.ActiveSceneChanged += value;
        remove => Set.ActiveSceneChanged -= value;
    }
}
