using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Combat;
using Treadfire.Game.Sounds;

namespace Treadfire.Game.Content;

/// The destructible props a level file places: the wooden crate ("Breakable") and the red explosive
/// barrel with its stripe ("Explosive"). Each keeps its look and its collider on its own root entity,
/// so breaking or blowing up hides and disarms the whole prop at once. The battle scene builder
/// instantiates them at their map cells, lifted by the template's own position so they stand on the ground.
public static class Props
{
    /// Edge of a crate: most of a 2-unit map cell, leaving room to squeeze past.
    public const float CrateSize = 1.2f;

    public const float BarrelDiameter = 0.75f;
    public const float BarrelHeight = 1.0f;

    public static readonly Color CrateWood = Color.FromHex("#B98150");
    public static readonly Color CrateDark = Color.FromHex("#5A3719");
    public static readonly Color BarrelPaint = Color.FromHex("#D23A2E");
    public static readonly Color BarrelStripe = Color.FromHex("#F4D03F");
    public static readonly Color BarrelLid = Color.FromHex("#B02F26");

    /// Seed of the props' generated pictures: every crate and barrel of the game looks the same.
    public const int SurfaceSeed = 5;

    // One mesh and one material per prop kind, shared by every copy: the level's crates draw in one batch.
    // A unit box with cut edges (the root's scale sizes it) and a unit barrel with rolled rims and a lid.
    private static readonly Mesh CrateMesh = ShapeMeshes.BevelBox(Vector3.One, 0.045f);
    private static readonly Mesh BarrelMesh = ShapeMeshes.RoundedCylinder(1f, 1f, 0.06f, sideV: SurfaceTextures.BarrelSideV);

    private static readonly Material CrateMaterial = Material.Textured(SurfaceTextures.Crate(CrateWood, CrateDark, SurfaceSeed), Vector2.One);

    private static readonly Material BarrelMaterial = Material.Textured(SurfaceTextures.Barrel(BarrelPaint, BarrelStripe, BarrelLid, SurfaceSeed), Vector2.One);

    public static readonly Template Crate = new("Crate", BuildCrate);
    public static readonly Template Barrel = new("Barrel", BuildBarrel);

    private static Entity BuildCrate(Scene scene)
    {
        var root = scene.CreateEntity("Crate");
        root.Tag = Tags.Breakable;
        // The root is scaled to the crate's size; its unit collider and unit cube scale with it. The
        // pivot is the crate's centre, so the template stands half a crate above its map cell.
        root.Transform.LocalScale = new Vector3(CrateSize);
        root.Transform.LocalPosition = new Vector3(0f, CrateSize * 0.5f, 0f);
        root.AddComponent<BoxCollider>();
        var look = root.AddComponent<MeshRenderer>();
        look.Primitive = PrimitiveMesh.Cube;
        look.Mesh = CrateMesh;
        look.Material = CrateMaterial;
        look.CastsBlobShadow = true;

        var crate = root.AddComponent<BreakableObject>();
        crate.hp = 5f;
        crate.explosionPrefab = Effects.CrateBreak;
        crate.explosionSounds = [SoundBank.Get("explosion_small")];
        var sound = root.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        sound.volume = 0.8f;
        return root;
    }

    private static Entity BuildBarrel(Scene scene)
    {
        var root = scene.CreateEntity("Barrel");
        root.Tag = Tags.Explosive;
        root.Transform.LocalScale = new Vector3(BarrelDiameter, BarrelHeight, BarrelDiameter);
        root.Transform.LocalPosition = new Vector3(0f, BarrelHeight * 0.5f, 0f);
        // A box collider, as the barrel's blow-up switches off exactly that.
        root.AddComponent<BoxCollider>();
        var look = root.AddComponent<MeshRenderer>();
        look.Primitive = PrimitiveMesh.Cylinder;
        look.Mesh = BarrelMesh;
        look.Material = BarrelMaterial;
        look.CastsBlobShadow = true;

        var barrel = root.AddComponent<ExplosiveBarrel>();
        barrel.hp = 5f;
        barrel.power = 10f;
        barrel.explosionDelay = 0.1f;
        barrel.explosionPrefab = Effects.BarrelBlast;
        return root;
    }
}
