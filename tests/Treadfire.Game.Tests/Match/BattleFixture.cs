using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Engine.Storage;
using Treadfire.Engine.UI;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Content.Levels;
using Treadfire.Game.Content;
using Treadfire.Game.Match;

namespace Treadfire.Game.Tests.Match;

/// A small battle to poke at: scene 0 is the title, scenes 1 and 2 are a tiny walled yard built by the
/// real battle scene builder (real HUD, tanks and camera), stepped headless at 1/60 s. Input is written
/// straight into the input state through <see cref="Pointer"/> and <see cref="Keys"/>.
internal sealed class BattleFixture
{
    public const string YardLevel = """
        mode: arcade
        world: 1
        level: 4
        ground: 24 x 16
        cell: 2
        enemy A: kind=turret weapon=ClassicGun health=50 reward=10
        map:
        ##########
        #..A.....#
        #........#
        #...P....#
        ##########
        """;

    /// A point on the battlefield well away from every HUD element.
    public static readonly Vector2 OpenGround = new(640f, 560f);

    private readonly TestInput input = new();

    public BattleFixture(Action<KeyStore>? profile = null, int scene = 1, bool online = true, bool touchScreen = false)
        : this(YardLevel, BattleScene.Content.Default, profile, seed: 1, battleScenes: 2, scene, online, touchScreen) { }

    /// Any map with any battle content, built into <paramref name="battleScenes"/> scenes after the
    /// title, starting in <paramref name="scene"/>.
    public BattleFixture(string map, BattleScene.Content content, Action<KeyStore>? profile = null, int seed = 1,
        int battleScenes = 1, int scene = 1, bool online = true, bool touchScreen = false)
    {
        Log = new RecordingLog();
        var runtime = new Runtime(new RuntimeOptions
        {
            Log = Log, Seed = seed, Offline = !online, Network = online ? new AlwaysOnline() : NetworkReachability.Offline,
        });
        profile?.Invoke(runtime.Store);
        runtime.Input.TouchScreen = touchScreen;
        Host = new HeadlessHost(runtime, input);
        Assert.True(LevelParser.TryParse("yard.txt", map, out var level, out var error), error?.Message);
        runtime.Scenes.AddToBuild("menu", MenuScene.Build);
        for (int i = 0; i < battleScenes; i++)
            runtime.Scenes.AddToBuild("yard-" + (char)('a' + i), s => BattleScene.Build(s, level!, content));
        runtime.Scenes.LoadImmediately(scene);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Scene Scene => Runtime.ActiveScene;
    public RecordingLog Log { get; }
    public Gameplay Gameplay => Gameplay.Instance ?? throw new InvalidOperationException("no match controller");
    public GameButtonEvents Hud => GameButtonEvents.Instance ?? throw new InvalidOperationException("no HUD");
    public float TimeScale => Runtime.Time.TimeScale;

    /// Presses and releases the pointer at a window point (down for a frame, then up for a frame).
    public void Tap(Vector2 at)
    {
        input.Pointer = at;
        input.Down = true;
        Host.Step();
        input.Down = false;
        Host.Step();
    }

    public void FirstTap() => Tap(OpenGround);

    /// Presses and releases a gamepad button (down for a frame, then up for a frame); the pad stays connected.
    public void PressPad(PadButton button)
    {
        input.Gamepad = true;
        input.PadButtons.Add(button);
        Host.Step();
        input.PadButtons.Remove(button);
        Host.Step();
    }

    public void PressKey(Key key)
    {
        input.Keys.Add(key);
        Host.Step();
        input.Keys.Remove(key);
        Host.Step();
    }

    /// Holds a key down for <paramref name="seconds"/> of frames, then lets it go.
    public void HoldKey(Key key, float seconds)
    {
        input.Keys.Add(key);
        Host.StepSeconds(seconds);
        input.Keys.Remove(key);
        Host.Step();
    }

    /// Clicks a button where it is drawn, as a player would.
    public void Click(string page, string button) => Click(FindButton(page, button));

    /// Clicks any button of the scene (an overlay's, say) where it is drawn.
    public void Click(Button button)
    {
        var rect = button.Entity.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(rect.Width > 0f, $"{button.Entity.Name} is not laid out on screen");
        Tap(rect.Center);
    }

    public Button FindButton(string page, string button)
    {
        var pageEntity = Hud.Transform.Find(page) ?? throw new InvalidOperationException("no page " + page);
        var found = pageEntity.Find(button) ?? throw new InvalidOperationException($"no {button} on {page}");
        return found.Entity.GetComponent<Button>()!;
    }

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// Turns the mouse wheel by <paramref name="notches"/> (positive forward) during one frame.
    public void Scroll(float notches)
    {
        input.Scroll = notches;
        Host.Step();
        input.Scroll = 0f;
    }

    private sealed class TestInput : IInputSource
    {
        public Vector2 Pointer;
        public bool Down;
        public float Scroll;
        private static readonly Key[] AllKeys = Enum.GetValues<Key>();
        private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();
        public readonly HashSet<Key> Keys = new();
        public bool Gamepad;
        public readonly HashSet<PadButton> PadButtons = new();

        public void Poll(InputState state, GameTime time)
        {
            state.SetPointer(Pointer);
            if (Scroll != 0f) state.AddScroll(Scroll);
            state.SetMouseButton(0, Down);
            state.SetGamepad(Gamepad, Vector2.Zero, Vector2.Zero);
            foreach (var p in AllPadButtons) state.SetPadButton(p, PadButtons.Contains(p));
            foreach (var k in AllKeys)
                if (k != Key.None) state.SetKey(k, Keys.Contains(k));
        }
    }

    internal sealed class AlwaysOnline : INetworkReachability
    {
        public bool IsReachable => true;
    }
}

/// Keeps every log line of one runtime, and prints none.
internal sealed class RecordingLog : Log
{
    public List<string> Lines { get; } = new();

    protected override void Write(string level, string message) => Lines.Add($"[{level}] {message}");
}
