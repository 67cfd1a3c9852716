using Treadfire.Engine.Hosting;
using Treadfire.Engine.Storage;

namespace Treadfire.Engine.Core;

/// How a runtime is set up: where the profile lives, the random seed, and which services to use.
public sealed class RuntimeOptions
{
    /// Profile file; null keeps the store in memory only (tests).
    public string? ProfilePath { get; init; }

    /// Settings file (<c>settings.json</c> beside the profile); null keeps the defaults in memory only.
    public string? SettingsPath { get; init; }

    /// A ready store to use instead of opening <see cref="ProfilePath"/>.
    public KeyStore? Store { get; init; }

    /// Seed of every random draw; null picks one from the clock.
    public int? Seed { get; init; }

    /// Forces the network to read as not reachable.
    public bool Offline { get; init; }

    public INetworkReachability? Network { get; init; }

    public Log? Log { get; init; }

    /// Log file; null writes to standard error only.
    public string? LogFilePath { get; init; }

    public bool Headless { get; init; } = true;
}
