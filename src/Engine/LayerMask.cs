/*
 * Packs layer numbers into the bits of an int and maps names to those numbers. GetMask looks names
 * up through Layers in the current Runtime's LayerNames, so they must be defined before the mask
 * is built. A finished mask is a plain value that later renames do not change.
 */
namespace Norvale.Engine;

/// <summary>A bit set of layers 0..31 that filters physics queries.</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>
    /// Minus one has all 32 bits set, the sign bit for layer 31 included.
    /// </summary>
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>
    /// The range check is needed because an int shift uses only the low five bits of its count:
    /// layer 32 would test bit 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and <= 31 && (Value & (1 << layer)) != 0;

    public static LayerMask FromLayers(params int[] layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            mask |= 1 << layer;
        }

        return new LayerMask(mask);
    }

    /// <summary>The mask of the named layers of the current instance; unknown names are ignored.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = Layers.NameToLayer(name);
            // An unknown name gives -1, and 1 << -1 would set bit 31.
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return new LayerMask(mask);
    }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);
}

/// <summary>Names of the 32 layers; set up by the app's scene configuration.</summary>
public sealed class LayerNames
{
    private readonly string?[] names = new string?[32];

    public LayerNames()
    {
        names[0] = "Default";
    }

    public void Define(int layer, string name)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0..31.");
        }

        names[layer] = name;
    }

    /// <summary>
    /// The lowest layer wins when two share a name.
    /// </summary>
    public int NameToLayer(string name) => Array.IndexOf(names, name);

    public string? LayerToName(int layer) => layer is >= 0 and <= 31 ? names[layer] : null;
}

public static class Layers
{
    private static LayerNames Names => Runtime.Current.Service<LayerNames>();

    public static void Define(int layer, string name) => Names.Define(layer, name);

    public static int NameToLayer(string name) => Names.NameToLayer(name);

    public static string? LayerToName(int layer) => Names.LayerToName(layer);
}
