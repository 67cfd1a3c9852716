/*
 * Checks how crates and barrels take damage, break or explode, and when their remains leave the
 * scene. Each test builds its own FiringFixture, places props through the Crate and Barrel
 * helpers, deals damage directly and then steps time on. Alive counts entities by name, which
 * shows when a prop or its effect has gone. A crate breaks within the damaging call itself, while
 * a barrel first burns a fuse in game time, so barrel tests must step before they look for the
 * blast.
 */
using System.Numerics;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Content;
using Treadfire.Game.Tests.Projectiles;

namespace Treadfire.Game.Tests.Battlefield;

/// <summary>
/// xUnit does not run classes of the same collection side by side.
/// </summary>
[Collection(BattleSingletons.Name)]
public sealed class BreakableAndBarrelTests
{
    private static BreakableObject Crate(FiringFixture f, Vector3 at) =>
        f.Scene.Instantiate(Props.Crate, at, Quaternion.Identity).GetComponent<BreakableObject>()!;

    private static ExplosiveBarrel Barrel(FiringFixture f, Vector3 at) =>
        f.Scene.Instantiate(Props.Barrel, at, Quaternion.Identity).GetComponent<ExplosiveBarrel>()!;

    private static int Alive(FiringFixture f, string name) => f.Scene.Entities.Count(e => e.Name == name && e.IsAlive);

