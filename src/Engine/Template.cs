using System.Numerics;

namespace Norvale.Engine;

/// <summary>
/// A stored node hierarchy built by code. Instantiating builds the whole hierarchy first, then
/// runs Awake and OnEnable of its behaviours. Run-time settings of a template are properties of
/// the template object that <see cref="Build"/> reads.
/// </summary>
public abstract class Template : EngineObject
{
    /// <summary>Creates the hierarchy under <paramref name="parent"/> and returns its root.</summary>
    protected abstract Node Build(Node? parent);

    public Node Instantiate(Node? parent = null)
    {
        using ((parent?.Runtime ?? Runtime.Current).BeginBuild())
        {
            var root = Build(parent);
            if (parent is not null && root.Parent != parent)
            {
                root.SetParent(parent, worldPositionStays: false);
            }

            return root;
        }
    }

    public Node Instantiate(Vector3 position, Quaternion rotation, Node? parent = null)
    {
        using ((parent?.Runtime ?? Runtime.Current).BeginBuild())
        {
            var root = Instantiate(parent);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            return root;
        }
    }

    /// <summary>Instantiates and returns the root's component of type T.</summary>
    public T Instantiate<T>(Node? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");
}

/// <summary>A template given by a builder function; the usual way to register one.</summary>
public sealed class DelegateTemplate : Template
{
    private readonly Func<Node?, Node> build;

    public DelegateTemplate(string name, Func<Node?, Node> build)
    {
        Name = name;
        this.build = build;
    }

    protected override Node Build(Node? parent) => build(parent);
}
