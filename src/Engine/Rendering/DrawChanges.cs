namespace Norvale.Engine.Rendering;

/// <summary>
/// Whether anything that is drawn has changed since the host last drew. Every writer of drawn
/// state counts a change of its instance (<see cref="Runtime.ChangeCount"/>): transforms,
/// activation and enabling, components added or destroyed, renderers, materials, meshes,
/// textures, world text, cameras, the UI model and the screen size. A setter given the value it
/// already holds counts nothing, so code that writes the same value every frame leaves a still
/// picture still.
/// </summary>
public sealed class DrawChanges : IRuntimeService
{
    private Runtime? runtime;

    // A new instance has never been drawn, so its first frame always counts as changed.
    private int taken = -1;

    /// <summary>True while a change has not been taken by a drawn frame yet.</summary>
    public bool Pending => Owner.ChangeCount != taken;

    private Runtime Owner => runtime ?? throw new InvalidOperationException("DrawChanges is a service of an engine instance: get it with Runtime.Service.");

    void IRuntimeService.Attach(Runtime owner) => runtime = owner;

    public void Mark() => Owner.NoteChange();

    /// <summary>Whether anything changed since the last call; the host asks once per frame, just before it would draw.</summary>
    public bool Take()
    {
        var changed = Pending;
        taken = Owner.ChangeCount;
        return changed;
    }

    /// <summary>Marks the current engine instance (for drawn things that belong to no node: materials, textures, meshes).</summary>
    public static void MarkCurrent() => Runtime.Current.NoteChange();

    /// <summary>Stores <paramref name="value"/> and marks the current instance, unless the slot already holds it.</summary>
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
