namespace Treadfire.Game.Services;

/// Where the ad controller's one request stands; anything but <see cref="Idle"/> turns new requests away.
public enum AdState
{
    Idle = 0,
    Loading = 1,
    Showing = 2,
    WaitingFallback = 3,
    ShowingFallback = 4,
}
