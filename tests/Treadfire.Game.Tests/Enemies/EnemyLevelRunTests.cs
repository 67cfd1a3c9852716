using System.Diagnostics;
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Physics;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Content.Levels;
using Treadfire.Game.Content;
using Treadfire.Game.Enemies;
using Treadfire.Game.Match;
using Treadfire.Game.Tank;
using Treadfire.Game.Tests.Match;
using Treadfire.Game.Tests.Projectiles;
using Xunit.Abstractions;

namespace Treadfire.Game.Tests.Enemies;

/// The sample levels played headless for a minute of game time with the enemies roaming and firing at
/// a player who cannot die: no enemy leaves the map or ends up inside a wall, the tanks keep moving,
/// contacts with the ground do not keep them re-targeting, and a frame stays far inside 1/60 s.
[Collection(BattleSingletons.Name)]
public sealed class EnemyLevelRunTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, "world1-level1.txt", 0)]
    [InlineData(2, "world1-level2.txt", 0)]
    [InlineData(3, "world1-level3.txt", 0)]
    [InlineData(GameScenes.FirstArenaIndex, "survival-arena1.txt", 1)]
    public void A_minute_of_roaming_keeps_every_enemy_on_the_map_and_out_of_the_walls(int buildIndex, string file, int mode)
    {
        Assert.True(LevelLoader.TryLoad(file, out var level, out var error), error?.Message);
        var host = new HeadlessHost(new RuntimeOptions { Log = new RecordingLog(), Seed = 21 });
        host.Runtime.Store.SetInt("mode", mode);
        GameScenes.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadImmediately(buildIndex);
        host.Step();
        var gameplay = Gameplay.Instance!;
        var enemies = new List<EnemyAI>();
        host.Runtime.ActiveScene.FindObjectsOfType(enemies);
        Assert.Equal(level!.EnemyCount, enemies.Count);
        Assert.Equal(level.EnemyCount, gameplay.enemiesLeft);
        gameplay.player!.GetComponent<TankController>()!.health = 1e6f;
        gameplay.SetGameState(Gameplay.GameState.Playing);
        host.Runtime.Time.TimeScale = 1f;

        // The inner faces of the border walls.
        var cell = level.CellSize;
        var minX = level.CellToWorld(1, 0).X - cell * 0.5f;
        var maxX = level.CellToWorld(level.Columns - 2, 0).X + cell * 0.5f;
        var maxZ = level.CellToWorld(0, 1).Z + cell * 0.5f;
        var minZ = level.CellToWorld(0, level.Rows - 2).Z - cell * 0.5f;

        var radius = enemies.ConvertAll(e => ((CylinderCollider)e.GetComponent<Collider>()!).Radius);
        var start = enemies.ConvertAll(e => e.Transform.Position);
        var travelled = new float[enemies.Count];
        var last = enemies.ConvertAll(e => e.Transform.Position);
        var worstPenetration = 0f;
        var clock = Stopwatch.StartNew();
        var playerLast = gameplay.player!.Transform.Position;
        for (int frame = 0; frame < 3600; frame++)
        {
            host.Step();
            var pp = gameplay.player!.Transform.Position;
            // Point-blank shots from a hunter pressed against him never fling his tank away.
            Assert.True((pp - playerLast).Length() < 0.3f, $"frame {frame}: the player's tank jumps from {playerLast} to {pp}");
            playerLast = pp;
            for (int i = 0; i < enemies.Count; i++)
            {
                var e = enemies[i];
                if (!e.isEnemyAlive() || e.Entity.IsDestroyed) continue;
                var p = e.Transform.Position;
                travelled[i] += EnemyFixture.Flat(p, last[i]);
                Assert.True(p.X >= minX && p.X <= maxX && p.Z >= minZ && p.Z <= maxZ, $"frame {frame}: {e.Entity.Name} left the map at {p}");
                Assert.Equal(0f, p.Y, 3);
                last[i] = p;
                foreach (var wall in level.Walls)
                {
                    var half = wall.Size * 0.5f;
                    var dx = MathF.Max(0f, MathF.Abs(p.X - wall.Center.X) - half.X);
                    var dz = MathF.Max(0f, MathF.Abs(p.Z - wall.Center.Z) - half.Z);
                    var gap = MathF.Sqrt(dx * dx + dz * dz);
                    worstPenetration = MathF.Max(worstPenetration, radius[i] - gap);
                }
            }
        }
        clock.Stop();
        var perFrame = clock.Elapsed.TotalMilliseconds / 3600.0;

        var moving = 0;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e.type == EnemyAI.EnemyType.Turret)
            {
                Assert.Equal(start[i], e.Transform.Position);
                continue;
            }
            if (!e.isEnemyAlive()) continue;
            moving++;
            Assert.True(travelled[i] > 10f, $"{e.Entity.Name} {i} drove only {travelled[i]:0.0} units");
            // Arrivals and bumps, not a new choice every tenth of a second against the ground. (A hunter
            // pressing the player into a corner rubs walls and its fellows, and may well re-target that often.)
            if (e.type == EnemyAI.EnemyType.NormalTank) Assert.InRange(e.WayPointChoices, 2, 120);
        }
        output.WriteLine($"{file}: {enemies.Count} enemies ({moving} tanks still roaming), {perFrame:0.000} ms per frame, " +
            $"deepest wall contact {worstPenetration:0.000} units, player health lost {1e6f - gameplay.player.GetComponent<TankController>()!.health:0}");
        Assert.True(worstPenetration < 0.1f, $"an enemy sank {worstPenetration:0.000} units into a wall");
        Assert.True(perFrame < 1000.0 / 60.0, $"{perFrame:0.00} ms per frame");
    }
}
