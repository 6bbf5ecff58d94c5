using System.Numerics;

namespace Norvale.Engine;

/// <summary>An object of the scene hierarchy: name, tag, layer, active flag, parent, children, components.</summary>
public sealed class Node : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Node> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    // Kept by the activation walk (SetActive, SetParent), so a check costs no walk to the root.
    private bool activeInHierarchy;
    private int layer;

    /// <summary>
    /// Creates a node under <paramref name="parent"/> in the parent's engine instance, or at the
    /// root of the current instance's active scene.
    /// </summary>
    public Node(string name = "Node", Node? parent = null)
        : this(parent?.Runtime ?? Runtime.Current, name, parent)
    {
    }

    /// <summary>Creates a node at the root of <paramref name="runtime"/>'s active scene.</summary>
    public Node(Runtime runtime, string name = "Node")
        : this(runtime, name, null)
    {
    }

    private Node(Runtime runtime, string name, Node? parent)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Name = name;
        Runtime = runtime;
        Transform = new Transform(this);
        runtime.Registry.AddNode(this);
        if (parent is null)
        {
            Scene = runtime.Scenes.ActiveScene;
            Scene.AddRoot(this);
            activeInHierarchy = true;
        }
        else
        {
            Scene = parent.Scene;
            Parent = parent;
            parent.children.Add(this);
            activeInHierarchy = parent.activeInHierarchy;
        }

        runtime.NoteChange();
    }

    /// <summary>The engine instance this node was created in; its components live there too.</summary>
    public Runtime Runtime { get; }

    public Transform Transform { get; }

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => children;

    public IReadOnlyList<Component> Components => components;

    public Scene Scene { get; internal set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer 0..31, used by physics layer masks.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            }

            if (layer != value)
            {
                layer = value;
                Runtime.NoteChange();
            }
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates; OnEnable/OnDisable run at once for the behaviours that change.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        UpdateActiveInHierarchy();
        Runtime.NoteChange();
        Runtime.Life.RefreshActivation(this);
    }

    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && parent.Runtime != Runtime)
        {
            throw new InvalidOperationException("A node cannot move into another engine instance.");
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A node cannot become its own descendant.");
            }
        }

        var worldPosition = Transform.Position;
        var worldRotation = Transform.Rotation;
        var lossy = Transform.LossyScale;

        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent.children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent.children.Add(this);
            MoveToScene(parent.Scene);
        }

        Transform.Changed();
        if (worldPositionStays)
        {
            Transform.Position = worldPosition;
            Transform.Rotation = worldRotation;
            // Divide by the stretch the new parent gives each of this node's axes, which swaps
            // the parent's axes for a child turned by 90° against it.
            var parentScale = parent?.Transform.AxisStretch(Transform.LocalRotation) ?? Vector3.One;
            Transform.LocalScale = new Vector3(
                SafeDivide(lossy.X, parentScale.X),
                SafeDivide(lossy.Y, parentScale.Y),
                SafeDivide(lossy.Z, parentScale.Z));
        }

        UpdateActiveInHierarchy();
        Runtime.Life.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component; outside a template build its Awake and OnEnable run at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already attached.");
        }

        component.Attach(this);
        components.Add(component);
        Runtime.Life.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list.ToArray();
    }

    /// <summary>Depth-first, this node first; inactive nodes are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            var found = n.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>True when <paramref name="other"/> is this node or one of its descendants.</summary>
    public bool IsSelfOrDescendant(Node other)
    {
        for (var n = other; n is not null; n = n.Parent)
        {
            if (n == this)
            {
                return true;
            }
        }

        return false;
    }

    public Node? Find(string childName)
    {
        foreach (var child in children)
        {
            if (child.Name == childName)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>First active node with the tag in the loaded scenes, in creation order.</summary>
    public static Node? FindWithTag(string tag) => Runtime.Current.Registry.FindNodeWithTag(tag);

    public static Node[] FindAllWithTag(string tag) => Runtime.Current.Registry.FindNodesWithTag(tag);

    internal void RemoveComponent(Component component) => components.Remove(component);

    // Sets the flag of this node and its descendants from their own flags and their parents'.
    private void UpdateActiveInHierarchy()
    {
        var value = activeSelf && (Parent is null || Parent.activeInHierarchy);
        if (value == activeInHierarchy)
        {
            // Each descendant's flag depends on this one and its own: none of them changes.
            return;
        }

        activeInHierarchy = value;
        foreach (var child in children)
        {
            child.UpdateActiveInHierarchy();
        }
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent.children.Remove(this);
        }
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in children)
        {
            child.MoveToScene(scene);
        }
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in children)
        {
            child.CollectInChildren(list, includeInactive);
        }
    }

    private static float SafeDivide(float a, float b) => b == 0 ? a : a / b;
}
