using System.Collections.Frozen;

using Treadfire.Engine.Audio;

namespace Treadfire.Game.Sounds;

/// Every sound the game plays, each made by the synthesizer the first time it is asked for and then
/// shared: clips never change, so one cache per process is all the state there is. Game code asks by
/// name: <c>SoundBank.Get("shot_cannon")</c>. Each recipe has its own seed, so every build makes
/// exactly the same samples. The desktop starts making the whole bank on one or two worker threads as the
/// program starts (<see cref="BeginBuildingInBackground"/>); whoever asks for a clip before it is
/// made waits for that clip alone (or makes it, when no worker has reached it yet).
public static class SoundBank
{
    /// The names of every clip, in recipe order.
    public static IReadOnlyList<string> Names { get; } =
    [
        "click", "purchase", "upgrade", "locked", "pickup",
        "shot_cannon", "shot_laser", "shot_ricochet", "shot_spread", "shot_speed", "shot_rocket", "shot_grenade", "shot_missile",
        "explosion_small", "explosion_large", "explosion_1", "explosion_2", "explosion_3",
        "ricochet", "hit_armor",
        "lightning_loop", "win_jingle", "lose_jingle", "music_menu", "music_battle",
    ];

    /// Clips meant to be played with <see cref="AudioSource.loop"/> on; their ends join seamlessly.
    public static IReadOnlyList<string> Loops { get; } = ["lightning_loop", "music_menu", "music_battle"];

    private static readonly FrozenDictionary<string, int> Index = BuildIndex();

    // One cell per clip; Lazy's default mode lets exactly one thread make a clip while others wait.
    private static readonly Lazy<AudioClip>[] Clips = BuildCells();

    private static int _backgroundStarted;


    private static readonly TaskCompletionSource BuiltSource = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// Completes when the background workers have made every clip (see
    /// <see cref="BeginBuildingInBackground"/>); the desktop then gives the synthesizer's scratch
    /// memory back. Never completes when the bank is not built in the background.
    public static Task Built => BuiltSource.Task;

    /// Raised on a background worker each time it has made one of the slow clips (the loops and the
    /// jingles): that recipe's scratch buffers, several times the size of the clip, have just turned
    /// to garbage. The desktop collects then, so the next recipe reuses the memory instead of adding
    /// to it.
    public static event Action? ScratchDropped;

