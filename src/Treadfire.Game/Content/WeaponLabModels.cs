/*
 * Turns one table of designs into two parallel arrays of templates, weapon models and name plates,
 * which the lab scene hands to its Demo. When a weapon template's builder runs, BuildWeapon makes
 * the entity tree, Body adds the shapes and reports how far forward the muzzle lies, and that
 * distance then places the muzzle, the flash and the casing exit. The handling numbers pass from
 * the design row straight into the Weapon component. A row's index ties everything together:
 * weapon, label, name and printed number all follow it. The shared state is static and read-only,
 * and it is filled in textual order, so the colours must stand above the table and the table above
 * the arrays.
 */
using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Game.Sounds;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.EffectsKit;

namespace Treadfire.Game.Content;

/// The fifteen hand weapons of the weapon lab and their name labels, built from the shared model kit:
/// pistols, a revolver, submachine guns, rifles, a machine gun, a shotgun, two grenade launchers, a
/// beam emitter and a rotary cannon. Each weapon is tagged "Weapon" and carries a <see cref="Weapon"/>
/// with its own rate of fire, spread and projectile. Models are made lying along +Z (barrel forwards,
/// top up) under a "Model" entity turned so that the barrel runs down the weapon's downward axis,
/// which is where <see cref="Weapon"/> fires; the lab holds them turned back upright.
public static class WeaponLabModels
{
    /// <summary>
    /// The palette has to stay above Designs: static fields initialise from top to bottom, and the
    /// table reads these colours as it is built. Moved below it, they would still be unset at that
    /// moment.
    /// </summary>
    private static readonly Color Gunmetal = Color.FromHex("#3B4149");
    private static readonly Color Steel = Color.FromHex("#8A949E");
    private static readonly Color Black = Color.FromHex("#22262B");
    private static readonly Color Polymer = Color.FromHex("#2E3338");
    private static readonly Color Wood = Color.FromHex("#8A5A32");
    private static readonly Color Olive = Color.FromHex("#5C6B3C");
    private static readonly Color Sand = Color.FromHex("#B89E6A");
    private static readonly Color Teal = Color.FromHex("#2BB3A3");
    private static readonly Color Plasma = Color.FromHex("#7FE6FF");
    private static readonly Color Orange = Color.FromHex("#F08A24");
    private static readonly Color FlashColor = Color.FromHex("#FFC95C");

    /// <summary>
    /// Picks proportions, grip and stock colours and extra pieces in Body, and the flash tint in
    /// BuildWeapon. Pistol, Smg, Rifle and Sniper have no case in Body's switch, so they get just
    /// the common parts and the plain barrel.
    /// </summary>
    private enum Kind { Pistol, Revolver, Smg, Rifle, Sniper, MachineGun, Shotgun, Launcher, Beam, Rotary }

    /// One weapon's look and handling.
    private sealed record Design(
        string Name,
        Kind Kind,
        Color Body,
        Color Trim,
        float BodyLength,
        float BarrelLength,
        float Bore,
        float RateOfFire,
        float Spread,
        float Speed,
        Template Projectile,
        Template? Casing,
        string Sound,
        bool Stock = false,
        bool Scope = false,
        bool Magazine = true);

