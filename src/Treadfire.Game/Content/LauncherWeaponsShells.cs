using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Projectiles;

namespace Treadfire.Game.Content;

/// The shells of the special weapons: the mortar rocket (a finned rocket lobbed under gravity, nose
/// along its flight, leaving a smoke trail), the grenade that lies as a mine (a squat dark puck with a
/// blinking light), and the homing missile (a white dart with a red nose and a bright exhaust). Each
/// explodes into its own blast. <see cref="LauncherWeapons"/> hands them to the weapons as their
/// <c>bulletPrefab</c>.
public static class LauncherWeaponsShells
{
    public static readonly Color RocketColor = Color.FromHex("#FF7A2B");
    public static readonly Color GrenadeColor = Color.FromHex("#B6F03C");
    public static readonly Color MissileColor = Color.FromHex("#FF4D5E");

    private static readonly Color Olive = Color.FromHex("#59633A");
    private static readonly Color DarkOlive = Color.FromHex("#3B4227");
    private static readonly Color Steel = Color.FromHex("#3C464E");
    private static readonly Color White = Color.FromHex("#EEF1F2");

    // Direct and blast damage. No single hit takes much more than a ricochet shell's (20 and a 5 blast),
    // even at the strongest power upgrade a late Survival wave gives its enemies: the special weapons
    // win by reach, splash and homing, not by one-shotting a tank.
    public const float RocketPower = 22f;
    public const float RocketBlastPower = 8f;
    public const float GrenadePower = 18f;
    public const float GrenadeBlastPower = 8f;
    public const float MissilePower = 9f;
    public const float MissileBlastPower = 3f;

    public static readonly Template RocketBlast = LauncherWeaponsEffects.Explosion(
        new LauncherWeaponsEffects.Blast("Rocket", RocketColor, Radius: 1.6f, Power: RocketBlastPower, Size: 1.1f, Sound: "explosion_small"));

    public static readonly Template GrenadeBlast = LauncherWeaponsEffects.Explosion(
        new LauncherWeaponsEffects.Blast("Grenade", GrenadeColor, Radius: 1.8f, Power: GrenadeBlastPower, Size: 1.2f, Sound: "explosion_3"));

    public static readonly Template MissileBlast = LauncherWeaponsEffects.Explosion(
        new LauncherWeaponsEffects.Blast("Missile", MissileColor, Radius: 1.0f, Power: MissileBlastPower, Size: 0.8f, Sound: "explosion_small"));

    /// The lobbed rocket of the RocketLauncher.
    public static readonly Template Rocket = new("Shell_Rocket", BuildRocket) { Reusable = true };

    /// The grenade of the GrenadeLauncher, which lies where it drops as a mine.
    public static readonly Template Grenade = new("Shell_Grenade", BuildGrenade) { Reusable = true };

    /// The homing missile of the MissileLauncher.
    public static readonly Template Missile = new("Shell_Missile", BuildMissile) { Reusable = true };

    private static Entity BuildRocket(Scene scene)
    {
        var root = scene.CreateEntity("Shell_Rocket");
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.3f;
        body.Drag = 0f;
        body.UseGravity = true;
        // The rocket flies a clean ballistic arc; the look turns, the body does not.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        root.AddComponent<SphereCollider>().Radius = 0.1f;

        var look = scene.CreateEntity("Rocket", root.Transform);
        ModelParts.Tube(scene, look, "Body", Vector3.Zero, 0.08f, 0.26f, Color.FromHex("#D9DDD0"));
        var nose = ModelParts.Part(scene, look, "Nose", PrimitiveMesh.Cone, new Vector3(0f, 0f, 0.17f), new Vector3(0.08f, 0.09f, 0.08f), RocketColor);
        nose.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        nose.GetComponent<MeshRenderer>()!.Material.Emission = RocketColor * new Color(0.35f, 0.35f, 0.35f);
        for (int i = 0; i < 4; i++)
        {
            var fin = scene.CreateEntity("Fin" + i, look.Transform);
            fin.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 2f);
            ModelParts.Part(scene, fin, "Blade", PrimitiveMesh.Cube, new Vector3(0f, 0.06f, -0.1f), new Vector3(0.015f, 0.06f, 0.07f), RocketColor);
        }
        ModelParts.Glow(scene, look, "Exhaust", new Vector3(0f, 0f, -0.15f), 0.09f, Color.FromHex("#FFD36B"));
        var shadowed = look.GetComponentInChildren<MeshRenderer>()!;
        shadowed.CastsBlobShadow = true;
        shadowed.BlobShadowSize = 0.3f;

        Trail(root, 0.55f, 0.09f, RocketColor);
        SmokePlume(scene, root, new Color(0.8f, 0.78f, 0.74f, 0.5f));

