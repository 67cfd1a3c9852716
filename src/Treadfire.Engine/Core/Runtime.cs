using Treadfire.Engine.Audio;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.Sequences;
using Treadfire.Engine.Storage;
using Treadfire.Engine.Tweens;
using Treadfire.Engine.UI;

namespace Treadfire.Engine.Core;

/// Everything one running game owns: the clocks, input, physics, the key store, the log, the random
/// source, the scenes and the schedulers. Components reach it through their entity; there are no
/// global engine statics, so tests can run many runtimes side by side.
public sealed class Runtime
{
    /// A runtime for template prototypes: never stepped, never saved.
    internal static readonly Runtime Detached = CreateDetached();

    // Building it must not change which scene this thread's game is running.
    private static Runtime CreateDetached()
    {
        var active = SceneServices.Active;
        var detached = new Runtime(new RuntimeOptions { Log = Log.Silent });
        SceneServices.Restore(active);
        return detached;
    }

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        Log = options.Log ?? new Log(options.LogFilePath);
        Time = new GameTime();
        Random = new GameRandom(options.Seed);
        Store = options.Store ?? (options.ProfilePath is null ? KeyStore.InMemory(Log) : KeyStore.Open(options.ProfilePath, Log));
        Settings = options.SettingsPath is null ? Storage.Settings.InMemory(Log) : Storage.Settings.Open(options.SettingsPath, Log);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Sequences = new SequenceScheduler(Time);
        DelayedCalls = new DelayedCallScheduler(Time, Log);
        Tweens = new TweenManager();
        Audio = new AudioSystem(this);
        Audio.ApplySettings(Settings);
        Settings.Changed += Audio.ApplySettings;
        Rendering = new RenderWorld(this);
        UI = new EventSystem(this);
        Screen = new ScreenInfo();
        Network = options.Network ?? (options.Offline ? NetworkReachability.Offline : NetworkReachability.System);
        Scenes = new SceneManager(this);
    }

    public RuntimeOptions Options { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public KeyStore Store { get; }

    /// The player's settings (volumes, window, quality, bindings), saved beside the profile.
    public Settings Settings { get; }
    public Log Log { get; }
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public SequenceScheduler Sequences { get; }
    public DelayedCallScheduler DelayedCalls { get; }
    public TweenManager Tweens { get; }
    public AudioSystem Audio { get; }
    public RenderWorld Rendering { get; }
    public EventSystem UI { get; }
    public ScreenInfo Screen { get; }
    public INetworkReachability Network { get; }

    public Scene ActiveScene => Scenes.ActiveScene;

    /// Set by <see cref="Quit"/>; the host leaves its loop at the end of the frame.
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    internal void OnSceneUnloaded(Scene old)
    {
        // Tweens may point at panels of the old scene; nothing of it may run again.
        Tweens.KillAll();
        Sequences.RemoveScene(old);
        DelayedCalls.RemoveScene(old);
    }
}
