namespace Norvale.Helpers;

/// <summary>The camera source of the process; the host installs it, and without one there is no camera.</summary>
public static class CameraSources
{
    public static ICameraSource? Current { get; private set; }

    public static void Install(ICameraSource? source) => Current = source;

    internal static void ResetStatics() => Current = null;
}
