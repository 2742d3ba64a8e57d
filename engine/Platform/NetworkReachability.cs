namespace Pelloran.Engine.Platform;

/// <summary>Whether the machine can reach a network, as <see cref="DeviceInfo.NetworkReachability"/> reports it.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
