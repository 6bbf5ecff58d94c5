namespace Norvale.Engine;

/// <summary>
/// The life of the behaviours of one engine instance: Awake and OnEnable when they are added or
/// activated (held back while a build is open), the queue of Starts, OnDisable, deferred and
/// immediate destruction, and the calls of the per-step phases.
/// </summary>
internal sealed class LifeCycle
{
    private readonly Runtime runtime;
    private readonly ComponentRegistry registry;
    // The batches taken from these are copies: a call-back may open and close a build (an Awake
    // that instantiates a template) and so run a batch of its own inside this one. A copy is
    // made only when something waits, never on a frame where nothing does.
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Behaviour> pendingBuild = new();
    private readonly List<EngineObject> destroyQueue = new();
    private int buildDepth;

    public LifeCycle(Runtime runtime, ComponentRegistry registry)
    {
        this.runtime = runtime;
        this.registry = registry;
    }

    private enum Callback
    {
        Awake,
        OnEnable,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
    }

    public void BeginBuild() => buildDepth++;

    public void EndBuild()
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
            foreach (var b in batch)
            {
                b.PendingBuild = false;
            }

            foreach (var b in batch)
            {
                Activate(b);
            }
        }
    }

    public void Register(Component component)
    {
        registry.Add(component);
        runtime.NoteChange();
        if (component is not Behaviour behaviour)
        {
            return;
        }

        if (buildDepth > 0)
        {
            behaviour.PendingBuild = true;
            pendingBuild.Add(behaviour);
        }
        else
        {
            Activate(behaviour);
        }
    }

    public void RefreshBehaviour(Behaviour behaviour) => Activate(behaviour);

    /// <summary>The node's behaviours, then its children's, follow the node's new activation.</summary>
    public void RefreshActivation(Node node)
    {
        // Copies: a call-back may add or remove components and children meanwhile. Rented, so
        // activating a hierarchy of thousands of nodes copies without garbage.
        var components = Copy(node.Components, out var componentCount);
        for (var i = 0; i < componentCount; i++)
        {
            if (components[i] is Behaviour b && !b.PendingBuild)
            {
                Activate(b);
            }
        }

        Return(components, componentCount);
        var children = Copy(node.Children, out var childCount);
        for (var i = 0; i < childCount; i++)
        {
            RefreshActivation(children[i]);
        }

        Return(children, childCount);
    }

    /// <summary>Runs the Starts queued so far, and those queued by them.</summary>
    public void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            var batch = startQueue.ToArray();
            startQueue.Clear();
            foreach (var b in batch)
            {
                switch (b.State)
                {
                    case LifeState.StartQueued when b.IsActiveAndEnabled:
                        b.State = LifeState.Running;
                        registry.AddToPhases(b);
                        Call(b, Callback.Start);
                        break;
                    case LifeState.StartQueued:
                        b.State = LifeState.EnabledUnstarted;
                        break;
                    case LifeState.DisabledStartQueued:
                        b.State = LifeState.Awoken;
                        break;
                }
            }
        }
    }

    public void RunFixedUpdates() => RunPhase(registry.FixedUpdates, Callback.FixedUpdate);

    /// <summary>Whether a running behaviour that overrides FixedUpdate has work in the next step.</summary>
    public bool AnyFixedStepWork()
    {
        var stepping = registry.FixedUpdates.Items;
        for (var i = 0; i < stepping.Count; i++)
        {
            var b = stepping[i];
            if (b.State == LifeState.Running && !b.IsDestroyed && HasFixedStepWork(b))
            {
                return true;
            }
        }

        return false;
    }

    public void RunUpdates() => RunPhase(registry.Updates, Callback.Update);

    public void RunLateUpdates() => RunPhase(registry.LateUpdates, Callback.LateUpdate);

    public void ScheduleDestroy(EngineObject obj)
    {
        if (!destroyQueue.Contains(obj))
        {
            destroyQueue.Add(obj);
        }
    }

    public void ProcessDestroyQueue()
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

    public void DestroyNow(EngineObject obj)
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

        registry.MarkDirty();
        runtime.NoteChange();
    }

    // Entries are added only by RunStarts, which never runs inside a phase, and removed only
    // when the frame ends: the list can be read by index while call-backs run.
    private static void RunPhase(ComponentSet<Behaviour> phase, Callback callback)
    {
        var list = phase.Items;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.State == LifeState.Running && !b.IsDestroyed)
            {
                Call(b, callback);
            }
        }
    }

    private void Activate(Behaviour b)
    {
        if (b.IsDestroyed || !b.IsAttached)
        {
            return;
        }

        var nodeActive = b.Node.ActiveInHierarchy;
        if (nodeActive && b.State == LifeState.Created)
        {
            b.State = LifeState.Awoken;
            Call(b, Callback.Awake);
            if (b.IsDestroyed)
            {
                return;
            }

            // Awake may have switched its own node off: then OnEnable waits for the node to return.
            nodeActive = b.Node.ActiveInHierarchy;
        }

        var want = nodeActive && b.Enabled && b.State != LifeState.Created;
        if (want && !b.OnEnableInEffect)
        {
            switch (b.State)
            {
                case LifeState.Awoken:
                    b.State = LifeState.StartQueued;
                    startQueue.Add(b);
                    break;
                case LifeState.DisabledStartQueued:
                    b.State = LifeState.StartQueued;
                    break;
                case LifeState.StartedDisabled:
                    b.State = LifeState.Running;
                    break;
            }

            Call(b, Callback.OnEnable);
        }
        else if (!want && b.OnEnableInEffect)
        {
            Disable(b);
        }

        if (!nodeActive)
        {
            // Deactivating a node ends its routines; disabling a behaviour does not.
            runtime.Routines.StopOwnedBy(b);
        }
    }

    private static T[] Copy<T>(IReadOnlyList<T> items, out int count)
    {
        count = items.Count;
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
        {
            copy[i] = items[i];
        }

        return copy;
    }

    private static void Return<T>(T[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    private static void Disable(Behaviour b)
    {
        b.State = b.State switch
        {
            LifeState.StartQueued => LifeState.DisabledStartQueued,
            LifeState.Running => LifeState.StartedDisabled,
            _ => LifeState.Awoken,
        };
        Call(b, Callback.OnDisable);
    }

    private void DestroyNode(Node node)
    {
        var children = Copy(node.Children, out var childCount);
        for (var i = 0; i < childCount; i++)
        {
            DestroyNode(children[i]);
        }

        Return(children, childCount);
        var components = Copy(node.Components, out var componentCount);
        for (var i = 0; i < componentCount; i++)
        {
            DestroyComponent(components[i]);
        }

        Return(components, componentCount);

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
            if (b.OnEnableInEffect)
            {
                Disable(b);
            }

            runtime.Routines.StopOwnedBy(b);
            if (b.State != LifeState.Created)
            {
                Call(b, Callback.OnDestroy);
            }
        }

        c.IsDestroyed = true;
    }

    // A faulty answer is logged and counts as work: the behaviour goes on stepping as it always did.
    private static bool HasFixedStepWork(Behaviour b)
    {
        try
        {
            return b.HasFixedStepWork;
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
            return true;
        }
    }

    private static void Call(Behaviour b, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake:
                    b.Awake();
                    break;
                case Callback.OnEnable:
                    b.OnEnable();
                    break;
                case Callback.Start:
                    b.Start();
                    break;
                case Callback.FixedUpdate:
                    b.FixedUpdate();
                    break;
                case Callback.Update:
                    b.Update();
                    break;
                case Callback.LateUpdate:
                    b.LateUpdate();
                    break;
                case Callback.OnDisable:
                    b.OnDisable();
                    break;
                case Callback.OnDestroy:
                    b.OnDestroy();
                    break;
            }
        }
        catch (Exception ex)
        {
            // One faulty behaviour must not stop the frame for everybody else.
            Debug.LogException(ex);
        }
    }
}
