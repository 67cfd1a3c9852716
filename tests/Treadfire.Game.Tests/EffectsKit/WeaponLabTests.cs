/*
 * Tests the weapon lab by playing it without a window. Most tests use the Lab helper, which loads
 * the shipped scene with a timed input script, then step frame by frame and inspect weapons,
 * bullets, casings and crates. The crate spawning and grenade tests build small scenes of their
 * own, so that floor, distances and counts are known. Fixed seeds and a fixed frame time make the
 * runs repeatable, and times are read from the game clock.
 */
using System.Numerics;
using System.Text;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Content;
using Treadfire.Game.EffectsKit;

namespace Treadfire.Game.Tests.EffectsKit;

public sealed class WeaponLabTests
{
    /// The shipped weapon lab, driven by an input script.
    private sealed class Lab
    {
        /// <summary>
        /// The scenes must be registered before one can be loaded by name. The single step gives
        /// the scene its first frame before a test looks anything up or changes a weapon.
        /// </summary>
        public Lab(string script, int seed = 11)
        {
            Host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = seed }, ScriptedInput.Parse(script));
            GameScenes.Register(Host.Runtime.Scenes);
            Host.Runtime.Scenes.LoadImmediately(WeaponLabScene.Name);
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public Scene Scene => Host.Runtime.ActiveScene;
        public Demo Demo => Scene.FindObjectOfType<Demo>()!;
        /// <summary>
        /// The weapon is looked up on every access, so after a switch this gives the current one. A
        /// test that keeps the result holds on to the old weapon.
        /// </summary>
        public Weapon Weapon => Scene.FindWithTag("Weapon")!.GetComponent<Weapon>()!;

        public List<Entity> Alive(string name) => Scene.Entities.Where(e => e.Name == name && e.IsAlive).ToList();

