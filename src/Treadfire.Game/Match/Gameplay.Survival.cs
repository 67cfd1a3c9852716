using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Game.Enemies;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Match;

/// The Survival half of the match controller: in an arena the placed enemies only mark where enemies
/// appear, and each time the last enemy of a wave is destroyed a stronger wave of as many appears at
/// the same places, perhaps after a health kit. The controller's set-up starts the first wave;
/// <see cref="DecreaseEnemiesCount"/> runs the rest.
public sealed partial class Gameplay
{
    /// Seconds of game time the spawn flash lives.
    private const float SpawnEffectSeconds = 3f;

    /// The spawn flash is authored flat in its own XY plane; this turn lays it on the ground.
    private static readonly Quaternion SpawnEffectRotation = MathUtil.FromEuler(90f, 0f, 0f);

    /// What an enemy of a wave is made of. Later waves pay more, hit harder, last longer and may carry
    /// any of the first <c>wave</c> weapons of the registry.
    public readonly record struct SurvivalEnemyStats(int reward, float powerUpgrade, float health, WeaponManager.WeaponName weaponName);

    /// The stats of one enemy of wave <paramref name="wave"/>, drawing its weapon from
    /// <paramref name="random"/> among the first min(wave, <paramref name="weaponCount"/>) weapons.
    public static SurvivalEnemyStats SurvivalStats(int wave, int weaponCount, GameRandom random)
    {
        var reward = Math.Min(wave, 50);
        var powerUpgrade = (float)Math.Clamp(wave - 1, 0, 100);
        var health = (float)Math.Clamp(5 * wave, 0, 1000);
        var weapon = random.Range(0, Math.Min(wave, weaponCount));
        return new SurvivalEnemyStats(reward, powerUpgrade, health, (WeaponManager.WeaponName)weapon);
    }

    /// The placed enemies become the spawn points, in the order the scene holds them, and leave; the
    /// first wave takes their places.
    private void InitSurvivalMode()
    {
        var placed = new List<EnemyAI>();
        Scene.FindObjectsOfType(placed);
        enemySpawnPoints = new Vector3[placed.Count];
        for (int i = 0; i < placed.Count; i++)
        {
            var entity = placed[i].Entity;
            enemySpawnPoints[i] = entity.Transform.Position;
            entity.SetActive(false);
            Scene.Destroy(entity);
        }
        CreateSurvivalWave();
    }

    /// The next wave: one enemy per spawn point, each announced by the spawn flash, of a template drawn
    /// at random and made as strong as the wave number says.
    private void CreateSurvivalWave()
    {
        survivalWave++;
        SetText(survivalWaveText, "WAVE " + survivalWave.ToString(System.Globalization.CultureInfo.InvariantCulture));
        enemiesLeft = enemySpawnPoints.Length;
        if (enemySpawnPoints.Length > 0 && enemyPrefabs.Length == 0)
        {
            Log.Warn("this arena has no enemy templates for its waves; wave " + survivalWave + " stays empty");
            return;
        }
        var registry = WeaponManager.In(Scene);
        var weaponCount = registry is not null ? registry.weaponPrefabs.Length : 0;
        for (int i = 0; i < enemySpawnPoints.Length; i++)
        {
            var point = enemySpawnPoints[i];
            if (spawnEnemyEffect is not null)
                Scene.Destroy(Scene.Instantiate(spawnEnemyEffect, point, SpawnEffectRotation), SpawnEffectSeconds);
            var template = enemyPrefabs[Random.Range(0, enemyPrefabs.Length)];
            var enemy = Scene.Instantiate(template, point, Quaternion.Identity);
            var stats = SurvivalStats(survivalWave, weaponCount, Random);
            var ai = enemy.GetComponent<EnemyAI>();
            if (ai is not null) Arm(ai, stats);
        }
    }

    /// Writes a wave's stats into a new enemy before its set-up reads them.
    private static void Arm(EnemyAI ai, in SurvivalEnemyStats stats)
    {
        ai.reward = stats.reward;
        ai.powerUpgrade = stats.powerUpgrade;
        ai.health = stats.health;
        ai.weaponName = stats.weaponName;
    }

    /// After a cleared wave, one chance in two of a health kit at the arena's kit spot. A kit nobody
    /// picked up stays where it is, and while it lies there no second one is added: an hour of waves
    /// would otherwise pile hundreds of kits on the spot.
    public void TryShowBonus()
    {
        if (gameMode != GameMode.Survival || lifeSpawnPoint is null) return;
        if (Random.Range(0, 2) != 1 || healthKitPrefab is null) return;
        if (bonusKit is { IsAlive: true }) return;
        // A kit whose pivot is its centre says in its own position how high it stands above the ground,
        // as the scene builder honours for the kits a map places.
        var lift = healthKitPrefab.Prototype.Transform.LocalPosition;
        bonusKit = Scene.Instantiate(healthKitPrefab, lifeSpawnPoint.Transform.Position + lift, Quaternion.Identity);
    }

    // The kit last put on the spot, while it lies there.
    private Entity? bonusKit;

    /// One more enemy destroyed in Survival: the score counts it and the HUD shows it.
    private void AddSurvivalScore()
    {
        if (gameMode != GameMode.Survival) return;
        survivalScore++;
        SetText(survivalScoreText, "SCORE: " + survivalScore);
    }
}
