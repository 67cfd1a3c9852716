using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Engine.Storage;
using Treadfire.Engine.UI;
using Treadfire.Game.Content;
using Treadfire.Game.Frontend;
using Treadfire.Game.Profile;
using Treadfire.Game.Tests.Match;
using Treadfire.Game.Tests.Projectiles;

namespace Treadfire.Game.Tests.Frontend;

/// The real menu scene of the real build list (battles included), stepped headless at 1/60 s, with a
/// sound device that writes down what it plays. Buttons are pressed where they are drawn, as a player
/// would, so a screen that does not take input yet does not react.
internal sealed class MenuFixture
{
    private readonly TestInput input = new();

    /// The menu scene on a profile in memory (or in <paramref name="profilePath"/>), offline unless
    /// <paramref name="online"/>: the machine's own network never decides what a test sees.
    public MenuFixture(Action<KeyStore>? profile = null, bool online = false, string? profilePath = null)
    {
        Log = new RecordingLog();
        var runtime = new Runtime(new RuntimeOptions
        {
            Log = Log, Seed = 1, ProfilePath = profilePath,
            Offline = !online, Network = online ? new BattleFixture.AlwaysOnline() : NetworkReachability.Offline,
        });
        profile?.Invoke(runtime.Store);
        Audio = new CountingAudioBackend();
        runtime.Audio.Backend = Audio;
        Host = new HeadlessHost(runtime, input);
        GameScenes.Register(runtime.Scenes);
        runtime.Scenes.LoadImmediately(GameScenes.MenuIndex);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public KeyStore Store => Runtime.Store;
    public RecordingLog Log { get; }
    public CountingAudioBackend Audio { get; }
    public Scene Scene => Runtime.ActiveScene;

    public T Get<T>() where T : class
    {
        var found = new List<T>();
        Scene.FindAllComponents(found);
        return found.Count > 0 ? found[0] : throw new InvalidOperationException("no " + typeof(T).Name + " in " + Scene.Name);
    }

    public MenuScreens Screens => Get<MenuScreens>();
    public string Current => Screens.Current;
    public LevelsMenu Levels => Get<LevelsMenu>();
    public SelectArenaMenu Arenas => Get<SelectArenaMenu>();
    public TanksMenu Garage => Get<TanksMenu>();
    public WeaponsMenu Weapons => Get<WeaponsMenu>();
    public UpgradeMenu Upgrades => Get<UpgradeMenu>();
    public Wallet Wallet => Get<Wallet>();
    public int Clicks => Audio.Count("click");

    /// A button of the screen that is up, by its entity name.
    public Button Button(string name)
    {
        var screen = Screens.Find(Current) ?? throw new InvalidOperationException("no screen is up");
        var found = FindActive(screen.Transform, name) ?? throw new InvalidOperationException($"no active {name} on {Current}");
        return found.Entity.GetComponent<Button>() ?? throw new InvalidOperationException(name + " is not a button");
    }

    /// Presses a button of the screen that is up where it is drawn, then waits for the fades to end.
    public void Click(string name, float settle = 0.3f)
    {
        var rect = Button(name).Entity.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(rect.Width > 0f, name + " is not laid out");
        Tap(rect.Center);
        Host.StepSeconds(settle);
    }

    /// Clicks through a comma-separated path of buttons.
    public void Path(string buttons)
    {
        foreach (var name in buttons.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) Click(name);
    }

    public void Tap(Vector2 at)
    {
        input.Pointer = at;
        input.Down = true;
        Host.Step();
        input.Down = false;
        Host.Step();
    }

    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        input.Pointer = from;
        input.Down = true;
        Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            input.Pointer = Vector2.Lerp(from, to, i / (float)frames);
            Host.Step();
        }
        input.Down = false;
        Host.Step();
    }

    public void Press(Key key, bool shift = false)
    {
        input.Keys.Add(key);
        if (shift) input.Keys.Add(Key.LeftShift);
        Host.Step();
        input.Keys.Clear();
        Host.Step();
    }

    public void Scroll(Vector2 at, float notches)
    {
        input.Pointer = at;
        input.Wheel = notches;
        Host.Step();
        input.Wheel = 0f;
        Host.Step();
    }

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// Owns tank <paramref name="tank"/> (numbered from 1) and shows it in the garage.
    public static void Own(KeyStore store, int tank) => store.SetInt(ProfileKeys.TankBought(tank).Name, 1);

    private static Transform? FindActive(Transform root, string name)
    {
        foreach (var c in root.Children)
        {
            if (!c.Entity.ActiveSelf) continue;
            if (c.Entity.Name == name) return c;
            var deeper = FindActive(c, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    private sealed class TestInput : IInputSource
    {
        public Vector2 Pointer = new(5f, 5f);
        public bool Down;
        public float Wheel;
        public readonly HashSet<Key> Keys = new();
        private static readonly Key[] AllKeys = Enum.GetValues<Key>();

        public void Poll(InputState state, GameTime time)
        {
            state.SetPointer(Pointer);
            state.SetMouseButton(0, Down);
            if (Wheel != 0f) state.AddScroll(Wheel);
            foreach (var k in AllKeys)
                if (k != Key.None) state.SetKey(k, Keys.Contains(k));
        }
    }
}