    /// <summary>
    /// The numbers in a row are, in order, body length, barrel length, bore, rate of fire, spread
    /// and speed; the first three are in model units. A null casing means nothing is ejected.
    /// Magazine is on unless a row turns it off, while Stock and Scope are off unless turned on.
    /// Moving a row renumbers its label and shifts its place in both template arrays together.
    /// </summary>
    private static readonly Design[] Designs =
    [
        new("Compact Pistol", Kind.Pistol, Polymer, Steel, 0.30f, 0.06f, 0.045f, 0.22f, 1.0f, 30f, WeaponLabEffects.Bullet, WeaponLabEffects.Casing, "shot_laser"),
        new("Heavy Pistol", Kind.Pistol, Steel, Black, 0.36f, 0.10f, 0.06f, 0.35f, 0.6f, 34f, WeaponLabEffects.Bullet, WeaponLabEffects.Casing, "shot_cannon"),
        new("Machine Pistol", Kind.Pistol, Black, Orange, 0.32f, 0.08f, 0.045f, 0.06f, 3.5f, 30f, WeaponLabEffects.Bullet, WeaponLabEffects.Casing, "shot_speed"),
        new("Revolver", Kind.Revolver, Steel, Wood, 0.30f, 0.24f, 0.055f, 0.45f, 0.4f, 36f, WeaponLabEffects.Bullet, null, "shot_cannon", Magazine: false),
        new("Submachine Gun", Kind.Smg, Gunmetal, Black, 0.50f, 0.14f, 0.05f, 0.07f, 2.5f, 32f, WeaponLabEffects.Bullet, WeaponLabEffects.Casing, "shot_speed", Stock: true),
        new("Assault Rifle", Kind.Rifle, Olive, Black, 0.62f, 0.34f, 0.05f, 0.1f, 1.4f, 40f, WeaponLabEffects.Bullet, WeaponLabEffects.Casing, "shot_ricochet", Stock: true),
        new("Battle Rifle", Kind.Rifle, Wood, Gunmetal, 0.70f, 0.42f, 0.055f, 0.16f, 0.9f, 44f, WeaponLabEffects.Bullet, WeaponLabEffects.Casing, "shot_cannon", Stock: true),
        new("Marksman Rifle", Kind.Rifle, Sand, Black, 0.70f, 0.50f, 0.05f, 0.3f, 0.3f, 50f, WeaponLabEffects.Bullet, WeaponLabEffects.Casing, "shot_ricochet", Stock: true, Scope: true),
        new("Sniper Rifle", Kind.Sniper, Olive, Black, 0.80f, 0.70f, 0.06f, 0.9f, 0f, 60f, WeaponLabEffects.Bullet, WeaponLabEffects.Casing, "shot_cannon", Stock: true, Scope: true),
        new("Light Machine Gun", Kind.MachineGun, Gunmetal, Olive, 0.80f, 0.44f, 0.06f, 0.08f, 2.2f, 40f, WeaponLabEffects.Bullet, WeaponLabEffects.Casing, "shot_speed", Stock: true),
        new("Pump Shotgun", Kind.Shotgun, Black, Wood, 0.60f, 0.46f, 0.08f, 0.55f, 6f, 26f, WeaponLabEffects.Slug, WeaponLabEffects.ShotgunHull, "shot_spread", Stock: true, Magazine: false),
        new("Grenade Launcher", Kind.Launcher, Olive, Black, 0.50f, 0.26f, 0.16f, 0.7f, 1.5f, 12f, WeaponLabEffects.GrenadeShell, null, "shot_grenade", Stock: true, Magazine: false),
        new("HE Launcher", Kind.Launcher, Color.FromHex("#6E3B2E"), Black, 0.60f, 0.36f, 0.2f, 1.1f, 1f, 14f, WeaponLabEffects.HeShell, null, "shot_rocket", Stock: true, Magazine: false),
        new("Beam Emitter", Kind.Beam, Color.FromHex("#E8ECEF"), Teal, 0.56f, 0.22f, 0.09f, 0.05f, 0.8f, 55f, WeaponLabEffects.Bolt, null, "shot_laser", Magazine: false),
        new("Rotary Cannon", Kind.Rotary, Gunmetal, Steel, 0.76f, 0.52f, 0.05f, 0.04f, 3f, 42f, WeaponLabEffects.Bullet, WeaponLabEffects.Casing, "shot_speed", Magazine: false),
    ];

    /// The weapon templates, in the order the lab cycles them.
    public static readonly Template[] Weapons = BuildWeapons();

    /// The name labels, in the same order.
    public static readonly Template[] Labels = BuildLabels();

    /// <summary>
    /// Also the length of Weapons and Labels, since both are sized from the same table.
    /// </summary>
    public static int Count => Designs.Length;

    /// <summary>
    /// Takes a zero-based index below Count and throws outside that range. The label shows one more
    /// than the index: NameOf(3) is "Revolver", whose plate reads 4.
    /// </summary>
    public static string NameOf(int index) => Designs[index].Name;

    private static Template[] BuildWeapons()
    {
        var all = new Template[Designs.Length];
        for (int i = 0; i < Designs.Length; i++)
        {
            // A fresh local for each pass, so each lambda keeps its own design. The lambda must
            // not index Designs with i instead: a for loop has a single i, which stands at 15 once
            // the loop ends, past the last row.
            var design = Designs[i];
            all[i] = new Template("LabWeapon_" + design.Name, s => BuildWeapon(s, design));
        }
        return all;
    }

