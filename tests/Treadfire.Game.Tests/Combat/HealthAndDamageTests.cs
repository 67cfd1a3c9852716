/*
 * Checks the health count of a fighter and the rule for who is hurt by shots and blasts. The
 * health tests work on a bare entity, filled to a maximum and then struck, healed or revived. The
 * rule tests put one shipped fighter or prop into a firing fixture, step once, deal one point of
 * damage and compare the hit points before and after. The side passed in has opposite meanings:
 * for a shot it is the side that is hurt, for a blast the side that is spared.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Combat;
using Treadfire.Game.Content;
using Treadfire.Game.Enemies;
using Treadfire.Game.Tank;
using Treadfire.Game.Tests.Projectiles;

namespace Treadfire.Game.Tests.Combat;

public sealed class HealthTests
{
    private static Health NewHealth(float max)
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 1 });
        var health = host.Runtime.ActiveScene.CreateEntity("Fighter").AddComponent<Health>();
        health.SetFull(max);
        return health;
    }

    [Theory]
    [InlineData(100f, 25f, 0.75f)]
    [InlineData(100f, 150f, 0f)]     // an overkill reads empty
    [InlineData(100f, -50f, 1f)]     // an overheal reads full
    [InlineData(0f, 0f, 0f)]         // no maximum: nothing left to show
    public void The_fraction_is_what_is_left_of_the_maximum_clamped(float max, float damage, float fraction)
    {
        var health = NewHealth(max);
        // Negative damage heals: 100 + 50 reads 1, and 100 - 150 reads 0. The count itself may
        // leave the range, so the clamp belongs to the fraction, which must also give 0 rather
        // than 0/0 for an empty maximum.
        health.TakeDamage(damage);
        Assert.Equal(fraction, health.Fraction, 4);
    }

    [Fact]
    public void Only_the_blow_that_crosses_zero_raises_died_until_a_revive()
    {
        var health = NewHealth(50f);
        int died = 0, changed = 0;
        health.Died += _ => died++;
        health.Changed += _ => changed++;

        health.TakeDamage(30f);
        // 50 - 30 - 20 is exactly 0, which already counts as dead.
        health.TakeDamage(20f);
        health.TakeDamage(20f);   // two shells in one step: the second is no second death
        Assert.Equal(1, died);
        // Changed is raised for the blow after death too; only Died is held back.
        Assert.Equal(3, changed);
        Assert.Equal(-20f, health.Current);
        Assert.True(health.IsDead);

        // A revive keeps the maximum of 50, so 25 reads as half, and it arms Died again for the
        // next blow to zero.
        health.Revive(25f);
        Assert.False(health.IsDead);
        Assert.Equal(0.5f, health.Fraction);
        health.TakeDamage(25f);
        Assert.Equal(2, died);
    }
}

/// The one damage rule, on the shipped fighters and props: a shot hurts the side it was fired against
/// and every prop, never its own side; a blast hurts everything but the side it spares.
[Collection(BattleSingletons.Name)]
public sealed class DamageRuleTests
{
    /// <summary>
    /// Puts just the asked-for target into the scene; a name other than the first three gives a
    /// barrel.
    /// </summary>
    private static IDamageable Target(FiringFixture f, string what) => what switch
    {
        "player" => f.SpawnPlayer(PlayerTanks.All[0], new Vector3(0f, 0f, 0f)),
        "enemy" => f.Scene.Instantiate(Content.Enemies.LightTank, new Vector3(5f, 0f, 0f), Quaternion.Identity).GetComponent<EnemyAI>()!,
        "crate" => f.Scene.Instantiate(Props.Crate, new Vector3(-5f, 0.75f, 0f), Quaternion.Identity).GetComponent<BreakableObject>()!,
        _ => f.Scene.Instantiate(Props.Barrel, new Vector3(0f, 0.5f, 5f), Quaternion.Identity).GetComponent<ExplosiveBarrel>()!,
    };

    /// <summary>
    /// Hit points are read from the field of the concrete type, health on fighters and hp on props.
    /// </summary>
    private static float Hp(IDamageable d) => d switch
    {
        TankController t => t.health,
        EnemyAI e => e.health,
        BreakableObject b => b.hp,
        ExplosiveBarrel x => x.hp,
        _ => float.NaN,
    };

    [Theory]
    [InlineData("player", Side.Player, true)]
    [InlineData("player", Side.Enemy, false)]
    [InlineData("enemy", Side.Player, false)]
    [InlineData("enemy", Side.Enemy, true)]
    [InlineData("crate", Side.Player, true)]
    [InlineData("crate", Side.Enemy, true)]
    [InlineData("barrel", Side.Enemy, true)]
    public void A_shot_hurts_the_side_it_is_fired_against_and_props(string what, Side against, bool hurt)
    {
        var f = new FiringFixture();
        var target = Target(f, what);
        f.Step();
        // Read after the step, so that nothing set during the first frame is mistaken for damage.
        var before = Hp(target);
        // Hit on a child part: the fighter or prop above it takes the blow.
        var part = ((Component)target).Entity.Transform.ChildCount > 0 ? ((Component)target).Entity.Transform.GetChild(0).Entity : ((Component)target).Entity;
        // Both the returned answer and the hit points are checked, so a shot that reports a hit
        // without hurting fails, as does the reverse.
        Assert.Equal(hurt, Damage.Shot(part, 1f, against, Vector3.Zero));
        Assert.Equal(hurt ? before - 1f : before, Hp(target));
    }

    [Theory]
    [InlineData("player", Side.Player, false)]
    [InlineData("player", Side.Enemy, true)]
    [InlineData("player", Side.Neutral, true)]
    [InlineData("enemy", Side.Enemy, false)]
    [InlineData("enemy", Side.Neutral, true)]
    [InlineData("crate", Side.Player, true)]
    [InlineData("barrel", Side.Enemy, true)]
    public void A_blast_hurts_everything_but_the_side_it_spares(string what, Side spared, bool hurt)
    {
        var f = new FiringFixture();
        var target = Target(f, what);
        f.Step();
        var before = Hp(target);
        // Neutral spares neither fighter, and a prop is hurt whichever side is spared.
        Damage.Blast(((Component)target).Entity, 1f, spared, Vector3.Zero);
        Assert.Equal(hurt ? before - 1f : before, Hp(target));
    }
}
