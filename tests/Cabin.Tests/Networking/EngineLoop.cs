using System.Diagnostics;
using Norvale.Entities;
using Norvale.Networking;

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

    /// <summary>Logs in and runs frames until the outcome arrives: ("success" or "failure", the message).</summary>
    public static (string, string) LogIn(CabinTestHost host, string login, string password, TimeSpan limit)
    {
        (string, string)? outcome = null;
        NetworkHelper.Login(login, password, m => outcome = ("success", m), m => outcome = ("failure", m));
        Assert.True(RunUntil(host, () => outcome is not null, limit), "the login never reported back");
        return outcome!.Value;
    }

    /// <summary>Sends the project and runs frames until the outcome arrives: "success" or "invalid".</summary>
    public static string Send(CabinTestHost host, CurrentCabin cabin, string screenshot, TimeSpan limit)
    {
        string? outcome = null;
        NetworkHelper.SendProject(cabin, screenshot, () => outcome = "invalid", () => outcome = "success");
        Assert.True(RunUntil(host, () => outcome is not null, limit), "the send never reported back");
        return outcome!;
    }
}
