using System.Collections;

namespace Norvale.Engine;

/// <summary>
/// One engine instance: the scene graph, the life cycle, the clocks, the routines and the
/// services. Static accessors (<see cref="Time"/>, <see cref="SceneManager"/>, ...) read
/// <see cref="Current"/>, which a test replaces with a fresh instance.
/// </summary>
public sealed class Runtime
{
    private readonly List<Component> components = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Node> nodes = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Component> pendingBuild = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly Dictionary<Type, object> services = new();
    private readonly List<IFrameSystem> systems = new();
    private readonly List<Behaviour> phaseBuffer = new();
    private int buildDepth;
    private bool registriesDirty;

    public Runtime(string? dataPath = null)
    {
        Time = new TimeState();
        Scenes = new SceneSet(this);
        Routines = new RoutineRunner(this);
        DataPath = dataPath ?? string.Empty;
    }

    public static Runtime Current { get; set; } = new();

    public TimeState Time { get; }

    public SceneSet Scenes { get; }

    internal RoutineRunner Routines { get; }

    internal IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>The persistent data folder; empty when the instance keeps no files.</summary>
    public string DataPath { get; set; }

    /// <summary>Called between the update and the end-of-frame work; the host draws here.</summary>
    public Action? Render { get; set; }

    /// <summary>The service of type T of this instance, created on first use.</summary>
    public T Service<T>() where T : class, new()
    {
        if (!services.TryGetValue(typeof(T), out var service))
        {
            service = new T();
            services[typeof(T)] = service;
            if (service is IFrameSystem system)
            {
                systems.Add(system);
            }
        }

        return (T)service;
    }

