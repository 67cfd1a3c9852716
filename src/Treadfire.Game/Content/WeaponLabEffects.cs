/*
 * Holds the templates for the lab weapons' shots, casings and effects, each pairing a name with a
 * function that assembles its entity in a scene. Shots start from the shared Body, gain a glowing
 * shape and a Trail, and end with a Projectile or Grenade component that refers to the template of
 * its hit or blast. Effects combine glows and particle bursts and finish with a component carrying
 * a timeout. Casings are built apart from the shots, with a box collider and a layer of their own.
 */
using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Game.Sounds;
using Treadfire.Engine.Core;
using Treadfire.Game.Combat;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.EffectsKit;

namespace Treadfire.Game.Content;

/// What the weapon lab's hand weapons throw and leave behind: bullets, shotgun pellets, beam bolts,
/// grenades and high-explosive grenades, brass casings, and the effects of their hits and blasts
/// (sparks, a fireball, a bigger blast, splinters on a crate caught in a blast, a puff of dust where
/// a crate lands). Built from the shared effect parts; <see cref="WeaponLabModels"/> wires them to
/// the weapons.
public static class WeaponLabEffects
{
    /// Layer of casings: thrown out beside the barrel, they must never stop the bullets.
    public const int CasingLayer = Layers.IgnoreRaycast;

    /// <summary>
    /// Static fields are set in textual order. Colours come first, then effects, then the shots
    /// that refer to them, so each value is ready even if a template were built while the class
    /// initialises.
    /// </summary>
    private static readonly Color Brass = Color.FromHex("#D9A441");
    private static readonly Color Tracer = Color.FromHex("#FFD36B");
    private static readonly Color Pellet = Color.FromHex("#FFB05C");
    private static readonly Color Plasma = Color.FromHex("#7FE6FF");
    private static readonly Color Fire = Color.FromHex("#FF9A2E");
    private static readonly Color FireCore = Color.FromHex("#FFE08A");
    private static readonly Color Smoke = new(0.32f, 0.31f, 0.30f, 0.7f);
    private static readonly Color GrenadeGreen = Color.FromHex("#4E6B3A");
    private static readonly Color HeRed = Color.FromHex("#9C3B2E");

    public static readonly Template BulletHit = new("LabBulletHit", s => Sparks(s, "LabBulletHit", Tracer, 0.6f));
    public static readonly Template PelletHit = new("LabPelletHit", s => Sparks(s, "LabPelletHit", Pellet, 0.5f));
    public static readonly Template PlasmaHit = new("LabPlasmaHit", s => Sparks(s, "LabPlasmaHit", Plasma, 0.8f));
    public static readonly Template Blast = new("LabBlast", s => BuildBlast(s, "LabBlast", 1f, he: false));
    public static readonly Template HeBlast = new("LabHeBlast", s => BuildBlast(s, "LabHeBlast", 1.7f, he: true));
    public static readonly Template CrateSplinters = new("LabCrateSplinters", BuildCrateSplinters);
    public static readonly Template Dust = new("LabDust", BuildDust);

    /// <summary>
    /// The last two numbers are the collider radius and the stretch of the visible streak: 0.045
    /// and 2.2 draw a glow 0.09 thick and 0.198 long.
    /// </summary>
    public static readonly Template Bullet = new("LabBullet", s => BuildBullet(s, "LabBullet", Tracer, 0.045f, 2.2f, BulletHit));
    public static readonly Template Slug = new("LabSlug", s => BuildBullet(s, "LabSlug", Pellet, 0.06f, 1.4f, PelletHit));
    public static readonly Template Bolt = new("LabBolt", BuildBolt);
    /// <summary>
    /// After the blast template come the blast radius and power handed to Grenade. The size of the
    /// visible blast is set separately in BuildBlast, so a change here does not alter how big the
    /// explosion looks.
    /// </summary>
    public static readonly Template GrenadeShell = new("LabGrenade", s => BuildGrenade(s, "LabGrenade", GrenadeGreen, 0.09f, Blast, 4f, 9f, grenadeType: 1));
    public static readonly Template HeShell = new("LabHeGrenade", s => BuildGrenade(s, "LabHeGrenade", HeRed, 0.11f, HeBlast, 6f, 12f, grenadeType: 0));
    public static readonly Template Casing = new("LabCasing", s => BuildCasing(s, 0.035f, 0.1f));
    public static readonly Template ShotgunHull = new("LabShotgunHull", s => BuildCasing(s, 0.06f, 0.16f));

