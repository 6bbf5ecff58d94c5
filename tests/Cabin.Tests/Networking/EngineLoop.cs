using System.Diagnostics;

namespace Norvale.Cabin.Tests.Networking;

/// <summary>Runs frames of a test host until a request has reported back.</summary>
internal static class EngineLoop
{
    /// <summary>Frames until <paramref name="done"/> holds; false when <paramref name="limit"/> of real time passed first.</summary>
    public static bool RunUntil(CabinTestHost host, Func<bool> done, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > limit)
            {
                return false;
            }

            host.Frame();
            Thread.Sleep(1);
        }

        return true;
    }
}
