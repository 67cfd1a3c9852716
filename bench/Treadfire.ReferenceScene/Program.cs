using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The game's showcase-plain scene written straight against raylib in a few dozen lines: a sand plane
// 60 units across, twenty lit boxes and drums turning in a grid, five balls swinging side to side, a
// rounded panel, a bar, two lines of text and the frame rate, in a 1280x720 window without
// multisampling. bench/draw-comparison.sh runs it beside the game, so the engine's cost of drawing a
// frame is judged against the least a frame of this kind can cost on the same machine.
//
//   Treadfire.ReferenceScene [--frames N] [--uncapped] [--screenshot FILE.png]
//
// At exit it prints when the first frame was shown (milliseconds since the process started) and, over
// the frames after the first 60, the frame rate and the processor time of the whole process per frame.

var frames = 0;
var uncapped = false;
string? screenshot = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n >= 0:
            frames = n;
            i++;
            break;
        case "--screenshot" when i + 1 < args.Length:
            screenshot = args[++i];
            break;
        case "--uncapped":
            uncapped = true;
            break;
        default:
            Console.Error.WriteLine("usage: Treadfire.ReferenceScene [--frames N] [--uncapped] [--screenshot FILE.png]");
            return 2;
    }
}

const int WarmFrames = 60;
var process = Process.GetCurrentProcess();
var started = process.StartTime.ToUniversalTime();

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Treadfire reference scene");
if (!Raylib.IsWindowReady()) return 1;
if (!uncapped) Raylib.SetTargetFPS(60);

const string vertex = """
    #version 330
    in vec3 vertexPosition;
    in vec3 vertexNormal;
    uniform mat4 mvp;
    uniform mat4 matNormal;
    out vec3 normal;
    void main()
    {
        normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        gl_Position = mvp * vec4(vertexPosition, 1.0);
    }
    """;
const string fragment = """
    #version 330
    in vec3 normal;
    uniform vec4 colDiffuse;
    uniform vec3 sunDirection;
    out vec4 finalColor;
    void main()
    {
        float diffuse = max(dot(normalize(normal), -sunDirection), 0.0);
        finalColor = vec4(colDiffuse.rgb * (0.45 + 0.65 * diffuse), colDiffuse.a);
    }
    """;
var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
var sun = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunDirection"), sun, ShaderUniformDataType.Vec3);

Model Make(Mesh mesh)
{
    var model = Raylib.LoadModelFromMesh(mesh);
    unsafe { model.Materials[0].Shader = shader; }
    return model;
}

var ground = Make(Raylib.GenMeshPlane(1f, 1f, 1, 1));
var box = Make(Raylib.GenMeshCube(1f, 1f, 1f));
var drum = Make(Raylib.GenMeshCylinder(0.5f, 1f, 24));
var ball = Make(Raylib.GenMeshSphere(0.5f, 16, 24));

var sky = new Color(120, 160, 200, 255);
var sand = new Color(200, 180, 140, 255);
var boxColor = new Color(150, 110, 70, 255);
var drumColor = new Color(170, 40, 40, 255);
var ballColor = new Color(60, 170, 160, 255);
var camera = new Camera3D(new Vector3(0f, 22f, -18f), Vector3.Zero, Vector3.UnitY, 50f, CameraProjection.Perspective);

var drawn = 0;
var steadyWall = Stopwatch.StartNew();
var steadyCpu = TimeSpan.Zero;
double firstFrameMs = 0;
while (!Raylib.WindowShouldClose() && (frames == 0 || drawn < frames))
{
    var t = (float)Raylib.GetTime();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(sky);
    Raylib.BeginMode3D(camera);
    Raylib.DrawModelEx(ground, Vector3.Zero, Vector3.UnitY, 0f, new Vector3(60f, 1f, 60f), sand);
    for (var i = 0; i < 20; i++)
    {
        var isBox = i % 2 == 0;
        var at = new Vector3(-18f + i % 5 * 9f, isBox ? 0.6f : 1.2f, 14f - i / 5 * 8f);
        var angle = (t + i) * 180f / MathF.PI;
        if (isBox) Raylib.DrawModelEx(box, at, Vector3.UnitY, angle, new Vector3(2f, 1.2f, 2f), boxColor);
        else Raylib.DrawModelEx(drum, at - new Vector3(0f, 0.6f, 0f), Vector3.UnitY, angle, new Vector3(1.5f, 1.2f, 1.5f), drumColor);
    }
    for (var i = 0; i < 5; i++)
        Raylib.DrawModelEx(ball, new Vector3(MathF.Sin(t + i) * 10f, 1f, 4f - i * 2f), Vector3.UnitY, 0f, new Vector3(1.2f), ballColor);
    Raylib.EndMode3D();
    Raylib.DrawRectangleRounded(new Rectangle(20, 20, 260, 60), 0.3f, 8, new Color(0, 0, 0, 140));
    Raylib.DrawRectangle(1000, 20, 260, 24, new Color(40, 200, 60, 220));
    Raylib.DrawText("ENEMIES 5   $1,250", 36, 36, 24, Color.White);
    Raylib.DrawText("LEVEL 1", 1040, 60, 32, Color.Gold);
    Raylib.DrawFPS(600, 20);
    drawn++;
    if (screenshot is not null && drawn == frames)
    {
        // Read back before the swap, with the batched 2D shapes and text flushed into the back buffer.
        Rlgl.DrawRenderBatchActive();
        var picture = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(picture, screenshot);
        Raylib.UnloadImage(picture);
    }
    Raylib.EndDrawing();
    if (drawn == 1) firstFrameMs = (DateTime.UtcNow - started).TotalMilliseconds;
    if (drawn == WarmFrames)
    {
        process.Refresh();
        steadyCpu = process.TotalProcessorTime;
        steadyWall.Restart();
    }
}

var steady = drawn - WarmFrames;
process.Refresh();
var cpuMs = (process.TotalProcessorTime - steadyCpu).TotalMilliseconds;
var wallMs = steadyWall.Elapsed.TotalMilliseconds;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame at {firstFrameMs:F0} ms"));
if (steady > 0)
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{steady} steady frames: {steady * 1000.0 / wallMs:F1} fps, process CPU {cpuMs / steady:F2} ms/frame = {cpuMs / wallMs:F2} cores"));

Raylib.UnloadModel(ground);
Raylib.UnloadModel(box);
Raylib.UnloadModel(drum);
Raylib.UnloadModel(ball);
Raylib.UnloadShader(shader);
Raylib.CloseWindow();
return 0;
