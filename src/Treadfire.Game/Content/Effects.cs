using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Sounds;

namespace Treadfire.Game.Content;

/// The effect templates of a battle: muzzle flashes and shell hits in each weapon's colour, the tank
/// explosion, the barrel blast and the crate break. Each is an expanding glowing core with sparks,
/// smoke and debris particles; blasts also carry a trigger volume and a <see cref="RadialParticleDamage"/>.
/// Weapons, shells, tanks and props keep these in their <c>explosionPrefab</c> / <c>flashPrefab</c> fields;
/// whoever clones one also destroys it after its fixed life (0.1 s, 2 s or 3 s). Those made at every
/// shot and hit are reusable templates: the battle keeps the destroyed ones and plays them again.
public static class Effects
{
    private static readonly Color Smoke = new(0.32f, 0.31f, 0.30f, 0.75f);
    private static readonly Color Fire = Color.FromHex("#FF9A2E");
    private static readonly Color FireCore = Color.FromHex("#FFE08A");
    private static readonly Color Soot = Color.FromHex("#2A2622");
    private static readonly Color WhiteHot = Color.FromHex("#FFF6DA");

    /// A light breeze that carries the smoke away as it rises and thins.
    private static readonly Vector3 Breeze = new(0.35f, 0f, 0.2f);

    /// Radius of a ricochet shell's little blast: enough to splash a crate the shell grazed.
    public const float ShellBlastRadius = 0.9f;

    /// Radius of a barrel's blast: reaches the next barrel of a row placed one map cell (2 units) away.
    public const float BarrelBlastRadius = 2.6f;

    /// The tank explosion, shared by the player's and the enemies' tanks.
    public static readonly Template TankExplosion = new("TankExplosion", BuildTankExplosion) { Reusable = true };

    /// The barrel's blast; its root carries the blast damage that barrels set to their own power.
    public static readonly Template BarrelBlast = new("BarrelBlast", BuildBarrelBlast) { Reusable = true };

    /// Splinters and dust of a broken crate.
    public static readonly Template CrateBreak = new("CrateBreak", BuildCrateBreak) { Reusable = true };

    /// A muzzle flash in the colour of the weapon's shells; it lives 0.1 s, so it is all in the first frames.
    public static Template MuzzleFlash(string name, Color color) =>
        new("MuzzleFlash_" + name, s => BuildMuzzleFlash(s, name, color)) { Reusable = true };

    /// A shell's hit: a flash in the shell's colour, sparks and a puff of smoke, and a small blast.
    public static Template ShellHit(string name, Color color, float blastPower, float blastRadius = ShellBlastRadius) =>
        new("ShellHit_" + name, s => BuildShellHit(s, name, color, blastPower, blastRadius)) { Reusable = true };

    private static Entity BuildMuzzleFlash(Scene scene, string name, Color color)
    {
        var root = scene.CreateEntity("MuzzleFlash_" + name);
        EffectParts.Glow(scene, root, "Flash", Color.Lerp(color, Color.White, 0.5f), 0.12f, 0.45f, 0.1f);
        var sparks = EffectParts.Burst(scene, root, "Sparks", additive: true, ParticleShape.Cone);
        sparks.ShapeAngle = 18f;
        sparks.SetStartRanges(speed: (4f, 8f), lifetime: (0.05f, 0.1f), size: (0.05f, 0.1f));
        sparks.StartColor = Color.Lerp(color, Color.White, 0.6f);
        sparks.EndColor = color.WithAlpha(0f);
        sparks.Bursts.Add(new ParticleBurst(0f, 8));
        return root;
    }

    private static Entity BuildShellHit(Scene scene, string name, Color color, float blastPower, float blastRadius)
    {
        var root = scene.CreateEntity("ShellHit_" + name);
        EffectParts.Glow(scene, root, "Flash", Color.Lerp(color, Color.White, 0.35f), 0.15f, 1.1f, 0.22f);

        var sparks = EffectParts.Burst(scene, root, "Sparks", additive: true);
        sparks.SetStartRanges(speed: (2f, 5f), lifetime: (0.15f, 0.35f), size: (0.05f, 0.11f));
        sparks.GravityModifier = 0.6f;
        sparks.Drag = 2f;
        sparks.StartColor = Color.Lerp(color, Color.White, 0.5f);
        sparks.EndColor = color.WithAlpha(0f);
        sparks.Bursts.Add(new ParticleBurst(0f, 14));

        var smoke = EffectParts.Burst(scene, root, "Smoke", additive: false);
        smoke.ShapeRadius = 0.15f;
        smoke.SetStartRanges(speed: (0.2f, 0.6f), lifetime: (0.5f, 0.9f), size: (0.25f, 0.4f));
        smoke.SizeOverLifeEnd = 2.2f;
        smoke.GravityModifier = -0.05f;
        smoke.Drag = 1.5f;
        smoke.StartColor = Smoke.WithAlpha(0.55f);
        smoke.EndColor = Smoke.WithAlpha(0f);
        smoke.Bursts.Add(new ParticleBurst(0f, 4));

        Blast(root, blastRadius, blastPower, sound: null);
        return root;
    }

