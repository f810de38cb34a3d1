using System.Net.NetworkInformation;

namespace VexaEngine;

/// <summary>Whether the machine can reach a network, and how.</summary>
public static class Network
{
    static NetworkReachability? forced;

    /// <summary>On a desktop any working non-loopback interface counts as a local area network.</summary>
    public static NetworkReachability Reachability
    {
        get
        {
            if (forced.HasValue) return forced.Value;
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus != OperationalStatus.Up) continue;
                    if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                    return nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                        ? NetworkReachability.ReachableViaCarrierDataNetwork
                        : NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            catch (NetworkInformationException e)
            {
                Log.Warning("network state unknown: " + e.Message);
            }
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>Pins the answer (tests, an offline switch in the player); null goes back to the machine's.</summary>
    public static void Force(NetworkReachability? value) => forced = value;
}
