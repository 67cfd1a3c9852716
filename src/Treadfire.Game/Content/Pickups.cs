using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Battlefield;

namespace Treadfire.Game.Content;

/// The repair kit and its pick-up sparkle. The kit is a white first-aid case with red crosses floating
/// over a soft green glow, turning once every 3 s inside a trigger volume the tank drives into
/// (<see cref="HealthPickUp"/>). The sparkle is a burst of green light and rising crosses with the
/// "pickup" chime; it stands at its own template height, pointing up, wherever the kit floated. Level
/// files place kits through the scene builder, which lifts them by the template's own height; the
/// Survival bonus creates them at its kit spawn point.
public static class Pickups
{
    /// How high the kit's centre floats above its cell.
    public const float KitHeight = 0.55f;

    /// How high the sparkle stands, whatever the height of the kit that left it.
    public const float SparkleHeight = 0.3f;

    /// How much a kit repairs at least.
    public const float KitRepair = 40f;

    private static readonly Color CaseColor = Color.FromHex("#F4F6F5");
    private static readonly Color CrossColor = Color.FromHex("#E8343B");
    private static readonly Color Heal = Color.FromHex("#5CF08A");

    public static readonly Template PickupSparkle = new("PickupSparkle", BuildSparkle);

    public static readonly Template HealthKit = new("HealthKit", BuildKit);

    private static Entity BuildKit(Scene scene)
    {
        var root = scene.CreateEntity("HealthKit");
        root.Transform.LocalPosition = new Vector3(0f, KitHeight, 0f);
        var volume = root.AddComponent<BoxCollider>();
        volume.Size = new Vector3(1.1f, 1.2f, 1.1f);
        volume.IsTrigger = true;

        var box = SpecialWeaponsShells.Part(scene, root, "Case", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0.56f, 0.38f, 0.4f), CaseColor);
        var caseRenderer = box.GetComponent<MeshRenderer>()!;
        caseRenderer.CastsBlobShadow = true;
        caseRenderer.BlobShadowSize = 0.7f;
        SpecialWeaponsShells.Part(scene, root, "Lid", PrimitiveMesh.Cube, new Vector3(0f, 0.2f, 0f), new Vector3(0.58f, 0.04f, 0.42f), Color.FromHex("#D9DEDC"));
        SpecialWeaponsShells.Part(scene, root, "Handle", PrimitiveMesh.Cube, new Vector3(0f, 0.25f, 0f), new Vector3(0.2f, 0.05f, 0.05f), Color.FromHex("#5D6468"));
        // A red cross on the top and on both faces, so it reads from every side while it turns.
        Cross(scene, root, "TopCross", new Vector3(0f, 0.225f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
        Cross(scene, root, "FrontCross", new Vector3(0f, 0f, 0.205f), Quaternion.Identity);
        Cross(scene, root, "BackCross", new Vector3(0f, 0f, -0.205f), Quaternion.Identity);

        var glow = SpecialWeaponsShells.Part(scene, root, "Glow", PrimitiveMesh.Sphere, new Vector3(0f, -0.42f, 0f), new Vector3(0.9f, 0.06f, 0.9f), Heal);
        glow.GetComponent<MeshRenderer>()!.Material = new Material(Heal.WithAlpha(0.45f)) { Emission = Heal, Unlit = true };

        var kit = root.AddComponent<HealthPickUp>();
        kit.hpAmount = KitRepair;
        kit.pickUpEffectPrefab = PickupSparkle;
        return root;
    }

    private static void Cross(Scene scene, Entity parent, string name, Vector3 at, Quaternion turn)
    {
        var cross = scene.CreateEntity(name, parent.Transform);
        cross.Transform.LocalPosition = at;
        cross.Transform.LocalRotation = turn;
        var emission = CrossColor * new Color(0.3f, 0.3f, 0.3f);
        var bar = SpecialWeaponsShells.Part(scene, cross, "Bar", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0.22f, 0.07f, 0.012f), CrossColor);
        bar.GetComponent<MeshRenderer>()!.Material.Emission = emission;
        var post = SpecialWeaponsShells.Part(scene, cross, "Post", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0.07f, 0.22f, 0.012f), CrossColor);
        post.GetComponent<MeshRenderer>()!.Material.Emission = emission;
    }

    private static Entity BuildSparkle(Scene scene)
    {
        var root = scene.CreateEntity("PickupSparkle");
        // Pointing up: the cones below fountain upwards.
        root.Transform.LocalPosition = new Vector3(0f, SparkleHeight, 0f);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

        SpecialWeaponsEffects.Core(scene, root, Color.Lerp(Heal, Color.White, 0.5f), 0.3f, 1.8f, 0.35f);

        var rise = SpecialWeaponsEffects.Particles(scene, root, "Rise", additive: true);
        rise.Shape = ParticleShape.Cone;
        rise.ShapeAngle = 25f;
        rise.ShapeRadius = 0.45f;
        rise.StartSpeedMin = 1.2f;
        rise.StartSpeedMax = 2.6f;
        rise.StartLifetimeMin = 0.6f;
        rise.StartLifetimeMax = 1.1f;
        rise.StartSizeMin = 0.08f;
        rise.StartSizeMax = 0.16f;
        rise.Drag = 1.2f;
        rise.StartColor = Color.Lerp(Heal, Color.White, 0.4f);
        rise.EndColor = Heal.WithAlpha(0f);
        rise.Bursts.Add(new ParticleBurst(0f, 26));
        rise.Bursts.Add(new ParticleBurst(0.15f, 14));

        var ring = SpecialWeaponsEffects.Particles(scene, root, "Ring", additive: true);
        ring.ShapeRadius = 0.1f;
        ring.StartSpeedMin = 2.5f;
        ring.StartSpeedMax = 3.5f;
        ring.StartLifetimeMin = 0.25f;
        ring.StartLifetimeMax = 0.4f;
        ring.StartSizeMin = 0.06f;
        ring.StartSizeMax = 0.1f;
        ring.Drag = 4f;
        ring.StartColor = Color.White;
        ring.EndColor = Heal.WithAlpha(0f);
        ring.Bursts.Add(new ParticleBurst(0f, 20));

        var chime = root.AddComponent<AudioSource>();
        chime.playOnAwake = false;
        chime.clip = SoundBank.Get("pickup");
        chime.volume = 0.8f;
        return root;
    }
}
