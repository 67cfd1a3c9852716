using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Sounds;

namespace Treadfire.Game.Content;

/// The effects of the special weapons: the blasts of mortar rockets, grenades and missiles (a fireball
/// in the weapon's colour with sparks, smoke and debris, a boom and a trigger volume that hurts by the
/// blast rule), their muzzle puffs, and the parts of the lightning gun's hit. <see cref="LauncherWeapons"/>
/// and <see cref="LauncherWeaponsShells"/> hand these templates to their weapons and shells; whoever
/// clones one destroys it after its fixed life.
public static class LauncherWeaponsEffects
{
    private static readonly Color Smoke = new(0.30f, 0.29f, 0.28f, 0.7f);
    private static readonly Color FireCore = Color.FromHex("#FFE08A");
    private static readonly Color Fire = Color.FromHex("#FF9A2E");

    /// One blast: its colour, radius, flat damage, size of the fireball and its boom.
    public sealed record Blast(string Name, Color Color, float Radius, float Power, float Size, string Sound);

    /// The explosion a special shell leaves: fireball, sparks, smoke, debris, a boom and its blast.
    public static Template Explosion(Blast b) => new("Blast_" + b.Name, s => BuildExplosion(s, b)) { Reusable = true };

    /// A short puff of smoke and sparks at a launcher's tube when it fires.
    public static Template LaunchPuff(string name, Color color) =>
        new("LaunchPuff_" + name, s => BuildLaunchPuff(s, name, color)) { Reusable = true };

    private static Entity BuildExplosion(Scene scene, Blast b)
    {
        var root = scene.CreateEntity("Blast_" + b.Name);
        EffectParts.Glow(scene, root, "Core", Color.Lerp(b.Color, Color.White, 0.55f), 0.2f * b.Size, b.Radius * 1.5f, 0.3f);
        EffectParts.Glow(scene, root, "Core", Color.Lerp(b.Color, Fire, 0.5f), 0.3f * b.Size, b.Radius * 1.15f, 0.55f);

        var fire = EffectParts.Burst(scene, root, "Fire", additive: true);
        fire.ShapeRadius = 0.25f * b.Size;
        fire.SetStartRanges(speed: (1.2f * b.Size, 3.5f * b.Size), lifetime: (0.25f, 0.55f), size: (0.35f * b.Size, 0.7f * b.Size));
        fire.SizeOverLifeEnd = 1.8f;
        fire.Drag = 3f;
        fire.GravityModifier = -0.1f;
        fire.StartColor = FireCore;
        fire.EndColor = b.Color.WithAlpha(0f);
        fire.Bursts.Add(new ParticleBurst(0f, (int)(18 * b.Size)));

        var sparks = EffectParts.Burst(scene, root, "Sparks", additive: true);
        sparks.SetStartRanges(speed: (3f * b.Size, 7f * b.Size), lifetime: (0.2f, 0.45f), size: (0.05f, 0.1f));
        sparks.GravityModifier = 0.8f;
        sparks.Drag = 1.5f;
        sparks.StartColor = Color.Lerp(b.Color, Color.White, 0.6f);
        sparks.EndColor = b.Color.WithAlpha(0f);
        sparks.Bursts.Add(new ParticleBurst(0f, 20));

        var smoke = EffectParts.Burst(scene, root, "Smoke", additive: false);
        smoke.ShapeRadius = 0.35f * b.Size;
        smoke.SetStartRanges(speed: (0.3f, 1f), lifetime: (0.9f, 1.6f), size: (0.5f * b.Size, 0.8f * b.Size));
        smoke.SizeOverLifeEnd = 2.3f;
        smoke.GravityModifier = -0.1f;
        smoke.Drag = 1f;
        smoke.StartColor = Smoke;
        smoke.EndColor = Smoke.WithAlpha(0f);
        smoke.Bursts.Add(new ParticleBurst(0.04f, (int)(10 * b.Size)));

        var debris = EffectParts.Burst(scene, root, "Debris", additive: false);
        debris.ShapeRadius = 0.15f;
        debris.SetStartRanges(speed: (2.5f * b.Size, 5.5f * b.Size), lifetime: (0.5f, 0.9f), size: (0.07f, 0.15f));
        debris.GravityModifier = 1.4f;
        debris.StartColor = Color.FromHex("#3A332C");
        debris.EndColor = Color.FromHex("#3A332C").WithAlpha(0f);
        debris.Bursts.Add(new ParticleBurst(0f, 12));

        EffectParts.BlastVolume(root, b.Radius, b.Power);
        var boom = root.AddComponent<AudioSource>();
        boom.playOnAwake = false;
        boom.clip = SoundBank.Get(b.Sound);
        boom.volume = 0.8f;
        return root;
    }

    private static Entity BuildLaunchPuff(Scene scene, string name, Color color)
    {
        var root = scene.CreateEntity("LaunchPuff_" + name);
        EffectParts.Glow(scene, root, "Core", Color.Lerp(color, Color.White, 0.5f), 0.08f, 0.32f, 0.1f);
        var puff = EffectParts.Burst(scene, root, "Puff", additive: false, ParticleShape.Cone);
        puff.ShapeAngle = 30f;
        puff.SetStartRanges(speed: (0.8f, 2f), lifetime: (0.25f, 0.5f), size: (0.12f, 0.22f));
        puff.SizeOverLifeEnd = 2.2f;
        puff.Drag = 3f;
        puff.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.6f);
        puff.EndColor = new Color(0.7f, 0.7f, 0.7f, 0f);
        puff.Bursts.Add(new ParticleBurst(0f, 6));
        return root;
    }
}
