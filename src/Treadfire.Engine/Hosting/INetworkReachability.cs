namespace Treadfire.Engine.Hosting;

/// Whether the internet may be reachable, as the game asks it before offering online features.
public interface INetworkReachability
{
    bool IsReachable { get; }
}
