using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Sounds;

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

    public static readonly Template PickupSparkle = new("PickupSparkle", BuildSparkle) { Reusable = true };

    public static readonly Template HealthKit = new("HealthKit", BuildKit);

    // One mesh for every kit, made once: survival kits nobody picks up keep lying on their spot, so a kit
    // is two entities (the case and its glow) rather than a dozen parts.
    private static readonly Mesh KitMesh = BuildKitMesh();

    private static Entity BuildKit(Scene scene)
    {
        var root = scene.CreateEntity("HealthKit");
        root.Transform.LocalPosition = new Vector3(0f, KitHeight, 0f);
        var volume = root.AddComponent<BoxCollider>();
        volume.Size = new Vector3(1.1f, 1.2f, 1.1f);
        volume.IsTrigger = true;

        // The case and its glow turn on a child; the trigger volume on the root stays still.
        var picture = scene.CreateEntity("Picture", root.Transform);
        var look = picture.AddComponent<MeshRenderer>();
        look.Mesh = KitMesh;
        look.Material = new Material(Color.White) { Emission = new Color(0.06f, 0.02f, 0.02f) };
        look.CastsBlobShadow = true;
        look.BlobShadowSize = 0.7f;

        var glow = ModelParts.Part(scene, picture, "Glow", PrimitiveMesh.Sphere, new Vector3(0f, -0.42f, 0f), new Vector3(0.9f, 0.06f, 0.9f), Heal);
        glow.GetComponent<MeshRenderer>()!.Material = new Material(Heal.WithAlpha(0.45f)) { Emission = Heal, Unlit = true };

        var kit = root.AddComponent<HealthPickUp>();
        kit.hpAmount = KitRepair;
        kit.pickUpEffectPrefab = PickupSparkle;
        kit.picture = picture.Transform;
        return root;
    }

    /// A white first-aid case with a grey lid and handle, and three red bands around it that show as a
    /// red cross on every face.
    private static Mesh BuildKitMesh()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var c = new List<Color>();
        var idx = new List<int>();
        void Box(Vector3 centre, Vector3 size, Color color)
        {
            var h = size * 0.5f;
            Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
            foreach (var normal in normals)
            {
                // Two axes across the face.
                var a = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var b = Vector3.Cross(normal, a);
                var first = v.Count;
                for (int k = 0; k < 4; k++)
                {
                    var sa = k is 0 or 3 ? -1f : 1f;
                    var sb = k is 0 or 1 ? -1f : 1f;
                    v.Add(centre + (normal + a * sa + b * sb) * h);
                    n.Add(normal);
                    uv.Add(new Vector2(sa * 0.5f + 0.5f, sb * 0.5f + 0.5f));
                    c.Add(color);
                }
                Tri(first, first + 1, first + 2);
                Tri(first, first + 2, first + 3);
            }
        }
        // The same turning rule as the engine's primitives, so the renderer's mirroring keeps them outward.
        void Tri(int a, int b, int d)
        {
            var cross = Vector3.Cross(v[b] - v[a], v[d] - v[a]);
            if (Vector3.Dot(cross, n[a]) > 0f) (b, d) = (d, b);
            idx.Add(a);
            idx.Add(b);
            idx.Add(d);
        }

        var grey = Color.FromHex("#D9DEDC");
        Box(Vector3.Zero, new Vector3(0.56f, 0.38f, 0.4f), CaseColor);
        Box(new Vector3(0f, 0.2f, 0f), new Vector3(0.58f, 0.04f, 0.42f), grey);
        Box(new Vector3(0f, 0.25f, 0f), new Vector3(0.2f, 0.05f, 0.05f), Color.FromHex("#5D6468"));
        Box(Vector3.Zero, new Vector3(0.572f, 0.09f, 0.412f), CrossColor);
        Box(Vector3.Zero, new Vector3(0.09f, 0.392f, 0.412f), CrossColor);
        Box(Vector3.Zero, new Vector3(0.572f, 0.392f, 0.09f), CrossColor);
        // The top cross sits on the lid.
        Box(new Vector3(0f, 0.222f, 0f), new Vector3(0.22f, 0.008f, 0.07f), CrossColor);
        Box(new Vector3(0f, 0.222f, 0f), new Vector3(0.07f, 0.008f, 0.22f), CrossColor);
        return new Mesh("HealthKit", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray(), c.ToArray());
    }

    private static Entity BuildSparkle(Scene scene)
    {
        var root = scene.CreateEntity("PickupSparkle");
        // Pointing up: the cones below fountain upwards.
        root.Transform.LocalPosition = new Vector3(0f, SparkleHeight, 0f);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

        EffectParts.Glow(scene, root, "Core", Color.Lerp(Heal, Color.White, 0.5f), 0.3f, 1.8f, 0.35f);

        var rise = EffectParts.Burst(scene, root, "Rise", additive: true, ParticleShape.Cone);
        rise.ShapeAngle = 25f;
        rise.ShapeRadius = 0.45f;
        rise.SetStartRanges(speed: (1.2f, 2.6f), lifetime: (0.6f, 1.1f), size: (0.08f, 0.16f));
        rise.Drag = 1.2f;
        rise.StartColor = Color.Lerp(Heal, Color.White, 0.4f);
        rise.EndColor = Heal.WithAlpha(0f);
        rise.Bursts.Add(new ParticleBurst(0f, 26));
        rise.Bursts.Add(new ParticleBurst(0.15f, 14));

        var ring = EffectParts.Burst(scene, root, "Ring", additive: true);
        ring.ShapeRadius = 0.1f;
        ring.SetStartRanges(speed: (2.5f, 3.5f), lifetime: (0.25f, 0.4f), size: (0.06f, 0.1f));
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
