using System.Collections;

namespace Norvale.Engine;

/// <summary>
/// One engine instance: the scene graph, the life cycle, the clocks, the routines and the
/// services. Static accessors (<see cref="Time"/>, <see cref="SceneManager"/>, ...) read
/// <see cref="Current"/>, which a test replaces with a fresh instance.
/// </summary>
public sealed class Runtime
{
    private readonly Dictionary<Type, object> services = new();
    private readonly List<IFrameSystem> systems = new();
    private readonly List<IFrameSystem> systemBatch = new();
    private bool fixedClockIdle;

    public Runtime(string? dataPath = null)
    {
        Time = new TimeState();
        Registry = new ComponentRegistry();
        Life = new LifeCycle(this, Registry);
        Scenes = new SceneSet(this);
        Routines = new RoutineRunner(this);
        DataPath = dataPath ?? string.Empty;
    }

    public static Runtime Current { get; set; } = new();

    public TimeState Time { get; }

    public SceneSet Scenes { get; }

    internal RoutineRunner Routines { get; }

    internal ComponentRegistry Registry { get; }

    internal LifeCycle Life { get; }

    /// <summary>The persistent data folder; empty when the instance keeps no files.</summary>
    public string DataPath { get; set; }

    /// <summary>The data folder is only read: another program holds it, and nothing is written to it (no settings, no saves).</summary>
    public bool DataReadOnly { get; set; }

    /// <summary>Set by app code that asks the program to end; the host closes its window at the next tick.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Called between the update and the end-of-frame work; the host draws here.</summary>
    public Action? Render { get; set; }

    /// <summary>
    /// Counts the changes of this instance's scene: a transform moved, a node was created,
    /// activated, deactivated, reparented or destroyed, a component was added, or anything drawn
    /// changed (<see cref="Rendering.DrawChanges"/>). Equal before and after a frame means nothing
    /// drawn changed (the paced window skips drawing then).
    /// </summary>
    public int ChangeCount { get; private set; }

    /// <summary>The service of type T of this instance, created on first use.</summary>
    public T Service<T>() where T : class, new()
    {
        if (!services.TryGetValue(typeof(T), out var service))
        {
            service = new T();
            Install(typeof(T), service);
        }

        return (T)service;
    }

    /// <summary>Installs a service, replacing any instance of its type (hosts, tests).</summary>
    public void SetService<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (services.TryGetValue(typeof(T), out var old) && old is IFrameSystem oldSystem)
        {
            systems.Remove(oldSystem);
        }

        Install(typeof(T), service);
    }

    /// <summary>The components of type T that registered themselves (colliders, renderers, cameras).</summary>
    internal ComponentSet<T> Set<T>() where T : Component => Registry.Set<T>();

    internal void NoteChange() => ChangeCount++;

    private void Install(Type type, object service)
    {
        services[type] = service;
        if (service is IRuntimeService bound)
        {
            bound.Attach(this);
        }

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
        RunSystems(SystemCall.FrameStarted);
        Life.RunStarts();

        var step = (double)Time.FixedDeltaTime;
        var dueSteps = (long)Math.Floor((Time.FrameTime + 1e-7) / step);
        if (fixedClockIdle)
        {
            // The steps passed while nothing needed them are not run now, or work that wakes
            // (a press after a long sleep) would see hundreds of steps in one frame.
            Time.FixedStepCount = Math.Max(Time.FixedStepCount, dueSteps - 1);
        }

        while (Time.FixedStepCount < dueSteps)
        {
            Life.RunStarts();
            fixedClockIdle = !WantsFixedSteps();
            if (fixedClockIdle)
            {
                Time.FixedStepCount = dueSteps;
                break;
            }

            Time.FixedStepCount++;
            Time.FixedStepsRun++;
            Time.InFixedStep = true;
            try
            {
                Life.RunFixedUpdates();
                Routines.RunFixedPhase();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        Life.RunUpdates();
        Routines.RunUpdatePhase();
        RunSystems(SystemCall.AfterUpdate);
        Life.RunLateUpdates();
    }

    /// <summary>
    /// Whether the next fixed step has work: a running behaviour that overrides FixedUpdate says
    /// it has (<see cref="Behaviour.HasFixedStepWork"/>), or a routine waits for a step.
    /// </summary>
    public bool WantsFixedSteps() => Routines.WaitsForFixedStep || Life.AnyFixedStepWork();

    /// <summary>End-of-frame routines, deferred destruction, then a pending scene load.</summary>
    public void EndFrame()
    {
        Routines.RunEndOfFramePhase();
        Life.ProcessDestroyQueue();
        Scenes.ProcessPendingLoads();
        Registry.Compact();
        RunSystems(SystemCall.FrameEnded);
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

    /// <summary>The earliest game time a frame system asked to be woken at (<see cref="IFrameSystem.WakeAt"/>); infinity when none did.</summary>
    internal double SystemsWakeAt()
    {
        var at = double.PositiveInfinity;
        for (var i = 0; i < systems.Count; i++)
        {
            at = Math.Min(at, systems[i].WakeAt);
        }

        return at;
    }

    // A system added meanwhile takes part from the next call; the batch is a reused copy.
    private void RunSystems(SystemCall call)
    {
        systemBatch.AddRange(systems);
        try
        {
            foreach (var system in systemBatch)
            {
                switch (call)
                {
                    case SystemCall.FrameStarted:
                        system.FrameStarted();
                        break;
                    case SystemCall.AfterUpdate:
                        system.AfterUpdate();
                        break;
                    default:
                        system.FrameEnded();
                        break;
                }
            }
        }
        finally
        {
            systemBatch.Clear();
        }
    }

    private enum SystemCall
    {
        FrameStarted,
        AfterUpdate,
        FrameEnded,
    }

    // ---- Routines -----------------------------------------------------------------------

    /// <summary>Starts an ownerless routine; it lives until it finishes or is stopped.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(routine, null);

    // ---- Creation -----------------------------------------------------------------------

    /// <summary>
    /// Opens a build: Awake and OnEnable of components added meanwhile wait until the outermost
    /// build closes, so a template's cross references are all set first.
    /// </summary>
    public IDisposable BeginBuild()
    {
        Life.BeginBuild();
        return new BuildScope(Life);
    }

    // ---- Queries ------------------------------------------------------------------------

    /// <summary>The first component of type T on an active node, in creation order.</summary>
    public T? Find<T>() where T : class => Registry.Find<T>();

    /// <summary>Every component of type T on an active node, in creation order.</summary>
    public T[] FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating an array.</summary>
    public void FindAll<T>(List<T> results) where T : class => Registry.FindAll(results);

    public Node? FindNode(string name) => Registry.FindNode(name);

    private sealed class BuildScope : IDisposable
    {
        private LifeCycle? owner;

        public BuildScope(LifeCycle owner)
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
