namespace Quarry.Engine;

/// <summary>Whether the internet may be reachable. It says nothing about a given server answering.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
