/*
 * Answers that Network.Reachability gives, taken from the first usable interface.
 */
namespace VexaEngine;

public enum NetworkReachability
{
    /// <summary>
    /// Zero, so an unset value reads as no network.
    /// </summary>
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
