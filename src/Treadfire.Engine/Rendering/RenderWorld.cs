using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Rendering;

/// Per-frame rendering work that needs no window: finding the main camera and the sun, the on-screen
/// test of each renderer, simulating particles and sampling trails. Live renderers and cameras
/// register here, so the desktop backend only walks the lists and draws; headless runs compute the
/// same visibility and particle state and draw nothing. The frame loop calls
/// <see cref="PrepareFrame"/> after LateUpdate.
public sealed class RenderWorld
{
    private readonly Runtime _runtime;
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<PointLight> _pointLights = new();
    private readonly PointLight?[] _frameLights = new PointLight?[MaxPointLights];

    /// How many point lights light a frame at most: software GL pays for each at every pixel.
    public const int MaxPointLights = 4;
    private readonly Mesh?[] _primitives = new Mesh?[Enum.GetValues<PrimitiveMesh>().Length];
    private string? _screenshotPath;
    private float _screenshotScale = 1f;
    private Action<ScreenshotResult>? _screenshotDone;

    internal RenderWorld(Runtime runtime) => _runtime = runtime;

    /// The camera the game is drawn from: the first live camera tagged "MainCamera", else the first live one.
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (c.Entity.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// Real seconds of the frame being prepared, for renderers that ignore the time scale.
    internal float UnscaledFrameDeltaTime { get; private set; }

    /// The camera used when the last frame was prepared.
    public Camera? FrameCamera { get; private set; }

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshes;
    public IReadOnlyList<LineRenderer> LineRenderers => _lines;
    public IReadOnlyList<TrailRenderer> TrailRenderers => _trails;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// Live point lights, in no particular order.
    public IReadOnlyList<PointLight> PointLights => _pointLights;

    /// The brightest point lights of the last prepared frame (at most <see cref="MaxPointLights"/>),
    /// in slots 0 to <see cref="FrameLightCount"/> - 1.
    public ReadOnlySpan<PointLight?> FrameLights => _frameLights.AsSpan(0, FrameLightCount);

    public int FrameLightCount { get; private set; }

    /// The sun as the last frame saw it: the scene's first live <see cref="Light"/>, or a default
    /// afternoon sun from behind the player's left shoulder.
    public Vector3 SunDirection { get; private set; } = DefaultSunDirection;
    public Color SunColor { get; private set; } = new(1f, 0.97f, 0.9f);
    public Color AmbientSky { get; private set; } = new(0.52f, 0.58f, 0.68f);
    public Color AmbientGround { get; private set; } = new(0.36f, 0.32f, 0.27f);

    public static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f));

    /// Height of the ground that blob shadows lie on.
    public float ShadowGroundHeight { get; set; }

    /// Number of renderers the main camera saw in the last prepared frame.
    public int VisibleMeshCount { get; private set; }

    /// The shared geometry of a primitive, built once per runtime.
    public Mesh GetPrimitive(PrimitiveMesh kind) => _primitives[(int)kind] ??= PrimitiveMeshes.Create(kind);

    /// Saves pictures of the window; set by the desktop backend, null when headless.
    public IScreenCapture? ScreenCapture { get; set; }

    /// Asks for the frame being made to be saved as a PNG, <paramref name="scale"/> times the window
    /// size (the screenshot key, <c>--screenshot</c>), once it has been drawn. <paramref name="done"/>
    /// hears how it went, right after the drawing of this frame. Without a
    /// <see cref="ScreenCapture"/> (headless) the request is answered as not saved. A later request in
    /// the same frame replaces an earlier one, which is answered as not saved.
    public void RequestScreenshot(string path, float scale = 1f, Action<ScreenshotResult>? done = null)
    {
        if (_screenshotPath is { } earlier) _screenshotDone?.Invoke(new ScreenshotResult(earlier, "replaced by a later request"));
        _screenshotPath = path;
        _screenshotScale = scale > 0f && float.IsFinite(scale) ? scale : 1f;
        _screenshotDone = done;
    }

    /// Serves the pending request through <see cref="ScreenCapture"/>; the frame loop calls it right
    /// after drawing.
    internal void ServeScreenshot()
    {
        if (_screenshotPath is not { } path) return;
        var done = _screenshotDone;
        var scale = _screenshotScale;
        _screenshotPath = null;
        _screenshotDone = null;
        string? error;
        if (ScreenCapture is not { } capture)
        {
            error = "there is no window to capture";
        }
        else
        {
            try
            {
                error = capture.Capture(path, scale);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = e.Message;
            }
        }
        done?.Invoke(new ScreenshotResult(path, error));
    }

    internal void PrepareFrame(Scene scene)
    {
        var camera = MainCamera;
        FrameCamera = camera;
        var light = scene.FindObjectOfType<Light>();
        if (light is not null)
        {
            var d = light.Direction;
            SunDirection = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : DefaultSunDirection;
            var i = MathF.Max(0f, light.Intensity);
            SunColor = new Color(light.Color.R * i, light.Color.G * i, light.Color.B * i);
            var a = MathF.Max(0f, light.AmbientIntensity);
            AmbientSky = new Color(light.AmbientSkyColor.R * a, light.AmbientSkyColor.G * a, light.AmbientSkyColor.B * a);
            AmbientGround = new Color(light.AmbientGroundColor.R * a, light.AmbientGroundColor.G * a, light.AmbientGroundColor.B * a);
        }

        PickFrameLights();

        var time = _runtime.Time;
        var dt = time.FrameDeltaTime;
        UnscaledFrameDeltaTime = time.UnscaledDeltaTime;
        var now = time.TimeDouble;
        var visible = 0;
        for (int i = 0; i < _meshes.Count; i++)
        {
            var mesh = _meshes[i];
            mesh.Prepare(this, camera, dt, now);
            mesh.IsVisibilityKnown = true;
            if (mesh.IsVisible) visible++;
        }
        VisibleMeshCount = visible;
        for (int i = 0; i < _lines.Count; i++)
        {
            _lines[i].Prepare(this, camera, dt, now);
            _lines[i].IsVisibilityKnown = true;
        }
        for (int i = 0; i < _trails.Count; i++)
        {
            _trails[i].Prepare(this, camera, dt, now);
            _trails[i].IsVisibilityKnown = true;
        }
        // Index loop: emitting never adds or removes systems, but keep it safe against hooks anyway.
        for (int i = 0; i < _particles.Count; i++)
        {
            _particles[i].Prepare(this, camera, dt, now);
            _particles[i].IsVisibilityKnown = true;
        }
    }

    internal void Add(Renderer r)
    {
        if (r.RenderSlot >= 0) return;
        switch (r)
        {
            case MeshRenderer m: AddTo(_meshes, m); break;
            case LineRenderer l: AddTo(_lines, l); break;
            case TrailRenderer t: AddTo(_trails, t); break;
            case ParticleSystem p: AddTo(_particles, p); break;
        }
    }

    internal void Remove(Renderer r)
    {
        if (r.RenderSlot < 0) return;
        switch (r)
        {
            case MeshRenderer m: RemoveFrom(_meshes, m); break;
            case LineRenderer l: RemoveFrom(_lines, l); break;
            case TrailRenderer t: RemoveFrom(_trails, t); break;
            case ParticleSystem p: RemoveFrom(_particles, p); break;
        }
    }

    private static void AddTo<T>(List<T> list, T r) where T : Renderer
    {
        r.RenderSlot = list.Count;
        list.Add(r);
    }

    private static void RemoveFrom<T>(List<T> list, T r) where T : Renderer
    {
        var slot = r.RenderSlot;
        var last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            list[slot].RenderSlot = slot;
        }
        list.RemoveAt(last);
        r.RenderSlot = -1;
    }

    internal void AddPointLight(PointLight l)
    {
        if (!_pointLights.Contains(l)) _pointLights.Add(l);
    }

    internal void RemovePointLight(PointLight l) => _pointLights.Remove(l);

    /// Keeps the brightest lights that reach anything (intensity above zero), brightest first.
    private void PickFrameLights()
    {
        var count = 0;
        for (int i = 0; i < _pointLights.Count; i++)
        {
            var l = _pointLights[i];
            if (l.Intensity <= 0f || l.Range <= 0f) continue;
            var slot = count < MaxPointLights ? count++ : -1;
            if (slot < 0)
            {
                // Full: replace the dimmest if this one is brighter.
                var dimmest = 0;
                for (int k = 1; k < MaxPointLights; k++)
                    if (_frameLights[k]!.Intensity < _frameLights[dimmest]!.Intensity) dimmest = k;
                if (_frameLights[dimmest]!.Intensity >= l.Intensity) continue;
                slot = dimmest;
            }
            _frameLights[slot] = l;
        }
        for (int k = count; k < MaxPointLights; k++) _frameLights[k] = null;
        FrameLightCount = count;
    }

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
}
