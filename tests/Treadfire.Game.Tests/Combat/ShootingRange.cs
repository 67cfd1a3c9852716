using System.Numerics;
using System.Text;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Game.Content;
using Treadfire.Game.Content.Levels;
using Treadfire.Game.Enemies;
using Treadfire.Game.Match;
using Treadfire.Game.Projectiles;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Tests.Combat;

/// A real battle scene on real ground with a shipped garage tank in the middle of a wide walled yard,
/// for putting shipped enemies in front of it one at a time. The walls stand far enough away that a
/// shot that misses cannot come back off them within a test's window. The match never ends here: its
/// enemy count is held high, and whichever side is not under test is given health enough to last.
internal sealed class ShootingRange
{
    /// Cells from the spawn to the yard's walls, each way.
    private const int HalfSize = 22;
    private const float Cell = 2f;

    private static readonly Dictionary<string, LevelFile> Yards = new();

    public ShootingRange(int tank, int weapon, int seed = 3)
    {
        var runtime = new Runtime(new RuntimeOptions { Log = Log.Silent, Seed = seed });
        runtime.Store.SetInt("selected_tank", tank);
        runtime.Store.SetInt("selected_weapon", weapon);
        Host = new HeadlessHost(runtime);
        var level = Yard();
        runtime.Scenes.AddToBuild("range", s => BattleScene.Build(s, level, BattleScene.Content.Default));
        runtime.Scenes.LoadImmediately(0);
        Host.Step();
        Gameplay = Gameplay.In(Scene)!;
        // What the first tap does, without a tap.
        Gameplay.SetGameState(Gameplay.GameState.Playing);
        runtime.Time.TimeScale = 1f;
        Gameplay.enemiesLeft = 1000;
        Player = Gameplay.player!.GetComponent<TankController>()!;
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Runtime.ActiveScene;
    public Gameplay Gameplay { get; }
    public TankController Player { get; }

    /// An enemy of a level-legend kind, carrying <paramref name="weapon"/>, <paramref name="ahead"/>
    /// units in front of the player's tank (+Z), set up. It stands still (it still turns and fires), so
    /// a shot that misses it misses by height, not for want of leading a moving target.
    public EnemyAI Enemy(string kind, float ahead, int weapon = 0, float health = 100f)
    {
        var legend = new LevelEnemy('A', kind, ((WeaponManager.WeaponName)weapon).ToString(), weapon, health, 0);
        var template = Content.Enemies.For(legend)!;
        var at = Player.Transform.Position + new Vector3(0f, 0f, ahead);
        var ai = Scene.Instantiate(template, at, Quaternion.Identity).GetComponent<EnemyAI>()!;
        ai.enemyMoveSpeed = 0f;
        // It is set up while the match holds still, as enemies placed by a level are: by the time play
        // runs it has been drawn once, so it sights the player with its usual delay and aims first.
        Gameplay.SetGameState(Gameplay.GameState.Paused);
        Host.Step(2);
        Gameplay.SetGameState(Gameplay.GameState.Playing);
        return ai;
    }

    /// Points the tank's turret at <paramref name="target"/> and fires every mounted weapon as the
    /// player's controls do: shell weapons along the turret, the mortar at the ground under the target.
    public void FireAt(Entity target)
    {
        var to = target.Transform.Position - Player.Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-6f) Player.cannonRoot.Transform.Rotation = MathUtil.LookRotation(to, Vector3.UnitY);
        for (int i = 0; i < Player.weapons.Length; i++)
        {
            var w = Player.weapons[i];
            if (w.firesAtGroundPoint) w.StartFire(new Vector3(target.Transform.Position.X, Player.Transform.Position.Y, target.Transform.Position.Z));
            else w.StartFire();
        }
    }

    public void StopFire() => Player.StopFire();

    /// Takes the enemy away with every shell still in flight, so the next case starts clean.
    public void Remove(EnemyAI enemy)
    {
        Scene.Destroy(enemy.Entity);
        var shells = new List<BaseBullet>();
        Scene.FindAllComponents(shells);
        foreach (var s in shells) Scene.Destroy(s.Entity);
        Host.Step();
    }

    private static LevelFile Yard()
    {
        lock (Yards)
        {
            if (Yards.TryGetValue("yard", out var cached)) return cached;
            var size = 2 * HalfSize + 1;
            var text = new StringBuilder();
            text.AppendLine("mode: arcade");
            text.AppendLine("world: 1");
            text.AppendLine("level: 1");
            text.AppendLine($"ground: {size * Cell} x {size * Cell}");
            text.AppendLine($"cell: {Cell}");
            // A level needs an enemy: one turret walled into a corner pocket, out of everybody's sight.
            text.AppendLine("enemy T: kind=turret weapon=ClassicGun health=50 reward=0");
            text.AppendLine("map:");
            for (int row = 0; row < size; row++)
            {
                for (int col = 0; col < size; col++)
                {
                    var wall = row == 0 || col == 0 || row == size - 1 || col == size - 1 || (row, col) is (1, 2) or (2, 1) or (2, 2);
                    text.Append(wall ? '#' : (row, col) == (1, 1) ? 'T' : row == HalfSize && col == HalfSize ? 'P' : '.');
                }
                text.AppendLine();
            }
            Assert.True(LevelParser.TryParse("range.txt", text.ToString(), out var level, out var error), error?.Message);
            Yards["yard"] = level!;
            return level!;
        }
    }
}
