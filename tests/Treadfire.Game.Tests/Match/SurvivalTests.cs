/*
 * Runs survival mode end to end on small maps and checks waves, kits, weapon draws, spawn flashes,
 * score and payout. A SurvivalArena builds the scene with bare templates, so a test can tell by an
 * entity's name where it came from. The tests then drive Gameplay through Destroy and ClearWave
 * and read its fields, the HUD labels and the key store. A new wave appears inside the call that
 * destroys the last enemy, while delayed effects such as flashes and the result page need
 * Host.Step or StepSeconds with TimeScale above 0. Wave 1 already stands when the constructor
 * returns.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Storage;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Content;
using Treadfire.Game.Enemies;
using Treadfire.Game.Frontend;
using Treadfire.Game.Match;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Tests.Match;

/// An arena built by the real battle scene builder from a small map, with stand-in enemies (an entity
/// tagged "Enemy" with an <see cref="EnemyAI"/>), a stand-in kit and a weapon registry of a chosen
/// size, played in Survival mode on a <see cref="BattleFixture"/>. Enemies are "destroyed" the way a
/// dying enemy reports itself.
internal sealed class SurvivalArena
{
    /// <summary>
    /// Two A and one B give three spawn points, hence the 3 per wave, 12 destroyed in four waves
    /// and 21 flashes in seven that the tests count. The k marks the kit's spot; changing the
    /// number of enemy letters breaks those counts.
    /// </summary>
    public const string ThreeEnemies = """
        mode: survival
        arena: 1
        ground: 24 x 16
        cell: 2
        enemy A: kind=light weapon=ClassicGun health=50 reward=1
        enemy B: kind=hunter weapon=ClassicGun health=50 reward=1
        map:
        ##########
        #.A....B.#
        #...k....#
        #.P....A.#
        ##########
        """;

    /// <summary>
    /// The map has no k, so Gameplay.lifeSpawnPoint stays null. It places two enemies rather than
    /// three.
    /// </summary>
    public const string NoKitSpot = """
        mode: survival
        arena: 1
        ground: 24 x 16
        cell: 2
        enemy A: kind=light weapon=ClassicGun health=50 reward=1
        map:
        ##########
        #.A....A.#
        #........#
        #.P......#
        ##########
        """;

    /// <summary>
    /// Placed is what the map's letters build, while WaveLight and WaveHeavy are what waves draw
    /// from. The different names let a test prove that no placed enemy survives into the fight and
    /// that both wave templates turn up.
    /// </summary>
    public static readonly Template Placed = new("PlacedEnemy", s => Enemy(s, "PlacedEnemy"));
    public static readonly Template WaveLight = new("WaveLight", s => Enemy(s, "WaveLight"));
    public static readonly Template WaveHeavy = new("WaveHeavy", s => Enemy(s, "WaveHeavy"));
    /// <summary>
    /// The kit is an empty entity that nothing picks up, so a test that wants the spot free again
    /// must destroy it itself.
    /// </summary>
    public static readonly Template Kit = new("TestKit", s => s.CreateEntity("TestKit"));

    private readonly BattleFixture battle;

    /// <summary>
    /// The parameters reach different places: map and seed go to the fixture, weapons sets the
    /// length of the registry array (0 gives an empty one), and profile writes saved values before
    /// the battle is built.
    /// </summary>
    public SurvivalArena(string map = ThreeEnemies, int weapons = 9, Action<KeyStore>? profile = null, int seed = 1)
    {
        var registry = new Template("TestRegistry", s =>
        {
            var e = s.CreateEntity("WeaponManager");
            var all = new Template[weapons];
            // The index wraps round, so a registry longer than Weapons.All repeats templates
            // instead of running past its end.
            for (int i = 0; i < weapons; i++) all[i] = Content.Weapons.All[i % Content.Weapons.All.Length]; // only the count matters here
            e.AddComponent<WeaponManager>().weaponPrefabs = all;
            return e;
        });
        // Whatever letter the map uses, EnemyFor returns the same Placed template, so the kinds,
        // weapons and health written in the map text do not shape the placed entities here.
        var content = BattleScene.Content.Default with
        {
            EnemyFor = _ => Placed,
            EnemyPrefabs = [WaveLight, WaveHeavy],
            HealthKit = Kit,
            Services = [registry],
        };
        battle = new BattleFixture(map, content, store =>
        {
            // Mode 1 selects Survival. It is stored before profile runs, so a profile that sets
            // "mode" itself would win.
            store.SetInt("mode", 1);
            profile?.Invoke(store);
        }, seed);
    }

    public HeadlessHost Host => battle.Host;
    public Runtime Runtime => battle.Runtime;
    public Scene Scene => battle.Scene;
    public Gameplay Gameplay => battle.Gameplay;
    public GameButtonEvents Hud => battle.Hud;

    /// <summary>
    /// An entity given to Scene.Destroy can still be found until a later step, so those marked
    /// IsDestroying are dropped. Without that, a wave spawned in the same frame would be counted
    /// together with the one it replaces.
    /// </summary>
    public List<EnemyAI> LiveEnemies()
    {
        var found = new List<EnemyAI>();
        Scene.FindObjectsOfType(found);
        found.RemoveAll(e => e.Entity.IsDestroying);
        return found;
    }

    public int CountNamed(string name)
    {
        var n = 0;
        foreach (var e in Scene.Entities)
            if (e.Name == name && e.IsAlive && !e.IsDestroying) n++;
        return n;
    }

    /// What a dying enemy does: it goes, then reports one enemy fewer and its reward.
    public void Destroy(EnemyAI enemy, int reward = 1)
    {
        // The position is read for AddScore after the destroy call, which works because the entity
        // is still there within the frame. For the last enemy of a wave, the next wave already
        // stands when this method returns.
        Scene.Destroy(enemy.Entity);
        Gameplay.DecreaseEnemiesCount();
        Gameplay.AddScore(reward, enemy.Entity.Transform.Position);
    }

    /// Destroys every enemy of the current wave in one frame; the next wave follows in the same frame.
    public void ClearWave()
    {
        // LiveEnemies returns a list of its own, taken before the first destruction, so the
        // enemies that spawn during the loop are not in it and survive. Looping over a live view
        // would clear wave after wave.
        foreach (var enemy in LiveEnemies()) Destroy(enemy);
    }

    private static Entity Enemy(Scene s, string name)
    {
        var e = s.CreateEntity(name);
        e.Tag = "Enemy";
        e.AddComponent<EnemyAI>();
        return e;
    }
}

public sealed class SurvivalTests
{
    /// <summary>
    /// Sorting by X, then Z, makes the comparison independent of the order in which enemies are
    /// spawned or found.
    /// </summary>
    private static Vector3[] Positions(IEnumerable<EnemyAI> enemies) =>
        enemies.Select(e => e.Entity.Transform.Position).OrderBy(p => p.X).ThenBy(p => p.Z).ToArray();

    [Fact]
    public void An_arena_with_N_placed_enemies_runs_every_wave_with_N_enemies_at_their_places_and_the_placed_ones_never_fight()
    {
        var a = new SurvivalArena();
        var g = a.Gameplay;
        Assert.Equal(3, g.enemySpawnPoints.Length);
        Assert.Equal(0, a.CountNamed("PlacedEnemy"));
        var places = g.enemySpawnPoints.OrderBy(p => p.X).ThenBy(p => p.Z).ToArray();

        // Each pass checks a wave and then clears it, so the wave number must rise by one per
        // pass: four waves of three give the score of 12 below.
        for (int wave = 1; wave <= 4; wave++)
        {
            Assert.Equal(wave, g.survivalWave);
            Assert.Equal(3, g.enemiesLeft);
            var enemies = a.LiveEnemies();
            Assert.Equal(3, enemies.Count);
            Assert.Equal(places, Positions(enemies));
            Assert.All(enemies, e => Assert.Equal(Quaternion.Identity, e.Entity.Transform.Rotation));
            Assert.All(enemies, e => Assert.NotEqual("PlacedEnemy", e.Entity.Name));
            a.ClearWave();
            a.Host.Step();
        }
        Assert.Equal(12, g.survivalScore);
        Assert.Equal(Gameplay.GameState.None, g.currentGameState); // no victory, however many waves fall
    }

    /// <summary>
    /// Two of the three enemies go, so the wave is not over and no new one disturbs the figures:
    /// two destructions at the default reward of 1 make both score and money 2.
    /// </summary>
    [Fact]
    public void The_score_label_shows_in_survival_and_counts_every_destruction()
    {
        var a = new SurvivalArena();
        Assert.True(a.Hud.survivalScoreText!.Entity.ActiveInHierarchy);
        Assert.Equal("survival level", a.Hud.levelText!.text);
        var enemies = a.LiveEnemies();
        a.Destroy(enemies[0]);
        a.Destroy(enemies[1]);
        Assert.Equal("SCORE: 2", a.Hud.survivalScoreText.text);
        Assert.Equal(2, a.Gameplay.moneyScore);
    }

    [Fact]
    public void The_last_enemy_of_a_wave_brings_the_kit_first_and_the_next_wave_in_the_same_frame_and_the_counter_stays_at_0()
    {
        var a = new SurvivalArena();
        var g = a.Gameplay;
        var kitSpot = g.lifeSpawnPoint!.Transform.Position;
        var kitsSeen = 0;
        // Six rounds of two waves each: the first cleared one at a time, the second all at once.
        for (int round = 0; round < 6; round++)
        {
            // The player picks up whatever kit lies on the spot, so each round may bring a new one.
            foreach (var lying in a.Scene.Entities.Where(e => e.Name == "TestKit").ToList()) a.Scene.Destroy(lying);
            var wave = g.survivalWave;
            // This count serves as the border between old and new entities. It holds while new
            // ones are appended and none is removed from the list, so no Step may come between
            // here and the Skip(before) reads.
            var before = a.Scene.Entities.Count;
            var enemies = a.LiveEnemies();
            a.Destroy(enemies[0]);
            a.Destroy(enemies[1]);
            Assert.Equal("1", a.Hud.enemyCounterText!.text);
            a.Destroy(enemies[2]);

            // Same frame: the new wave is there, the counter still reads 0 until the next destruction.
            Assert.Equal(wave + 1, g.survivalWave);
            Assert.Equal(3, g.enemiesLeft);
            Assert.Equal("0", a.Hud.enemyCounterText.text);
            // Only root entities are listed, in order of creation, so comparing two indexes tells
            // which was made first. Children of a spawned enemy or effect would only add noise.
            var created = a.Scene.Entities.Skip(before).Where(e => e.Transform.Parent is null).Select(e => e.Name).ToList();
            var kit = created.IndexOf("TestKit");
            var firstEnemy = created.FindIndex(n => n.StartsWith("Wave", StringComparison.Ordinal));
            Assert.True(firstEnemy >= 0);
            if (kit >= 0)
            {
                kitsSeen++;
                Assert.True(kit < firstEnemy, "the kit must come before the next wave");
                Assert.Equal(kitSpot, a.Scene.Entities.Skip(before).First(e => e.Name == "TestKit").Transform.Position);
            }
            a.Host.Step();
            // The round's second wave starts with one destruction, which moves the counter from 0
            // to 2; ClearWave then takes the remaining two. Any kit this wave brings is not added
            // to kitsSeen.
            a.Destroy(a.LiveEnemies()[0]);
            Assert.Equal("2", a.Hud.enemyCounterText.text);
            a.ClearWave();
            a.Host.Step();
        }
        // One chance in two per cleared wave: some rounds brought a kit; and while one lies on the spot
        // no second one joins it.
        Assert.InRange(a.CountNamed("TestKit"), 0, 1);
        Assert.True(kitsSeen >= 1);
    }

    [Fact]
    public void A_picked_up_kit_makes_room_for_the_next_one_on_its_spot()
    {
        var a = new SurvivalArena();
        // Each try has one chance in two, so 40 tries leave practically no chance of an empty
        // spot. The count of 1 therefore shows that later successes add no second kit.
        for (int i = 0; i < 40; i++) a.Gameplay.TryShowBonus();
        a.Host.Step();
        Assert.Equal(1, a.CountNamed("TestKit"));

        a.Scene.Destroy(a.Scene.Entities.First(e => e.Name == "TestKit"));   // as a pick-up does
        a.Host.Step();
        for (int i = 0; i < 40; i++) a.Gameplay.TryShowBonus();
        a.Host.Step();
        Assert.Equal(1, a.CountNamed("TestKit"));
    }

    /// <summary>
    /// Clearing 20 waves offers 20 chances of a kit, and the wave number ends at 21 because it
    /// starts at 1. The missing spot must neither produce a kit nor stop the waves.
    /// </summary>
    [Fact]
    public void Without_a_kit_spot_no_kit_ever_appears()
    {
        var a = new SurvivalArena(SurvivalArena.NoKitSpot);
        Assert.Null(a.Gameplay.lifeSpawnPoint);
        for (int wave = 1; wave <= 20; wave++)
        {
            a.ClearWave();
            a.Host.Step();
        }
        Assert.Equal(21, a.Gameplay.survivalWave);
        Assert.Equal(0, a.CountNamed("TestKit"));
    }

    [Fact]
    public void Bonus_kits_and_survival_scores_belong_to_survival_alone()
    {
        var a = new SurvivalArena();
        // The arena keeps its kit template and its spot, so the changed mode is the one thing left
        // that can hold the kits back.
        a.Gameplay.gameMode = Gameplay.GameMode.Arcade;
        for (int i = 0; i < 20; i++) a.Gameplay.TryShowBonus();
        Assert.Equal(0, a.CountNamed("TestKit"));
    }

    /// <summary>
    /// The rows follow reward = min(wave, 50), upgrade = wave - 1 up to 100, and health = 5 × wave
    /// up to 1000. Pairs such as 50 and 51, 101 and 102, or 200 and 201 stand on either side of a
    /// cap: wave 51 still gains upgrade (50) and health (255) while its reward stays at 50.
    /// </summary>
    public static TheoryData<int, int, float, float> WaveTable => new()
    {
        // wave, reward, power upgrade (percent), health before the enemy's own halving
        { 1, 1, 0f, 5f },
        { 2, 2, 1f, 10f },
        { 10, 10, 9f, 50f },
        { 50, 50, 49f, 250f },
        { 51, 50, 50f, 255f },
        { 101, 50, 100f, 505f },
        { 102, 50, 100f, 510f },
        { 200, 50, 100f, 1000f },
        { 201, 50, 100f, 1000f },
        { 1000, 50, 100f, 1000f },
    };

    [Theory]
    [MemberData(nameof(WaveTable))]
    public void The_wave_table_grows_reward_upgrade_and_health_up_to_their_caps(int wave, int reward, float upgrade, float health)
    {
        // The weapon is the random part of the result and is left out of the comparison, so the
        // seed does not matter here.
        var stats = Gameplay.SurvivalStats(wave, 9, new GameRandom(3));
        Assert.Equal((reward, upgrade, health), (stats.reward, stats.powerUpgrade, stats.health));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(50)]
    public void A_new_wave_writes_the_table_into_each_new_enemy(int wave)
    {
        var a = new SurvivalArena();
        // Setting the number one below the target and clearing the current wave makes the game
        // spawn the wanted wave itself, without playing through those before it. For wave 1 the
        // number goes back to 0.
        a.Gameplay.survivalWave = wave - 1;
        a.ClearWave();
        var enemies = a.LiveEnemies();
        Assert.Equal(3, enemies.Count);
        Assert.All(enemies, e =>
        {
            // No Step runs between the spawn and these reads, so the enemies still hold what the
            // wave wrote: wave 50 gives health 250, reward 50 and upgrade 49.
            Assert.Equal(Math.Min(5f * wave, 1000f), e.health);
            Assert.Equal(Math.Min(wave, 50), e.reward);
            Assert.Equal(Math.Clamp(wave - 1, 0, 100), e.powerUpgrade);
            // Weapon numbers start at 0, so wave 1 allows just 0, while waves 10 and 50 allow 0 to
            // 8 with nine registered.
            Assert.InRange((int)e.weaponName, 0, Math.Min(wave, 9) - 1);
        });
    }

    [Fact]
    public void With_one_weapon_template_every_survival_enemy_carries_weapon_0()
    {
        var a = new SurvivalArena(weapons: 1);
        // The enemies already standing belong to wave 1; the first clear then brings wave 41. At
        // that height a registry of nine would open all its weapons, so the single template is
        // what keeps the draw at 0.
        a.Gameplay.survivalWave = 40;
        for (int wave = 0; wave < 5; wave++)
        {
            Assert.All(a.LiveEnemies(), e => Assert.Equal(WeaponManager.WeaponName.ClassicGun, e.weaponName));
            a.ClearWave();
        }
    }

    /// <summary>
    /// The expected number of kinds is the smaller of wave and registry size, but at least 1: wave
    /// 30 with nine gives 9, and wave 3 with an empty registry still gives weapon 0.
    /// </summary>
    [Theory]
    [InlineData(1, 9, 1)]
    [InlineData(2, 9, 2)]
    [InlineData(5, 9, 5)]
    [InlineData(30, 9, 9)]
    [InlineData(30, 1, 1)]
    [InlineData(3, 0, 1)]
    public void Wave_w_draws_its_weapons_among_the_first_w_of_the_registry(int wave, int registered, int kinds)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<WeaponManager.WeaponName>();
        // With at most nine kinds, 400 draws are ample for each to turn up. The exact count
        // together with the range check below proves that the set is 0 to kinds - 1 without gaps.
        for (int i = 0; i < 400; i++) seen.Add(Gameplay.SurvivalStats(wave, registered, random).weaponName);
        Assert.Equal(kinds, seen.Count);
        Assert.All(seen, w => Assert.InRange((int)w, 0, kinds - 1));
    }

    [Fact]
    public void Both_enemy_templates_turn_up_and_the_spawn_flash_marks_every_place_for_3_seconds_lying_flat()
    {
        var a = new SurvivalArena();
        var names = new HashSet<string>();
        // Six waves of three give 18 draws between two templates, enough for both names to appear.
        for (int wave = 0; wave < 6; wave++)
        {
            foreach (var e in a.LiveEnemies()) names.Add(e.Entity.Name);
            a.ClearWave();
            a.Host.Step();
        }
        Assert.Equal(new HashSet<string> { "WaveLight", "WaveHeavy" }, names);

        var flashes = a.Scene.Entities.Where(e => e.Name == "SpawnEnemyEffect" && e.IsAlive).ToList();
        // Seven waves (the first and six more) of three: the arena is still frozen before the first tap,
        // and the flashes live 3 s of game time, so they are all still there.
        Assert.Equal(21, flashes.Count);
        var flash = flashes[^1];
        Assert.Contains(flash.Transform.Position, a.Gameplay.enemySpawnPoints);
        // Turned 90 degrees about X: the template's back axis points up, its ring lies on the ground.
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(-Vector3.UnitZ, flash.Transform.Rotation)) < 1e-5f);

        a.Runtime.Time.TimeScale = 1f;
        // The two steps straddle the limit: at 2.9 s the flash must still live, at 3.1 s all must
        // be gone.
        a.Host.StepSeconds(2.9f);
        Assert.True(flash.IsAlive);
        a.Host.StepSeconds(0.2f);
        Assert.All(flashes, f => Assert.False(f.IsAlive));
    }

    [Fact]
    public void A_survival_defeat_keeps_the_best_score_pays_the_earnings_without_bonus_and_shows_the_result_page()
    {
        // The saved values are chosen so that each sum shows: two waves of three at reward 1 earn
        // 6, which beats the best of 4 and lifts money from 100 to 106 and the total from 1000 to
        // 1006.
        var a = new SurvivalArena(profile: s =>
        {
            s.SetInt("survival_score", 4);
            s.SetInt("money", 100);
            s.SetInt("total_earned", 1000);
        });
        a.Runtime.Time.TimeScale = 1f;
        a.Gameplay.currentGameState = Gameplay.GameState.Playing;
        a.ClearWave();
        a.Host.Step();
        a.ClearWave(); // six destroyed, wave 3
        a.Gameplay.SetGameOver(false, 1.5f);
        // Storing, paying and showing the page are checked after this stretch of game time, which
        // is why TimeScale had to be set to 1 first; the end of the match sets it back to 0.
        a.Host.StepSeconds(2.5f);

        Assert.Equal(6, a.Runtime.Store.GetInt("survival_score", 0));
        Assert.Equal(106, a.Runtime.Store.GetInt("money", 0));
        Assert.Equal(1006, a.Runtime.Store.GetInt("total_earned", 0));
        Assert.Equal("EARNED: $6", a.Hud.survivalEarnedText!.text);
        var page = a.Hud.survivalEndPanel!;
        Assert.Equal((true, 1f, true), (page.Entity.ActiveInHierarchy, page.alpha, page.takesInput));
        Assert.False(a.Hud.losePanel!.Entity.ActiveSelf);
        Assert.False(a.Hud.rewardContinuePanel!.Entity.ActiveSelf);
        Assert.Equal(0f, a.Runtime.Time.TimeScale);
        var summary = page.Entity.GetComponentInChildren<SurvivalSummary>()!;
        Assert.Equal(("6", "3", "6"), (summary.scoreText!.text, summary.waveText!.text, summary.bestText!.text));
        Assert.True(summary.newBestBadge!.ActiveSelf);
    }

    /// <summary>
    /// The score is 6 in each row. A best of 6 shows that a tie is no new record, 9 that a lower
    /// score leaves the best alone, and 5 that one point more replaces it and lights the badge.
    /// </summary>
    [Theory]
    [InlineData(6, 6, false)]
    [InlineData(9, 9, false)]
    [InlineData(5, 6, true)]
    public void A_survival_score_not_above_the_best_leaves_it_but_still_pays(int best, int expectedBest, bool badge)
    {
        var a = new SurvivalArena(profile: s => s.SetInt("survival_score", best));
        // Score and money are set directly and differ, so the 25 paid out must come from
        // moneyScore and not from the score of 6. The store begins without money, so both sums
        // equal the payment.
        a.Gameplay.survivalScore = 6;
        a.Gameplay.moneyScore = 25;
        a.Gameplay.SetGameOver(false, 1.5f);
        a.Runtime.Time.TimeScale = 1f;
        a.Host.StepSeconds(2.5f);
        Assert.Equal(expectedBest, a.Runtime.Store.GetInt("survival_score", 0));
        Assert.Equal(25, a.Runtime.Store.GetInt("money", 0));
        Assert.Equal(25, a.Runtime.Store.GetInt("total_earned", 0));
        var summary = a.Hud.survivalEndPanel!.Entity.GetComponentInChildren<SurvivalSummary>()!;
        Assert.Equal(badge, summary.newBestBadge!.ActiveSelf);
        Assert.Equal(expectedBest.ToString(), summary.bestText!.text);
    }
}