    /// <summary>
    /// Only the child glow is stretched along Z; the collider stays a sphere of the given radius,
    /// so a longer streak changes the look and not what the bullet touches.
    /// </summary>
    private static Entity BuildBullet(Scene scene, string name, Color color, float radius, float stretch, Template hit)
    {
        var root = Body(scene, name, radius, mass: 0.02f, gravity: false);
        var glow = scene.CreateEntity("Glow", root.Transform);
        glow.Transform.LocalScale = new Vector3(radius * 2f, radius * 2f, radius * 2f * stretch);
        glow.AddComponent<MeshRenderer>().Material = new Material(Color.Lerp(color, Color.White, 0.5f)) { Emission = color, Unlit = true };
        Trail(root, color, radius * 1.6f, 0.08f);
        root.AddComponent<Projectile>().hitFX = hit;
        return root;
    }

    /// The beam emitter's bolt: a long glowing streak whose stripes run along it.
    private static Entity BuildBolt(Scene scene)
    {
        var root = Body(scene, "LabBolt", 0.07f, mass: 0.02f, gravity: false);
        var core = scene.CreateEntity("Beam", root.Transform);
        // The streak is 0.9 long and purely visual: the collider is the sphere of radius 0.07
        // around the root, at the streak's middle.
        core.Transform.LocalScale = new Vector3(0.07f, 0.07f, 0.9f);
        var beam = core.AddComponent<MeshRenderer>();
        beam.Primitive = PrimitiveMesh.Cube;
        beam.Material = new Material(Color.Lerp(Plasma, Color.White, 0.55f), TextureKind.Stripes, Plasma.WithAlpha(0.9f), new Vector2(1f, 6f))
        {
            Emission = Plasma,
            Unlit = true,
        };
        core.AddComponent<Lightning>().scrollRate = new Vector2(0f, -8f);
        // 0.45 is half the beam's length, which puts the glow on its front tip; keep the two in
        // step.
        ModelParts.Glow(scene, root, "Head", new Vector3(0f, 0f, 0.45f), 0.16f, Plasma);
        Trail(root, Plasma, 0.12f, 0.12f);
        root.AddComponent<Projectile>().hitFX = PlasmaHit;
        return root;
    }

    private static Entity BuildGrenade(Scene scene, string name, Color color, float radius, Template blast, float blastRadius, float power, int grenadeType)
    {
        var root = Body(scene, name, radius, mass: 0.25f, gravity: true);
        // Body hands out a collider without bounce or friction and a rigidbody without drag, which
        // suits bullets. A grenade has to bounce and roll to a stop, so both are overridden here;
        // the lookups rely on Body having added these components.
        root.GetComponent<SphereCollider>()!.Material = new PhysicsMaterial(bounciness: 0.55f, friction: 0.6f);
        root.GetComponent<Rigidbody>()!.Drag = 0.05f;
        var shell = scene.CreateEntity("Shell", root.Transform);
        shell.Transform.LocalScale = new Vector3(radius * 2f, radius * 2f, radius * 2.6f);
        shell.AddComponent<MeshRenderer>().Set(PrimitiveMesh.Sphere, color).CastsBlobShadow = true;
        // The cylinder's length runs along its own Y, so radius * 0.5 is the band's width once
        // AlongZ has turned it. At 2.05 against the shell's 2 it stands slightly proud, which
        // keeps it visible.
        ModelParts.Part(scene, root, "Band", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(radius * 2.05f, radius * 0.5f, radius * 2.05f), Brass)
            .Transform.LocalRotation = ModelParts.AlongZ;
        // The shell ends 1.3 radii behind the centre, so a fuse at 1.2 sits at its rear tip: 0.108
        // against 0.117 for a radius of 0.09.
        ModelParts.Glow(scene, root, "Fuse", new Vector3(0f, 0f, -radius * 1.2f), radius * 0.6f, Fire);
        Trail(root, Smoke.WithAlpha(0.35f), radius * 1.2f, 0.25f, additive: false);
        var grenade = root.AddComponent<Grenade>();
        grenade.hitFX = blast;
        grenade.radius = blastRadius;
        grenade.power = power;
        grenade.grenadeType = grenadeType;
        grenade.grenadeEffect = CrateSplinters;
        return root;
    }

