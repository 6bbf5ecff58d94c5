namespace Norvale.Engine.Rendering;

/// <summary>
/// A named way of drawing that materials refer to. The renderer draws by <see cref="Kind"/>;
/// swapping a material's shader (walk mode, see-through walls) changes how its surfaces show.
/// </summary>
public sealed class Shader
{
    private static readonly Shader[] BuiltIn =
    [
        new("Standard", MaterialKind.Opaque),
        new("Glass", MaterialKind.Glass),
        new("Masked", MaterialKind.Masked),
        new("Mask", MaterialKind.Mask),
        new("Shade", MaterialKind.Shade),
    ];

    /// <summary>A shader of a name and a kind.</summary>
    public Shader(string name, MaterialKind kind)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Kind = kind;
    }

    /// <summary>The shader's name, as scenes refer to it.</summary>
    public string Name { get; }

    /// <summary>How surfaces with this shader are drawn.</summary>
    public MaterialKind Kind { get; }

    /// <summary>The built-in opaque lit shader, "Standard".</summary>
    public static Shader Standard => BuiltIn[0];

    /// <summary>The built-in see-through shader, "Glass".</summary>
    public static Shader Glass => BuiltIn[1];

    /// <summary>The built-in shader left out under masks, "Masked".</summary>
    public static Shader Masked => BuiltIn[2];

    /// <summary>The built-in invisible mask writer, "Mask".</summary>
    public static Shader Mask => BuiltIn[3];

    /// <summary>The built-in darkening of a shadow laid on a surface, "Shade".</summary>
    public static Shader Shade => BuiltIn[4];

    /// <summary>The built-in shader of a kind.</summary>
    public static Shader ForKind(MaterialKind kind) => BuiltIn[(int)kind];

    /// <summary>The built-in shader of that name (ordinal, case-sensitive), or null.</summary>
    public static Shader? Find(string name) => Array.Find(BuiltIn, s => s.Name == name);

    /// <inheritdoc/>
    public override string ToString() => $"Shader '{Name}' ({Kind})";
}
