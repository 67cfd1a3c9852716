using System.Globalization;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Game.Autopilot;
using Treadfire.Game.Content;
using Treadfire.Game.Match;
using Treadfire.Game.Tests.Match;

namespace Treadfire.Game.Tests.Autopilot;

/// One battle of the build list played by the autopilot, headless, with the garage's first tank and
/// the weapon a player owns by then: how it ended and what it paid.
public sealed record AutopilotRun(int BuildIndex, bool Won, bool Alive, float Seconds, int Stars, int MoneyEarned,
    float HealthLeft, float MaxHealth, int Waves, string Activity, string Fingerprint)
{
    public string Row => string.Create(CultureInfo.InvariantCulture,
        $"| {BuildIndex,2} | {(Waves > 0 ? $"{Waves} waves" : Won ? "won" : "LOST"),-8} | {Seconds,6:0.0} s | {Stars} | ${MoneyEarned,4} | {HealthLeft,5:0}/{MaxHealth:0} |");

    /// Plays the scene for at most <paramref name="limitSeconds"/> of game time after the first tap.
    public static AutopilotRun Play(int buildIndex, float limitSeconds, int seed = 1)
    {
        var runtime = new Runtime(new RuntimeOptions { Log = new RecordingLog(), Seed = seed });
        var survival = buildIndex >= GameScenes.FirstArenaIndex;
        var world = survival ? 1 : (buildIndex - 1) / GameScenes.LevelsPerWorld + 1;
        runtime.Store.SetInt("mode", survival ? 1 : 0);
        runtime.Store.SetInt("selected_tank", 0);
        runtime.Store.SetInt("selected_weapon", survival ? 0 : Catalogue.CampaignWeapon(world));
        var pilot = new AutopilotInput(runtime, seed);
        var host = new HeadlessHost(runtime, pilot);
        GameScenes.Register(runtime.Scenes);
        runtime.Scenes.LoadImmediately(buildIndex);
        host.Step();
        var gameplay = Gameplay.Instance!;
        host.StepUntil(() => gameplay.currentGameState != Gameplay.GameState.None, 30);
        var start = runtime.Time.Time;
        var frames = (int)(limitSeconds * 60f);
        host.StepUntil(() => gameplay.currentGameState == Gameplay.GameState.GameOver, frames);
        var seconds = runtime.Time.Time - start;
        var tank = gameplay.player!.GetComponent<Treadfire.Game.Tank.TankController>()!;
        var won = gameplay.currentGameState == Gameplay.GameState.GameOver && gameplay.enemiesLeft == 0 && tank.isAlive && !survival;
        var maxHealth = tank.lifeBar?.maxHealth ?? tank.health;
        var moneyBefore = runtime.Store.GetInt("money", 0);
        // The settlement pays after its pause, by the health left then.
        if (gameplay.currentGameState == Gameplay.GameState.GameOver) host.StepSeconds(3f);
        var health = MathF.Max(0f, tank.health);
        var earned = runtime.Store.GetInt("money", 0) - moneyBefore;
        if (survival && gameplay.currentGameState != Gameplay.GameState.GameOver) earned = gameplay.moneyScore;
        var stars = won ? runtime.Store.GetInt($"progress{gameplay.world}{gameplay.level}", 0) : 0;
        // A victory counts once it is paid: a tank destroyed in the pause before the result loses it.
        won = won && stars > 0 && tank.isAlive;
        // Everything a replay of the same seed must reproduce exactly, to the last bit of the tank's place.
        var at = tank.Transform.Position;
        var fingerprint = string.Create(CultureInfo.InvariantCulture,
            $"frame {runtime.Time.FrameCount} wave {gameplay.survivalWave} score {gameplay.survivalScore} money {gameplay.moneyScore} enemies {gameplay.enemiesLeft} health {BitConverter.SingleToInt32Bits(tank.health):X8} at {BitConverter.SingleToInt32Bits(at.X):X8},{BitConverter.SingleToInt32Bits(at.Y):X8},{BitConverter.SingleToInt32Bits(at.Z):X8} {pilot.Activity}");
        return new AutopilotRun(buildIndex, won, tank.isAlive, seconds, stars, earned, health, maxHealth,
            survival ? gameplay.survivalWave : 0, pilot.Activity, fingerprint);
    }
}
