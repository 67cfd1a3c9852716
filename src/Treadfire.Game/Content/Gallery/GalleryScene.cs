using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Content.Gallery;

/// The "gallery" extra scene: every garage tank, every enemy kind, every prop and every battle effect
/// lined up on turntables under the battle's light, seen from about the battle camera's height and
/// tilt, for judging the look in one screenshot. Exhibits are the shipped templates with their
/// behaviours, sounds and physics taken off, so nothing drives, fires or breaks; the effects go off
/// again and again on their own pads.
public static class GalleryScene
{
    /// Spacing of the exhibits along a row.
    public const float Spacing = 2.4f;

    private static readonly Color PadColor = Color.FromHex("#C9B894");
    private static readonly Color PadRim = Color.FromHex("#8F7F60");

    public static void Build(Scene scene)
    {
        scene.Runtime.Time.TimeScale = 1f;
        var cam = scene.CreateEntity("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.backgroundColor = BattleScene.SkyColor;
        cam.Transform.Position = new Vector3(0f, 7.4f, -5.2f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 2.9f));

        BattleScene.AddSun(scene);
        BattleScene.AddGround(scene, 60f, 40f, 2f);

        // A wall behind everything, as the levels build them.
        BattleScene.AddWall(scene, new Levels.LevelWall(new Vector3(0f, 0.75f, 7.4f), new Vector3(17f, 1.5f, 1f)), 0);

        // Front row: the garage in order; middle row: the enemies; back row: props and effects.
        var tanks = PlayerTanks.All;
        for (int i = 0; i < tanks.Length; i++) Exhibit(scene, tanks[i], Slot(i, tanks.Length, 0f), i);
        Template[] enemies = [Enemies.LightTank, Enemies.Hunter, Enemies.HeavyTank, Enemies.Turret];
        for (int i = 0; i < enemies.Length; i++) Exhibit(scene, enemies[i], Slot(i, enemies.Length, 2.7f), i + 5);

        Template[] props = [Props.Crate, Props.Barrel, Pickups.HealthKit];
        for (int i = 0; i < props.Length; i++) Exhibit(scene, props[i], Slot(i, 7, 5.6f), i + 9);
        var up = MathUtil.LookRotation(Vector3.UnitY);
        Effect(scene, Effects.TankExplosion, Slot(3, 7, 5.6f), 0f, 3f, Quaternion.Identity);
        Effect(scene, Effects.BarrelBlast, Slot(4, 7, 5.6f), 0.8f, 3f, up);
        Effect(scene, Effects.ShellHit("Gallery", Color.FromHex("#FFA733"), 0f), Slot(5, 7, 5.6f) + new Vector3(0f, 0.4f, 0f), 0.3f, 2f, Quaternion.Identity, 1.2f);
        Effect(scene, Effects.MuzzleFlash("Gallery", Color.FromHex("#FFA733")), Slot(6, 7, 5.6f) + new Vector3(0f, 0.5f, 0f), 0.1f, 0.1f, Quaternion.Identity, 0.6f);
    }

    private static Vector3 Slot(int i, int count, float z) => new((i - (count - 1) * 0.5f) * Spacing, 0f, z);

    /// A template's copy on a turning pad, made inert: it keeps its look and nothing else.
    private static void Exhibit(Scene scene, Template template, Vector3 at, int index)
    {
        var pad = scene.CreateEntity("Pad_" + template.Name);
        pad.Transform.Position = at;
        ModelParts.Rounded(scene, pad, "Rim", new Vector3(0f, 0.02f, 0f), 1.9f, 0.04f, 0.015f, PadRim);
        var table = scene.CreateEntity("Table", pad.Transform);
        ModelParts.Rounded(scene, table, "Top", new Vector3(0f, 0.045f, 0f), 1.7f, 0.03f, 0.01f, PadColor);
        var turntable = table.AddComponent<GalleryTurntable>();
        // Start each exhibit at its own angle, three-quarter views first.
        table.Transform.LocalRotation = MathUtil.Yaw(-35f + index * 47f);

        var lift = template.Prototype.Transform.LocalPosition;
        var copy = scene.Instantiate(template, at + lift + new Vector3(0f, 0.06f, 0f), Quaternion.Identity);
        copy.Transform.SetParent(table.Transform, keepWorld: true);
        copy.Tag = "Untagged";
        MakeInert(scene, copy);
        _ = turntable;
    }

    private static void Effect(Scene scene, Template effect, Vector3 at, float delay, float life, Quaternion rotation, float interval = 2.6f)
    {
        var pad = scene.CreateEntity("Pad_" + effect.Name);
        pad.Transform.Position = at with { Y = 0f };
        ModelParts.Rounded(scene, pad, "Rim", new Vector3(0f, 0.02f, 0f), 1.9f, 0.04f, 0.015f, PadRim);
        ModelParts.Rounded(scene, pad, "Top", new Vector3(0f, 0.045f, 0f), 1.7f, 0.03f, 0.01f, PadColor);
        var spot = scene.CreateEntity("Spot", pad.Transform);
        spot.Transform.Position = at;
        var loop = spot.AddComponent<GalleryLoop>();
        loop.effect = effect;
        loop.delay = delay;
        loop.life = life;
        loop.interval = interval;
        loop.rotation = rotation;
    }

    [ThreadStatic] private static List<Component>? s_parts;

    private static void MakeInert(Scene scene, Entity root)
    {
        var parts = s_parts ??= new List<Component>();
        parts.Clear();
        root.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var c in parts)
        {
            if (c is not (Behaviour or Rigidbody or Collider or AudioSource)) continue;
            // Switched off at once, so none of them starts on the first frame; removed at its end.
            c.Enabled = false;
            scene.Destroy(c);
        }
        parts.Clear();
    }
}
