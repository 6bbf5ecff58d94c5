using System.Numerics;
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.VolumetricView;

/// <summary>Texture placement that must stay on one node: a private copy of its renderer's material.</summary>
internal static class MaterialTiling
{
    /// <summary>Gives the node's renderer its own copy of its material with the texture scale (and offset) given.</summary>
    public static void Retile(Node node, Vector2 scale, Vector2? offset = null)
    {
        if (node.GetComponent<Renderer>() is not { SharedMaterial: { } shared } renderer)
        {
            return;
        }

        var copy = new Material(shared) { Name = shared.Name + " (Instance)", MainTextureScale = scale };
        if (offset is { } o)
        {
            copy.MainTextureOffset = o;
        }

        renderer.Material = copy;
    }
}
