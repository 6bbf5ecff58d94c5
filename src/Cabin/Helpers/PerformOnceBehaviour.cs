using Norvale.Engine;
using Ostwyn.Routines;

namespace Norvale.Helpers;

/// <summary>
/// Fires its hook the first time it is enabled on this computer: the stored setting under
/// <see cref="OnceToken"/> remembers it until the key is deleted (a new project deletes
/// "DementionsPanel", so that panel shows again for each new project).
/// </summary>
public sealed class PerformOnceBehaviour : Behaviour
{
    public string OnceToken = string.Empty;

    public EventHook EnableOnceObject { get; } = new();

    protected override void OnEnable()
    {
        if (StoredSettings.GetString(OnceToken) == OnceToken)
        {
            return;
        }

        StoredSettings.SetString(OnceToken, OnceToken);
        Routiner.InvokeNextFrame(EnableOnceObject.Invoke);
    }
}
