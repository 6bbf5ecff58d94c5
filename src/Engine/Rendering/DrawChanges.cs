namespace Norvale.Engine.Rendering;

/// <summary>
/// Whether anything that is drawn has changed since the host last drew. Every writer of drawn
/// state marks it: transforms, activation and enabling, components added or destroyed,
/// renderers, materials, meshes, textures, world text, cameras, the UI model and the screen
/// size. A setter that is given the value it already holds marks nothing, so code that writes
/// the same value every frame leaves a still picture still.
/// </summary>
public sealed class DrawChanges
{
    // A new instance has never been drawn, so its first frame always counts as changed.
    private long version = 1;
    private long taken;

    /// <summary>True while a change has not been taken by a drawn frame yet.</summary>
    public bool Pending => version != taken;

    /// <summary>Counts the changes; it moves whenever <see cref="Mark"/> runs.</summary>
    public long Version => version;

    public void Mark() => version++;

    /// <summary>Whether anything changed since the last call; the host asks once per frame, just before it would draw.</summary>
    public bool Take()
    {
        var changed = version != taken;
        taken = version;
        return changed;
    }

    /// <summary>Marks the current engine instance.</summary>
    public static void MarkCurrent() => Runtime.Current.Service<DrawChanges>().Mark();

    /// <summary>Stores <paramref name="value"/> and marks a change, unless the slot already holds it.</summary>
    internal static void Set<T>(ref T slot, T value)
    {
        if (EqualityComparer<T>.Default.Equals(slot, value))
        {
            return;
        }

        slot = value;
        MarkCurrent();
    }
}
