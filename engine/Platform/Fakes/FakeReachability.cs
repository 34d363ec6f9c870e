/*
 * Reports a local network until a caller sets another state.
 */
namespace Engine.Platform.Fakes;

public sealed class FakeReachability : IReachabilityService
{
    public NetworkReachability Current { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}
