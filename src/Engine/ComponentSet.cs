namespace Norvale.Engine;

/// <summary>
/// Components of one kind of one engine instance, kept in the order they were added to their
/// nodes. Members join and leave as their state changes (colliders and renderers on enable and
/// disable), so per-frame code reads the set instead of scanning every component. The app keeps
/// sets of its own (the plan's walls and objects) with <see cref="Join"/> and <see cref="Leave"/>.
/// </summary>
public sealed class ComponentSet<T> : IComponentSet where T : Component
{

    /// <summary>Read by index: a foreach over an interface would allocate on every pass.</summary>
    internal List<T> Items { get; } = new();

    /// <summary>Bumped whenever a member joins or leaves.</summary>
    public int Version { get; private set; }

    public int Count => Items.Count;

    public T this[int index] => Items[index];

    /// <summary>Adds a member at its place in creation order; false when it is one already.</summary>
    public bool Join(T component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var index = OrderIndex(component);
        if (index < Items.Count && ReferenceEquals(Items[index], component))
        {
            return false;
        }

        Items.Insert(index, component);
        Version++;
        return true;
    }

    /// <summary>Takes a member out; false when it was none.</summary>
    public bool Leave(T component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var index = OrderIndex(component);
        if (index == Items.Count || !ReferenceEquals(Items[index], component))
        {
            return false;
        }

        Items.RemoveAt(index);
        Version++;
        return true;
    }

    internal void Add(T component)
    {
        Items.Insert(OrderIndex(component), component);
        Version++;
    }

    internal void Remove(T component) => Leave(component);

    void IComponentSet.Add(Component component) => Add((T)component);

    void IComponentSet.Remove(Component component) => Remove((T)component);

    internal void RemoveDestroyed()
    {
        if (Items.RemoveAll(static c => c.IsDestroyed) > 0)
        {
            Version++;
        }
    }

    // Registration order grows with every component added, so one that joins again goes back to its old place.
    private int OrderIndex(T component)
    {
        var lo = 0;
        var hi = Items.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (Items[mid].Order < component.Order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
