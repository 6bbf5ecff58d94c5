using System.Numerics;

namespace Norvale.Engine.Rendering;

/// <summary>
/// How a surface looks: shader, tint colour and main texture with its offset and scale.
/// One material is shared by every renderer that uses it; a renderer's
/// <see cref="Renderer.Material"/> makes a private copy for changes that must stay local.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>A white opaque material with the standard shader.</summary>
    public Material()
        : this(Shader.Standard)
    {
    }

    /// <summary>A white material with the given shader.</summary>
    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = shader.Name;
    }

    /// <summary>A copy of <paramref name="source"/>; the texture itself is shared, not copied.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        CopyPropertiesFrom(source);
    }

    /// <summary>The shader; its kind decides how the renderer draws.</summary>
    public Shader Shader { get; set => DrawChanges.Set(ref field, value); }

    /// <summary>The drawing kind: the shader's kind; setting it switches to the built-in shader of that kind.</summary>
    public MaterialKind Kind
    {
        get => Shader.Kind;
        set => Shader = Shader.ForKind(value);
    }

    /// <summary>Tint multiplied with the texture; white by default.</summary>
    public Color Color { get; set => DrawChanges.Set(ref field, value); } = Color.White;

    /// <summary>The main texture, or null for the plain colour.</summary>
    public Texture? MainTexture { get; set => DrawChanges.Set(ref field, value); }

    /// <summary>Added to texture coordinates after scaling.</summary>
    public Vector2 MainTextureOffset { get; set => DrawChanges.Set(ref field, value); }

    /// <summary>Texture coordinates are multiplied by this: (2, 1) repeats the texture twice across.</summary>
    public Vector2 MainTextureScale { get; set => DrawChanges.Set(ref field, value); } = Vector2.One;

    /// <summary>Takes colour, texture, offset and scale of <paramref name="source"/> (the shader stays).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
    }

    /// <summary>The texture coordinate the renderer samples for a mesh coordinate: uv × scale + offset.</summary>
    public Vector2 TransformUv(Vector2 uv) => (uv * MainTextureScale) + MainTextureOffset;
}
