namespace Norvale.Engine;

/// <summary>
/// The nodes and components of one engine instance in creation order, and the per-phase lists
/// of started behaviours whose type overrides FixedUpdate, Update or LateUpdate. The lists hold
/// started behaviours whether enabled or not (the phase checks), so a behaviour enabled again
/// takes part from the next call; destroyed entries leave at the end of the frame.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly List<Component> components = new();
    private readonly List<Node> nodes = new();
    private readonly Dictionary<Type, object> sets = new();
    private long nextOrder;
    private bool dirty;

    public ComponentSet<Behaviour> FixedUpdates { get; } = new();

    public ComponentSet<Behaviour> Updates { get; } = new();

    public ComponentSet<Behaviour> LateUpdates { get; } = new();

    public void AddNode(Node node) => nodes.Add(node);

    public void Add(Component component)
    {
        component.Order = nextOrder++;
        components.Add(component);
    }

    /// <summary>The registered set of T (members join themselves), created on first use.</summary>
    public ComponentSet<T> Set<T>() where T : Component
    {
        if (!sets.TryGetValue(typeof(T), out var set))
        {
            set = new ComponentSet<T>();
            sets[typeof(T)] = set;
        }

        return (ComponentSet<T>)set;
    }

    /// <summary>A behaviour's Start ran: from now on it is called in the phases its type overrides.</summary>
    public void AddToPhases(Behaviour behaviour)
    {
        var phases = PhaseOverrides.Of(behaviour.GetType());
        if ((phases & Phases.FixedUpdate) != 0)
        {
            FixedUpdates.Add(behaviour);
        }

        if ((phases & Phases.Update) != 0)
        {
            Updates.Add(behaviour);
        }

        if ((phases & Phases.LateUpdate) != 0)
        {
            LateUpdates.Add(behaviour);
        }
    }

    public void MarkDirty() => dirty = true;

    /// <summary>Drops destroyed entries; once per frame, after the deferred destruction.</summary>
    public void Compact()
    {
        if (!dirty)
        {
            return;
        }

        dirty = false;
        components.RemoveAll(static c => c.IsDestroyed);
        nodes.RemoveAll(static n => n.IsDestroyed);
        FixedUpdates.RemoveDestroyed();
        Updates.RemoveDestroyed();
        LateUpdates.RemoveDestroyed();
    }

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

    public Node? FindNodeWithTag(string tag)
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

    public Node[] FindNodesWithTag(string tag)
    {
        var found = new List<Node>();
        foreach (var n in nodes)
        {
            if (!n.IsDestroyed && n.Tag == tag && n.ActiveInHierarchy)
            {
                found.Add(n);
            }
        }

        return found.ToArray();
    }

    public Node? FindNode(string name)
    {
        foreach (var n in nodes)
        {
            if (!n.IsDestroyed && n.Name == name && n.ActiveInHierarchy)
            {
                return n;
            }
        }

        return null;
    }
}
