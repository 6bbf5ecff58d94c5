using Norvale.Engine;
using Ostwyn.Routines;

namespace Norvale.TopView;

/// <summary>
/// The change announcer of one wall. Any change of the plan calls <see cref="TriggerUpdateAll"/>;
/// every active hub then raises <see cref="ObjectUpdated"/> in the next fixed step and whatever
/// hangs on the wall (collider, segments, labels, doors) follows. Announcements are never merged:
/// each trigger is delivered.
/// </summary>
public sealed class UpdateHubBehaviour : Behaviour
{
    private static readonly List<UpdateHubBehaviour> hubsBuffer = new();
    private static readonly Action synchronize = SerializationBehaviour.Synchronize;

    /// <summary>Raised at once by every <see cref="TriggerUpdateAll"/>, before any hub's <see cref="ObjectUpdated"/>.</summary>
    public static event Action GlobalUpdate = delegate { };

    /// <summary>Raised in the fixed step after each <see cref="TriggerUpdate"/>; the payload is whatever the trigger passed.</summary>
    public event Action<object?> ObjectUpdated = delegate { };

    /// <summary>Announces a change of the plan to every active hub and has the plan written back at the end of the frame.</summary>
    public static void TriggerUpdateAll()
    {
        World.FindAll(hubsBuffer);
        try
        {
            foreach (var hub in hubsBuffer)
            {
                hub.TriggerUpdate(null);
            }
        }
        finally
        {
            hubsBuffer.Clear();
        }

        GlobalUpdate();
        Routiner.InvokeNextFrame(synchronize);
    }

    /// <summary>Raises <see cref="ObjectUpdated"/> with <paramref name="obj"/> in the next fixed step; n calls give n raises.</summary>
    public void TriggerUpdate(object? obj) => Routiner.InvokeOnFixedStep(() => ObjectUpdated(obj));

    internal static void ResetStatics() => GlobalUpdate = delegate { };
}
