using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Combat;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Content;

/// The weapon templates of the registry, in <see cref="WeaponManager.WeaponName"/> order. The first five
/// fire ricochet shells and differ in look and feel: the classic gun (a squat muzzle brake, orange
/// shells), the laser gun (a slim emitter, fast cyan bolts), the ricochet gun (a boxy muzzle, green
/// shells that bounce five times), the spread gun (three fanned stubs, three pink shells a volley) and
/// the speed gun (a finned barrel, long bursts of small yellow shells). Each weapon sits at the tank's
/// muzzle looking along the barrel (local +Z); its start and flash points are at its own tip.
public static class Weapons
{
    private static readonly Color Steel = Color.FromHex("#3C464E");
    private static readonly Color DarkSteel = Color.FromHex("#262C31");

    /// One weapon's tuning and look.
    private sealed record Design(
        string Name,
        WeaponsShells.Look Shell,
        int MaxShootsInRow,
        float ReloadTime,
        string Sound,
        Action<Scene, Entity, Design, List<Entity>> Barrel);

    private static readonly Design[] Designs =
    {
        new("ClassicGun",
            new WeaponsShells.Look("ClassicGun", Color.FromHex("#FFA733"), 0.13f, 1f, 80, 20f, 2, 0.35f, 5f),
            3, 0.7f, "shot_cannon", ClassicBarrel),
        new("LaserGun",
            new WeaponsShells.Look("LaserGun", Color.FromHex("#46E0FF"), 0.09f, 2.6f, 130, 14f, 2, 0.22f, 4f),
            4, 0.6f, "shot_laser", LaserBarrel),
        new("RicochetGun",
            new WeaponsShells.Look("RicochetGun", Color.FromHex("#74F25A"), 0.12f, 1f, 80, 16f, 5, 0.45f, 4f),
            3, 0.8f, "shot_ricochet", RicochetBarrel),
        new("SpreadGun",
            new WeaponsShells.Look("SpreadGun", Color.FromHex("#FF5CC8"), 0.11f, 1f, 75, 12f, 2, 0.3f, 3f),
            2, 0.9f, "shot_spread", SpreadBarrel),
        new("SpeedGun",
            new WeaponsShells.Look("SpeedGun", Color.FromHex("#FFE95C"), 0.08f, 1.4f, 105, 8f, 2, 0.18f, 2f),
            8, 1.1f, "shot_speed", SpeedBarrel),
    };

    /// Weapon templates by weapon id: the five shell weapons 0-4, then the special weapons 5-8.
    public static readonly Template[] All = [.. Array.ConvertAll(Designs, MakeTemplate), .. LauncherWeapons.All];

    /// The battle's weapon registry holding <see cref="All"/>; battle scenes create it among their services.
    public static readonly Template Registry = new("WeaponManager", s =>
    {
        var e = s.CreateEntity("WeaponManager");
        e.AddComponent<WeaponManager>().weaponPrefabs = All;
        return e;
    });

    /// Shells pass through each other, whichever side fired them: a volley must not shoot itself down.
    /// The battle scene sets this on its physics world.
    public static void SetBulletLayerMatrix(PhysicsWorld physics)
    {
        BattleLayers.Register();
        physics.IgnoreLayerCollision(BattleLayers.PlayerBullet, BattleLayers.PlayerBullet);
        physics.IgnoreLayerCollision(BattleLayers.EnemyBullet, BattleLayers.EnemyBullet);
        physics.IgnoreLayerCollision(BattleLayers.PlayerBullet, BattleLayers.EnemyBullet);
    }

    /// The shell template of weapon <paramref name="weaponID"/> (tests and the tunnelling check read its tuning).
    public static Template ShellOf(int weaponID) => All[weaponID].PrototypeComponent<TankWeapon>()!.bulletPrefab!;

    /// The shell, flash and trail of a weapon are made once, shared by every copy of the weapon.
    private static Template MakeTemplate(Design d)
    {
        var shell = WeaponsShells.Build(d.Shell);
        var flash = Effects.MuzzleFlash(d.Name, d.Shell.Color);
        var trail = WeaponsRig.Trail(d.Shell.Color);
        return new Template("Weapon_" + d.Name, s => Build(s, d, shell, flash, trail));
    }

    private static Entity Build(Scene scene, Design d, Template shell, Template flash, Material trail)
    {
        var root = scene.CreateEntity("Weapon_" + d.Name);
        var muzzles = new List<Entity>();
        d.Barrel(scene, root, d, muzzles);
        WeaponsRig.Fit(root, TankWeapon.BulletType.BounceBullet, shell, muzzles, flash, trail,
            d.MaxShootsInRow, d.ReloadTime, d.Sound, volume: 0.7f);
        return root;
    }

    // ---- barrels: each adds its parts and its muzzle points ----

