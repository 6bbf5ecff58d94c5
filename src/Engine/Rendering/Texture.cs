namespace Norvale.Engine.Rendering;

/// <summary>
/// Base of every picture a material, sprite or UI image can show. <see cref="Version"/> changes
/// whenever the pixels change, so the renderer knows when to upload them again.
/// </summary>
public abstract class Texture : EngineObject
{
    /// <summary>Width in pixels.</summary>
    public abstract int Width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int Height { get; }

    /// <summary>Sampling between texels; bilinear unless set.</summary>
    public FilterMode FilterMode { get; set => DrawChanges.Set(ref field, value); } = FilterMode.Bilinear;

    /// <summary>Coordinates outside 0..1 repeat unless set to clamp.</summary>
    public TextureWrapMode WrapMode { get; set => DrawChanges.Set(ref field, value); } = TextureWrapMode.Repeat;

    /// <summary>Bumped on every change of the pixels or the size; the renderer re-uploads when it differs.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Marks the pixels as changed.</summary>
    protected void BumpVersion()
    {
        Version++;
        DrawChanges.MarkCurrent();
    }
}
