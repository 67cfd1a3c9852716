using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Content;
using Treadfire.Game.Projectiles;
using Treadfire.Game.Weapons;
using Treadfire.Testing;
using static Treadfire.Game.Projectiles.BaseBullet;

namespace Treadfire.Game.Tests.Projectiles;

/// Shells and effects are kept when destroyed and handed out again: one handed out again must be
/// exactly what a fresh one is, whatever its last life did to it.
[Collection(BattleSingletons.Name)]
public sealed class ReusedShellTests
{
    private const float Y = 0.5f;

    /// Every reusable template the battle makes again and again: each shell weapon's shell, its hit and
    /// its muzzle flash, the launchers' blasts and puffs, the tank explosion, the barrel's blast, the
    /// crate's splinters, the kit's sparkle and the flash where a Survival enemy appears.
    public static TheoryData<string> ReusableTemplates()
    {
        var data = new TheoryData<string>();
        foreach (var t in Templates()) data.Add(t.Name);
        return data;
    }

    private static IEnumerable<Template> Templates()
    {
        var seen = new HashSet<string>();
        foreach (var weapon in Content.Weapons.All)
        {
            var w = weapon.PrototypeComponent<TankWeapon>()!;
            var hit = w.bulletPrefab?.PrototypeComponent<BaseBullet>()?.explosionPrefab;
            foreach (var t in new[] { w.bulletPrefab, hit, w.flashPrefab })
                if (t is { Reusable: true } && seen.Add(t.Name)) yield return t;
        }
        foreach (var t in new[] { Effects.TankExplosion, Effects.BarrelBlast, Effects.CrateBreak, Pickups.PickupSparkle, SurvivalSpawnEffect.Template })
        {
            Assert.True(t.Reusable, t.Name);
            yield return t;
        }
    }

    private static Template Find(string name)
    {
        foreach (var t in Templates())
            if (t.Name == name) return t;
        throw new InvalidOperationException("no reusable template " + name);
    }

    [Fact]
    public void The_weapons_shells_hits_and_flashes_are_reusable()
    {
        // Guards the table below: a shell weapon whose shell stopped being reusable would drop out of it.
        Assert.Contains(Templates(), t => t.Name == "Shell_ClassicGun");
        Assert.Contains(Templates(), t => t.Name == "ShellHit_SpeedGun");
        Assert.Contains(Templates(), t => t.Name == "MuzzleFlash_RicochetGun");
        Assert.Contains(Templates(), t => t.Name == "Blast_Missile");
        Assert.Contains(Templates(), t => t.Name == "LaunchPuff_RocketLauncher");
        Assert.True(Templates().Count() >= 16);
    }

    /// Lives one life in a battle, is destroyed, and is handed out again beside a fresh copy: the two
    /// match field by field.
    [Theory]
    [MemberData(nameof(ReusableTemplates))]
    public void A_kept_instance_comes_back_as_a_fresh_one(string name)
    {
        var template = Find(name);
        var f = new FiringFixture();
        f.Enemy(new Vector3(0f, Y, 6f));
        f.Wall(new Vector3(4f, Y, 6f), new Vector3(1f, 2f, 4f));
        var first = f.Scene.Instantiate(template, new Vector3(0f, Y, 0f), Quaternion.Identity);
        // A life that changes everything it can: a shell fired against the enemy (tinted, slowed,
        // bouncing, exploding); an effect playing out, its blast told to spare a side.
        first.GetComponent<BaseBullet>()?.StartMove(Target.Enemy);
        first.GetComponent<RadialParticleDamage>()?.Spare(Game.Combat.Side.Player);
        var trail = first.GetComponentInChildren<TrailRenderer>();
        if (trail is not null) trail.StartColor = Color.White;
        f.StepSeconds(1.5f);
        f.Scene.Destroy(first);
        f.Step();
        Assert.False(first.IsAlive);
        Assert.Equal(1, f.Scene.KeptCount(template));

        var at = new Vector3(-3f, Y, 1f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var again = f.Scene.Instantiate(template, at, turn);
        var fresh = f.Scene.Instantiate(template, at, turn);

        Assert.Same(first, again);
        Assert.NotSame(again, fresh);
        Assert.Empty(TreeComparison.Differences(again, fresh));
    }

    /// Where a shell goes, frame by frame, and what it did.
    private sealed record Flight(List<Vector3> Path, int BouncesLeft, bool Exploded);

    private static Flight Fly(bool afterAnotherLife)
    {
        var f = new FiringFixture(seed: 3);
        var shellTemplate = Content.Weapons.ShellOf((int)WeaponManager.WeaponName.RicochetGun);
        f.Enemy(new Vector3(6f, Y, 6f), health: 200f);
        f.Wall(new Vector3(0f, Y, 6f), new Vector3(8f, 2f, 0.5f));
        if (afterAnotherLife)
        {
            // A shell of the player's fired into the enemy and spent, then cleaned up 3 s later.
            var spent = f.Shell(shellTemplate, new Vector3(6f, Y, 0f), Vector3.UnitZ, Target.Enemy);
            f.StepSeconds(4f);
            Assert.True(spent.HasExploded);
            Assert.Equal(1, f.Scene.KeptCount(shellTemplate));
        }
        // An enemy's shell: slowed to a third, and bouncing off the wall back and forth.
        var shell = f.Shell(shellTemplate, new Vector3(0f, Y, 1f), Vector3.Normalize(new Vector3(0.3f, 0f, 1f)), Target.Player);
        if (afterAnotherLife) Assert.Equal(0, f.Scene.KeptCount(shellTemplate));
        var path = new List<Vector3>();
        for (int i = 0; i < 150; i++)
        {
            f.Step();
            path.Add(shell.Transform.Position);
        }
        return new Flight(path, shell.bounces, shell.HasExploded);
    }

    [Fact]
    public void A_shell_fired_again_flies_bounces_and_hits_like_a_new_one()
    {
        var fresh = Fly(afterAnotherLife: false);
        var again = Fly(afterAnotherLife: true);

        Assert.Equal(fresh.BouncesLeft, again.BouncesLeft);
        Assert.Equal(fresh.Exploded, again.Exploded);
        Assert.True(fresh.BouncesLeft < Content.Weapons.ShellOf((int)WeaponManager.WeaponName.RicochetGun).PrototypeComponent<BounceBullet>()!.bounces);
        for (int i = 0; i < fresh.Path.Count; i++)
            Assert.True(Vector3.Distance(fresh.Path[i], again.Path[i]) < 1e-3f, $"frame {i}: {fresh.Path[i]} against {again.Path[i]}");
    }
}
