namespace Norvale.Engine.Physics;

/// <summary>
/// The colliders of one kind of one engine instance that take part in queries, in creation order.
/// Colliders join on enable and leave on disable, so queries never look at inactive nodes.
/// </summary>
internal sealed class ColliderSet<T> where T : Behaviour
{
    /// <summary>Read by index: a foreach over an interface would allocate per query.</summary>
    public List<T> Items { get; } = new();

    public void Add(T collider) => Items.Insert(CreationIndex(collider), collider);

    public void Remove(T collider) => Items.Remove(collider);

    // Instance ids grow with creation, so a re-enabled collider goes back to its old place.
    private int CreationIndex(T collider)
    {
        var lo = 0;
        var hi = Items.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (Items[mid].InstanceId < collider.InstanceId)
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
