using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Content.Levels;
using Treadfire.Game.Content;
using Treadfire.Game.Enemies;
using Treadfire.Game.Match;
using Treadfire.Game.Tests.Match;
using Treadfire.Game.Tests.Projectiles;

namespace Treadfire.Game.Tests.Enemies;

/// Each campaign sample level is won by destroying its enemies: every placed enemy is counted, each
/// one pays its legend's reward, and the last one ends the match with a victory.
[Collection(BattleSingletons.Name)]
public sealed class EnemyLevelWinTests
{
    [Theory]
    [InlineData(1, "world1-level1.txt")]
    [InlineData(2, "world1-level2.txt")]
    [InlineData(3, "world1-level3.txt")]
    public void Destroying_every_enemy_of_a_sample_level_wins_it(int buildIndex, string file)
    {
        Assert.True(LevelLoader.TryLoad(file, out var level, out var error), error?.Message);
        var host = new HeadlessHost(new RuntimeOptions { Log = new RecordingLog(), Seed = 4 });
        GameScenes.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadImmediately(buildIndex);
        host.Step();
        var gameplay = Gameplay.Instance!;
        gameplay.SetGameState(Gameplay.GameState.Playing);
        host.Runtime.Time.TimeScale = 1f;
        host.Step();

        var enemies = new List<EnemyAI>();
        host.Runtime.ActiveScene.FindObjectsOfType(enemies);
        Assert.True(enemies.Count >= 3, $"{file} has {enemies.Count} enemies");
        var rewards = 0;
        foreach (var p in level!.Placements)
            if (p.Kind == LevelPlacementKind.Enemy) rewards += p.Enemy!.Reward;

        for (int i = 0; i < enemies.Count; i++)
        {
            Assert.Equal(Gameplay.GameState.Playing, gameplay.currentGameState);
            // Each takes the hits a player would deal it, one classic shell's worth at a time.
            while (enemies[i].isEnemyAlive()) enemies[i].AddDamage(20f);
            host.Step();
        }
        Assert.Equal(0, gameplay.enemiesLeft);
        Assert.Equal(rewards, gameplay.moneyScore);
        Assert.Equal(Gameplay.GameState.GameOver, gameplay.currentGameState);
    }
}