        var bomb = root.AddComponent<MortarBomb>();
        bomb.speed = 100;
        bomb.power = RocketPower;
        bomb.explosionPrefab = RocketBlast;
        bomb.visual = look;
        return root;
    }

    private static Entity BuildGrenade(Scene scene)
    {
        var root = scene.CreateEntity("Shell_Grenade");
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.4f;
        body.Drag = 2f;
        body.UseGravity = true;
        // A mine lies flat where it fell; a tank nudging it slides it, never flips it.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var collider = root.AddComponent<CylinderCollider>();
        collider.Radius = 0.16f;
        collider.Height = 0.1f;
        collider.Material = new PhysicsMaterial { Bounciness = 0f, Friction = 0.8f };

        var shell = ModelParts.Part(scene, root, "Case", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(0.32f, 0.1f, 0.32f), Olive);
        shell.GetComponent<MeshRenderer>()!.CastsBlobShadow = true;
        shell.GetComponent<MeshRenderer>()!.BlobShadowSize = 0.42f;
        ModelParts.Part(scene, root, "Rim", PrimitiveMesh.Cylinder, new Vector3(0f, -0.03f, 0f), new Vector3(0.36f, 0.04f, 0.36f), DarkOlive);
        ModelParts.Part(scene, root, "Cap", PrimitiveMesh.Sphere, new Vector3(0f, 0.05f, 0f), new Vector3(0.16f, 0.07f, 0.16f), DarkOlive);
        for (int i = 0; i < 4; i++)
        {
            var stud = scene.CreateEntity("Stud" + i, root.Transform);
            stud.Transform.LocalRotation = MathUtil.Yaw(45f + i * 90f);
            ModelParts.Part(scene, stud, "Pin", PrimitiveMesh.Cube, new Vector3(0f, 0.055f, 0.11f), new Vector3(0.03f, 0.02f, 0.05f), Steel);
        }
        var lamp = ModelParts.Glow(scene, root, "Lamp", new Vector3(0f, 0.09f, 0f), 0.06f, GrenadeColor);
        var blink = lamp.AddComponent<LauncherWeaponsBlink>();
        blink.period = 0.5f;

        var mine = root.AddComponent<Mine>();
        mine.power = GrenadePower;
        mine.destroyAfterSeconds = 5f;
        mine.explosionPrefab = GrenadeBlast;
        return root;
    }

    private static Entity BuildMissile(Scene scene)
    {
        var root = scene.CreateEntity("Shell_Missile");
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.2f;
        body.Drag = 0f;
        body.UseGravity = false;
        // The missile steers itself by turning its body; nothing it brushes may spin it.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        root.AddComponent<SphereCollider>().Radius = 0.08f;

        var dart = ModelParts.Tube(scene, root, "Body", Vector3.Zero, 0.06f, 0.24f, White);
        dart.GetComponent<MeshRenderer>()!.CastsBlobShadow = true;
        dart.GetComponent<MeshRenderer>()!.BlobShadowSize = 0.22f;
        var nose = ModelParts.Part(scene, root, "Nose", PrimitiveMesh.Cone, new Vector3(0f, 0f, 0.15f), new Vector3(0.06f, 0.07f, 0.06f), MissileColor);
        nose.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        nose.GetComponent<MeshRenderer>()!.Material.Emission = MissileColor * new Color(0.4f, 0.4f, 0.4f);
        ModelParts.Part(scene, root, "FinsH", PrimitiveMesh.Cube, new Vector3(0f, 0f, -0.09f), new Vector3(0.16f, 0.012f, 0.05f), MissileColor);
        ModelParts.Part(scene, root, "FinsV", PrimitiveMesh.Cube, new Vector3(0f, 0f, -0.09f), new Vector3(0.012f, 0.16f, 0.05f), MissileColor);
        var exhaust = ModelParts.Glow(scene, root, "Exhaust", new Vector3(0f, 0f, -0.15f), 0.08f, Color.FromHex("#FFE9A8"));
        exhaust.AddComponent<LauncherWeaponsBlink>().flicker = true;

        Trail(root, 0.7f, 0.07f, Color.FromHex("#F4F4F4"));
        SmokePlume(scene, root, new Color(0.92f, 0.92f, 0.92f, 0.45f));

        var missile = root.AddComponent<HomingMissile>();
        // Flown at speed × step time per step: 650 gives 13 units a second.
        missile.speed = 650;
        missile.power = MissilePower;
        missile.lifeTime = 5f;
        missile.explosionPrefab = MissileBlast;
        return root;
    }

    // ---- building blocks ----

    private static void Trail(Entity root, float time, float width, Color color)
    {
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.StartWidth = width;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.08f;
        trail.Additive = true;
        trail.StartColor = color;
        trail.EndColor = color.WithAlpha(0f);
    }

    /// A thin stream of smoke puffs left in the air behind a flying rocket.
    private static void SmokePlume(Scene scene, Entity root, Color color)
    {
        var e = scene.CreateEntity("Smoke", root.Transform);
        e.Transform.LocalPosition = new Vector3(0f, 0f, -0.16f);
        var ps = e.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.02f;
        ps.Looping = true;
        ps.Duration = 1f;
        ps.RateOverTime = 40f;
        ps.MaxParticles = 60;
        ps.SetStartRanges(speed: (0.05f, 0.25f), lifetime: (0.5f, 0.9f), size: (0.08f, 0.14f));
        ps.SizeOverLifeEnd = 2.6f;
        ps.Drag = 2f;
        ps.GravityModifier = -0.02f;
        ps.StartColor = color;
        ps.EndColor = color.WithAlpha(0f);
        ps.PlayOnAwake = true;
    }
}
