using System.Net.NetworkInformation;

namespace Norvale.Networking;

/// <summary>Whether the service can be reached at all, asked before a request goes out.</summary>
public static class NetworkReachability
{
    /// <summary>Replaces the device's answer (tests switch the network off with it); null asks the device.</summary>
    public static Func<bool>? Override { get; set; }

    /// <summary>This machine is always reachable; anything else needs a network interface that is up.</summary>
    public static bool IsReachable(Uri host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Override is { } probe)
        {
            return probe();
        }

        if (host.IsLoopback)
        {
            return true;
        }

        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            // A device that cannot tell is given the benefit of the doubt; the request says the rest.
            return true;
        }
    }

    internal static void ResetStatics() => Override = null;
}