    private static void ClassicBarrel(Scene scene, Entity root, Design d, List<Entity> muzzles)
    {
        ModelParts.Tube(scene, root, "Brake", new Vector3(0f, 0f, 0.1f), 0.17f, 0.2f, Steel);
        ModelParts.Part(scene, root, "BrakeSlot", PrimitiveMesh.Cube, new Vector3(0f, 0f, 0.1f), new Vector3(0.2f, 0.05f, 0.08f), DarkSteel);
        muzzles.Add(Point(scene, root, "BulletStartPoint", new Vector3(0f, 0f, 0.38f), 0f));
    }

    private static void LaserBarrel(Scene scene, Entity root, Design d, List<Entity> muzzles)
    {
        ModelParts.Tube(scene, root, "Emitter", new Vector3(0f, 0f, 0.2f), 0.07f, 0.4f, Steel);
        var ring = ModelParts.Tube(scene, root, "Lens", new Vector3(0f, 0f, 0.4f), 0.11f, 0.05f, d.Shell.Color);
        ring.GetComponent<MeshRenderer>()!.Material.Emission = d.Shell.Color;
        muzzles.Add(Point(scene, root, "BulletStartPoint", new Vector3(0f, 0f, 0.55f), 0f));
    }

    private static void RicochetBarrel(Scene scene, Entity root, Design d, List<Entity> muzzles)
    {
        ModelParts.Part(scene, root, "Muzzle", PrimitiveMesh.Cube, new Vector3(0f, 0f, 0.12f), new Vector3(0.16f, 0.16f, 0.24f), Steel);
        var band = ModelParts.Part(scene, root, "Band", PrimitiveMesh.Cube, new Vector3(0f, 0f, 0.16f), new Vector3(0.18f, 0.18f, 0.05f), d.Shell.Color);
        band.GetComponent<MeshRenderer>()!.Material.Emission = d.Shell.Color.WithAlpha(1f) * new Color(0.5f, 0.5f, 0.5f);
        muzzles.Add(Point(scene, root, "BulletStartPoint", new Vector3(0f, 0f, 0.4f), 0f));
    }

    private static void SpreadBarrel(Scene scene, Entity root, Design d, List<Entity> muzzles)
    {
        ModelParts.Part(scene, root, "Manifold", PrimitiveMesh.Cube, new Vector3(0f, 0f, 0.05f), new Vector3(0.3f, 0.12f, 0.1f), DarkSteel);
        for (int i = -1; i <= 1; i++)
        {
            var yaw = i * 15f;
            var pivot = scene.CreateEntity("Stub" + (i + 1), root.Transform);
            pivot.Transform.LocalPosition = new Vector3(i * 0.09f, 0f, 0.08f);
            pivot.Transform.LocalRotation = MathUtil.Yaw(yaw);
            ModelParts.Tube(scene, pivot, "Tube", new Vector3(0f, 0f, 0.11f), 0.07f, 0.22f, Steel);
            var tip = ModelParts.Tube(scene, pivot, "Tip", new Vector3(0f, 0f, 0.22f), 0.085f, 0.03f, d.Shell.Color);
            tip.GetComponent<MeshRenderer>()!.Material.Emission = d.Shell.Color * new Color(0.6f, 0.6f, 0.6f);
            muzzles.Add(Point(scene, pivot, "BulletStartPoint" + (i + 1), new Vector3(0f, 0f, 0.36f), 0f));
        }
    }

    private static void SpeedBarrel(Scene scene, Entity root, Design d, List<Entity> muzzles)
    {
        ModelParts.Tube(scene, root, "Barrel", new Vector3(0f, 0f, 0.2f), 0.08f, 0.4f, Steel);
        for (int i = 0; i < 3; i++)
            ModelParts.Part(scene, root, "Fin" + i, PrimitiveMesh.Cube, new Vector3(0f, 0f, 0.06f + i * 0.1f), new Vector3(0.19f, 0.19f, 0.03f), DarkSteel);
        var tip = ModelParts.Tube(scene, root, "Tip", new Vector3(0f, 0f, 0.41f), 0.095f, 0.03f, d.Shell.Color);
        tip.GetComponent<MeshRenderer>()!.Material.Emission = d.Shell.Color * new Color(0.6f, 0.6f, 0.6f);
        muzzles.Add(Point(scene, root, "BulletStartPoint", new Vector3(0f, 0f, 0.52f), 0f));
    }

    // ---- building blocks ----

    private static Entity Point(Scene scene, Entity parent, string name, Vector3 at, float yaw)
    {
        var e = scene.CreateEntity(name, parent.Transform);
        e.Transform.LocalPosition = at;
        e.Transform.LocalRotation = MathUtil.Yaw(yaw);
        return e;
    }
}
