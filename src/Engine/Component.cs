namespace Norvale.Engine;

/// <summary>A piece of data or logic attached to a node.</summary>
public abstract class Component : EngineObject
{
    private Node? node;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => node ?? NotAttached();

    public Transform Transform => Node.Transform;

    public string Tag => Node.Tag;

    internal bool IsAttached => node is not null;

    /// <summary>The instance of the node; the current one while not attached.</summary>
    internal Runtime OwnerRuntime => node?.Runtime ?? Runtime.Current;

    /// <summary>Registration order in the engine instance: the order components were added to nodes.</summary>
    internal long Order { get; set; }

    internal void Attach(Node owner)
    {
        node = owner;
        Name = owner.Name;
    }

    // The instance's change count at the last change of what this component draws.
    private int drawnChangedAt;

    /// <summary>Stores a value the window draws and marks a change of this instance, unless the slot already holds it.</summary>
    private protected void SetDrawn<T>(ref T slot, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(slot, value))
        {
            slot = value;
            MarkDrawn();
        }
    }

    /// <summary>Something this component draws changed: the window draws its next frame.</summary>
    private protected void MarkDrawn()
    {
        var runtime = OwnerRuntime;
        runtime.NoteChange();
        drawnChangedAt = runtime.ChangeCount;
    }

    /// <summary>
    /// True when something this component draws (a line's positions or widths, a colour, a
    /// text) changed since the instance's <see cref="Runtime.ChangeCount"/> read <paramref name="changeCount"/>.
    /// </summary>
    public bool DrawingChangedSince(int changeCount) => drawnChangedAt - changeCount > 0;

    // Out of line, so that the getter stays small enough to be inlined in every query loop.
    private Node NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    public bool CompareTag(string tag) => Node.CompareTag(tag);
}