    private static Entity BuildTankExplosion(Scene scene)
    {
        var root = scene.CreateEntity("TankExplosion");
        // A white-hot core inside the fireball, lighting the field around it for a moment.
        var core = EffectParts.Glow(scene, root, "Flash", WhiteHot, 0.3f, 1.6f, 0.25f, alpha: 1f, lightRange: 7f, lightIntensity: 3f);
        core.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        var fire = EffectParts.Glow(scene, root, "Flash", FireCore, 0.4f, 3.2f, 0.45f);
        fire.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var outer = EffectParts.Glow(scene, root, "Flash", Fire, 0.6f, 2.6f, 0.7f, alpha: 0.7f);
        outer.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        EffectParts.ShockRing(scene, root, FireCore, 0.5f, 5f, 0.4f);
        Fireball(scene, root, 26, 1f);
        SmokeColumn(scene, root, 14, 1f);
        Debris(scene, root, Soot, 18, 1f);
        return root;
    }

    private static Entity BuildBarrelBlast(Scene scene)
    {
        // Barrels create this turned so that its forward axis points straight up: cones fountain upwards.
        var root = scene.CreateEntity("BarrelBlast");
        EffectParts.Glow(scene, root, "Flash", WhiteHot, 0.3f, BarrelBlastRadius * 0.8f, 0.22f, alpha: 1f, lightRange: 8f, lightIntensity: 3.5f);
        EffectParts.Glow(scene, root, "Flash", FireCore, 0.5f, BarrelBlastRadius * 1.6f, 0.4f);
        EffectParts.Glow(scene, root, "Flash", Fire, 0.8f, BarrelBlastRadius * 1.25f, 0.65f, alpha: 0.7f);
        // The root faces up: the ring lies in its own XY plane turned flat.
        var ring = EffectParts.ShockRing(scene, root, FireCore, 0.5f, BarrelBlastRadius * 2.4f, 0.4f);
        ring.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        ring.Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
        Fireball(scene, root, 30, 1.2f);
        SmokeColumn(scene, root, 16, 1.2f);
        Debris(scene, root, Color.FromHex("#8E2A22"), 16, 1.2f);
        Blast(root, BarrelBlastRadius, 10f, SoundBank.Get("explosion_large"));
        return root;
    }

    private static Entity BuildCrateBreak(Scene scene)
    {
        var root = scene.CreateEntity("CrateBreak");
        var dust = EffectParts.Burst(scene, root, "Dust", additive: false);
        dust.ShapeRadius = 0.5f;
        dust.SetStartRanges(speed: (0.5f, 1.5f), lifetime: (0.6f, 1.2f), size: (0.4f, 0.7f));
        dust.SizeOverLifeEnd = 2f;
        dust.Drag = 2f;
        dust.GravityModifier = -0.03f;
        dust.StartColor = Color.FromHex("#C9B48A").WithAlpha(0.6f);
        dust.EndColor = Color.FromHex("#C9B48A").WithAlpha(0f);
        dust.Bursts.Add(new ParticleBurst(0f, 10));
        Debris(scene, root, Color.FromHex("#9A6A3A"), 22, 0.9f);
        return root;
    }

    // ---- parts ----

    private static void Fireball(Scene scene, Entity parent, int count, float size)
    {
        var fire = EffectParts.Burst(scene, parent, "Fire", additive: true);
        fire.ShapeRadius = 0.3f * size;
        fire.SetStartRanges(speed: (1.5f * size, 4f * size), lifetime: (0.3f, 0.6f), size: (0.5f * size, 0.9f * size));
        fire.SizeOverLifeEnd = 1.8f;
        fire.Drag = 3f;
        fire.GravityModifier = -0.1f;
        fire.StartColor = FireCore;
        fire.EndColor = Fire.WithAlpha(0f);
        fire.Bursts.Add(new ParticleBurst(0f, count));
    }

    private static void SmokeColumn(Scene scene, Entity parent, int count, float size)
    {
        var smoke = EffectParts.Burst(scene, parent, "Smoke", additive: false);
        smoke.ShapeRadius = 0.5f * size;
        smoke.SetStartRanges(speed: (0.4f, 1.2f), lifetime: (1.2f, 1.9f), size: (0.7f * size, 1.1f * size));
        smoke.SizeOverLifeEnd = 2.4f;
        smoke.GravityModifier = -0.12f;
        smoke.Drag = 1f;
        smoke.Force = Breeze;
        smoke.StartColor = Smoke;
        // Thinning as it spreads: paler and clearer towards the end.
        smoke.EndColor = Color.Lerp(Smoke, Color.White, 0.35f).WithAlpha(0f);
        smoke.Bursts.Add(new ParticleBurst(0.05f, count));
    }

    private static void Debris(Scene scene, Entity parent, Color color, int count, float size)
    {
        var debris = EffectParts.Burst(scene, parent, "Debris", additive: false);
        debris.ShapeRadius = 0.2f;
        debris.GravityModifier = 1.4f;
        // Chunks land and bounce on the ground before they fade.
        debris.Bounce = 0.45f;
        debris.FloorHeight = 0.03f;
        debris.SetStartRanges(speed: (3f * size, 7f * size), lifetime: (0.9f, 1.5f), size: (0.1f * size, 0.22f * size));
        debris.StartColor = color;
        debris.EndColor = color.WithAlpha(0f);
        debris.Bursts.Add(new ParticleBurst(0f, count));
    }

    /// The blast damage on the root of an explosion; its sound plays on the first frame.
    private static void Blast(Entity root, float radius, float power, AudioClip? sound)
    {
        EffectParts.BlastVolume(root, radius, power);
        if (sound is null) return;
        var source = root.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = sound;
    }
}
