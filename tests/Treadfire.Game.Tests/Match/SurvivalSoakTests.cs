using System.Diagnostics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Game.Content;
using Treadfire.Game.Enemies;
using Treadfire.Game.Match;
using Treadfire.Game.Tank;
using Xunit.Abstractions;

namespace Treadfire.Game.Tests.Match;

/// Survival arena 1 as shipped, played for a long stretch of game time by a bot: every few seconds it
/// blows up one enemy the way a lethal hit does (explosion, reward, count, next wave) and it tops the
/// player's tank up whenever it falls below 60 percent, so the match never ends. The arena must keep
/// running waves while the number of entities and the managed memory stay bounded.
///
/// It plays 30 minutes of game time by default; TREADFIRE_SOAK_MINUTES sets another length.
[Collection(AllocationCollection.Name)]
public sealed class SurvivalSoakTests(ITestOutputHelper output)
{
    private const float KillEverySeconds = 3f;

    [Fact]
    public void Thirty_minutes_of_survival_keep_waves_coming_with_bounded_entities_and_memory()
    {
        var minutes = float.TryParse(Environment.GetEnvironmentVariable("TREADFIRE_SOAK_MINUTES"), out var m) ? m : 30f;
        var host = new HeadlessHost(new RuntimeOptions { Seed = 9, Log = new RecordingLog() });
        host.Runtime.Store.SetInt("mode", 1);
        GameScenes.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadImmediately(GameScenes.FirstArenaIndex);
        host.Step();
        var gameplay = Gameplay.Instance!;
        Assert.Equal(Gameplay.GameMode.Survival, gameplay.gameMode);
        Assert.True(gameplay.enemySpawnPoints.Length > 0, "the arena places no enemies to mark its spawn points");

        // The first tap starts the battle; from then on only the bot acts.
        gameplay.currentGameState = Gameplay.GameState.Playing;
        host.Runtime.Time.TimeScale = 1f;

        var scene = host.Runtime.ActiveScene;
        var tank = gameplay.player!.GetComponent<TankController>()!;
        // Late waves put out more damage in one frame than any garage tank has, so the bot's tank is
        // armoured far beyond them: a top-up between frames then always comes in time.
        tank.Health.SetFull(1e6f);
        var enemies = new List<EnemyAI>();
        var frames = (int)(minutes * 60f * 60f);
        var killEvery = (int)(KillEverySeconds * 60f);
        int maxEntities = 0, entitiesAtFiveMinutes = 0, topUps = 0;
        long memoryAtFiveMinutes = 0;
        var clock = Stopwatch.StartNew();
        var windowStart = 0.0;
        for (int frame = 1; frame <= frames; frame++)
        {
            host.Step();
            if (tank.Health.Fraction < 0.6f)
            {
                tank.health = tank.Health.Maximum;
                topUps++;
            }
            Assert.True(tank.isAlive, $"the tank died at frame {frame} (wave {gameplay.survivalWave})");
            if (frame % killEvery == 0)
            {
                enemies.Clear();
                scene.FindObjectsOfType(enemies);
                var target = enemies.Find(e => e.isEnemyAlive());
                target?.AddDamage(1e6f);
            }
            if (frame % 600 == 0) maxEntities = Math.Max(maxEntities, scene.Entities.Count);
            if (frame % TenMinutes == 0)
            {
                // The figures that must stay flat: what lies about, and what a frame costs.
                var now = clock.Elapsed.TotalMilliseconds;
                output.WriteLine($"{frame / 3600} min: {scene.Entities.Count} entities, {host.Runtime.Physics.BodyCount} bodies, " +
                                 $"{CountShells(scene)} shells, {CountKits(scene)} kits, wave {gameplay.survivalWave}, " +
                                 $"{(now - windowStart) * 1000.0 / TenMinutes:F0} us per frame over the last 10 minutes");
                windowStart = now;
            }
            if (frame == 5 * 60 * 60)
            {
                entitiesAtFiveMinutes = scene.Entities.Count;
                memoryAtFiveMinutes = GC.GetTotalMemory(forceFullCollection: true);
            }
        }
        clock.Stop();
        var memoryAtEnd = GC.GetTotalMemory(forceFullCollection: true);

        output.WriteLine($"{minutes} min of game time in {clock.Elapsed.TotalSeconds:F1} s ({clock.Elapsed.TotalMilliseconds * 1000.0 / frames:F0} us per frame)");
        output.WriteLine($"wave {gameplay.survivalWave}, score {gameplay.survivalScore}, money {gameplay.moneyScore}, health top-ups {topUps}");
        output.WriteLine($"entities: at 5 min {entitiesAtFiveMinutes}, most {maxEntities}, at the end {scene.Entities.Count}");
        output.WriteLine($"managed memory: at 5 min {memoryAtFiveMinutes / 1024} KB, at the end {memoryAtEnd / 1024} KB");

        Assert.Equal(Gameplay.GameState.Playing, gameplay.currentGameState);
        if (minutes >= 30f) Assert.True(gameplay.survivalWave >= 20, $"only wave {gameplay.survivalWave} after {minutes} minutes");
        Assert.True(maxEntities < 2000, $"{maxEntities} entities");
        if (minutes > 5f)
        {
            Assert.True(scene.Entities.Count < entitiesAtFiveMinutes + 300, $"entities grew from {entitiesAtFiveMinutes} to {scene.Entities.Count}");
            Assert.True(memoryAtEnd < memoryAtFiveMinutes + 16 * 1024 * 1024, $"memory grew from {memoryAtFiveMinutes} to {memoryAtEnd}");
        }
    }

    private const int TenMinutes = 10 * 60 * 60;

    private static int CountShells(Engine.Core.Scene scene)
    {
        var n = 0;
        foreach (var e in scene.Entities)
            if (e.IsAlive && e.GetComponent<Treadfire.Game.Projectiles.BaseBullet>() is { HasExploded: false }) n++;
        return n;
    }

    private static int CountKits(Engine.Core.Scene scene)
    {
        var n = 0;
        foreach (var e in scene.Entities)
            if (e.IsAlive && e.GetComponent<Treadfire.Game.Battlefield.HealthPickUp>() is not null) n++;
        return n;
    }
}
