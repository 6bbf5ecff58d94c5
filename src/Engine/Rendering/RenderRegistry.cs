namespace Norvale.Engine.Rendering;

/// <summary>
/// What one engine instance draws: its renderers, world labels and cameras, each in the order it
/// was added to its node. Members join on enable and leave on disable (or destruction), so a
/// renderer reads these sets instead of scanning every component each frame.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> drawOrder = new();
    private int drawOrderVersion = -1;
    private bool depthChanged;

    public ComponentSet<MeshRenderer> Meshes { get; } = new();

    public ComponentSet<LineRenderer> Lines { get; } = new();

    public ComponentSet<SpriteRenderer> Sprites { get; } = new();

    public ComponentSet<TextLabel> Labels { get; } = new();

    /// <summary>The lights that shine, in creation order.</summary>
    public ComponentSet<Light> Lights { get; } = new();

    /// <summary>The cameras that draw, in creation order.</summary>
    public ComponentSet<Camera> Cameras { get; } = new();

    /// <summary>The first camera, in creation order, tagged <see cref="Camera.MainCameraTag"/>; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            var cameras = Cameras.Items;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].Node.CompareTag(Camera.MainCameraTag))
                {
                    return cameras[i];
                }
            }

            return null;
        }
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the cameras by depth, then creation.</summary>
    public void GetDrawOrder(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (depthChanged || drawOrderVersion != Cameras.Version)
        {
            SortDrawOrder();
        }

        results.Clear();
        results.AddRange(drawOrder);
    }

    internal void DepthChanged() => depthChanged = true;

    /// <summary>Adds a renderer, label, camera or light to its set; returns this registry, which it leaves again.</summary>
    internal static RenderRegistry Join(Behaviour drawn)
    {
        var registry = drawn.Node.Runtime.Service<RenderRegistry>();
        registry.SetOf(drawn).Add(drawn);
        return registry;
    }

    internal static void Leave(ref RenderRegistry? registry, Behaviour drawn)
    {
        registry?.SetOf(drawn).Remove(drawn);
        registry = null;
    }

    private IComponentSet SetOf(Behaviour drawn) => drawn switch
    {
        MeshRenderer => Meshes,
        LineRenderer => Lines,
        SpriteRenderer => Sprites,
        TextLabel => Labels,
        Camera => Cameras,
        Light => Lights,
        _ => throw new ArgumentException($"{drawn.GetType().Name} is not drawn.", nameof(drawn)),
    };

    // Only when a camera joined, left or changed its depth. Insertion sort: stable, so equal
    // depths keep creation order, and free of allocation.
    private void SortDrawOrder()
    {
        drawOrder.Clear();
        drawOrder.AddRange(Cameras.Items);
        for (var i = 1; i < drawOrder.Count; i++)
        {
            var camera = drawOrder[i];
            var j = i - 1;
            while (j >= 0 && drawOrder[j].Depth > camera.Depth)
            {
                drawOrder[j + 1] = drawOrder[j];
                j--;
            }

            drawOrder[j + 1] = camera;
        }

        drawOrderVersion = Cameras.Version;
        depthChanged = false;
    }
}
