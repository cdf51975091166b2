namespace Hangline.Engine;

/// <summary>How the device can reach the internet.</summary>
public enum NetworkReachability
{
    /// <summary>No usable network.</summary>
    NotReachable,

    /// <summary>Only a mobile data network is up.</summary>
    ReachableViaCarrierDataNetwork,

    /// <summary>A wired or wireless local network is up.</summary>
    ReachableViaLocalAreaNetwork,
}
