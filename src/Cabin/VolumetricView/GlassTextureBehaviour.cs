/*
 * Switches a pane's renderer between two shared materials: Awake finds the renderer and the
 * nearest opening above the node, and LateUpdate then follows that opening's Active flag while a
 * key, button or touch is held.
 */
using Norvale.Engine;
using Norvale.Engine.Input;
using Norvale.Engine.Rendering;

namespace Norvale.VolumetricView;

/// <summary>A window pane: glass while its opening is seen through, the plain pane material otherwise.</summary>
public sealed class GlassTextureBehaviour : Behaviour
{
    private EmptyDoorwayBehaviour? emptyDoorway;
    private Renderer? renderer;

    public Material? Glass;
    public Material? Texture;

    protected override void Awake()
    {
        renderer = Node.GetComponent<Renderer>();
        emptyDoorway = Node.Parent?.GetComponentInParent<EmptyDoorwayBehaviour>();
        Show(Glass);
    }

    protected override void LateUpdate()
    {
        if (UserInput.AnyKeyOrButtonHeld || UserInput.TouchCount > 0)
        {
            // Without an opening the comparison is false, so the pane takes Texture.
            Show(emptyDoorway?.Active == true ? Glass : Texture);
        }
    }

    private void Show(Material? material)
    {
        if (renderer is not null && material is not null && !ReferenceEquals(renderer.SharedMaterial, material))
        {
            renderer.SharedMaterial = material;
        }
    }
}