    /// Starts making every clip on <paramref name="workers"/> pool threads, the slow music first (the
    /// menu's before the battle's), so the menu and the first battle find their sounds ready. Each
    /// worker holds one recipe's scratch buffers at a time: the window makes the bank with one after
    /// its first frame (the scene on screen has made the few clips it asked for and only waits for
    /// its music), which holds half the scratch of two; runs without a window take two to have it
    /// sooner. Called once at start; later calls do nothing.
    public static void BeginBuildingInBackground(int workers = 2)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        if (Interlocked.Exchange(ref _backgroundStarted, 1) != 0) return;
        // Longest first (the music loops take most of the bank's time), the rest in recipe order.
        var order = Enumerable.Range(0, Names.Count).OrderByDescending(i => Weight(Names[i])).ToArray();
        new BackgroundWork(Clips, order, workers, i => Weight(Names[i]) > 0,
            () => ScratchDropped?.Invoke(), () => BuiltSource.TrySetResult()).Start();
    }

    /// Makes the cells in <paramref name="order"/> on <paramref name="workers"/> pool threads, each
    /// taking the next one left; <paramref name="afterSlow"/> runs after every slow one and
    /// <paramref name="done"/> once, when the last worker runs out of cells.
    internal sealed class BackgroundWork(IReadOnlyList<Lazy<AudioClip>> cells, IReadOnlyList<int> order, int workers,
        Func<int, bool> isSlow, Action afterSlow, Action done)
    {
        private readonly int _workers = workers;
        private int _next = -1;
        private int _working = workers;

        public void Start()
        {
            for (int w = 0; w < _workers; w++) ThreadPool.UnsafeQueueUserWorkItem(static bw => bw.Run(), this, preferLocal: false);
        }

        private void Run()
        {
            for (int i = Interlocked.Increment(ref _next); i < order.Count; i = Interlocked.Increment(ref _next))
            {
                _ = cells[order[i]].Value;
                if (isSlow(order[i])) afterSlow();
            }
            if (Interlocked.Decrement(ref _working) == 0) done();
        }
    }

    private static int Weight(string name) => name.StartsWith("music_", StringComparison.Ordinal) ? 2 : Loops.Contains(name) || name.EndsWith("_jingle", StringComparison.Ordinal) ? 1 : 0;

    /// How many clips are made so far (for tests of the background build).
    internal static int MadeCount
    {
        get
        {
            var n = 0;
            foreach (var cell in Clips)
                if (cell.IsValueCreated) n++;
            return n;
        }
    }

    /// The clip called <paramref name="name"/>; an unknown name is a programming error and says so.
    public static AudioClip Get(string name) => Clips[IndexOf(name)].Value;

    private static int IndexOf(string name) =>
        Index.TryGetValue(name, out var i)
            ? i
            : throw new KeyNotFoundException($"no sound called '{name}' in the sound bank (known: {string.Join(", ", Names)})");

    /// True while a windowed game shows its first frames: clips asked for through
    /// <see cref="TryGetMade"/> are not waited for then. Off (tests, tools, headless runs), every
    /// clip is made when it is first asked for, so a run does the same whatever the machine's speed.
    public static bool ShowBeforeMade { get; set; }

    /// The clip called <paramref name="name"/> without waiting for it: true with the clip when it is
    /// made (or made here, unless <see cref="ShowBeforeMade"/>), false while it is still to be made;
    /// ask again next frame.
    public static bool TryGetMade(string name, out AudioClip clip) => TryGetMade(Clips[IndexOf(name)], out clip);

    private static bool TryGetMade(Lazy<AudioClip> cell, out AudioClip clip)
    {
        if (cell.IsValueCreated || !ShowBeforeMade)
        {
            clip = cell.Value;
            return true;
        }
        clip = null!;
        return false;
    }

    /// Puts the clip called <paramref name="name"/> on <paramref name="source"/> now when it is made;
    /// otherwise returns what hands it over later (see <see cref="LateClip"/>), so the scene need
    /// not wait for a slow recipe.
    public static LateClip? ClipNowOrLater(AudioSource source, string name)
    {
        var cell = Clips[IndexOf(name)];
        if (TryGetMade(cell, out var clip))
        {
            source.clip = clip;
            return null;
        }
        return new LateClip(() => TryGetMade(cell, out var made) ? made : null);
    }

    public static bool TryGet(string name, out AudioClip clip)
    {
        if (Index.TryGetValue(name, out var i))
        {
            clip = Clips[i].Value;
            return true;
        }
        clip = null!;
        return false;
    }

    /// Every clip, in recipe order (made now where they are not yet).
    public static IReadOnlyList<AudioClip> All
    {
        get
        {
            var all = new AudioClip[Clips.Length];
            Parallel.For(0, Clips.Length, i => all[i] = Clips[i].Value);
            return all;
        }
    }

    private static FrozenDictionary<string, int> BuildIndex()
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < Names.Count; i++) d.Add(Names[i], i);
        return d.ToFrozenDictionary(StringComparer.Ordinal);
    }

    private static Lazy<AudioClip>[] BuildCells()
    {
        var cells = new Lazy<AudioClip>[Names.Count];
        for (int i = 0; i < cells.Length; i++)
        {
            var name = Names[i];
            cells[i] = new Lazy<AudioClip>(() => Make(name), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return cells;
    }

    /// Makes a fresh set of every clip (the cache calls it once; tests and benchmarks call it to time
    /// and check the recipes). The recipes run in parallel: each has its own synth and seed.
    public static Dictionary<string, AudioClip> Build()
    {
        var clips = new AudioClip[Names.Count];
        Parallel.For(0, Names.Count, i => clips[i] = Make(Names[i]));
        var result = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var c in clips) result.Add(c.Name, c);
        return result;
    }

    private static AudioClip Make(string name)
    {
        var seed = 0;
        foreach (var ch in name) seed = seed * 31 + ch;
        var s = new Synth(seed);
        var samples = name switch
        {
            "click" => SfxRecipes.Click(s),
            "purchase" => SfxRecipes.Purchase(s),
            "upgrade" => SfxRecipes.Upgrade(s),
            "locked" => SfxRecipes.Locked(s),
            "pickup" => SfxRecipes.Pickup(s),
            "shot_cannon" => SfxRecipes.ShotCannon(s),
            "shot_laser" => SfxRecipes.ShotLaser(s),
            "shot_ricochet" => SfxRecipes.ShotRicochet(s),
            "shot_spread" => SfxRecipes.ShotSpread(s),
            "shot_speed" => SfxRecipes.ShotSpeed(s),
            "shot_rocket" => SfxRecipes.ShotRocket(s),
            "shot_grenade" => SfxRecipes.ShotGrenade(s),
            "shot_missile" => SfxRecipes.ShotMissile(s),
            "explosion_small" => SfxRecipes.Explosion(s, 0.9f, 1f, 0f),
            "explosion_large" => SfxRecipes.Explosion(s, 2.2f, 0.7f, 1f),
            "explosion_1" => SfxRecipes.Explosion(s, 1.1f, 0.95f, 0.3f),
            "explosion_2" => SfxRecipes.Explosion(s, 1.3f, 0.8f, 0.5f),
            "explosion_3" => SfxRecipes.Explosion(s, 1.0f, 1.15f, 0.2f),
            "ricochet" => SfxRecipes.Ricochet(s),
            "hit_armor" => SfxRecipes.ArmorHit(s),
            "lightning_loop" => SfxRecipes.LightningLoop(s),
            "win_jingle" => MusicRecipes.WinJingle(s),
            "lose_jingle" => MusicRecipes.LoseJingle(s),
            "music_menu" => MusicRecipes.MenuLoop(s),
            "music_battle" => MusicRecipes.BattleLoop(s),
            _ => throw new InvalidOperationException($"no recipe for '{name}'"),
        };
        return new AudioClip(name, samples, s.SampleRate);
    }
}
