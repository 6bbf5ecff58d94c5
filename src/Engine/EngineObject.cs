namespace Norvale.Engine;

/// <summary>Base of everything the engine owns: nodes, components and loadable assets.</summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    public string Name { get; set; } = string.Empty;

    /// <summary>Process-unique id; meaningless in any other process.</summary>
    public int InstanceId { get; }

    /// <summary>True once the deferred destruction of this object has run.</summary>
    public bool IsDestroyed { get; internal set; }

    public int GetInstanceID() => InstanceId;

    /// <summary>Destroys a node or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        RuntimeOf(obj).Life.ScheduleDestroy(obj);
    }

    /// <summary>Destroys at once; for tools and tests, the app uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        RuntimeOf(obj).Life.DestroyNow(obj);
    }

    // Nodes and attached components belong to an instance; assets and loose objects to the current one.
    private static Runtime RuntimeOf(EngineObject obj) => obj switch
    {
        Node node => node.Runtime,
        Component { IsAttached: true } component => component.Node.Runtime,
        _ => Runtime.Current,
    };

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

public static class EngineObjectExtensions
{
    /// <summary>True for a reference that is set and not destroyed.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
