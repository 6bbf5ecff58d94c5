namespace Norvale.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world. A renderer draws while it is enabled and its node is
/// active. Materials are shared unless made private: reading <see cref="Material"/> replaces a
/// shared material by a private copy first.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] materials = [null];
    private bool[] owned = [false];
    private RenderRegistry? registeredIn;

    /// <summary>Draw order among renderers of the same kind of pass: higher is drawn later, on top.</summary>
    public int SortingOrder { get; set => SetDrawn(ref field, value); }

    /// <summary>True while the renderer is drawn: enabled, on an active node, not destroyed.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The first material as it is (possibly shared with other renderers); assigning shares it.</summary>
    public Material? SharedMaterial
    {
        get => materials[0];
        set
        {
            SetDrawn(ref materials[0], value);
            owned[0] = false;
        }
    }

    /// <summary>
    /// This renderer's own first material: the first read replaces a shared one by a private copy
    /// (or a new white material when there is none). Assigning hands the material over as this
    /// renderer's own: a later read returns it as it is.
    /// </summary>
    public Material Material
    {
        get => Own(0);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            SetDrawn(ref materials[0], value);
            owned[0] = true;
        }
    }

    /// <summary>All materials as they are (a copy of the list, one per sub-mesh); assigning shares them.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            materials = value.Length == 0 ? [null] : (Material?[])value.Clone();
            owned = new bool[materials.Length];
            MarkDrawn();
        }
    }

    /// <summary>All materials, each made private on this read as <see cref="Material"/> does; assigning hands them over as own.</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[materials.Length];
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = Own(i);
            }

            return result;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0)
            {
                SharedMaterials = [];
                return;
            }

            materials = value.Select(static m => m ?? throw new ArgumentException("A material list cannot hold an empty entry.")).ToArray<Material?>();
            owned = Enumerable.Repeat(true, materials.Length).ToArray();
            MarkDrawn();
        }
    }

    protected internal sealed override void OnEnable() => registeredIn = RenderRegistry.Join(this);

    protected internal sealed override void OnDisable() => RenderRegistry.Leave(ref registeredIn, this);

    private Material Own(int index)
    {
        var current = materials[index];
        if (!owned[index] || current is null)
        {
            current = current is null ? new Material() : new Material(current) { Name = current.Name + " (Instance)" };
            materials[index] = current;
            owned[index] = true;
        }

        return current;
    }
}
