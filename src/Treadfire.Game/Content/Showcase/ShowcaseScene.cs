/*
 * Builds the world side of a demonstration scene from code: camera, sun, ground, a row of
 * primitives, a tank, a beam, a circling shell and two particle systems. BuildWorld assembles it
 * through two helpers, Part for free-standing meshes and Child for meshes that follow a parent.
 * Motion comes from small behaviours attached during assembly, whose public fields are set
 * straight after AddComponent and read in Update. The beam's pieces must exist by the time its
 * behaviour starts, because it looks them up there. AddCrowd is a separate step that adds more
 * meshes through the same Part helper.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Content.Showcase;

/// The 3D half of the "showcase" extra scene: every primitive with each generated pattern, a small
/// tank, a jagged beam, a glowing shell with a trail, sparks and smoke, lit by the sun with blob
/// shadows, so the look of the renderer can be judged at a glance in one screenshot. The scene list
/// builds it together with the toolkit half; <see cref="AddCrowd"/> adds extra meshes for measuring.
public static class ShowcaseScene
{
    private static readonly Color Sand = Color.FromHex("#D9C49A");
    private static readonly Color Concrete = Color.FromHex("#9A9EA3");
    private static readonly Color Wood = Color.FromHex("#B07A45");
    private static readonly Color BarrelRed = Color.FromHex("#C8372D");
    private static readonly Color PlayerTeal = Color.FromHex("#2FB5A5");
    private static readonly Color EnemyOrange = Color.FromHex("#F08A24");

    public static void BuildWorld(Scene scene)
    {
        var cam = scene.CreateEntity("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.backgroundColor = Color.FromHex("#9CC7E8");
        cam.Transform.Position = new Vector3(0f, 9.5f, -12.5f);
        // LookAt works from where the camera stands, so the position has to be set first.
        cam.Transform.LookAt(new Vector3(0f, 0.2f, 2.6f));

        var sun = scene.CreateEntity("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.5f, -1f, 0.45f));

        // The pattern's last vector equals the plane's scale, 300 by 300. Change both together, or
        // the grid cells change size on the ground.
        var ground = Part(scene, "Ground", PrimitiveMesh.Plane, new Material(Sand, TextureKind.Grid, Color.FromHex("#8C7650").WithAlpha(0.45f), new Vector2(300f, 300f)),
            Vector3.Zero, new Vector3(300f, 1f, 300f));
        _ = ground;

        // The primitives in a row, each wearing a different pattern.
        const float rowZ = 2.5f;
        // The row steps 2.5 units in x, from -6.25 to 6.25, centred on the camera's axis. Each
        // height is chosen to rest the shape on the ground: the crate is 1 tall and sits at 0.5,
        // the barrel is 1.2 tall and sits at 0.6.
        var crate = Part(scene, "Crate", PrimitiveMesh.Cube, new Material(Wood, TextureKind.Noise, new Color(0f, 0f, 0f, 0.35f), new Vector2(2f, 2f)),
            new Vector3(-6.25f, 0.5f, rowZ), Vector3.One, shadow: true);
        crate.Transform.Rotation = MathUtil.Yaw(20f);
        Part(scene, "Sphere", PrimitiveMesh.Sphere, new Material(Color.FromHex("#4C7BD9"), TextureKind.Checker, Color.FromHex("#E9EEF7"), new Vector2(8f, 4f)),
            new Vector3(-3.75f, 0.55f, rowZ), new Vector3(1.1f), shadow: true);
        Part(scene, "Barrel", PrimitiveMesh.Cylinder, new Material(BarrelRed, TextureKind.Stripes, Color.FromHex("#F3E9D2"), new Vector2(1f, 1f)) { TextureOffset = new Vector2(0f, 0.5f) },
            new Vector3(-1.25f, 0.6f, rowZ), new Vector3(0.9f, 1.2f, 0.9f), shadow: true);
        Part(scene, "Cone", PrimitiveMesh.Cone, new Material(EnemyOrange),
            new Vector3(1.25f, 0.6f, rowZ), new Vector3(1f, 1.2f, 1f), shadow: true);
        Part(scene, "Capsule", PrimitiveMesh.Capsule, new Material(Color.FromHex("#8E5BD0")),
            new Vector3(3.75f, 0.7f, rowZ), new Vector3(0.7f), shadow: true).AddComponent<Spinner>().axis = Vector3.UnitZ;
        var sign = Part(scene, "Sign", PrimitiveMesh.Plane, new Material(Color.FromHex("#F2D13A"), TextureKind.Stripes, Color.FromHex("#2B2B2B"), new Vector2(1f, 5f)),
            new Vector3(6.25f, 0.9f, rowZ), new Vector3(1.4f, 1f, 1.4f), shadow: true);
        // A plane lies flat until it is turned, so the 70 degree pitch is what stands the sign up
        // nearly vertical.
        sign.Transform.Rotation = MathUtil.FromEuler(-70f, -15f, 0f);

        // A concrete wall behind the row.
        Part(scene, "Wall", PrimitiveMesh.Cube, new Material(Concrete, TextureKind.Noise, new Color(0f, 0f, 0f, 0.25f), new Vector2(6f, 1f)),
            new Vector3(0f, 0.6f, 6f), new Vector3(14f, 1.2f, 0.8f));

        BuildTank(scene, new Vector3(-3.2f, 0f, -2.2f), 25f);

        // Two posts with a beam jumping between them, redrawn every frame.
        Part(scene, "Post A", PrimitiveMesh.Cylinder, new Material(Concrete), new Vector3(1.5f, 0.75f, -2f), new Vector3(0.35f, 1.5f, 0.35f), shadow: true);
        Part(scene, "Post B", PrimitiveMesh.Cylinder, new Material(Concrete), new Vector3(5.5f, 0.75f, -1.2f), new Vector3(0.35f, 1.5f, 0.35f), shadow: true);
        // A wide soft glow under a thin bright core.
        var beam = scene.CreateEntity("Beam");
        var glow = beam.AddComponent<LineRenderer>();
        glow.Width = 0.5f;
        glow.StartColor = Color.FromHex("#3FA9FF").WithAlpha(0.75f);
        glow.EndColor = Color.FromHex("#6A5CFF").WithAlpha(0.75f);
        // The core must be the first child of the beam entity, because Zigzag finds it with
        // GetChild(0). Another child added before it would be picked up instead.
        var core = scene.CreateEntity("Beam core", beam.Transform).AddComponent<LineRenderer>();
        core.Width = 0.14f;
        core.Color = Color.FromHex("#F2FCFF");
        var zig = beam.AddComponent<Zigzag>();
        // Both ends sit on the post tops: the posts are 1.5 tall and share these x and z values.
        // Move a post and its end of the beam must move with it.
        zig.from = new Vector3(1.5f, 1.5f, -2f);
        zig.to = new Vector3(5.5f, 1.5f, -1.2f);

        // A glowing shell circling the scene, leaving a trail.
        var shell = Part(scene, "Shell", PrimitiveMesh.Sphere,
            new Material(Color.FromHex("#FFE7A0")) { Emission = Color.FromHex("#FFB640"), Unlit = true },
            new Vector3(0f, 1.6f, -1f), new Vector3(0.28f), shadow: true);
        var trail = shell.AddComponent<TrailRenderer>();
        // At the orbit's 1.6 radians a second, 0.6 seconds of trail spans 0.96 radian, a little
        // under a sixth of a lap.
        trail.Time = 0.6f;
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0.05f;
        trail.StartColor = Color.FromHex("#FFC23A");
        trail.EndColor = Color.FromHex("#FF5A1F").WithAlpha(0f);
        var orbit = shell.AddComponent<Orbiter>();
        // The orbit replaces the shell's position on every update, so the position given to Part
        // above holds just until the first one.
        orbit.centre = new Vector3(0f, 1.6f, 0.2f);
        orbit.radius = 3.4f;
        orbit.speed = 1.6f;

        // Sparks from a vent and smoke above it.
        var vent = Part(scene, "Vent", PrimitiveMesh.Cylinder, new Material(Color.FromHex("#4A4E55")), new Vector3(3.6f, 0.1f, -3.6f), new Vector3(0.9f, 0.2f, 0.9f));
        var sparks = scene.CreateEntity("Sparks");
        sparks.Transform.Position = new Vector3(3.6f, 0.25f, -3.6f);
        // The cone is aimed straight up. Z is passed as the up hint because Y would be parallel to
        // the aim and could not fix the roll.
        sparks.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 18f;
        ps.ShapeRadius = 0.2f;
        // With lifetimes of 0.5 to 0.9 seconds, 70 sparks a second keeps roughly 35 to 63 alive at
        // once. Raising either number raises the drawing load.
        ps.RateOverTime = 70f;
        ps.SetStartRanges(speed: (3.5f, 6f), lifetime: (0.5f, 0.9f), size: (0.12f, 0.22f));
        ps.SizeOverLifeEnd = 0.3f;
        ps.GravityModifier = 0.8f;
        ps.StartColor = Color.FromHex("#FFE08A");
        ps.EndColor = Color.FromHex("#FF4A1A").WithAlpha(0f);
        ps.Additive = true;
        var smoke = scene.CreateEntity("Smoke");
        smoke.Transform.Position = new Vector3(3.6f, 0.6f, -3.6f);
        var sm = smoke.AddComponent<ParticleSystem>();
        sm.Shape = ParticleShape.Sphere;
        sm.ShapeRadius = 0.3f;
        sm.RateOverTime = 14f;
        sm.SetStartRanges(speed: (0.2f, 0.5f), lifetime: (1.6f, 2.4f), size: (0.6f, 0.9f));
        sm.SizeOverLifeEnd = 2.6f;
        // Negative gravity makes the smoke rise, while the drag slows its starting speed.
        sm.GravityModifier = -0.06f;
        sm.Drag = 0.5f;
        sm.StartColor = new Color(0.32f, 0.32f, 0.35f, 0.7f);
        sm.EndColor = new Color(0.7f, 0.7f, 0.72f, 0f);
        // Six puffs at time zero give the plume some body at once, before the steady rate of 14 a
        // second has built it up.
        sm.Bursts.Add(new ParticleBurst(0f, 6));
        _ = vent;
    }

    /// Adds <paramref name="count"/> extra small meshes (every primitive, half with blob shadows) in
    /// a field around the showcase, all in view: the load for frame-rate measurements.
    public static void AddCrowd(Scene scene, int count)
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        // Five materials are shared by the whole crowd, so changing one recolours every mesh that
        // uses it.
        var materials = new[]
        {
            new Material(PlayerTeal), new Material(EnemyOrange), new Material(Wood, TextureKind.Noise, new Color(0f, 0f, 0f, 0.3f), Vector2.One),
            new Material(BarrelRed, TextureKind.Stripes, Color.White, Vector2.One), new Material(Concrete, TextureKind.Noise, new Color(0f, 0f, 0f, 0.25f), Vector2.One),
        };
        // Forty columns 0.6 apart run from x -11.7 to 11.7, and further meshes start new rows 0.7
        // deeper. Mesh 85 is column 5, row 2, at x -8.7 and z -5.1. A count of zero adds nothing.
        var columns = 40;
        for (int i = 0; i < count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            var pos = new Vector3(-11.7f + col * 0.6f, 0.2f, -6.5f + row * 0.7f);
            var kind = kinds[i % kinds.Length];
            // Planes are swapped for cubes, so the cube turns up twice in a cycle of kinds. Even
            // indices get the shadow.
            var e = Part(scene, "Crowd", kind == PrimitiveMesh.Plane ? PrimitiveMesh.Cube : kind, materials[i % materials.Length], pos, new Vector3(0.35f), shadow: i % 2 == 0);
            e.AddComponent<Spinner>().speed = 30f + (i % 7) * 10f;
        }
    }

    /// <summary>
    /// The tank's root entity has no mesh. It carries the position and yaw, and the parts hang from
    /// it in local space, so moving or turning the root moves the whole tank.
    /// </summary>
    private static void BuildTank(Scene scene, Vector3 at, float yaw)
    {
        var tank = scene.CreateEntity("Tank");
        tank.Transform.SetPositionAndRotation(at, MathUtil.Yaw(yaw));
        var body = new Material(PlayerTeal);
        var dark = new Material(Color.FromHex("#24524C"), TextureKind.Stripes, Color.FromHex("#18302C"), new Vector2(1f, 1f));
        // The hull alone casts a blob shadow, which gives the tank one shadow instead of five
        // overlapping ones.
        Child(scene, tank, PrimitiveMesh.Cube, body, new Vector3(0f, 0.55f, 0f), new Vector3(1.6f, 0.5f, 2.2f)).CastsBlobShadow = true;
        Child(scene, tank, PrimitiveMesh.Cube, dark, new Vector3(-0.95f, 0.35f, 0f), new Vector3(0.4f, 0.5f, 2.4f));
        Child(scene, tank, PrimitiveMesh.Cube, dark, new Vector3(0.95f, 0.35f, 0f), new Vector3(0.4f, 0.5f, 2.4f));
        Child(scene, tank, PrimitiveMesh.Cylinder, body, new Vector3(0f, 0.95f, -0.1f), new Vector3(1.1f, 0.4f, 1.1f));
        var barrel = Child(scene, tank, PrimitiveMesh.Cylinder, new Material(Color.FromHex("#3E4A52")), new Vector3(0f, 0.95f, 0.9f), new Vector3(0.2f, 1.3f, 0.2f));
        // A cylinder's length runs along Y, so a quarter turn about X lays it along the tank's Z.
        // It is 1.3 long and centred at 0.9, so it reaches from 0.25, inside the turret, to 1.55,
        // past the hull front at 1.1.
        barrel.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
    }

    /// <summary>
    /// Makes a mesh entity with no parent and returns the entity, so the caller can still rotate it
    /// or attach behaviours.
    /// </summary>
    private static Entity Part(Scene scene, string name, PrimitiveMesh kind, Material material, Vector3 position, Vector3 scale, bool shadow = false)
    {
        var e = scene.CreateEntity(name);
        e.Transform.Position = position;
        e.Transform.LocalScale = scale;
        var r = e.AddComponent<MeshRenderer>();
        r.Primitive = kind;
        r.Material = material;
        r.CastsBlobShadow = shadow;
        return e;
    }

    /// <summary>
    /// Like Part, but placed relative to the parent. It returns the renderer, through which callers
    /// reach both the shadow flag and the Transform.
    /// </summary>
    private static MeshRenderer Child(Scene scene, Entity parent, PrimitiveMesh kind, Material material, Vector3 local, Vector3 scale)
    {
        var e = scene.CreateEntity(parent.Name + " part", parent.Transform);
        e.Transform.LocalPosition = local;
        e.Transform.LocalScale = scale;
        var r = e.AddComponent<MeshRenderer>();
        r.Primitive = kind;
        r.Material = material;
        return r;
    }

    /// Turns its entity steadily about an axis.
    private sealed class Spinner : Engine.Core.Behaviour
    {
        public Vector3 axis = Vector3.UnitY;
        public float speed = 40f;

        /// <summary>
        /// Scaling by the frame time makes speed a rate per second, whatever the frame rate.
        /// </summary>
        protected override void Update() => Transform.Rotate(axis, speed * Time.DeltaTime);
    }

    /// Flies its entity round a circle, bobbing a little.
    private sealed class Orbiter : Engine.Core.Behaviour
    {
        public Vector3 centre;
        public float radius = 3f;
        public float speed = 1f;

        protected override void Update()
        {
            var a = Time.Time * speed;
            // The angle comes from total game time, so no error builds up between frames. Depth is
            // squeezed to 0.6 of the radius, making the path an ellipse: radius 3.4 gives 3.4 in x
            // and 2.04 in z. The doubled angle bobs the shell twice a lap, by 0.3 either way.
            Transform.Position = centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a * 2f) * 0.3f, MathF.Sin(a) * radius * 0.6f);
        }
    }

    /// Redraws a jagged beam between two points every frame, like the lightning weapon's.
    private sealed class Zigzag : Engine.Core.Behaviour
    {
        private const int Points = 14;
        /// <summary>
        /// One buffer is refilled every frame, which avoids allocating a new array each time.
        /// </summary>
        private readonly Vector3[] _points = new Vector3[Points];
        private LineRenderer _glow = null!;
        private LineRenderer _core = null!;
        public Vector3 from;
        public Vector3 to;

        protected override void Start()
        {
            _glow = GetComponent<LineRenderer>()!;
            // Expects a line renderer on this entity and another on its first child. Without them
            // the first Update would fail on a null.
            _core = Transform.GetChild(0).Entity.GetComponent<LineRenderer>()!;
        }

        protected override void Update()
        {
            for (int i = 0; i < Points; i++)
            {
                // The cast matters: integer division would give 0 for every point but the last.
                // Dividing by 13 rather than 14 makes the last point land exactly on the far end.
                var t = i / (float)(Points - 1);
                // The two end points get no jitter, so the beam stays attached to its posts while
                // the points between them jump.
                var jitter = i == 0 || i == Points - 1 ? Vector3.Zero : Random.InsideUnitSphere() * 0.28f;
                _points[i] = Vector3.Lerp(from, to, t) + jitter;
            }
            // Both lines take the same points, which keeps the bright core inside the glow.
            _glow.SetPositions(_points);
            _core.SetPositions(_points);
        }
    }
}
