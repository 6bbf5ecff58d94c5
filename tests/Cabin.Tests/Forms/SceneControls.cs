using Norvale.Engine;

namespace Norvale.Cabin.Tests.Forms;

/// <summary>Finds the active controls of a built scene by their node's name and, where names repeat, its parent's.</summary>
internal static class SceneControls
{
    public static T Get<T>(string nodeName, string? parentName = null) where T : Component =>
        World.FindAll<T>().Single(c => c.Node.Name == nodeName && (parentName is null || c.Node.Parent?.Name == parentName));

    public static bool Has<T>(string nodeName) where T : Component => World.FindAll<T>().Any(c => c.Node.Name == nodeName);
}
