using System.Net.NetworkInformation;

namespace Treadfire.Engine.Hosting;

/// The platform's answer: reachable when a network interface other than loopback is up.
/// <see cref="Offline"/> always answers no (the <c>--offline</c> switch and tests).
public sealed class NetworkReachability : INetworkReachability
{
    private readonly bool _forceOffline;

    private NetworkReachability(bool forceOffline) => _forceOffline = forceOffline;

    public static readonly NetworkReachability Offline = new(true);
    public static readonly NetworkReachability System = new(false);

    public bool IsReachable => !_forceOffline && AnyInterfaceUp();

    private static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return true;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }
}