    /// <summary>
    /// The box collider has its length along Z, while the cylinder has it along Y and is turned to
    /// match. A new size must reach both, which is why they share the two parameters. The entity is
    /// named LabCasing for either template.
    /// </summary>
    private static Entity BuildCasing(Scene scene, float diameter, float length)
    {
        var root = scene.CreateEntity("LabCasing");
        root.Layer = CasingLayer;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.01f;
        body.AngularDrag = 0.5f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(diameter, diameter, length);
        box.Material = new PhysicsMaterial(bounciness: 0.4f, friction: 0.5f);
        ModelParts.Part(scene, root, "Brass", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(diameter, length, diameter), Brass)
            .Transform.LocalRotation = ModelParts.AlongZ;
        root.AddComponent<Shellcasing>();
        return root;
    }

    /// A small sphere body on the bullet layer, its own fast-sphere sweep keeping it from passing through walls.
    private static Entity Body(Scene scene, string name, float radius, float mass, bool gravity)
    {
        var root = scene.CreateEntity(name);
        root.Layer = BattleLayers.PlayerBullet;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        body.Drag = 0f;
        // Without gravity the shot flies straight, and freezing rotation keeps its streak pointing
        // along the launch heading after a touch. Grenades pass gravity: true and stay free to
        // tumble.
        if (!gravity) body.Constraints = RigidbodyConstraints.FreezeRotation;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = radius;
        collider.Material = new PhysicsMaterial(bounciness: 0f, friction: 0f);
        return root;
    }

    /// <summary>
    /// The tail narrows to nothing and fades out together. Its length is speed times time: at 50
    /// units per second, 0.08 s leaves a streak of 4 units.
    /// </summary>
    private static void Trail(Entity root, Color color, float width, float time, bool additive = true)
    {
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.StartWidth = width;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.06f;
        trail.Additive = additive;
        trail.StartColor = color;
        trail.EndColor = color.WithAlpha(0f);
    }

    // ---- effects ----

    private static Entity Sparks(Scene scene, string name, Color color, float size)
    {
        // The size factor scales the flash and the spark speed, but not the sparks' own size,
        // number or lifetime. At 0.6 the sparks leave at 1.2 to 3 units per second.
        var root = scene.CreateEntity(name);
        EffectParts.Glow(scene, root, "Flash", Color.Lerp(color, Color.White, 0.4f), 0.08f * size, 0.5f * size, 0.14f);
        // The effect stands with its up axis along the surface normal: sparks spray off the surface.
        var sparks = EffectParts.Burst(scene, root, "Sparks", additive: true, ParticleShape.Cone);
        // The cone sprays along its local +Z; a turn of -90 degrees about X carries that onto +Y,
        // the surface normal.
        sparks.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        sparks.ShapeAngle = 35f;
        sparks.SetStartRanges(speed: (2f * size, 5f * size), lifetime: (0.12f, 0.3f), size: (0.03f, 0.07f));
        sparks.GravityModifier = 0.8f;
        sparks.StartColor = Color.Lerp(color, Color.White, 0.5f);
        sparks.EndColor = color.WithAlpha(0f);
        sparks.Bursts.Add(new ParticleBurst(0f, 12));
        // The timeout outlasts the longest spark, 0.3 s; raise it along with the lifetimes.
        root.AddComponent<HitFX>().timeoutTime = 0.6f;
        return root;
    }

