using System.Numerics;
using Raylib_cs;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Rendering;
using EngineMaterial = Treadfire.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using static Treadfire.Desktop.RaylibConvert;

namespace Treadfire.Desktop;

/// Draws the active scene through raylib once per frame, called by the frame loop after the render
/// world has prepared it: opaque meshes with the lit shader and blending off (one instanced draw per mesh and material,
/// nearest first and the ground last so hidden pixels are turned away by the depth test (see
/// OpaqueDrawOrder), and one program per pattern so no pixel pays for the others), blob shadows, see-through meshes, then
/// lines, trails and particles, then every overlay (the user interface). The same drawing goes into a
/// larger off-screen texture for screenshots. Nothing here allocates per frame.
internal sealed unsafe class RaylibRenderer : IFrameRenderer, IScreenCapture, IDisposable
{
    private const float ShadowLift = 0.015f;
    private static readonly Vector4 ShadowColor = new(0.08f, 0.07f, 0.12f, 0.55f);

    private readonly IReadOnlyList<IOverlayDrawer> _overlays;
    private readonly RaylibMeshCache _meshes = new();
    private readonly RaylibTextureCache _textures = new();
    // The lit programs by pattern, lighting mode and vertex stage (LitVariant.Slot), compiled on
    // first use or ahead of it (see WarmUp).
    private readonly LitProgram?[] _programs = new LitProgram?[LitVariant.SlotCount];
    // The lit programs that hold every pattern, by lighting mode (see
    // RaylibShaders.LitFragmentAnyPattern): software GL builds a program's machine code on its first
    // draw, so the first frame draws through these few, and the patterns' own programs take over
    // from the second frame, when these are released (each holds a few MB of machine code).
    private readonly LitProgram?[] _anyPattern = new LitProgram?[8];
    // The first frame's first picture, bound to those programs for every draw (see SetMaterial).
    private Texture2D? _anyPicture;
    private bool _anyPatternFailed;
    private int _frameStamp;
    private RenderWorld? _frameWorld;
    private Camera? _frameCamera;
    private Vector3 _frameEyeGl;
    private LitProgram? _lastProgram;
    private readonly Shader _shadow;
    private readonly Shader _shadowBatch;
    private RlMaterial _shadowMaterial;
    private readonly Texture2D _soft;
    private EngineMaterial? _lastMaterial;

    // Opaque meshes grouped by geometry and material each frame, so that each group is one draw.
    private readonly Dictionary<(Engine.Rendering.Mesh, EngineMaterial), Batch> _batchIndex = new();
    private readonly List<Batch> _batches = new();
    private readonly float[] _programNear = new float[LitVariant.SlotCount];
    // The frame's nearest distance by program and mesh, and a number for each mesh the scene drew.
    private readonly Dictionary<(int, int), float> _meshNear = new();
    private readonly Dictionary<Engine.Rendering.Mesh, int> _meshIds = new(ReferenceEqualityComparer.Instance);
    private Scene? _batchScene;

    // Coarser round primitives for things a few pixels across: the vertex work of software GL is
    // what a crowded battlefield costs.
    private const float LowDetailPixels = 22f;
    private readonly Engine.Rendering.Mesh?[] _lowDetail = new Engine.Rendering.Mesh?[Enum.GetValues<PrimitiveMesh>().Length];
    private float _pixelsPerUnit;
    private Vector3 _camForward;

    private sealed class Batch(Engine.Rendering.Mesh mesh, EngineMaterial material) : OpaqueDrawOrder.IOrdered
    {
        public readonly Engine.Rendering.Mesh Mesh = mesh;
        public readonly EngineMaterial Material = material;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;

        /// The largest member's bounding radius this frame.
        public float Radius;

        /// The nearest member's distance from the eye this frame.
        public float Near;

        private OpaqueDrawOrder.Key _order;
        public ref OpaqueDrawOrder.Key Order => ref _order;

        /// This frame's GL mesh and lit draw, worked out once for the order and the draw.
        public Raylib_cs.Mesh Gpu;
        public LitVariant Variant;

        /// Every member this frame keeps its up direction straight up (turned about the vertical,
        /// scaled, moved): a mesh facing up stays level, and draws with the level ground's program.
        public bool KeepsUp;

