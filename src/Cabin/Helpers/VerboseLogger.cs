namespace Norvale.Helpers;

/// <summary>The sink of verbose diagnostics: they are kept out of the debug log on purpose.</summary>
public static class VerboseLogger
{
    public static void Log(string message)
    {
        _ = message;
    }
}