    /// <summary>
    /// The size factor scales the flashes, the fire and debris speeds and the particle sizes, while
    /// lifetimes and the smoke's speed stay fixed. The he flag separately picks the particle
    /// counts, the sound and the closing component, so a larger size alone does not make a
    /// high-explosive blast.
    /// </summary>
    private static Entity BuildBlast(Scene scene, string name, float size, bool he)
    {
        var root = scene.CreateEntity(name);
        EffectParts.Glow(scene, root, "Flash", FireCore, 0.3f * size, 2.6f * size, 0.35f);
        EffectParts.Glow(scene, root, "Flash", Fire, 0.5f * size, 2.0f * size, 0.6f);
        var fire = EffectParts.Burst(scene, root, "Fire", additive: true);
        fire.ShapeRadius = 0.25f * size;
        fire.SetStartRanges(speed: (1.5f * size, 4.5f * size), lifetime: (0.3f, 0.6f), size: (0.4f * size, 0.8f * size));
        fire.SizeOverLifeEnd = 1.8f;
        fire.Drag = 3f;
        // Negative gravity makes the fire drift upwards, and the smoke below does the same; the
        // debris gets a positive value and falls.
        fire.GravityModifier = -0.1f;
        fire.StartColor = FireCore;
        fire.EndColor = Fire.WithAlpha(0f);
        fire.Bursts.Add(new ParticleBurst(0f, he ? 34 : 22));
        // Smoke is drawn without additive blending, because adding a dark grey would only brighten
        // what lies behind it.
        var smoke = EffectParts.Burst(scene, root, "Smoke", additive: false);
        smoke.ShapeRadius = 0.4f * size;
        smoke.SetStartRanges(speed: (0.4f, 1.2f), lifetime: (1.0f, 1.7f), size: (0.6f * size, 1.0f * size));
        smoke.SizeOverLifeEnd = 2.3f;
        smoke.GravityModifier = -0.12f;
        smoke.Drag = 1f;
        smoke.StartColor = Smoke;
        smoke.EndColor = Smoke.WithAlpha(0f);
        // The smoke bursts 0.05 s after the fire, so the flash shows first. Its last puff is gone
        // at 1.75 s (0.05 + 1.7), within both timeouts below.
        smoke.Bursts.Add(new ParticleBurst(0.05f, he ? 18 : 12));
        var debris = EffectParts.Burst(scene, root, "Debris", additive: false);
        debris.ShapeRadius = 0.15f;
        debris.SetStartRanges(speed: (3f * size, 6.5f * size), lifetime: (0.5f, 1.0f), size: (0.06f * size, 0.14f * size));
        debris.GravityModifier = 1.4f;
        debris.StartColor = Color.FromHex("#2A2622");
        debris.EndColor = Color.FromHex("#2A2622").WithAlpha(0f);
        debris.Bursts.Add(new ParticleBurst(0f, 16));
        var sound = root.AddComponent<AudioSource>();
        // The source does not start by itself on waking; only its clip is chosen here, by blast
        // type.
        sound.playOnAwake = false;
        sound.clip = SoundBank.Get(he ? "explosion_large" : "explosion_small");
        root.AddComponent<EffectsSound>();
        if (he) root.AddComponent<HEGrenade>().timeoutTime = 2.5f;
        else root.AddComponent<HitFX>().timeoutTime = 2f;
        return root;
    }

    /// <summary>
    /// BuildGrenade passes this effect to both grenades as grenadeEffect, beside their blast. The
    /// splinters start spread over a radius of 0.4 instead of one point, and strong gravity pulls
    /// them down within their 0.6 to 1.1 s.
    /// </summary>
    private static Entity BuildCrateSplinters(Scene scene)
    {
        var root = scene.CreateEntity("LabCrateSplinters");
        var wood = Color.FromHex("#9A6A3A");
        var splinters = EffectParts.Burst(scene, root, "Splinters", additive: false);
        splinters.ShapeRadius = 0.4f;
        splinters.SetStartRanges(speed: (3f, 7f), lifetime: (0.6f, 1.1f), size: (0.08f, 0.18f));
        splinters.GravityModifier = 1.4f;
        splinters.StartColor = wood;
        splinters.EndColor = wood.WithAlpha(0f);
        splinters.Bursts.Add(new ParticleBurst(0f, 20));
        EffectParts.Glow(scene, root, "Flash", FireCore, 0.2f, 1.2f, 0.25f);
        root.AddComponent<HitFX>().timeoutTime = 1.5f;
        return root;
    }

    private static Entity BuildDust(Scene scene)
    {
        var root = scene.CreateEntity("LabDust");
        var dust = EffectParts.Burst(scene, root, "Dust", additive: false);
        dust.ShapeRadius = 0.3f;
        dust.SetStartRanges(speed: (0.3f, 0.9f), lifetime: (0.4f, 0.8f), size: (0.25f, 0.45f));
        dust.SizeOverLifeEnd = 2f;
        // Drag slows the already gentle puffs, so the dust spreads by growing more than by
        // travelling. The longest lives 0.8 s, inside the 1 s timeout.
        dust.Drag = 2f;
        dust.StartColor = Color.FromHex("#C9B48A").WithAlpha(0.5f);
        dust.EndColor = Color.FromHex("#C9B48A").WithAlpha(0f);
        dust.Bursts.Add(new ParticleBurst(0f, 6));
        root.AddComponent<HitFX>().timeoutTime = 1f;
        return root;
    }
}