        /// <summary>
        /// FindAllWithTag fills the list it is given; the filter then drops entities that are no
        /// longer alive.
        /// </summary>
        public List<Entity> Tagged(string tag)
        {
            var found = new List<Entity>();
            Scene.FindAllWithTag(tag, found);
            return found.Where(e => e.IsAlive).ToList();
        }
    }

    /// <summary>
    /// Presses are 0.05 s, or three frames, apart, so each is a separate key press. Tabs(13) runs
    /// from 0.10 to 0.70 s.
    /// </summary>
    private static string Tabs(int count, float from = 0.1f)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < count; i++) sb.Append($"{from + i * 0.05f:0.00} key Tab\n");
        return sb.ToString();
    }

    /// Steps the lab and notes the game time of every shot fired.
    private static List<float> ShotTimes(Lab lab, Weapon weapon, float seconds)
    {
        var times = new List<float>();
        // Counting starts from the shots already fired, so earlier ones get no time.
        var fired = weapon.ShotsFired;
        for (int i = 0; i < (int)(seconds / HeadlessHost.FrameTime); i++)
        {
            lab.Host.Step();
            // One entry is added per shot, not per frame: two shots in one frame would give two
            // equal times and fail the spacing check.
            for (; fired < weapon.ShotsFired; fired++) times.Add(lab.Host.Runtime.Time.Time);
        }
        return times;
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.05f)]
    public void Holding_fire_shoots_at_most_once_per_rate_of_fire(float rateOfFire)
    {
        var lab = new Lab("0.5 keydown Space");
        var weapon = lab.Weapon;
        // The rate is changed while the fire key is still up, so it holds from the first shot on.
        weapon.rateOfFire = rateOfFire;
        var times = ShotTimes(lab, weapon, 3f);

        for (int i = 1; i < times.Count; i++)
            Assert.True(times[i] - times[i - 1] >= rateOfFire - 1e-4f, $"shots {i - 1} and {i} were {times[i] - times[i - 1]} s apart");
        // And it does keep firing: a shot every rate of fire, rounded up to whole frames.
        var perShot = MathF.Ceiling(rateOfFire / HeadlessHost.FrameTime + 1e-3f) * HeadlessHost.FrameTime;
        // Fire is held for about 2.5 of the 3 seconds. At a rate of 0.1 s, six frames only just
        // reach the interval, so the lower bound allows seven (0.117 s) and asks for 20 shots. The
        // upper bound is 25 intervals plus the first shot, 26.
        Assert.InRange(times.Count, (int)(2.4f / perShot), (int)(2.5f / rateOfFire) + 1);
    }

    [Fact]
    public void Without_spread_every_projectile_flies_exactly_along_the_barrel_at_the_projectile_speed()
    {
        var lab = new Lab("0.2 keydown Space");
        var weapon = lab.Weapon;
        weapon.spreadAmount = 0f;
        weapon.projectileSpeed = 23f;
        var seen = new HashSet<Entity>();
        for (int i = 0; i < 60; i++)
        {
            lab.Host.Step();
            var down = -weapon.Transform.Up;
            foreach (var bullet in lab.Alive("LabBullet"))
            {
                // Add returns false for a bullet met before, so each one is checked only in the
                // frame it first appears, before flight or a hit can change its velocity.
                if (!seen.Add(bullet)) continue;
                var v = bullet.GetComponent<Rigidbody>()!.Velocity;
                Assert.True(Vector3.Distance(down * 23f, v) < 1e-3f, $"velocity {v}, barrel {down}");
                Assert.True(Vector3.Dot(bullet.Transform.Forward, down) > 0.99999f);
            }
        }
        // Without this the test would also pass if nothing had been fired.
        Assert.True(seen.Count >= 3);
        // Held in the lab, the barrel points straight down the range.
        Assert.True(Vector3.Dot(-weapon.Transform.Up, Vector3.UnitZ) > 0.99999f);
    }

    [Fact]
    public void With_spread_projectiles_scatter_within_the_spread()
    {
        var lab = new Lab("0.2 keydown Space");
        var weapon = lab.Weapon;
        weapon.spreadAmount = 4f;
        // A fast rate gathers enough samples: 0.02 s rounds up to two frames, so the 1.3 s of fire
        // within 90 frames gives about 39 shots.
        weapon.rateOfFire = 0.02f;
        var angles = new List<float>();
        var seen = new HashSet<Entity>();
        for (int i = 0; i < 90; i++)
        {
            lab.Host.Step();
            foreach (var bullet in lab.Alive("LabBullet"))
                if (seen.Add(bullet)) angles.Add(MathUtil.Angle(bullet.GetComponent<Rigidbody>()!.Velocity, -weapon.Transform.Up));
        }
        Assert.True(angles.Count > 20);
        // The bound allows the full spread on two axes at once: 4 times the square root of 2 is
        // about 5.66.
        Assert.All(angles, a => Assert.InRange(a, 0f, 4f * MathF.Sqrt(2f) + 0.01f));
        Assert.True(angles.Max() > 1f, "the shots did not scatter");
    }

    [Fact]
    public void The_flash_shows_for_one_frame_at_a_time_and_casings_and_bullets_clean_themselves_up()
    {
        // The key comes up at 2.2 s, just after the 130 frames of the loop, so fire is held until
        // the loop ends.
        var lab = new Lab("0.2 keydown Space\n2.2 keyup Space");
        var flash = lab.Weapon.Transform.Find("Flash")!.Entity.GetComponent<MeshRenderer>()!;
        var litFrames = 0;
        var wasLit = false;
        for (int i = 0; i < 130; i++)
        {
            lab.Host.Step();
            // Frames before the key goes down are skipped, so only the time under fire is judged.
            if (!lab.Host.Runtime.Input.GetButton("Fire1")) continue;
            // Two lit frames in a row fail here, even if the second belongs to a new shot.
            Assert.False(wasLit && flash.Enabled, $"the flash stayed on into frame {i}");
            wasLit = flash.Enabled;
            if (flash.Enabled) litFrames++;
        }
        Assert.True(litFrames >= 5);
        Assert.NotEmpty(lab.Alive("LabCasing"));

        // Fire stops almost at once in this stretch, so even the last bullet and casing outlive
        // their time before the scene is checked.
        lab.Host.StepSeconds(Projectile.Lifetime + 0.5f);
        Assert.Empty(lab.Alive("LabBullet"));
        Assert.Empty(lab.Alive("LabCasing"));
        Assert.Empty(lab.Alive("LabBulletHit"));
    }

    [Fact]
    public void A_bullet_leaves_its_hit_effect_on_the_surface_it_struck_facing_out_of_it()
    {
        // One press, not a held key, gives one shot, which is why a single hit effect can be
        // expected below.
        var lab = new Lab("0.4 key Space");
        // Nothing between the barrel and the back wall.
        foreach (var crate in lab.Tagged("Crate")) lab.Scene.Destroy(crate);
        lab.Weapon.spreadAmount = 0f;
        // The shot leaves at 0.4 s. The run is long enough for it to reach the wall and short
        // enough for the hit effect to be still there.
        lab.Host.StepSeconds(1.5f);
        var hit = Assert.Single(lab.Alive("LabBulletHit"));
        Assert.InRange(hit.Transform.Position.Z, 16.3f, 16.6f);
        // The bullet flies towards +Z, so an effect facing out of the wall has its up direction
        // along -Z.
        Assert.True(Vector3.Dot(hit.Transform.Up, -Vector3.UnitZ) > 0.999f, $"up is {hit.Transform.Up}");
        Assert.Empty(lab.Alive("LabBullet"));
    }

    [Fact]
    public void Switching_after_the_last_weapon_comes_back_to_the_first_with_its_label_and_fresh_crates()
    {
        // There are as many presses as weapons, so the last one has to wrap round. The 15 presses
        // end at 0.8 s, inside the 60 frames stepped below.
        var lab = new Lab(Tabs(WeaponLabModels.Count));
        var seen = new List<int>();
        var crateSets = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            lab.Host.Step();
            // A number is noted only when it changes, together with the crate positions at that
            // moment, so the list is the order of weapons shown.
            if (seen.Count == 0 || seen[^1] != lab.Demo.WeaponNumber)
            {
                seen.Add(lab.Demo.WeaponNumber);
                crateSets.Add(string.Join(",", lab.Tagged("Crate").Select(c => c.Transform.Position.ToString())));
            }
        }
        Assert.Equal([0, .. Enumerable.Range(1, 14), 0], seen);
        lab.Host.Step();
        var weapon = Assert.Single(lab.Tagged("Weapon"));
        Assert.Equal(WeaponLabModels.NameOf(0), weapon.Name);
        var label = Assert.Single(lab.Tagged("Sprite"));
        Assert.Equal("UI Camera", label.Transform.Parent!.Entity.Name);
        Assert.Equal(new Vector3(-1f, 1f, 5f), label.Transform.LocalPosition);
        Assert.True(crateSets.Count > 1, "the crates were never scattered again");
    }

    /// <summary>
    /// The rows cover fewer points than the ten crates asked for, more points than crates, and no
    /// points at all, where nothing may be placed or thrown.
    /// </summary>
    [Theory]
    [InlineData(6, 6)]
    [InlineData(12, 10)]
    [InlineData(0, 0)]
    public void SpawnBlocks_puts_at_most_one_crate_on_each_spawn_point(int points, int crates)
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 3 });
        // The scene builder fills this in when the scene is loaded, so it may be used only after
        // LoadImmediately.
        Demo demo = null!;
        host.Runtime.Scenes.AddToBuild("spawns", scene =>
        {
            var spawns = scene.CreateEntity("BlockSpawns");
            for (int i = 0; i < points; i++)
                scene.CreateEntity("Spawn" + i, spawns.Transform).Transform.Position = new Vector3(i * 3f, 0.5f, 0f);
            demo = scene.CreateEntity("Demo").AddComponent<Demo>();
            demo.blockSpawns = spawns;
            demo.blockPrefab = WeaponLabScene.Crate;
        });
        host.Runtime.Scenes.LoadImmediately(0);
        host.Step();

        for (int round = 0; round < 3; round++)
        {
            // The first round checks the crates the Demo places by itself. Later rounds ask for
            // ten more, and the unchanged count shows that new crates replace the old ones.
            if (round > 0) demo.SpawnBlocks(10);
            host.Step();
            var found = new List<Entity>();
            host.Runtime.ActiveScene.FindAllWithTag("Crate", found);
            Assert.Equal(crates, found.Count);
            // Spawn points are 3 apart along X, so rounding X / 3 gives the point's index. Only X
            // is used, as this scene has no floor and the crates can fall.
            var spots = found.Select(c => (int)MathF.Round(c.Transform.Position.X / 3f)).ToList();
            Assert.Equal(crates, spots.Distinct().Count());
        }
    }

    [Fact]
    public void A_grenade_that_bounces_explodes_one_second_after_its_first_contact_and_throws_nearby_crates_up()
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 3 });
        Grenade grenade = null!;
        ContactProbe probe = null!;
        Rigidbody crate = null!;
        host.Runtime.Scenes.AddToBuild("bounce", scene =>
        {
            var floor = scene.CreateEntity("Floor");
            var box = floor.AddComponent<BoxCollider>();
            // The box is 1 thick and centred at -0.5, which puts its top at height 0. Full bounce
            // without friction keeps the grenade hopping, so it makes contact more than once
            // before it goes off.
            box.Size = new Vector3(40f, 1f, 40f);
            box.Center = new Vector3(0f, -0.5f, 0f);
            box.Material = new PhysicsMaterial(bounciness: 1f, friction: 0f);
            var g = scene.Instantiate(WeaponLabEffects.GrenadeShell, new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
            grenade = g.GetComponent<Grenade>()!;
            probe = g.AddComponent<ContactProbe>();
            // Half its size above the floor, the crate rests on it. It stands on the +X side of
            // the grenade, so the blast should push it up and towards +X.
            crate = scene.Instantiate(WeaponLabScene.Crate, new Vector3(1.5f, WeaponLabScene.CrateSize * 0.5f, 0f), Quaternion.Identity)
                .GetComponent<Rigidbody>()!;
        });
        host.Runtime.Scenes.LoadImmediately(0);
        // ExplodedAt is NaN until the blast. The limit of 400 frames, about 6.7 s, turns a grenade
        // that never goes off into a failure instead of an endless loop.
        Assert.True(host.StepUntil(() => !float.IsNaN(grenade.ExplodedAt), 400));

        // A second contact is needed to show that the fuse runs from the first one and is not
        // restarted by later ones.
        Assert.True(probe.Contacts.Count >= 2, $"the grenade touched down only {probe.Contacts.Count} times before it went off");
        // Delayed calls run once a frame: the blast comes in the first frame after the fuse burns down.
        Assert.InRange(grenade.ExplodedAt - probe.Contacts[0], Grenade.FuseSeconds - 1e-4f, Grenade.FuseSeconds + HeadlessHost.FrameTime + 1e-4f);
        // Stepping stopped in the frame of the blast; one more step lets the grenade's removal and
        // the push on the crate take effect.
        host.Step();
        Assert.True(grenade.Entity.IsDestroyed);
        Assert.True(crate.Velocity.Y > 0.5f && crate.Velocity.X > 0.5f, $"crate velocity {crate.Velocity}");
        Assert.Single(host.Runtime.ActiveScene.Entities, e => e.Name == "LabCrateSplinters");
        Assert.Single(host.Runtime.ActiveScene.Entities, e => e.Name == "LabBlast");
    }

    [Theory]
    [InlineData("LabGrenade", "LabBlast", 1)]
    [InlineData("LabHeGrenade", "LabHeBlast", 0)]
    public void Only_a_grenade_of_a_type_above_0_splinters_the_crates_and_every_blast_clears_itself_away(string grenadeName, string blastName, int splinters)
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 3 });
        host.Runtime.Scenes.AddToBuild("blast", scene =>
        {
            var floor = scene.CreateEntity("Floor").AddComponent<BoxCollider>();
            floor.Size = new Vector3(40f, 1f, 40f);
            floor.Center = new Vector3(0f, -0.5f, 0f);
            // Both cases use the same floor and distances, so a difference in splinters comes from
            // the grenade template alone.
            var template = grenadeName == "LabGrenade" ? WeaponLabEffects.GrenadeShell : WeaponLabEffects.HeShell;
            scene.Instantiate(template, new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
            scene.Instantiate(WeaponLabScene.Crate, new Vector3(1.2f, WeaponLabScene.CrateSize * 0.5f, 0f), Quaternion.Identity);
        });
        host.Runtime.Scenes.LoadImmediately(0);
        // The time covers the short fall and the fuse, and ends while the blast entity is still in
        // the scene.
        host.StepSeconds(1.6f);
        var scene = host.Runtime.ActiveScene;
        Assert.DoesNotContain(scene.Entities, e => e.Name == grenadeName);
        Assert.Single(scene.Entities, e => e.Name == blastName);
        Assert.Equal(splinters, scene.Entities.Count(e => e.Name == "LabCrateSplinters"));
        // Three more seconds are enough for the blast to remove itself.
        host.StepSeconds(3f);
        Assert.DoesNotContain(scene.Entities, e => e.Name == blastName);
    }

    [Fact]
    public void The_beam_pattern_scrolls_with_game_time_and_stands_still_while_frozen()
    {
        // Thirteen presses lead to weapon 13, whose model has the "Core" with the beam. The last
        // press is at 0.7 s, so the second stepped below includes it.
        var lab = new Lab(Tabs(13));
        lab.Host.StepSeconds(1f);
        var core = lab.Weapon.Transform.Find("Core")!.Entity;
        var lightning = core.GetComponent<Lightning>()!;
        var material = core.GetComponent<MeshRenderer>()!.Material;
        lab.Host.Step();
        // The offset is compared exactly because it follows from the total game time. A sum of
        // small steps per frame would drift away from this product.
        Assert.Equal(lightning.scrollRate * lab.Host.Runtime.Time.Time, material.TextureOffset);
        lab.Host.Runtime.Time.TimeScale = 0f;
        var frozen = material.TextureOffset;
        // Frames still run at a time scale of 0, only game time stands still, so a pattern moved
        // per frame would fail here.
        lab.Host.Step(30);
        Assert.Equal(frozen, material.TextureOffset);
    }

    /// Notes the game time of every contact its entity begins.
    private sealed class ContactProbe : Behaviour
    {
        public readonly List<float> Contacts = new();

        /// <summary>
        /// This uses the same game clock as ExplodedAt, so the two can be subtracted to give the
        /// length of the fuse.
        /// </summary>
        protected override void OnCollisionEnter(Collision collision) => Contacts.Add(Time.Time);
    }
}
