using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Content;

/// The weapon templates of the registry's special weapons, weapon ids 5-8: the RocketLauncher (a stubby
/// launch rail lobbing mortar rockets at a ground point), the GrenadeLauncher (a drum that drops grenades
/// which lie as mines), the MissileLauncher (a two-tube pod firing a pair of homing missiles) and the
/// Laser (the lightning gun, built in <see cref="LauncherWeaponsLaser"/>). Like the shell weapons, each
/// sits at the tank's muzzle looking along the barrel (local +Z) with its start points at its own tip.
/// <see cref="Weapons.All"/> appends <see cref="All"/> after the five shell weapons.
public static class LauncherWeapons
{
    private static readonly Color Steel = Color.FromHex("#3C464E");
    private static readonly Color DarkSteel = Color.FromHex("#262C31");
    private static readonly Color Olive = Color.FromHex("#59633A");

    public static readonly Template RocketLauncher = MakeShellWeapon("RocketLauncher", TankWeapon.BulletType.MortarBomb,
        LauncherWeaponsShells.Rocket, LauncherWeaponsShells.RocketColor, maxShootsInRow: 1, reloadTime: 1.1f, "shot_rocket", RocketRail);

    public static readonly Template GrenadeLauncher = MakeShellWeapon("GrenadeLauncher", TankWeapon.BulletType.Mine,
        LauncherWeaponsShells.Grenade, LauncherWeaponsShells.GrenadeColor, maxShootsInRow: 2, reloadTime: 1.4f, "shot_grenade", GrenadeDrum);

    public static readonly Template MissileLauncher = MakeShellWeapon("MissileLauncher", TankWeapon.BulletType.HomingMissile,
        LauncherWeaponsShells.Missile, LauncherWeaponsShells.MissileColor, maxShootsInRow: 1, reloadTime: 1.5f, "shot_missile", MissilePod);

    public static readonly Template Laser = LauncherWeaponsLaser.Template;

    /// The special weapons in weapon-id order, 5 to 8.
    public static readonly Template[] All = [RocketLauncher, GrenadeLauncher, MissileLauncher, Laser];

    private static Template MakeShellWeapon(string name, TankWeapon.BulletType kind, Template shell, Color color,
        int maxShootsInRow, float reloadTime, string sound, Action<Scene, Entity, Color, List<Entity>> build)
    {
        var flash = LauncherWeaponsEffects.LaunchPuff(name, color);
        var trail = WeaponsRig.Trail(color);
        return new Template("Weapon_" + name, s =>
        {
            var root = s.CreateEntity("Weapon_" + name);
            var muzzles = new List<Entity>();
            build(s, root, color, muzzles);
            WeaponsRig.Fit(root, kind, shell, muzzles, flash, trail, maxShootsInRow, reloadTime, sound, volume: 0.75f);
            return root;
        });
    }

    // ---- launchers: each adds its parts and its start points ----

    /// A short rail with a loaded rocket, tilted up at the mortar's launch angle.
    private static void RocketRail(Scene scene, Entity root, Color color, List<Entity> muzzles)
    {
        ModelParts.Part(scene, root, "Cradle", PrimitiveMesh.Cube, new Vector3(0f, 0f, 0.06f), new Vector3(0.18f, 0.1f, 0.14f), DarkSteel);
        var rail = scene.CreateEntity("Rail", root.Transform);
        rail.Transform.LocalPosition = new Vector3(0f, 0.03f, 0.08f);
        rail.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 4f);
        ModelParts.Part(scene, rail, "Guide", PrimitiveMesh.Cube, new Vector3(0f, -0.045f, 0.12f), new Vector3(0.12f, 0.03f, 0.3f), Steel);
        ModelParts.Tube(scene, rail, "Round", new Vector3(0f, 0f, 0.12f), 0.07f, 0.2f, Color.FromHex("#D9DDD0"));
        var tip = ModelParts.Part(scene, rail, "Tip", PrimitiveMesh.Cone, new Vector3(0f, 0f, 0.255f), new Vector3(0.07f, 0.07f, 0.07f), color);
        tip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        tip.GetComponent<MeshRenderer>()!.Material.Emission = color * new Color(0.4f, 0.4f, 0.4f);
        // The throw sets the rocket's velocity itself, so the start point only says where it leaves from.
        muzzles.Add(Point(scene, root, "BulletStartPoint", new Vector3(0f, 0.22f, 0.3f)));
    }

    /// A fat drum magazine with a short chute that drops grenades just ahead of the tank.
    private static void GrenadeDrum(Scene scene, Entity root, Color color, List<Entity> muzzles)
    {
        var drum = ModelParts.Part(scene, root, "Drum", PrimitiveMesh.Cylinder, new Vector3(0f, 0f, 0.1f), new Vector3(0.22f, 0.12f, 0.22f), Olive);
        drum.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        ModelParts.Tube(scene, root, "Chute", new Vector3(0f, 0f, 0.26f), 0.12f, 0.16f, Steel);
        var band = ModelParts.Tube(scene, root, "Band", new Vector3(0f, 0f, 0.33f), 0.14f, 0.03f, color);
        band.GetComponent<MeshRenderer>()!.Material.Emission = color * new Color(0.5f, 0.5f, 0.5f);
        muzzles.Add(Point(scene, root, "BulletStartPoint", new Vector3(0f, 0f, 0.5f)));
    }

    /// A box pod with two tubes side by side, one missile from each.
    private static void MissilePod(Scene scene, Entity root, Color color, List<Entity> muzzles)
    {
        ModelParts.Part(scene, root, "Pod", PrimitiveMesh.Cube, new Vector3(0f, 0f, 0.1f), new Vector3(0.28f, 0.13f, 0.22f), Steel);
        for (int i = 0; i < 2; i++)
        {
            var x = i == 0 ? -0.07f : 0.07f;
            ModelParts.Tube(scene, root, "Tube" + i, new Vector3(x, 0f, 0.16f), 0.1f, 0.2f, DarkSteel);
            var rim = ModelParts.Tube(scene, root, "Rim" + i, new Vector3(x, 0f, 0.26f), 0.11f, 0.02f, color);
            rim.GetComponent<MeshRenderer>()!.Material.Emission = color * new Color(0.5f, 0.5f, 0.5f);
            muzzles.Add(Point(scene, root, "BulletStartPoint" + i, new Vector3(x, 0f, 0.36f)));
        }
    }

    private static Entity Point(Scene scene, Entity parent, string name, Vector3 at)
    {
        var e = scene.CreateEntity(name, parent.Transform);
        e.Transform.LocalPosition = at;
        return e;
    }
}