        public void Add(in Matrix4x4 m, float radius, float distance)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            var keepsUp = KeepsUpright(m);
            KeepsUp = Count == 0 ? keepsUp : KeepsUp && keepsUp;
            if (Count == 0 || distance < Near) Near = distance;
            Transforms[Count++] = m;
            if (radius > Radius) Radius = radius;
        }
    }

    /// Whether model matrix <paramref name="m"/> maps the vertical onto itself and the horizontal
    /// plane onto itself (no tilt, no upside down): the normal of a level surface stays straight up.
    internal static bool KeepsUpright(in Matrix4x4 m)
    {
        const float Tilt = 1e-6f;
        return MathF.Abs(m.M12) <= Tilt && MathF.Abs(m.M32) <= Tilt && MathF.Abs(m.M21) <= Tilt && MathF.Abs(m.M23) <= Tilt && m.M22 > 0f;
    }

    /// One lit program (a pattern or every pattern, lit or unlit, one of the two vertex stages) with
    /// its uniform locations and a material that carries it.
    private sealed class LitProgram
    {
        public Shader Shader;
        public RlMaterial Material;
        public bool Instanced;
        public int Emission, PatternColor, Uv, PatternKind;
        public int ToSun, SunDiffuse, SunHighlight, Sky, SkyFill, GroundFill, View, FogColor, FogRange, PointPosition, PointColor;
        public int FrameStamp = -1;

        // How much of the light each term of the lit program takes.
        private const float AmbientWeight = 0.75f;
        private const float SunDiffuseWeight = 0.78f;
        private const float SunHighlightWeight = 0.18f;

        public static LitProgram Load(TextureKind pattern, bool unlit, bool instanced, bool color, bool lights, bool level)
        {
            var p = Build(RaylibShaders.Vertex(instanced, uv: pattern != TextureKind.None, color, level),
                RaylibShaders.LitFragment(pattern, unlit, color, lights, level), instanced);
            if (!Built(p)) throw new InvalidOperationException("The lit shader did not compile (OpenGL 3.3 is needed).");
            return p;
        }

        /// The program that draws any pattern, a whole group per draw (a lone mesh as a group of
        /// one), or null when the driver would not build it (raylib then hands out its own plain
        /// program): the patterns' own programs draw the first frame too. Software GL keeps a copy
        /// of a program's whole state (some 36 KB) in the frame for every draw that changes its
        /// uniforms, so one draw per group instead of one per member keeps the first frame from
        /// holding tens of megabytes of them.
        public static LitProgram? TryLoadAnyPattern(bool unlit, bool color, bool lights)
        {
            var p = Build(RaylibShaders.Vertex(instanced: true, uv: true, color), RaylibShaders.LitFragmentAnyPattern(unlit, color, lights), instanced: true);
            if (Built(p)) return p;
            p.Unload();
            return null;
        }

        // A program the driver would not build comes back invalid, or as raylib's own plain one.
        private static bool Built(LitProgram p) => Raylib.IsShaderValid(p.Shader) && p.Shader.Id != Rlgl.GetShaderIdDefault();

        private static LitProgram Build(string vertex, string fragment, bool instanced)
        {
            var p = new LitProgram { Shader = Raylib.LoadShaderFromMemory(vertex, fragment), Instanced = instanced };
            if (!Raylib.IsShaderValid(p.Shader))
            {
                p.Material = Raylib.LoadMaterialDefault();
                p.Material.Shader = p.Shader;
                return p;
            }
            if (instanced)
                p.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(p.Shader, "instanceTransform");
            p.PatternKind = Raylib.GetShaderLocation(p.Shader, "patternKind");
            p.Emission = Raylib.GetShaderLocation(p.Shader, "emission");
            p.PatternColor = Raylib.GetShaderLocation(p.Shader, "patternColor");
            p.Uv = Raylib.GetShaderLocation(p.Shader, "uvTransform");
            p.ToSun = Raylib.GetShaderLocation(p.Shader, "toSun");
            p.SunDiffuse = Raylib.GetShaderLocation(p.Shader, "sunDiffuse");
            p.SunHighlight = Raylib.GetShaderLocation(p.Shader, "sunHighlight");
            p.Sky = Raylib.GetShaderLocation(p.Shader, "ambientSky");
            p.SkyFill = Raylib.GetShaderLocation(p.Shader, "ambientSkyFill");
            p.GroundFill = Raylib.GetShaderLocation(p.Shader, "ambientGroundFill");
            p.View = Raylib.GetShaderLocation(p.Shader, "viewPosition");
            p.FogColor = Raylib.GetShaderLocation(p.Shader, "fogColor");
            p.FogRange = Raylib.GetShaderLocation(p.Shader, "fogRange");
            p.PointPosition = Raylib.GetShaderLocation(p.Shader, "pointPosition");
            p.PointColor = Raylib.GetShaderLocation(p.Shader, "pointColor");
            p.Material = Raylib.LoadMaterialDefault();
            p.Material.Shader = p.Shader;
            return p;
        }

        public void SetFrame(RenderWorld world, Camera camera, Vector3 eyeGl, Vector4[] pointPositions, Vector3[] pointColors)
        {
            if (PointPosition >= 0)
            {
                Raylib.SetShaderValueV(Shader, PointPosition, pointPositions, ShaderUniformDataType.Vec4, pointPositions.Length);
                Raylib.SetShaderValueV(Shader, PointColor, pointColors, ShaderUniformDataType.Vec3, pointColors.Length);
            }
            var sun = ToGl(world.SunDirection);
            var toSun = sun.LengthSquared() > 1e-12f ? -Vector3.Normalize(sun) : Vector3.Zero;
            var sunColor = ToVector3(world.SunColor);
            var sky = ToVector3(world.AmbientSky);
            Raylib.SetShaderValue(Shader, ToSun, toSun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, SunDiffuse, sunColor * SunDiffuseWeight, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, SunHighlight, sunColor * SunHighlightWeight, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, Sky, sky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, SkyFill, sky * AmbientWeight, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, GroundFill, ToVector3(world.AmbientGround) * AmbientWeight, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, View, eyeGl, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, FogColor, ToVector3(camera.backgroundColor), ShaderUniformDataType.Vec3);
            // Haze starts well past the play area and never fully hides anything.
            var far = MathF.Min(camera.farClipPlane, 400f);
            var near = far * 0.25f;
            Raylib.SetShaderValue(Shader, FogRange, new Vector2(near, 1f / MathF.Max(far - near, 1e-3f)), ShaderUniformDataType.Vec2);
        }

        /// <paramref name="anyPicture"/> goes to a program with every pattern when the material has no
        /// picture: software GL builds a program's code again for each kind of texture bound to it,
        /// even one a draw does not read.
        public void SetMaterial(EngineMaterial m, RaylibTextureCache textures, Texture2D? anyPicture)
        {
            if (m.Image is { } image) Material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(image);
            else if (PatternKind >= 0 && anyPicture is { } picture) Material.Maps[(int)MaterialMapIndex.Albedo].Texture = picture;
            Raylib.SetShaderValue(Shader, Emission, ToVector4(m.Emission), ShaderUniformDataType.Vec4);
            if (PatternColor >= 0) Raylib.SetShaderValue(Shader, PatternColor, ToVector4(m.PatternColor), ShaderUniformDataType.Vec4);
            if (Uv >= 0) Raylib.SetShaderValue(Shader, Uv, new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y), ShaderUniformDataType.Vec4);
            if (PatternKind >= 0) Raylib.SetShaderValue(Shader, PatternKind, PatternOf(m), ShaderUniformDataType.Int);
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        }

        /// Releases the program and its material; the texture it was last given stays (the texture
        /// cache owns it: raylib would delete a material's textures with it).
        public void Unload()
        {
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
            Raylib.UnloadMaterial(Material);
        }
    }

    private static int PatternOf(EngineMaterial m) => (int)LitVariant.PatternOf(m);

    /// The program for a material, ready for this frame, frame uniforms set on its first draw of the
    /// frame: the pattern's own program, built on first use, or on the first frame the one with every
    /// pattern, which draws every group instanced, a lone mesh too (the program's Instanced says which).
    /// Frames with a flash or a blast going use the programs that add point lights; the others pay
    /// nothing for them. A level ground's light is the same at every pixel but for the highlight, rim
    /// and haze.
    private LitProgram ProgramFor(EngineMaterial m, Engine.Rendering.Mesh mesh, bool instanced, bool level = false) =>
        ProgramFor(LitVariant.Of(m, mesh, instanced, level, _framePointLights, seeThrough: m.IsTransparent));

    private LitProgram ProgramFor(in LitVariant v)
    {
        var slot = v.Slot;
        var p = _programs[slot];
        if (p is null && !_presentedOnce && !_anyPatternFailed)
        {
            ref var any = ref _anyPattern[(v.Lights ? 4 : 0) + (v.Unlit ? 2 : 0) + (v.Color ? 1 : 0)];
            any ??= LitProgram.TryLoadAnyPattern(v.Unlit, v.Color, v.Lights);
            _anyPatternFailed = any is null;
            p = any;
        }
        if (p is null)
        {
            p = _programs[slot] = LitProgram.Load(v.Pattern, v.Unlit, v.Instanced, v.Color, v.Lights, v.Level);
            _programsLoaded++;
        }
        if (ReferenceEquals(p, _programs[slot])) _warm.Drawn(v);
        if (p.FrameStamp != _frameStamp)
        {
            p.FrameStamp = _frameStamp;
            p.SetFrame(_frameWorld!, _frameCamera!, _frameEyeGl, _pointPositions, _pointColors);
        }
        return p;
    }

    // Camera of the frame being drawn, in engine space.
    private Vector3 _eye;
    private Vector3 _camRight;
    private Vector3 _camUp;

    public RaylibRenderer(IReadOnlyList<IOverlayDrawer> overlays)
    {
        _overlays = overlays;
        // The first frame's lit program doubles as the check that the machine has OpenGL 3.3.
        _anyPattern[0] = LitProgram.TryLoadAnyPattern(unlit: false, color: false, lights: false);
        _anyPatternFailed = _anyPattern[0] is null;
        if (_anyPatternFailed) _programs[0] = LitProgram.Load(TextureKind.None, unlit: false, instanced: false, color: false, lights: false, level: false);
        _shadow = Raylib.LoadShaderFromMemory(RaylibShaders.LitVertex, RaylibShaders.ShadowFragment);
        if (!Raylib.IsShaderValid(_shadow)) throw new InvalidOperationException("The shadow shader did not compile.");
        _shadowMaterial = Raylib.LoadMaterialDefault();
        _shadowMaterial.Shader = _shadow;
        _shadowBatch = Raylib.LoadShaderFromMemory(null, RaylibShaders.ShadowBatchFragment);

        // One soft round spot serves particles and the cross-section of ribbons.
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
    }

    /// Saved on the frame it is set for, then cleared (the host's last frame).
    public string? CaptureThisFramePath { get; set; }
    private Runtime? _lastRuntime;
    public float CaptureScale { get; set; } = 1f;
    public bool CaptureSucceeded { get; private set; }
    public bool CaptureAttempted { get; private set; }

    /// Share of the window's resolution the 3D view is drawn at; the interface is always drawn at
    /// full size over it. Below 1 the view goes through an off-screen target that is stretched over
    /// the window, so software GL shades fewer pixels.
    public float RenderScale { get; set; } = 1f;

    // The off-screen target of the scaled 3D view, kept while the size holds.
    private RenderTexture2D _sceneTarget;
    private bool _hasSceneTarget;
    private readonly FramebufferStretch? _stretch = FramebufferStretch.TryLoad();

    // Software GL builds a program of its own for its first framebuffer copy (some 35 ms): the
    // first frame stretches the view as a textured rectangle instead, so the window shows the
    // scene without waiting for it, and the copy takes over from the second frame. The first
    // frame's lit programs are few for the same reason (see _anyPattern).
    private bool _presentedOnce;

    /// The window was opened with multisampling: the framebuffer copy cannot land in it.
    public bool WindowMultisampled { get; init; }

    /// The driver is Mesa's llvmpipe, whose rasteriser stretches a plain textured rectangle into a
    /// colour-only target far cheaper than anything drawn into the window (see PlainRectangleStretch).
    public bool PlainRectangleFastPath { get; init; }

    // Made on the second frame when the driver has the fast path; null if it would not build. The
    // read-back stretch goes through the plain one's target and takes over from it where it can.
    private PlainRectangleStretch? _plainStretch;
    private ReadBackStretch? _readBackStretch;
    private bool _plainStretchTried;
    private bool _sceneTargetBlueFirst;

    /// How the scaled view is stretched over a frame.
    internal enum ViewStretch
    {
        /// Drawn as a textured rectangle: the first frame (the driver would stop to build code for
        /// the others) and a multisampled window, where the framebuffer copy cannot land.
        Rectangle,

        /// The GL's filtered framebuffer copy.
        FramebufferCopy,

        /// Through a colour-only target by the rasteriser's plain-rectangle path, then copied.
        PlainRectangle,

        /// Read back, stretched on the processor, put in that colour-only target and copied.
        ReadBack,
    }

    /// The stretch for a frame drawn <paramref name="toWindow"/> (else into a screenshot's target).
    internal static ViewStretch ChooseStretch(bool toWindow, bool firstFrameShown, bool windowMultisampled, bool framebufferCopy, bool plainRectangle, bool readBack)
    {
        if (!firstFrameShown || !framebufferCopy) return ViewStretch.Rectangle;
        if (!toWindow) return ViewStretch.FramebufferCopy;
        if (windowMultisampled) return ViewStretch.Rectangle;
        if (!plainRectangle) return ViewStretch.FramebufferCopy;
        return readBack ? ViewStretch.ReadBack : ViewStretch.PlainRectangle;
    }

    /// The plain-rectangle stretch, made on first use after the first frame.
    private PlainRectangleStretch? PlainStretch()
    {
        if (!PlainRectangleFastPath || _stretch is null || !_presentedOnce) return null;
        if (!_plainStretchTried)
        {
            _plainStretchTried = true;
            _plainStretch = PlainRectangleStretch.TryLoad(_stretch);
            if (_plainStretch is not null) _readBackStretch = ReadBackStretch.TryLoad(_plainStretch);
        }
        return _plainStretch;
    }

    // The builds a scene's play would otherwise stop for (see ProgramForecast), made ahead of it, a
    // few in each frame that has time left for them, from the frame after the scene's first: a
    // battle's start prompt keeps its pace, and a battle begun at once has them before its first
    // shot, its first wreck, its first see-through wall. A build that takes longer than a frame's
    // room (an empty shader cache) still goes, one in a frame that has room at all. Each is a draw of
    // a small triangle behind the eye in the pass it belongs to, so it shows nothing.
    private readonly ProgramWarmUp _warm = new();
    private bool _warming;
    private Scene? _shownScene;
    private long _frameStart;
    private int _warmedThisFrame;
    private int _framesWithoutRoom;
    private Texture2D? _warmPicture;
    private readonly Matrix4x4[] _warmAt = new Matrix4x4[2];
    private static readonly Engine.Rendering.Mesh WarmPlain = WarmTriangle(coloured: false);
    private static readonly Engine.Rendering.Mesh WarmColoured = WarmTriangle(coloured: true);

    /// How far into a frame builds ahead of play may still start: at 60 fps the frame loop's own
    /// share of a battle frame is some 5 ms.
    internal static readonly TimeSpan WarmUpRoom = TimeSpan.FromMilliseconds(10);
    private static readonly long WarmUpRoomTicks = WarmUpRoom.Ticks * System.Diagnostics.Stopwatch.Frequency / TimeSpan.TicksPerSecond;

    /// Frames in a row without room after which one build goes anyway (a scene whose every frame is
    /// slow would otherwise never get them).
    private const int FramesWithoutRoomBeforeOne = 30;

    private static Engine.Rendering.Mesh WarmTriangle(bool coloured) => new("warm-up",
        [new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f)], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2], coloured ? [Engine.Rendering.Color.White, Engine.Rendering.Color.White, Engine.Rendering.Color.White] : null);

    /// Plans the builds for a scene shown for the first time and sets this frame's share of them.
    private void PrepareWarmUp(Runtime runtime, long frameStart)
    {
        _warmedThisFrame = 0;
        _frameStart = frameStart;
        _warming = false;
        if (!_presentedOnce) return;
        var scene = runtime.ActiveScene;
        if (!ReferenceEquals(_warm.Scene, scene))
        {
            // A scene's first frame builds the programs it shows (the process's first frame draws
            // through its few all-pattern ones, so that is the second): the plan, which builds the
            // prototypes of what the scene's things can make, waits for the frame after, so the two
            // never add up in memory.
            if (!ReferenceEquals(_shownScene, scene))
            {
                _shownScene = scene;
                return;
            }
            var forecast = ProgramForecast.For(scene);
            _warm.Plan(scene, forecast);
            _warmPicture = forecast.Picture is { } image ? _textures.Get(image) : null;
        }
        _warming = _warm.Busy;
    }

    /// Whether this frame still has room for a build.
    private bool WarmRoom() =>
        _warming && (System.Diagnostics.Stopwatch.GetTimestamp() - _frameStart < WarmUpRoomTicks
                     || (_warmedThisFrame == 0 && _framesWithoutRoom >= FramesWithoutRoomBeforeOne));

    /// Builds the waiting lit draws of the pass now under way, as room allows.
    private void WarmUp(bool seeThrough)
    {
        while (WarmRoom() && _warm.TryTake(seeThrough, out var v))
        {
            var p = ProgramFor(v);
            if (v.Pattern == TextureKind.Image && _warmPicture is { } picture) p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = picture;
            var gpu = _meshes.Get(v.Color ? WarmColoured : WarmPlain);
            if (p.Instanced) Raylib.DrawMeshInstanced(gpu, p.Material, _warmAt, _warmAt.Length);
            else Raylib.DrawMesh(gpu, p.Material, _warmAt[0]);
            _warmedThisFrame++;
        }
    }

    /// The soft-spot quad of ribbons and particles behind the eye, in the blend now set.
    private void WarmEffect()
    {
        var at = _eye - _camForward * 10f;
        var clear = new Raylib_cs.Color(255, 255, 255, 0);
        EmitQuad(at, at + _camRight, at + _camRight + _camUp, at + _camUp, clear, clear);
        Rlgl.DrawRenderBatchActive();
    }

    // Programs built this frame, ahead of play or on first use.
    private int _programsLoaded;

    /// After every frame that built programs (but the first, whose programs the host sees to), the
    /// compiler's scratch and its code go back before the next frame (see IdleCompilerCode; a
    /// millisecond or two once the code's place is known): the next frame's builds map back only
    /// the code they run, so the builds of a scene's first frames never pile up on top of the whole
    /// compiler, and the battle does not hold it while nothing compiles.
    private void FinishWarmUp()
    {
        if (_warming) _framesWithoutRoom = _warmedThisFrame > 0 ? 0 : _framesWithoutRoom + 1;
        _warming = false;
        if (_programsLoaded + _warmedThisFrame > 0 && _presentedOnce) ProcessMemory.TrimNativeMemory();
        _programsLoaded = 0;
    }

    /// Stopwatch ticks spent drawing and presenting frames so far (the benchmark's split). With a
    /// frame cap this includes raylib's wait for the next frame.
    public long RenderTicks { get; private set; }

    /// Draw calls issued in the last frame (the frame overlay shows them).
    public int DrawCalls { get; private set; }
    private int _drawCalls;

    public void Render(Runtime runtime)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        _drawCalls = 0;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        PrepareWarmUp(runtime, start);
        Raylib.BeginDrawing();
        DrawFrame(runtime, w, h, null);
        Raylib.EndDrawing();
        FinishWarmUp();
        if (!_presentedOnce)
        {
            _presentedOnce = true;
            _anyPicture = null;
            for (int i = 0; i < _anyPattern.Length; i++)
            {
                _anyPattern[i]?.Unload();
                _anyPattern[i] = null;
            }
        }
        RenderTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        DrawCalls = _drawCalls;
        _lastRuntime = runtime;
        if (CaptureThisFramePath is { } last)
        {
            CaptureThisFramePath = null;
            CaptureAttempted = true;
            CaptureSucceeded = Capture(runtime, last, CaptureScale);
        }
    }

    /// Draws one whole frame of <paramref name="width"/> x <paramref name="height"/> into
    /// <paramref name="into"/>, or into the window when it is null.
    private void DrawFrame(Runtime runtime, int width, int height, RenderTexture2D? into)
    {
        var camera = runtime.Rendering.FrameCamera ?? runtime.Rendering.MainCamera;
        var background = ToRaylib(camera?.backgroundColor ?? new Engine.Rendering.Color(0.1f, 0.1f, 0.12f));
        var has3D = camera is not null && camera.IsActiveAndEnabled;
        // The scaled view is as sharp as it is on screen, whatever size the frame is drawn at.
        var scaled = has3D && RenderScale < 0.999f && DrawScaledView(runtime, camera!, background);

        if (into is { } target) Raylib.BeginTextureMode(target);
        // The stretched view covers every pixel, so clearing under it would be a wasted full-screen pass.
        if (scaled) BlitSceneTarget(width, height, into);
        else Raylib.ClearBackground(background);
        if (!scaled && has3D) Draw3D(runtime, camera!, width, height);
        for (int i = 0; i < _overlays.Count; i++) _overlays[i].Draw(runtime, width, height);
        if (into is not null) Raylib.EndTextureMode();
    }

    /// The 3D view into the off-screen target at the render scale of the window's size.
    private bool DrawScaledView(Runtime runtime, Camera camera, Raylib_cs.Color background)
    {
        var tw = Math.Max(1, (int)MathF.Round(Raylib.GetScreenWidth() * RenderScale));
        var th = Math.Max(1, (int)MathF.Round(Raylib.GetScreenHeight() * RenderScale));
        if (!_hasSceneTarget || _sceneTarget.Texture.Width != tw || _sceneTarget.Texture.Height != th)
        {
            if (_hasSceneTarget) Raylib.UnloadRenderTexture(_sceneTarget);
            _sceneTarget = Raylib.LoadRenderTexture(tw, th);
            _hasSceneTarget = Raylib.IsRenderTextureValid(_sceneTarget);
            if (!_hasSceneTarget)
            {
                runtime.Log.Warn($"render scale: could not make a {tw}x{th} drawing target; drawing at full size");
                RenderScale = 1f;
                return false;
            }
            Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
            _sceneTargetBlueFirst = false;
        }
        // The plain-rectangle path reads only blue-first pixels (from the second frame on).
        if (!_sceneTargetBlueFirst && PlainStretch() is { } plain)
        {
            plain.UseBlueFirst(_sceneTarget.Texture);
            _sceneTargetBlueFirst = true;
        }
        Raylib.BeginTextureMode(_sceneTarget);
        Raylib.ClearBackground(background);
        Draw3D(runtime, camera, tw, th);
        Raylib.EndTextureMode();
        return true;
    }

    /// Stretches the scaled view over the frame being drawn (<paramref name="into"/>, or the
    /// window): with the GL's filtered framebuffer copy where it can land, else as a textured
    /// rectangle. Blending is off either way: the target's alpha is what see-through things left
    /// behind, not something to show the clear colour through.
    private void BlitSceneTarget(int width, int height, RenderTexture2D? into)
    {
        var tex = _sceneTarget.Texture;
        var plain = into is null ? PlainStretch() : null;
        var how = ChooseStretch(into is null, _presentedOnce, WindowMultisampled, _stretch is not null, plain is not null, _readBackStretch is not null);
        if (how == ViewStretch.ReadBack)
        {
            Rlgl.DrawRenderBatchActive();
            if (_readBackStretch!.Present(_sceneTarget.Id, tex.Width, tex.Height, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()))
            {
                _drawCalls++;
                return;
            }
            how = ViewStretch.PlainRectangle;
        }
        if (how == ViewStretch.PlainRectangle)
        {
            Rlgl.DrawRenderBatchActive();
            if (plain!.Present(tex, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()))
            {
                _drawCalls += 2;
                return;
            }
            how = ViewStretch.FramebufferCopy;
        }
        if (how == ViewStretch.FramebufferCopy)
        {
            Rlgl.DrawRenderBatchActive();
            // The window's own framebuffer may have more pixels than its size in screen units.
            if (into is { } capture) _stretch!.Stretch(_sceneTarget.Id, tex.Width, tex.Height, capture.Id, width, height);
            else _stretch!.Stretch(_sceneTarget.Id, tex.Width, tex.Height, 0u, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            _drawCalls++;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        _drawCalls++;
    }

    /// Renders the frame again into a texture of the window size times <paramref name="scale"/> (drawn
    /// at twice that and filtered down, so the picture is anti-aliased even where the window is not)
    /// and saves it as a PNG.
    public bool Capture(Runtime runtime, string path, float scale)
    {
        var ok = CaptureFile(runtime, path, scale) is null;
        if (ok) runtime.Log.Info($"screenshot saved: {path} ({Raylib.GetScreenWidth() * scale:0}x{Raylib.GetScreenHeight() * scale:0})");
        return ok;
    }

    /// The screenshot key's way in: the frame just drawn, saved through <see cref="Capture"/>.
    string? IScreenCapture.Capture(string path, float scale) =>
        _lastRuntime is { } runtime ? CaptureFile(runtime, path, scale) : "nothing has been drawn yet";

    /// Saves the picture; returns null when it was written, else why not (also logged).
    private string? CaptureFile(Runtime runtime, string path, float scale)
    {
        var w = Math.Max(1, (int)MathF.Round(Raylib.GetScreenWidth() * scale));
        var h = Math.Max(1, (int)MathF.Round(Raylib.GetScreenHeight() * scale));
        var ss = w * 2 <= 8192 && h * 2 <= 8192 ? 2 : 1;
        var target = Raylib.LoadRenderTexture(w * ss, h * ss);
        if (!Raylib.IsRenderTextureValid(target))
        {
            var reason = $"could not make a {w * ss}x{h * ss} drawing target";
            runtime.Log.Warn($"screenshot: {reason}");
            return reason;
        }
        DrawFrame(runtime, w * ss, h * ss, target);
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        Raylib.ImageFlipVertical(ref image);
        if (ss > 1) Raylib.ImageResize(ref image, w, h);
        // Blending leaves partial alpha in the target; a screenshot is opaque.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        string? error = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, path)) error = "the picture could not be written";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
        }
        Raylib.UnloadImage(image);
        if (error is not null) runtime.Log.Warn($"screenshot: saving '{path}' failed: {error}");
        return error;
    }

    private void Draw3D(Runtime runtime, Camera camera, int width, int height)
    {
        var world = runtime.Rendering;
        var t = camera.Transform;
        _eye = t.Position;
        var forward = t.Forward;
        _camForward = forward;
        _pixelsPerUnit = height / (2f * MathF.Tan(camera.fieldOfView * MathUtil.Deg2Rad * 0.5f));
        _camUp = t.Up;
        _camRight = t.Right;
        var eyeGl = ToGl(_eye);
        var targetGl = ToGl(_eye + forward);
        var upGl = ToGl(_camUp);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var aspect = width / (double)Math.Max(1, height);
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(camera.fieldOfView * MathUtil.Deg2Rad, aspect, camera.nearClipPlane, camera.farClipPlane));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eyeGl, targetGl, upGl));
        Rlgl.EnableDepthTest();

        _frameStamp++;
        _warmAt[0] = _warmAt[1] = ToGlMatrix(Matrix4x4.CreateTranslation(_eye - forward * 10f));
        GatherPointLights(world);
        _frameWorld = world;
        _frameCamera = camera;
        _frameEyeGl = eyeGl;
        var meshes = world.MeshRenderers;
        // Opaque surfaces replace what is under them: with blending left on, software GL would read
        // back and mix every pixel they cover for nothing.
        Rlgl.DisableColorBlend();
        DrawOpaque(runtime.ActiveScene, meshes);
        WarmUp(seeThrough: false);
        Rlgl.EnableColorBlend();

        Rlgl.DisableDepthMask();
        DrawShadows(world, meshes);
        _lastMaterial = null;
        _lastProgram = null;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.IsVisible && r.Material.IsTransparent) DrawMesh(r);
        }
        WarmUp(seeThrough: true);

        Rlgl.DisableBackfaceCulling();
        DrawEffects(world, additive: false);
        if (_warming && _warm.TakeEffect(additive: false)) WarmEffect();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Additive);
        DrawEffects(world, additive: true);
        if (_warming && _warm.TakeEffect(additive: true)) WarmEffect();
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    // The frame's point lights in GL space: position and 1/range² (0 reach for empty slots), colour
    // times intensity.
    private readonly Vector4[] _pointPositions = new Vector4[RenderWorld.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[RenderWorld.MaxPointLights];
    private bool _framePointLights;

    private void GatherPointLights(RenderWorld world)
    {
        var lights = world.FrameLights;
        _framePointLights = lights.Length > 0;
        for (int i = 0; i < RenderWorld.MaxPointLights; i++)
        {
            if (i < lights.Length && lights[i] is { } l)
            {
                var p = ToGl(l.Transform.Position);
                _pointPositions[i] = new Vector4(p, 1f / (l.Range * l.Range));
                _pointColors[i] = ToVector3(l.Color) * l.Intensity;
            }
            else
            {
                _pointPositions[i] = new Vector4(0f, -1000f, 0f, 1f);
                _pointColors[i] = Vector3.Zero;
            }
        }
    }

    /// Opaque meshes, one draw per mesh and material: instanced where a group has several members.
    private void DrawOpaque(Scene scene, IReadOnlyList<MeshRenderer> meshes)
    {
        if (!ReferenceEquals(scene, _batchScene) || _batchIndex.Count > 4096)
        {
            // Materials of the scene before are garbage now; do not keep them alive.
            _batchIndex.Clear();
            _batches.Clear();
            _meshIds.Clear();
            _batchScene = scene;
        }
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!r.IsVisible || r.Material.IsTransparent) continue;
            r.GetWorldBounds(out var centre, out var radius);
            var key = (MeshFor(r, centre, radius), r.Material);
            if (!_batchIndex.TryGetValue(key, out var batch))
            {
                batch = new Batch(key.Item1, key.Item2);
                if (!_meshIds.TryGetValue(batch.Mesh, out batch.Order.Mesh)) _meshIds.Add(batch.Mesh, batch.Order.Mesh = _meshIds.Count);
                _batchIndex.Add(key, batch);
                _batches.Add(batch);
            }
            batch.Add(ToGlMatrix(r.Transform.LocalToWorldMatrix), radius, Vector3.Distance(centre, _eye));
        }
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            ref var order = ref b.Order;
            order.Drawn = b.Count > 0;
            if (!order.Drawn) continue;
            b.Gpu = _meshes.Get(b.Mesh, out var facesUp);
            order.Ground = facesUp && b.KeepsUp;
            order.Radius = b.Radius;
            order.Near = b.Near;
            b.Variant = LitVariant.Of(b.Material, b.Mesh, instanced: b.Count > 1, level: order.Ground, _framePointLights, seeThrough: false);
            order.Program = b.Variant.Slot;
            var key = (order.Program, order.Mesh);
            _meshNear[key] = _meshNear.TryGetValue(key, out var near) ? MathF.Min(near, b.Near) : b.Near;
        }
        for (int i = 0; i < _batches.Count; i++)
        {
            ref var order = ref _batches[i].Order;
            if (order.Drawn) order.MeshNear = _meshNear[(order.Program, order.Mesh)];
        }
        _meshNear.Clear();
        OpaqueDrawOrder.Sort(_batches, _programNear);
        if (!_presentedOnce && _anyPicture is null)
        {
            for (int i = 0; i < _batches.Count && _anyPicture is null; i++)
                if (_batches[i].Count > 0 && _batches[i].Material.Image is { } image) _anyPicture = _textures.Get(image);
        }
        for (int i = 0; i < _batches.Count; i++)
        {
            var batch = _batches[i];
            if (batch.Count == 0) continue;
            var gpu = batch.Gpu;
            // On the first frame a lone member draws instanced too (see _anyPattern).
            var program = ProgramFor(batch.Variant);
            var instanced = program.Instanced;
            program.SetMaterial(batch.Material, _textures, _anyPicture);
            if (instanced)
            {
                Raylib.DrawMeshInstanced(gpu, program.Material, batch.Transforms, batch.Count);
                _drawCalls++;
            }
            else
            {
                for (int k = 0; k < batch.Count; k++) Raylib.DrawMesh(gpu, program.Material, batch.Transforms[k]);
                _drawCalls += batch.Count;
            }
            batch.Count = 0;
            batch.Radius = 0f;
        }
    }

    /// The renderer's mesh, or the coarse version of its primitive when it is small on screen.
    private Engine.Rendering.Mesh MeshFor(MeshRenderer r, Vector3 centre, float radius)
    {
        if (r.Mesh is not null || r.Primitive is PrimitiveMesh.Cube or PrimitiveMesh.Plane) return r.SharedMesh;
        var depth = Vector3.Dot(centre - _eye, _camForward);
        if (depth <= 0f || radius * _pixelsPerUnit / depth >= LowDetailPixels) return r.SharedMesh;
        return _lowDetail[(int)r.Primitive] ??= PrimitiveMeshes.Create(r.Primitive, PrimitiveMeshes.LowDetail);
    }

    private void DrawMesh(MeshRenderer r)
    {
        var m = r.Material;
        var mesh = r.SharedMesh;
        var program = ProgramFor(m, mesh, instanced: false);
        if (!ReferenceEquals(m, _lastMaterial) || !ReferenceEquals(program, _lastProgram))
        {
            _lastMaterial = m;
            _lastProgram = program;
            program.SetMaterial(m, _textures, _anyPicture);
        }
        var gpu = _meshes.Get(mesh);
        if (program.Instanced)
        {
            // The first frame's program with every pattern draws groups only: this one is a group of one.
            _single[0] = ToGlMatrix(r.Transform.LocalToWorldMatrix);
            Raylib.DrawMeshInstanced(gpu, program.Material, _single, 1);
        }
        else Raylib.DrawMesh(gpu, program.Material, ToGlMatrix(r.Transform.LocalToWorldMatrix));
        _drawCalls++;
    }

    private readonly Matrix4x4[] _single = new Matrix4x4[1];

    private void DrawShadows(RenderWorld world, IReadOnlyList<MeshRenderer> meshes)
    {
        var plane = _meshes.Get(world.GetPrimitive(PrimitiveMesh.Plane));
        var ground = world.ShadowGroundHeight;
        // All of the frame's shadows go out as one batch of quads with their colour in the vertices
        // (a crowded field has hundreds); a driver that would not build that program draws them
        // one by one as before.
        var batched = Raylib.IsShaderValid(_shadowBatch) && _shadowBatch.Id != Rlgl.GetShaderIdDefault();
        if (batched)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Raylib.BeginShaderMode(_shadowBatch);
        }
        var sun = world.SunDirection;
        // Shadows lean a little away from the sun, more for things up in the air.
        var lean = new Vector2(sun.X, sun.Z);
        if (lean.LengthSquared() > 1e-6f) lean = Vector2.Normalize(lean) * MathF.Min(1.5f, lean.Length() / MathF.Max(0.2f, -sun.Y));
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!r.CastsBlobShadow || !r.IsVisible) continue;
            r.GetWorldBounds(out var centre, out _);
            var mesh = r.SharedMesh;
            var s = r.Transform.LossyScale;
            var height = centre.Y - ground;
            if (height < -0.05f) continue;
            float sx, sz;
            if (r.BlobShadowFootprint.X > 0f && r.BlobShadowFootprint.Y > 0f)
            {
                sx = r.BlobShadowFootprint.X;
                sz = r.BlobShadowFootprint.Y;
            }
            else if (r.BlobShadowSize > 0f)
            {
                sx = sz = r.BlobShadowSize;
            }
            else
            {
                var d = mesh.BoundsRadius * 2f * 1.1f;
                sx = MathF.Abs(s.X) * d;
                sz = MathF.Abs(s.Z) * d;
            }
            var fade = Math.Clamp(1f - height / 8f, 0.25f, 1f);
            var f = r.Transform.Forward;
            var yaw = MathF.Atan2(f.X, f.Z);
            var pos = new Vector3(centre.X + lean.X * height * 0.8f, ground + ShadowLift + i * 1e-5f, centre.Z + lean.Y * height * 0.8f);
            var m = Matrix4x4.CreateScale(sx, 1f, sz) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(pos);
            var c = new Raylib_cs.Color((byte)(ShadowColor.X * 255), (byte)(ShadowColor.Y * 255), (byte)(ShadowColor.Z * 255), (byte)(ShadowColor.W * fade * 255));
            if (!batched)
            {
                _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = c;
                Raylib.DrawMesh(plane, _shadowMaterial, ToGlMatrix(m));
                _drawCalls++;
                continue;
            }
            // The plane's corners and texture coordinates, as the single shadow draws them.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Vertex(Vector3.Transform(new Vector3(-0.5f, 0f, -0.5f), m), 0f, 0f, c);
            Vertex(Vector3.Transform(new Vector3(0.5f, 0f, -0.5f), m), 1f, 0f, c);
            Vertex(Vector3.Transform(new Vector3(0.5f, 0f, 0.5f), m), 1f, 1f, c);
            Vertex(Vector3.Transform(new Vector3(-0.5f, 0f, 0.5f), m), 0f, 1f, c);
            Rlgl.End();
        }
        if (batched)
        {
            Raylib.EndShaderMode();
            Rlgl.EnableBackfaceCulling();
            _drawCalls++;
        }
    }

    private void DrawEffects(RenderWorld world, bool additive)
    {
        var lines = world.LineRenderers;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!l.IsVisible || l.Additive != additive) continue;
            var src = new LineSource(l);
            DrawRibbon(ref src);
        }
        var trails = world.TrailRenderers;
        for (int i = 0; i < trails.Count; i++)
        {
            var tr = trails[i];
            if (!tr.IsVisible || tr.Additive != additive) continue;
            var src = new TrailSource(tr);
            DrawRibbon(ref src);
        }
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.IsVisible || ps.Additive != additive) continue;
            DrawParticles(ps);
        }
    }

    /// The points of a ribbon, read without copying.
    private interface IRibbonSource
    {
        int Count { get; }
        Vector3 Point(int i);
        float Width(int i);
        Engine.Rendering.Color Color(int i);
    }

    private readonly struct LineSource(LineRenderer line) : IRibbonSource
    {
        public int Count => line.PositionCount;
        public Vector3 Point(int i) => line.GetWorldPosition(i);
        private float T(int i) => Count <= 1 ? 0f : i / (float)(Count - 1);
        public float Width(int i) => MathUtil.Lerp(line.StartWidth, line.EndWidth, T(i));
        public Engine.Rendering.Color Color(int i) => Engine.Rendering.Color.Lerp(line.StartColor, line.EndColor, T(i));
    }

    /// Trail points oldest first, then the entity's current position; ages run from the tail (1)
    /// to the head (0).
    private readonly struct TrailSource(TrailRenderer trail) : IRibbonSource
    {
        public int Count => trail.PointCount + 1;
        public Vector3 Point(int i) => i < trail.PointCount ? trail.GetPoint(i) : trail.HeadPosition;
        private float Age(int i) => i < trail.PointCount ? trail.GetPointAge(i) : 0f;
        public float Width(int i) => MathUtil.Lerp(trail.StartWidth, trail.EndWidth, Age(i));
        public Engine.Rendering.Color Color(int i) => Engine.Rendering.Color.Lerp(trail.StartColor, trail.EndColor, Age(i));
    }

    private void DrawRibbon<T>(ref T src) where T : struct, IRibbonSource
    {
        var n = src.Count;
        if (n < 2) return;
        var prev = src.Point(0);
        var cur = prev;
        Vector3 prevSide = default;
        Raylib_cs.Color prevColor = default;
        for (int i = 0; i < n; i++)
        {
            var next = i + 1 < n ? src.Point(i + 1) : cur;
            var dir = (i + 1 < n ? next : cur) - (i > 0 ? prev : cur);
            if (dir.LengthSquared() < 1e-10f) dir = next - cur;
            var toEye = _eye - cur;
            var side = Vector3.Cross(dir, toEye);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : _camRight;
            // Keep the sides on one edge of the ribbon, or a sharp bend twists it into a bow tie.
            if (i > 0 && Vector3.Dot(side, prevSide) < 0f) side = -side;
            side *= src.Width(i) * 0.5f;
            var color = ToRaylib(src.Color(i));
            if (i > 0) EmitQuad(prev - prevSide, prev + prevSide, cur + side, cur - side, prevColor, color);
            prev = cur;
            prevSide = side;
            prevColor = color;
            cur = next;
        }
    }

    /// One ribbon segment: the texture's middle row runs across the width, so the edges are soft.
    private void EmitQuad(Vector3 a0, Vector3 a1, Vector3 b1, Vector3 b0, Raylib_cs.Color ca, Raylib_cs.Color cb)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin(DrawMode.Quads);
        Vertex(a0, 0f, 0.5f, ca);
        Vertex(a1, 1f, 0.5f, ca);
        Vertex(b1, 1f, 0.5f, cb);
        Vertex(b0, 0f, 0.5f, cb);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, float u, float v, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    private void DrawParticles(Engine.Rendering.ParticleSystem ps)
    {
        var particles = ps.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var half = ps.SizeOf(p) * 0.5f;
            if (half <= 0f) continue;
            var c = ToRaylib(ps.ColorOf(p));
            if (c.A == 0) continue;
            var r = _camRight * half;
            var u = _camUp * half;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(_soft.Id);
            Rlgl.Begin(DrawMode.Quads);
            Vertex(p.Position - r - u, 0f, 1f, c);
            Vertex(p.Position + r - u, 1f, 1f, c);
            Vertex(p.Position + r + u, 1f, 0f, c);
            Vertex(p.Position - r + u, 0f, 0f, c);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    public void Dispose()
    {
        if (_hasSceneTarget) Raylib.UnloadRenderTexture(_sceneTarget);
        _plainStretch?.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        Raylib.UnloadTexture(_soft);
        // Each material owns its shader and its map table.
        for (int i = 0; i < _programs.Length; i++) _programs[i]?.Unload();
        for (int i = 0; i < _anyPattern.Length; i++) _anyPattern[i]?.Unload();
        Raylib.UnloadMaterial(_shadowMaterial);
        if (_shadowBatch.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_shadowBatch);
    }
}
