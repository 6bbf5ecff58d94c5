using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D.TextureAtlases;
using Norvale.Desktop.Rendering;

namespace Norvale.Desktop.UI.Views;

/// <summary>What every control view draws with: the look, the GPU textures and the round disc of knobs and rings.</summary>
internal sealed class ViewContext(CabinTheme theme, GpuTextures textures, Texture2D disc)
{
    public CabinTheme Theme { get; } = theme;

    public GpuTextures Textures { get; } = textures;

    public TextureRegion Disc { get; } = new(disc);

    /// <summary>True while the bridge writes the model into the widgets: edits seen then are its own, not the user's.</summary>
    public bool Syncing { get; set; }
}
