/*
 * Two render textures are wired crosswise once at start: the back camera draws the front face's
 * picture, and the front camera the back face's.
 */
using Norvale.Engine;
using Norvale.Engine.Rendering;

namespace Norvale.VolumetricView;

/// <summary>A pane whose two faces each show what a camera on its other side sees.</summary>
public sealed class PortalViewBehaviour : Behaviour
{
    /// <summary>
    /// Width and height alike, so each camera renders a square picture of 250 × 250 pixels.
    /// </summary>
    public const int TextureSize = 250;

    public Renderer? Front;
    public Renderer? Back;
    public Camera? FrontCamera;
    public Camera? BackCamera;

    protected override void Start()
    {
        var a = new RenderTexture(TextureSize, TextureSize, 1) { Name = "Portal A" };
        var b = new RenderTexture(TextureSize, TextureSize, 1) { Name = "Portal B" };
        // Each reference is checked on its own, so a missing camera still leaves its texture
        // assigned to the opposite face.
        if (FrontCamera is not null)
        {
            FrontCamera.TargetTexture = b;
        }

        if (BackCamera is not null)
        {
            BackCamera.TargetTexture = a;
        }

        if (Front is not null)
        {
            Front.Material.MainTexture = a;
        }

        if (Back is not null)
        {
            Back.Material.MainTexture = b;
        }
    }
}