    private static Template[] BuildLabels()
    {
        var all = new Template[Designs.Length];
        for (int i = 0; i < Designs.Length; i++)
        {
            // Copied out of the loop variable for the lambda's sake. Capturing i and adding one
            // inside would print 16 on a label built after the loop has finished.
            var number = i + 1;
            var design = Designs[i];
            all[i] = new Template("LabLabel_" + design.Name, s => BuildLabel(s, number, design.Name));
        }
        return all;
    }

    private static Entity BuildWeapon(Scene scene, Design design)
    {
        // The root keeps the weapon's own axes and carries the Weapon and the sound, while the
        // shapes and the points fixed to them hang under "Model". Only the model is turned, so
        // positions in Body can be written with the barrel along +Z.
        var root = scene.CreateEntity(design.Name);
        root.Tag = "Weapon";
        var model = scene.CreateEntity("Model", root.Transform);
        // The model lies along +Z; turned a quarter about X its barrel runs down the weapon's -Y.
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

        // Must come before the muzzle and casing exit are placed, as both depend on the length it
        // returns. For the Compact Pistol that is 0.15 + 0.06 + 0.02 = 0.23.
        var muzzleZ = Body(scene, model, design);
        var muzzle = scene.CreateEntity("Muzzle", model.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, muzzleZ);
        // The flash is made at its finished size under a mount, since each shot sets its own scale.
        var mount = scene.CreateEntity("FlashMount", muzzle.Transform);
        // Grows with the bore but never drops below 0.6, so small arms share one flash size. A
        // bore of 0.05 would give 0.45 and is raised to 0.6; the HE Launcher's 0.2 gives 1.8.
        mount.Transform.LocalScale = new Vector3(MathF.Max(0.6f, design.Bore * 9f));
        var flash = scene.CreateEntity("Flash", mount.Transform);
        var flashRenderer = flash.AddComponent<MeshRenderer>();
        flashRenderer.Mesh = FlashMesh;
        var tint = design.Kind == Kind.Beam ? Plasma : FlashColor;
        flashRenderer.Material = new Material(Color.Lerp(tint, Color.White, 0.15f).WithAlpha(0.9f)) { Emission = tint, Unlit = true };
        // Starts hidden, so a newly built weapon shows no flash before it has fired.
        flashRenderer.Enabled = false;

        var eject = scene.CreateEntity("EjectPoint", model.Transform);
        // A quarter of the way from the receiver's middle to the muzzle, on the right and above
        // the centre line, so it moves forward with longer weapons. The Assault Rifle's muzzle at
        // 0.67 puts it at about 0.17.
        eject.Transform.LocalPosition = new Vector3(0.05f, 0.06f, muzzleZ * 0.25f);
        // Casings fly out to the right and a little up and back.
        eject.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(1f, 0.8f, -0.3f)));

        var weapon = root.AddComponent<Weapon>();
        weapon.projectile = design.Projectile;
        weapon.shell = design.Casing;
        weapon.ejectPoint = eject;
        // Designs without a casing, such as the Revolver and the Beam Emitter, get no force to go
        // with their null shell.
        weapon.ejectForce = design.Casing is null ? 0f : 2.4f;
        weapon.rateOfFire = design.RateOfFire;
        weapon.spreadAmount = design.Spread;
        weapon.projectileSpeed = design.Speed;
        var sound = root.AddComponent<AudioSource>();
        // Building or spawning a weapon must not sound like a shot, so the clip waits to be
        // played.
        sound.playOnAwake = false;
        sound.clip = SoundBank.Get(design.Sound);
        sound.volume = 0.6f;
        return root;
    }

    /// Receiver, barrel, grip and the kind's own pieces; returns where the muzzle is along +Z.
    private static float Body(Scene scene, Entity m, Design s)
    {
        // The receiver is centred on the origin, so it runs from -half to +half: the stock hangs
        // behind the one end and the barrel starts at the other. Most z positions below are
        // fractions of this, which keeps the parts in proportion when a body length changes.
        var half = s.BodyLength * 0.5f;
        // The receiver's top lies at 0.02 + height / 2, and the rail, scope and carrying handle
        // are all stacked from there. With the default 0.1 the top is at 0.07, and the 0.012 thick
        // rail is centred at 0.076 to rest on it.
        var height = s.Kind switch { Kind.Pistol or Kind.Revolver => 0.09f, Kind.Launcher => 0.12f, Kind.Rotary => 0.16f, _ => 0.1f };
        var width = s.Kind is Kind.Rotary or Kind.MachineGun ? 0.09f : 0.06f;
        ModelParts.Bevel(scene, m, "Receiver", new Vector3(0f, 0.02f, 0f), new Vector3(width, height, s.BodyLength), 0.012f, s.Body, topInset: 0.1f);
        ModelParts.Bevel(scene, m, "Rail", new Vector3(0f, 0.02f + height * 0.5f + 0.006f, -0.02f), new Vector3(width * 0.5f, 0.012f, s.BodyLength * 0.7f), 0.003f, s.Trim);

        // Grip, raked back, and a trigger guard.
        var grip = ModelParts.Bevel(scene, m, "Grip", new Vector3(0f, -0.09f, -half * 0.45f), new Vector3(width * 0.85f, 0.16f, 0.07f), 0.01f,
            s.Kind is Kind.Revolver or Kind.Shotgun ? s.Trim : Polymer);
        grip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f);
        ModelParts.Part(scene, m, "TriggerGuard", PrimitiveMesh.Cube, new Vector3(0f, -0.05f, -half * 0.2f), new Vector3(0.012f, 0.035f, 0.08f), Black);

        if (s.Magazine)
        {
            // A pistol's magazine shares the grip's z and is smaller than it in width, height and
            // length, so it sits within the handle. Other kinds carry a longer one ahead of the
            // grip, under the receiver.
            var magLength = s.Kind == Kind.Pistol ? 0.05f : 0.06f;
            var mag = ModelParts.Bevel(scene, m, "Magazine", new Vector3(0f, -0.1f, s.Kind == Kind.Pistol ? -half * 0.45f : half * 0.15f),
                new Vector3(width * 0.7f, s.Kind == Kind.Pistol ? 0.13f : 0.18f, magLength), 0.006f, s.Kind == Kind.Pistol ? Polymer : s.Trim);
            if (s.Kind != Kind.Pistol) mag.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f);
        }

        if (s.Stock)
        {
            var stock = ModelParts.Bevel(scene, m, "Stock", new Vector3(0f, -0.02f, -half - 0.13f), new Vector3(width * 0.8f, 0.1f, 0.28f), 0.015f,
                s.Kind is Kind.Rifle or Kind.Shotgun or Kind.Sniper ? s.Trim : Polymer, frontSlope: 0.02f);
            // Turns about the stock's own centre, dropping its rear end by roughly 0.011 and
            // lifting the front by as much. The stock reaches 0.01 into the receiver, which hides
            // the joint.
            stock.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.08f);
        }

        if (s.Scope)
        {
            ModelParts.RoundedTube(scene, m, "Scope", new Vector3(0f, 0.02f + height * 0.5f + 0.045f, 0f), 0.045f, s.BodyLength * 0.55f, 0.006f, Black);
            // The scope tube reaches 0.275 of the body length forward of its middle, so 0.28 sets
            // the lens just proud of the front end.
            ModelParts.Glow(scene, m, "Lens", new Vector3(0f, 0.02f + height * 0.5f + 0.045f, s.BodyLength * 0.28f), 0.035f, Plasma);
        }

        var barrelStart = half;
        var bore = s.Bore;
        switch (s.Kind)
        {
            case Kind.Revolver:
                ModelParts.RoundedTube(scene, m, "Cylinder", new Vector3(0f, 0.015f, half * 0.35f), 0.085f, 0.09f, 0.01f, Gunmetal);
                break;
            case Kind.Shotgun:
                // The pump under the barrel.
                ModelParts.Bevel(scene, m, "Pump", new Vector3(0f, -0.035f, half + s.BarrelLength * 0.35f), new Vector3(0.06f, 0.05f, 0.16f), 0.012f, s.Trim);
                // As long as the barrel and parallel to it, at the same height as the pump, so the
                // pump appears to ride on it.
                ModelParts.Tube(scene, m, "Tube", new Vector3(0f, -0.035f, half + s.BarrelLength * 0.5f), 0.04f, s.BarrelLength, Steel);
                break;
            case Kind.Launcher:
                ModelParts.RoundedTube(scene, m, "Drum", new Vector3(0f, -0.02f, half * 0.1f), 0.18f, 0.14f, 0.02f, Black);
                ModelParts.Part(scene, m, "Sight", PrimitiveMesh.Cube, new Vector3(0f, 0.12f, half * 0.6f), new Vector3(0.02f, 0.06f, 0.02f), Orange);
                break;
            case Kind.Beam:
                for (int i = 0; i < 3; i++)
                {
                    // Spaced evenly from -0.4 to 0.5 of half: with half at 0.28 the coils sit at
                    // -0.112, 0.014 and 0.14.
                    var coil = ModelParts.Rounded(scene, m, "Coil" + i, new Vector3(0f, 0.02f, -half * 0.4f + i * half * 0.45f), 0.13f, 0.04f, 0.008f, s.Trim);
                    coil.Transform.LocalRotation = ModelParts.AlongZ;
                }
                // The length goes into the Y scale because a cylinder stands along Y until the
                // AlongZ turn on the next line lays it down the weapon.
                var core = ModelParts.PartRenderer(scene, m, "Core", PrimitiveMesh.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.05f, s.BodyLength * 0.95f, 0.05f), Plasma);
                core.Transform.LocalRotation = ModelParts.AlongZ;
                core.Material = new Material(Color.Lerp(Plasma, Color.White, 0.5f), TextureKind.Stripes, Plasma.WithAlpha(0.9f), new Vector2(1f, 8f))
                {
                    Emission = Plasma,
                    Unlit = true,
                };
                // Scrolls along the texture's second direction, the one in which the stripes
                // repeat eight times.
                core.Entity.AddComponent<Lightning>().scrollRate = new Vector2(0f, 2.5f);
                break;
            case Kind.Rotary:
                ModelParts.RoundedTube(scene, m, "Housing", new Vector3(0f, 0.02f, half + 0.03f), 0.15f, 0.06f, 0.01f, s.Trim);
                for (int i = 0; i < 6; i++)
                {
                    // Six barrels, 60 degrees apart on a circle of radius 0.045 around the
                    // receiver's axis. Barrel 1 lands at x = 0.0225 and y = 0.02 + 0.039 = 0.059.
                    // Their thickness is fixed here, so the design's Bore does not alter them.
                    var a = i * MathF.Tau / 6f;
                    ModelParts.Tube(scene, m, "Barrel" + i, new Vector3(MathF.Cos(a) * 0.045f, 0.02f + MathF.Sin(a) * 0.045f, half + s.BarrelLength * 0.5f),
                        0.028f, s.BarrelLength, Steel);
                }
                ModelParts.RoundedTube(scene, m, "Clamp", new Vector3(0f, 0.02f, half + s.BarrelLength * 0.8f), 0.14f, 0.03f, 0.006f, s.Trim);
                ModelParts.Bevel(scene, m, "Handle", new Vector3(0f, 0.02f + height * 0.5f + 0.05f, 0f), new Vector3(0.03f, 0.03f, s.BodyLength * 0.5f), 0.008f, Black);
                // Leaves early because the cluster replaces the single barrel and muzzle ring
                // built after the switch. The sum has to match the one at the end of the method,
                // or the muzzle would sit differently for this kind alone.
                return half + s.BarrelLength + 0.02f;
            case Kind.MachineGun:
                ModelParts.Bevel(scene, m, "Box", new Vector3(0.07f, -0.06f, half * 0.1f), new Vector3(0.08f, 0.12f, 0.14f), 0.01f, s.Trim);
                ModelParts.Part(scene, m, "Bipod", PrimitiveMesh.Cube, new Vector3(0f, -0.08f, half + s.BarrelLength * 0.6f), new Vector3(0.1f, 0.012f, 0.012f), Black);
                break;
        }

        var barrel = ModelParts.RoundedTube(scene, m, "Barrel", new Vector3(0f, 0.02f, barrelStart + s.BarrelLength * 0.5f), bore, s.BarrelLength, bore * 0.15f,
            s.Kind == Kind.Beam ? s.Trim : Steel);
        // Centred half its own 0.03 length behind the barrel's end, so that the two finish flush.
        ModelParts.RoundedTube(scene, m, "MuzzleRing", new Vector3(0f, 0.02f, barrelStart + s.BarrelLength - 0.015f), bore * 1.35f, 0.03f, 0.004f,
            s.Kind == Kind.Beam ? Plasma : Black);
        if (s.Kind == Kind.Beam) barrel.Material = new Material(s.Trim) { Emission = s.Trim.WithAlpha(0.3f) };
        // The muzzle lies 0.02 beyond the barrel's end, keeping the flash clear of the metal. The
        // Sniper Rifle gives 0.4 + 0.7 + 0.02 = 1.12.
        return barrelStart + s.BarrelLength + 0.02f;
    }

    /// A name plate floating over the lab: the weapon's number and name, always facing the viewer.
    private static Entity BuildLabel(Scene scene, int number, string name)
    {
        // The canvas is laid out in its own units and scaled down: 460 by 78 at 0.0036 comes to
        // about 1.66 by 0.28 in the world.
        var canvas = UiFactory.CreateWorldCanvas(scene, "Label", new Vector2(460f, 78f), worldScale: 0.0036f);
        canvas.Entity.Tag = "Sprite";
        var rect = canvas.Entity.GetComponent<RectTransform>()!;
        // With the pivot at the middle of the left edge, the plate extends to the right of
        // wherever it is placed.
        rect.Pivot = new Vector2(0f, 0.5f);
        var back = UiFactory.CreateImage(rect, "Back", HudStyle.CardColor, Sprite.RoundedRect(18f));
        back.raycastTarget = false;
        back.Rect().Stretch();
        var chip = UiFactory.CreateImage(back.Rect(), "Number", HudStyle.Accent, Sprite.RoundedRect(14f));
        chip.raycastTarget = false;
        // The chip covers 12 to 74 from the left, with 12 free above and below it (78 - 54 = 24).
        // The name's inset of 90 leaves a gap of 16 after it, so widening the chip means raising
        // that inset too.
        chip.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(62f, 54f));
        UiFactory.CreateText(chip.Rect(), "Digits", number.ToString(System.Globalization.CultureInfo.InvariantCulture), 30f, HudStyle.TextColor, bold: true)
            .Rect().Stretch();
        UiFactory.CreateText(back.Rect(), "Name", name, 34f, HudStyle.TextColor, TextAnchor.MiddleLeft, bold: true)
            .Rect().Stretch(90f, 0f, 14f, 0f);
        return canvas.Entity;
    }

    /// A star of glowing spikes in three planes around the forward axis, seen well from every side:
    /// the muzzle flash, about 0.1 units across before its mount's scale.
    private static readonly Mesh FlashMesh = BuildFlashMesh();

    /// <summary>
    /// Each of the three fans adds a centre and 16 rim points, and 16 triangles in both windings:
    /// 51 vertices and 288 indices in all.
    /// </summary>
    private static Mesh BuildFlashMesh()
    {
        const int spikes = 8;
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        void Fan(Func<float, float, Vector3> place)
        {
            // Indices count from the start of the whole vertex list, so each fan needs its own
            // base: 0, 17 and 34.
            var centre = vertices.Count;
            vertices.Add(Vector3.Zero);
            for (int i = 0; i < spikes * 2; i++)
            {
                var a = i * MathF.PI / spikes;
                // Even steps are spike tips and odd steps the notches between them, which is why
                // the rim has twice as many points as spikes.
                var r = (i & 1) == 0 ? 0.06f : 0.02f;
                vertices.Add(place(MathF.Cos(a) * r, MathF.Sin(a) * r));
            }
            for (int i = 0; i < spikes * 2; i++)
            {
                // The remainder closes the ring: at i = 15, a is the last rim point and b wraps
                // round to the first.
                int a = centre + 1 + i, b = centre + 1 + (i + 1) % (spikes * 2);
                // Both windings: the flash is seen from both sides.
                indices.AddRange([centre, a, b, centre, b, a]);
            }
        }
        Fan((x, y) => new Vector3(x, y, 0f));
        // The side stars reach further forwards than back.
        Fan((x, y) => new Vector3(x, 0f, y > 0f ? y * 2.2f : y));
        // The upright counterpart of the star before it. A tip at y = 0.06 reaches z = 0.132
        // forwards, while the opposite one stops at -0.06.
        Fan((x, y) => new Vector3(0f, x, y > 0f ? y * 2.2f : y));
        // The flash material is unlit and plain coloured, so the shared normals and zero texture
        // coordinates do not shape its look; the arrays just have to match the vertex count.
        var normals = new Vector3[vertices.Count];
        var uvs = new Vector2[vertices.Count];
        for (int i = 0; i < normals.Length; i++) normals[i] = Vector3.UnitZ;
        return new Mesh("MuzzleFlashStar", vertices.ToArray(), normals, uvs, indices.ToArray());
    }
}
