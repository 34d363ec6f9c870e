namespace Engine.Platform;

/// <summary>Whether, and how, the network can be reached right now.</summary>
public interface IReachabilityService
{
    NetworkReachability Current { get; }
}
