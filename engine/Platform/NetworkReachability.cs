namespace Engine.Platform;

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable,
    /// <summary>Through mobile data.</summary>
    ReachableViaCarrierDataNetwork,
    /// <summary>Through a local area network (Wi-Fi or cable).</summary>
    ReachableViaLocalAreaNetwork,
}
