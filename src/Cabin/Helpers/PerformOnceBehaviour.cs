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

    /// <summary>Remembers <paramref name="token"/> as done without firing anything (a saved project opened has its size).</summary>
    public static void MarkDone(string token) => StoredSettings.SetString(token, token);

    protected override void OnEnable()
    {
        if (StoredSettings.GetString(OnceToken) == OnceToken)
        {
            return;
        }

        MarkDone(OnceToken);
        Routiner.InvokeNextFrame(EnableOnceObject.Invoke);
    }
}