    /// <summary>
    /// breakingHit counts from 1, and 0 means the crate holds. A crate starts with 5 hp: two hits
    /// of 3 leave 2 and then -1, so the second breaks it, while 4.99 leaves a sliver.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5f }, 1)]
    [InlineData(new[] { 3f, 3f }, 2)]
    [InlineData(new[] { 2.5f, 2.5f }, 2)]
    [InlineData(new[] { 4.99f }, 0)]
    public void A_crate_breaks_at_the_hit_that_takes_its_hp_to_zero(float[] hits, int breakingHit)
    {
        var f = new FiringFixture();
        var crate = Crate(f, new Vector3(0f, 0.75f, 0f));
        for (int i = 0; i < hits.Length; i++)
        {
            crate.AddDamage(hits[i]);
            // Once broken it must stay broken for later hits; the second condition keeps the 0
            // case from counting as broken at once.
            Assert.Equal(i + 1 >= breakingHit && breakingHit > 0, crate.IsBroken);
        }
        if (breakingHit == 0) return;

        // The crate is hidden and no longer solid at once, though its entity lives on for a while.
        Assert.False(crate.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(crate.GetComponent<Collider>()!.Enabled);
        Assert.Equal(new[] { "explosion_small" }, f.Sound.Played);
        Assert.Equal(1, Alive(f, "CrateBreak"));
        // The prop goes after 1 s, its break effect after 3 s.
        f.StepSeconds(1.05f);
        Assert.Equal(0, Alive(f, "Crate"));
        Assert.Equal(1, Alive(f, "CrateBreak"));
        // That makes 3.05 s since the hit, just past the effect's life.
        f.StepSeconds(2f);
        Assert.Equal(0, Alive(f, "CrateBreak"));
    }

    /// <summary>
    /// The crate breaks at zero or below but ignores damage only once below zero. So hp goes 5, 0,
    /// -1 and then stays at -1, with a single break effect.
    /// </summary>
    [Fact]
    public void A_crate_left_at_exactly_zero_takes_the_next_blow_but_breaks_only_once()
    {
        var f = new FiringFixture();
        var crate = Crate(f, new Vector3(0f, 0.75f, 0f));
        crate.AddDamage(5f);
        Assert.Equal(0f, crate.hp);
        crate.AddDamage(1f);
        Assert.Equal(-1f, crate.hp);
        crate.AddDamage(1f);
        Assert.Equal(-1f, crate.hp);
        Assert.Equal(1, Alive(f, "CrateBreak"));
    }

    [Fact]
    public void A_barrel_hit_twice_during_its_fuse_explodes_once_after_the_fuse()
    {
        var f = new FiringFixture();
        var barrel = Barrel(f, new Vector3(0f, 0.6f, 0f));
        barrel.AddDamage(5f);
        Assert.True(barrel.IsFused);
        f.Step(2);
        // Still standing, visible and solid during the fuse; more damage only lowers its hp.
        barrel.AddDamage(20f);
        Assert.False(barrel.HasBlown);
        Assert.True(barrel.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(barrel.GetComponent<BoxCollider>()!.Enabled);
        // From 5 hp, the blows of 5 and 20 leave -20.
        Assert.Equal(-20f, barrel.hp);

        // Together with the two frames above this passes the 0.1 s fuse.
        f.StepSeconds(0.1f);
        Assert.True(barrel.HasBlown);
        f.Step(); // the blast sounds before its first frame
        Assert.Equal(1, Alive(f, "BarrelBlast"));
        Assert.Equal(new[] { "explosion_large" }, f.Sound.Played);
        Assert.False(barrel.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(barrel.GetComponent<BoxCollider>()!.Enabled);

        var blast = f.Scene.FindByName("BarrelBlast")!;
        // The blast takes its strength from the barrel.
        Assert.Equal(barrel.power, blast.GetComponent<RadialParticleDamage>()!.damagaPower);
        Assert.Equal(RadialParticleDamage.IgnoreObject.None, blast.GetComponent<RadialParticleDamage>()!.ignoreObject);
        // The blast's forward points straight up out of the barrel.
        Assert.True(Vector3.Dot(blast.Transform.Forward, Vector3.UnitY) > 0.999f);

        // The reverse of the crate: the effect goes first, after about 2 s, and the hidden barrel
        // about a second later.
        f.StepSeconds(2.05f);
        Assert.Equal(0, Alive(f, "BarrelBlast"));
        Assert.Equal(1, Alive(f, "Barrel"));
        f.StepSeconds(1f);
        Assert.Equal(0, Alive(f, "Barrel"));
    }

    [Fact]
    public void A_frozen_battle_holds_the_fuse()
    {
        var f = new FiringFixture();
        var barrel = Barrel(f, new Vector3(0f, 0.6f, 0f));
        barrel.AddDamage(5f);
        // A whole second of steps passes with game time stopped, ten times the fuse. Once time
        // runs again, 0.12 s is enough to burn it down.
        f.Runtime.Time.TimeScale = 0f;
        f.StepSeconds(1f);
        Assert.False(barrel.HasBlown);
        f.Runtime.Time.TimeScale = 1f;
        f.StepSeconds(0.12f);
        Assert.True(barrel.HasBlown);
    }

    /// Writes down when each barrel went off.
    private sealed class BlowWatch : Engine.Core.Behaviour
    {
        /// <summary>
        /// Both arrays must have the same length, and blownAt must start negative, since a negative
        /// time means "not yet" and only the first sighting is kept.
        /// </summary>
        public ExplosiveBarrel[] barrels = [];
        public float[] blownAt = [];

        protected override void Update()
        {
            for (int i = 0; i < barrels.Length; i++)
                if (blownAt[i] < 0f && barrels[i].HasBlown) blownAt[i] = Time.Time;
        }
    }

    [Fact]
    public void Two_barrels_side_by_side_chain_about_a_fuse_apart_and_hurt_what_stands_near()
    {
        var f = new FiringFixture();
        // One map cell apart, as a level file places them.
        var first = Barrel(f, new Vector3(0f, 0.6f, 0f));
        var second = Barrel(f, new Vector3(2f, 0.6f, 0f));
        var far = Barrel(f, new Vector3(9f, 0.6f, 0f));
        var crate = Crate(f, new Vector3(-2f, 0.75f, 0f));
        var tank = f.SpawnPlayer(FiringFixture.TestTank(0f), new Vector3(0f, 0.5f, 2f));
        var watch = f.Scene.CreateEntity("Watch").AddComponent<BlowWatch>();
        watch.barrels = [first, second, far];
        watch.blownAt = [-1f, -1f, -1f];
        f.Step();

        first.AddDamage(5f);
        f.StepSeconds(1f);

        Assert.True(first.HasBlown);
        Assert.True(second.HasBlown);
        Assert.False(far.IsFused);
        var gap = watch.blownAt[1] - watch.blownAt[0];
        // The second fuse is lit by the first blast, so the gap is at least one fuse of 0.1 s. The
        // extra 0.07 s leaves room for the blast to reach the neighbour and for times read once a
        // frame.
        Assert.InRange(gap, 0.1f, 0.1f + 0.07f);
        Assert.Equal(2, f.Alive("BarrelBlast"));
        // A barrel's blast spares nobody: the crate breaks and the tank takes 10 from each blast it stood in.
        Assert.True(crate.IsBroken);
        // The tank stands 2 units from the first barrel and about 2.8 from the second, within
        // reach of both: 100 - 20 = 80.
        Assert.Equal(100f - 10f * 2, tank.health);
    }
}