    /// <summary>Installs a service, replacing any instance of its type (hosts, tests).</summary>
    public void SetService<T>(T service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var old) && old is IFrameSystem oldSystem)
        {
            systems.Remove(oldSystem);
        }

        services[typeof(T)] = service;
        if (service is IFrameSystem system)
        {
            systems.Add(system);
        }
    }

    // ---- The frame ----------------------------------------------------------------------

    /// <summary>One whole frame: <see cref="BeginFrame"/>, <see cref="Render"/>, <see cref="EndFrame"/>.</summary>
    public void Frame(float deltaTime)
    {
        BeginFrame(deltaTime);
        Render?.Invoke();
        EndFrame();
    }

    /// <summary>Starts, fixed steps, Update, update-phase routines, animations, LateUpdate.</summary>
    public void BeginFrame(float deltaTime)
    {
        if (deltaTime < 0 || float.IsNaN(deltaTime))
        {
            deltaTime = 0;
        }

        Time.FrameCount++;
        Time.FrameTime += deltaTime;
        Time.DeltaTime = deltaTime;
        foreach (var system in systems.ToArray())
        {
            system.FrameStarted();
        }

        RunStarts();

        var step = (double)Time.FixedDeltaTime;
        while ((Time.FixedStepCount + 1) * step <= Time.FrameTime + 1e-7)
        {
            RunStarts();
            Time.FixedStepCount++;
            Time.InFixedStep = true;
            try
            {
                ForEachActive(static b => b.FixedUpdate());
                Routines.RunFixedPhase();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        ForEachActive(static b => b.Update());
        Routines.RunUpdatePhase();
        foreach (var system in systems.ToArray())
        {
            system.AfterUpdate();
        }

        ForEachActive(static b => b.LateUpdate());
    }

    /// <summary>End-of-frame routines, deferred destruction, then a pending scene load.</summary>
    public void EndFrame()
    {
        Routines.RunEndOfFramePhase();
        ProcessDestroyQueue();
        Scenes.ProcessPendingLoads();
        CompactRegistries();
        foreach (var system in systems.ToArray())
        {
            system.FrameEnded();
        }
    }

    /// <summary>Runs frames of one fixed step each, so every frame runs exactly one fixed step.</summary>
    public void RunFixedSteps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(Time.FixedDeltaTime);
        }
    }

    /// <summary>Runs frames of <paramref name="frameTime"/> until <paramref name="seconds"/> have passed.</summary>
    public void RunSeconds(float seconds, float frameTime = 1f / 60f)
    {
        var end = Time.FrameTime + seconds - 1e-7;
        while (Time.FrameTime < end)
        {
            Frame((float)Math.Min(frameTime, end - Time.FrameTime + 1e-7));
        }
    }

    // ---- Routines -----------------------------------------------------------------------

    /// <summary>Starts an ownerless routine; it lives until it finishes or is stopped.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(routine, null);

    // ---- Creation, activation, destruction ----------------------------------------------

    /// <summary>
    /// Opens a build: Awake and OnEnable of components added meanwhile wait until the outermost
    /// build closes, so a template's cross references are all set first.
    /// </summary>
    public IDisposable BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    internal void RegisterNode(Node node) => nodes.Add(node);

    internal void Register(Component component)
    {
        components.Add(component);
        if (component is not Behaviour behaviour)
        {
            return;
        }

        behaviours.Add(behaviour);
        if (buildDepth > 0)
        {
            pendingBuild.Add(behaviour);
        }
        else
        {
            Activate(behaviour);
        }
    }

    internal void RefreshBehaviour(Behaviour behaviour) => Activate(behaviour);

    internal void RefreshActivation(Node node)
    {
        foreach (var c in node.Components.ToArray())
        {
            if (c is Behaviour b && !pendingBuild.Contains(b))
            {
                Activate(b);
            }
        }

        foreach (var child in node.Children.ToArray())
        {
            RefreshActivation(child);
        }
    }

    private void Activate(Behaviour b)
    {
        if (b.IsDestroyed || !b.IsAttached)
        {
            return;
        }

        var nodeActive = b.Node.ActiveInHierarchy;
        if (nodeActive && !b.Awoken)
        {
            b.Awoken = true;
            Call(b, static x => x.Awake());
            if (b.IsDestroyed)
            {
                return;
            }
        }

        var want = nodeActive && b.Enabled && b.Awoken;
        if (want && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            Call(b, static x => x.OnEnable());
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                startQueue.Add(b);
            }
        }
        else if (!want && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Call(b, static x => x.OnDisable());
        }

        if (!nodeActive)
        {
            // Deactivating a node ends its routines; disabling a behaviour does not.
            Routines.StopOwnedBy(b);
        }
    }

    private void EndBuild()
    {
        buildDepth--;
        if (buildDepth > 0)
        {
            return;
        }

        while (pendingBuild.Count > 0)
        {
            var batch = pendingBuild.ToArray();
            pendingBuild.Clear();
            foreach (var c in batch)
            {
                if (c is Behaviour b)
                {
                    Activate(b);
                }
            }
        }
    }

    private void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            var batch = startQueue.ToArray();
            startQueue.Clear();
            foreach (var b in batch)
            {
                b.StartQueued = false;
                if (!b.Started && b.IsActiveAndEnabled && b.EnabledCalled)
                {
                    b.Started = true;
                    Call(b, static x => x.Start());
                }
            }
        }
    }

    internal void ScheduleDestroy(EngineObject obj)
    {
        if (!destroyQueue.Contains(obj))
        {
            destroyQueue.Add(obj);
        }
    }

    private void ProcessDestroyQueue()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var obj in batch)
            {
                DestroyNow(obj);
            }
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        switch (obj)
        {
            case Node node:
                DestroyNode(node);
                node.DetachFromParentForDestroy();
                break;
            case Component component:
                DestroyComponent(component);
                if (component.IsAttached)
                {
                    component.Node.RemoveComponent(component);
                }

                break;
            default:
                obj.IsDestroyed = true;
                break;
        }

        registriesDirty = true;
        Transform.Changed();
    }

    private void DestroyNode(Node node)
    {
        foreach (var child in node.Children.ToArray())
        {
            DestroyNode(child);
        }

        foreach (var c in node.Components.ToArray())
        {
            DestroyComponent(c);
        }

        node.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                Call(b, static x => x.OnDisable());
            }

            Routines.StopOwnedBy(b);
            if (b.Awoken)
            {
                Call(b, static x => x.OnDestroy());
            }
        }

        c.IsDestroyed = true;
    }

    private void CompactRegistries()
    {
        if (!registriesDirty)
        {
            return;
        }

        registriesDirty = false;
        components.RemoveAll(static c => c.IsDestroyed);
        behaviours.RemoveAll(static b => b.IsDestroyed);
        nodes.RemoveAll(static n => n.IsDestroyed);
    }

    // ---- Queries ------------------------------------------------------------------------

    /// <summary>The first component of type T on an active node, in creation order.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed && c.Node.ActiveInHierarchy)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Every component of type T on an active node, in creation order.</summary>
    public T[] FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating an array.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed && c.Node.ActiveInHierarchy)
            {
                results.Add(t);
            }
        }
    }

    internal Node? FindNodeWithTag(string tag)
    {
        foreach (var n in nodes)
        {
            if (!n.IsDestroyed && n.Tag == tag && n.ActiveInHierarchy)
            {
                return n;
            }
        }

        return null;
    }

    internal Node[] FindNodesWithTag(string tag) =>
        nodes.Where(n => !n.IsDestroyed && n.Tag == tag && n.ActiveInHierarchy).ToArray();

    public Node? FindNode(string name) => nodes.FirstOrDefault(n => !n.IsDestroyed && n.Name == name && n.ActiveInHierarchy);

    private void ForEachActive(Action<Behaviour> call)
    {
        phaseBuffer.Clear();
        phaseBuffer.AddRange(behaviours);
        foreach (var b in phaseBuffer)
        {
            if (b.Started && b.EnabledCalled && !b.IsDestroyed)
            {
                Call(b, call);
            }
        }

        phaseBuffer.Clear();
    }

    private static void Call(Behaviour b, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            // One faulty behaviour must not stop the frame for everybody else.
            Debug.LogException(ex);
        }
    }

    private sealed class BuildScope : IDisposable
    {
        private Runtime? owner;

        public BuildScope(Runtime owner)
        {
            this.owner = owner;
        }

        public void Dispose()
        {
            owner?.EndBuild();
            owner = null;
        }
    }
}

/// <summary>Scene queries of the current engine instance.</summary>
public static class World
{
    public static T? Find<T>() where T : class => Runtime.Current.Find<T>();

    public static T[] FindAll<T>() where T : class => Runtime.Current.FindAll<T>();

    public static void FindAll<T>(List<T> results) where T : class => Runtime.Current.FindAll(results);
}
