using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Projectiles;
using Treadfire.Game.Sounds;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Content;

/// The lightning gun, weapon id 8: a coil emitter ("Muzzle") with its tip ("BulletStartPoint") and a
/// streak of a muzzle flash ("Flash"), the <see cref="Volter"/> at the tip turned so that its negative up
/// axis runs along the barrel, the jagged bolt (a wide cyan line with a white core), a glow in the coil
/// that flickers while firing, and the hit: a flickering white-blue blob with sparks where the bolt
/// lands. The weapon's own sound source holds the lightning loop, so the mount code can mute a second
/// gun. Listed in <see cref="LauncherWeapons.All"/>.
public static class LauncherWeaponsLaser
{
    public static readonly Color BoltColor = Color.FromHex("#5FD8FF");
    private static readonly Color Steel = Color.FromHex("#3C464E");
    private static readonly Color Copper = Color.FromHex("#C0773A");

    /// Damage per frame of the template's gun: 36 a second at 60 frames.
    public const float GunPower = 0.6f;

    public static readonly Template Template = new("Weapon_Laser", Build);

    private static Entity Build(Scene scene)
    {
        var root = scene.CreateEntity("Weapon_Laser");

        var muzzle = scene.CreateEntity("Muzzle", root.Transform);
        ModelParts.Tube(scene, muzzle, "Core", new Vector3(0f, 0f, 0.16f), 0.05f, 0.34f, Steel);
        for (int i = 0; i < 3; i++)
        {
            var ring = ModelParts.Tube(scene, muzzle, "Coil" + i, new Vector3(0f, 0f, 0.06f + i * 0.1f), 0.13f - i * 0.015f, 0.035f, Copper);
            ring.GetComponent<MeshRenderer>()!.Material.Emission = new Color(0.12f, 0.05f, 0f);
        }
        var prongs = scene.CreateEntity("Prongs", muzzle.Transform);
        for (int i = 0; i < 3; i++)
        {
            var arm = scene.CreateEntity("Prong" + i, prongs.Transform);
            arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.Tau / 3f);
            ModelParts.Part(scene, arm, "Tine", PrimitiveMesh.Cube, new Vector3(0f, 0.045f, 0.34f), new Vector3(0.018f, 0.018f, 0.1f), Steel);
        }

        var tip = new Vector3(0f, 0f, 0.4f);
        var start = scene.CreateEntity("BulletStartPoint", root.Transform);
        start.Transform.LocalPosition = tip;

