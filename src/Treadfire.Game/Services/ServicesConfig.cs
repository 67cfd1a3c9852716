using System.Runtime.CompilerServices;
using System.Text.Json;
using Treadfire.Engine.Core;

namespace Treadfire.Game.Services;

/// The deployment values of the platform services: the primary network's rewarded ad unit, the fallback
/// network's game identifier and test flag, the four leaderboard identifiers and how many due points
/// the review prompt waits for. They come from <see cref="FileName"/> beside the executable; every
/// value has a built-in default, a missing file means all defaults, and a file that cannot be used is
/// named in a warning with its problem and the defaults are used instead (never half of a bad file).
public sealed class ServicesConfig
{
    public const string FileName = "treadfire-services.json";

    /// The fallback network's one rewarded placement.
    public const string FallbackPlacement = "Rewarded_Android";

    public string rewardedAdUnit = "treadfire-desktop-rewarded";
    public string fallbackGameId = "treadfire-desktop";
    public bool useTestAds;
    public string scoreLeaderboardId = "treadfire.survival_high_score";
    public string moneyLeaderboardId = "treadfire.total_earnings";
    public string scoreLeaderboardIdIos = "treadfire.ios.survival_high_score";
    public string moneyLeaderboardIdIos = "treadfire.ios.total_earnings";
    public int sessionsBeforeAsk = 3;

    /// The longest identifier accepted; anything longer is a mistake in the file.
    private const int MaxIdLength = 200;

    private static readonly ConditionalWeakTable<Runtime, ServicesConfig> PerRuntime = new();

    /// The file the executable reads.
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// The configuration of a running game, read from <see cref="DefaultPath"/> the first time a scene
    /// asks, so a bad file is reported once per run and not once per scene.
    public static ServicesConfig For(Runtime runtime) => PerRuntime.GetValue(runtime, r => Load(DefaultPath, r.Log));

    /// Reads <paramref name="path"/>; never throws.
    public static ServicesConfig Load(string path, Log log)
    {
        if (!File.Exists(path)) return new ServicesConfig();
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Refuse(path, "cannot be read: " + ex.Message, log);
        }
        var config = new ServicesConfig();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return Refuse(path, $"expected a JSON object, found {doc.RootElement.ValueKind}", log);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var problem = config.Apply(p);
                if (problem is not null) return Refuse(path, problem, log);
            }
        }
        catch (JsonException ex)
        {
            return Refuse(path, "not valid JSON: " + ex.Message, log);
        }
        return config;
    }

    private static ServicesConfig Refuse(string path, string problem, Log log)
    {
        log.Warn($"services configuration '{path}' {problem}; using the built-in defaults");
        return new ServicesConfig();
    }

    /// Takes one entry; returns what is wrong with it, or null.
    private string? Apply(JsonProperty p)
    {
        switch (p.Name)
        {
            case nameof(rewardedAdUnit): return Id(p, ref rewardedAdUnit);
            case nameof(fallbackGameId): return Id(p, ref fallbackGameId);
            case nameof(scoreLeaderboardId): return Id(p, ref scoreLeaderboardId);
            case nameof(moneyLeaderboardId): return Id(p, ref moneyLeaderboardId);
            case nameof(scoreLeaderboardIdIos): return Id(p, ref scoreLeaderboardIdIos);
            case nameof(moneyLeaderboardIdIos): return Id(p, ref moneyLeaderboardIdIos);
            case nameof(useTestAds):
                if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return $"has \"{p.Name}\" = {p.Value.GetRawText()}, expected true or false";
                useTestAds = p.Value.GetBoolean();
                return null;
            case nameof(sessionsBeforeAsk):
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var n) || n < 1)
                    return $"has \"{p.Name}\" = {p.Value.GetRawText()}, expected a whole number of at least 1";
                sessionsBeforeAsk = n;
                return null;
            default:
                // A misspelt key would otherwise be ignored without a word.
                return $"has an unknown entry \"{p.Name}\"";
        }
    }

    private static string? Id(JsonProperty p, ref string field)
    {
        if (p.Value.ValueKind != JsonValueKind.String) return $"has \"{p.Name}\" = {p.Value.GetRawText()}, expected a text";
        var s = p.Value.GetString()!;
        if (s.Length == 0 || s.Length > MaxIdLength || s.Any(char.IsControl))
            return $"has \"{p.Name}\" that is empty, longer than {MaxIdLength} characters or holds control characters";
        field = s;
        return null;
    }
}
