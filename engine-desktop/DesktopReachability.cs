using System.Net.NetworkInformation;

namespace Engine.Platform.Desktop;

/// <summary>
/// A desktop counts as reachable over the local network whenever any network interface is up;
/// the loopback one counts too, so that servers on this machine are reachable without a network.
/// </summary>
public sealed class DesktopReachability : IReachabilityService
{
    public NetworkReachability Current
    {
        get
        {
            try
            {
                return NetworkInterface.GetAllNetworkInterfaces().Any(n => n.OperationalStatus == OperationalStatus.Up)
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
    }
}
