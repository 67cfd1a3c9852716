using System.Globalization;
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Content.Showcase;

/// The "showcase-plain" extra scene: the plainest scene a battle resembles, drawn through the whole
/// engine: one sand plane 60 units across, twenty lit boxes and cylinders turning in a grid, five
/// spheres swinging side to side, a rounded panel and a bar with two lines of text and the frame
/// rate. The same scene written straight against raylib, in a few dozen lines, is what the engine's
/// cost of drawing a frame is measured against, so the figures compare like with like. The scene
/// list builds it by name.
public static class PlainShowcaseScene
{
    public const string Name = "showcase-plain";

    private static readonly Color Sky = Color.FromBytes(120, 160, 200);
    private static readonly Color Sand = Color.FromBytes(200, 180, 140);
    private static readonly Color Box = Color.FromBytes(150, 110, 70);
    private static readonly Color Drum = Color.FromBytes(170, 40, 40);
    private static readonly Color Ball = Color.FromBytes(60, 170, 160);

    public static void Build(Scene scene)
    {
        var cam = scene.CreateEntity("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.backgroundColor = Sky;
        cam.Transform.Position = new Vector3(0f, 22f, -18f);
        cam.Transform.LookAt(Vector3.Zero);

        var sun = scene.CreateEntity("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)));

        Part(scene, "Ground", PrimitiveMesh.Plane, Sand, Vector3.Zero, new Vector3(60f, 1f, 60f));
        for (int i = 0; i < 20; i++)
        {
            var box = i % 2 == 0;
            var at = new Vector3(-18f + i % 5 * 9f, box ? 0.6f : 1.2f, 14f - i / 5 * 8f);
            var e = Part(scene, box ? "Box" : "Drum", box ? PrimitiveMesh.Cube : PrimitiveMesh.Cylinder, box ? Box : Drum,
                at, box ? new Vector3(2f, 1.2f, 2f) : new Vector3(1.5f, 1.2f, 1.5f));
            e.AddComponent<Turner>().phase = i;
        }
        for (int i = 0; i < 5; i++)
        {
            var e = Part(scene, "Ball", PrimitiveMesh.Sphere, Ball, new Vector3(0f, 1f, 4f - i * 2f), new Vector3(1.2f));
            e.AddComponent<Swinger>().phase = i;
        }

        var canvas = UiFactory.CreateCanvas(scene, "PlainCanvas");
        var root = canvas.Rect();
        var panel = UiFactory.CreateImage(root, "Panel", new Color(0f, 0f, 0f, 140f / 255f), Sprite.RoundedRect(9f));
        panel.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(20f, 20f), new Vector2(260f, 60f));
        var bar = UiFactory.CreateImage(root, "Bar", Color.FromBytes(40, 200, 60, 220), Sprite.Rectangle);
        bar.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(1000f, 20f), new Vector2(260f, 24f));
        UiFactory.CreateText(root, "Enemies", "ENEMIES 5   $1,250", 24f, Color.White, TextAnchor.MiddleLeft)
            .Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(36f, 36f), new Vector2(240f, 26f));
        UiFactory.CreateText(root, "Level", "LEVEL 1", 32f, UiFactory.Gold, TextAnchor.MiddleLeft)
            .Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(1040f, 60f), new Vector2(200f, 34f));
        var fps = UiFactory.CreateText(root, "FrameRate", "", 20f, Color.FromBytes(0, 158, 47), TextAnchor.MiddleLeft);
        fps.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(600f, 20f), new Vector2(120f, 22f));
        fps.Entity.AddComponent<FrameRateLabel>();
    }

    private static Entity Part(Scene scene, string name, PrimitiveMesh kind, Color color, Vector3 position, Vector3 scale)
    {
        var e = scene.CreateEntity(name);
        e.Transform.Position = position;
        e.Transform.LocalScale = scale;
        var r = e.AddComponent<MeshRenderer>();
        r.Primitive = kind;
        r.Material = new Material(color);
        return e;
    }

    /// Turns its entity about the vertical at a radian a second, from its own starting angle.
    private sealed class Turner : Behaviour
    {
        public float phase;

        protected override void Update() => Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.Time + phase);
    }

    /// Swings its entity ten units either side of the middle, on a sine of game time.
    private sealed class Swinger : Behaviour
    {
        public float phase;

        protected override void Update()
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(MathF.Sin(Time.Time + phase) * 10f, p.Y, p.Z);
        }
    }

    /// Shows the frames drawn per second, refreshed twice a second; the texts are made once per value.
    private sealed class FrameRateLabel : Behaviour
    {
        private readonly Dictionary<int, string> _texts = new();
        private Text? _text;
        private float _since;
        private int _frames;

        protected override void Start() => _text = GetComponent<Text>();

        protected override void Update()
        {
            _frames++;
            _since += Time.UnscaledDeltaTime;
            if (_since < 0.5f || _text is null) return;
            var fps = (int)MathF.Round(_frames / _since);
            _frames = 0;
            _since = 0f;
            if (!_texts.TryGetValue(fps, out var s)) _texts[fps] = s = fps.ToString(CultureInfo.InvariantCulture) + " FPS";
            _text.text = s;
        }
    }
}
