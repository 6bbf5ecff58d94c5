/*
 * Tracks a scene's root nodes, which SceneSet destroys when another scene replaces the active one.
 */
namespace Norvale.Engine;

/// <summary>A loaded scene: its build index, name and root nodes.</summary>
public sealed class Scene
{
    private readonly List<Node> roots = new();

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }

    public string Name { get; }

    /// <summary>
    /// Live view of the list; copy it before a loop that may add or remove roots.
    /// </summary>
    public IReadOnlyList<Node> RootNodes => roots;

    internal void AddRoot(Node node) => roots.Add(node);

    internal void RemoveRoot(Node node) => roots.Remove(node);

    public override string ToString() => $"Scene {BuildIndex} '{Name}'";
}