        // The flash is turned about its own forward axis at random every firing frame: a streak reads
        // as a crackling spark.
        var flash = scene.CreateEntity("Flash", root.Transform);
        flash.Transform.LocalPosition = tip;
        var streak = ModelParts.Part(scene, flash, "Streak", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0.3f, 0.045f, 0.03f), Color.White);
        var streakRenderer = streak.GetComponent<MeshRenderer>()!;
        streakRenderer.Material = new Material(new Color(0.85f, 0.97f, 1f, 0.95f)) { Emission = BoltColor, Unlit = true };
        streakRenderer.Enabled = false;

        // The glow's own scale is the gun's to set; its ball sits in a child, so the resting (0.25, 0.25, 1)
        // is a slim rod of light inside the coil and the firing flicker a ball at the tip.
        var glow = scene.CreateEntity("BlueGlow", root.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        glow.Transform.LocalScale = new Vector3(0.25f, 0.25f, 1f);
        var glowBall = ModelParts.Glow(scene, glow, "Ball", Vector3.Zero, 0.4f, BoltColor);
        glowBall.GetComponent<MeshRenderer>()!.Material.Color = new Color(0.75f, 0.95f, 1f, 0.85f);

        // The gun: at the tip, turned -90 degrees about X so that its negative up axis is the barrel.
        var gunEntity = scene.CreateEntity("Volter", root.Transform);
        gunEntity.Transform.LocalPosition = tip;
        gunEntity.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var bolt = gunEntity.AddComponent<LineRenderer>();
        bolt.UseWorldSpace = true;
        // A soft blue glow drawn over the ground (an additive one would wash out on bright sand) ...
        bolt.StartColor = new Color(0.45f, 0.85f, 1f, 0.85f);
        bolt.EndColor = new Color(0.3f, 0.55f, 1f, 0.75f);
        bolt.Width = 0.2f;
        bolt.PositionCount = 2;
        bolt.Enabled = false;
        var core = scene.CreateEntity("BoltCore", gunEntity.Transform);
        var coreLine = core.AddComponent<LineRenderer>();
        coreLine.UseWorldSpace = true;
        // ... under a thin white-hot core.
        coreLine.Additive = true;
        coreLine.Color = new Color(1f, 1f, 1f, 1f);
        coreLine.Width = 0.07f;
        coreLine.Enabled = false;
        core.AddComponent<LauncherWeaponsBoltCore>().bolt = bolt;

        // The hit: the point moves to where the bolt lands; the blob is both the random hit effect and
        // the renderer shown while the bolt hits something, and sparks fly off it meanwhile.
        var hitPoint = scene.CreateEntity("HitPoint", root.Transform);
        var hit = ModelParts.Part(scene, hitPoint, "HitEffect", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.25f), Color.White);
        var hitRenderer = hit.GetComponent<MeshRenderer>()!;
        hitRenderer.Material = new Material(new Color(0.9f, 0.98f, 1f, 0.9f)) { Emission = BoltColor, Unlit = true };
        hitRenderer.Enabled = false;
        var sparks = EffectParts.Burst(scene, hitPoint, "Sparks", additive: true);
        sparks.Looping = true;
        sparks.PlayOnAwake = false;
        sparks.RateOverTime = 70f;
        sparks.MaxParticles = 80;
        sparks.SetStartRanges(speed: (1.5f, 4f), lifetime: (0.1f, 0.3f), size: (0.04f, 0.08f));
        sparks.GravityModifier = 0.8f;
        sparks.StartColor = new Color(0.85f, 0.97f, 1f, 1f);
        sparks.EndColor = BoltColor.WithAlpha(0f);
        // A soft halo and a light where the bolt strikes, lighting what it burns.
        var halo = ModelParts.Part(scene, hitPoint, "HitGlow", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.9f), BoltColor.WithAlpha(0.28f));
        var haloRenderer = halo.GetComponent<MeshRenderer>()!;
        haloRenderer.Material.Unlit = true;
        haloRenderer.Material.Emission = BoltColor;
        haloRenderer.Enabled = false;
        var strikeLight = hitPoint.AddComponent<PointLight>();
        strikeLight.Color = BoltColor;
        strikeLight.Range = 3.5f;
        strikeLight.Enabled = false;
        var strike = sparks.Entity.AddComponent<LauncherWeaponsHitSparks>();
        strike.hitRender = hitRenderer;
        strike.glowHalo = haloRenderer;
        strike.glowLight = strikeLight;

        var gun = gunEntity.AddComponent<Volter>();
        gun.power = GunPower;
        gun.line = bolt;
        gun.hitPoint = hitPoint;
        gun.hitEffect = hit;
        gun.hitRender = hitRenderer;
        gun.blueGlow = glow;
        gun.hitEffectScaleMin = 0.14f;
        gun.hitEffectScaleMax = 0.42f;
        gun.lineWidthMin = 0.14f;
        gun.lineWidthMax = 0.26f;

        var weapon = root.AddComponent<TankWeapon>();
        weapon.target = BaseBullet.Target.Enemy;
        weapon.bulletType = TankWeapon.BulletType.Laser;
        weapon.maxShootsInRow = 1;

        var loop = root.AddComponent<AudioSource>();
        loop.playOnAwake = false;
        loop.clip = SoundBank.Get("lightning_loop");
        loop.loop = true;
        loop.volume = 0.6f;
        return root;
    }
}
