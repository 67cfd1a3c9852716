using System.Diagnostics;
using System.Runtime.InteropServices;
using Treadfire.Engine.Core;
using Treadfire.Game.Sounds;

namespace Treadfire.Desktop;

/// Hands memory the game has finished with back to the system at the few moments a lot of it turns
/// to garbage at once: while and when the sound bank is made (the synthesizer's scratch buffers are
/// several times the clips it keeps) and after a scene is replaced. The frame loop itself allocates
/// nothing, so without a nudge the collector would never run again and the process would keep
/// that garbage resident for the whole session. One full, compacting collection that also returns
/// the freed regions, then the C library's heap is trimmed (on Linux with glibc) and the shader
/// compiler's idle code dropped (<see cref="IdleCompilerCode"/>). Besides, both happen whenever the
/// process has grown by a few megabytes, and the managed heap
/// is collected whenever it holds a few megabytes more than after its last collection (see
/// <see cref="HeapTrimmer"/>): the graphics driver compiles its shaders in the C heap, and what a
/// compile leaves free would otherwise stay resident, as would the garbage of a scene's building
/// until the collector's own budget runs out. The window program calls <see cref="Watch"/> once.
internal static partial class ProcessMemory
{
    private static int _trimUnavailable;
    private static Timer? _trimTimer;

    /// How often the trimmers look at the heaps; the first look waits for the first frames to be
    /// drawn (the first frame must not wait for a collection), checked this often.
    public static readonly TimeSpan TrimCheckPeriod = TimeSpan.FromMilliseconds(100);
    public static readonly TimeSpan FirstFramesCheck = TimeSpan.FromMilliseconds(15);

    /// Frames drawn before the trimmers first look.
    public const long FramesBeforeFirstCheck = 2;

    /// Gives memory back once the sound bank is built and again after every scene change; while the
    /// bank is made, a plain collection after each slow recipe lets the next one reuse its scratch, so
    /// the garbage never piles up on top of the window and the first scene opening.
    public static void Watch(Runtime runtime)
    {
        KeepHeapTopSmall();
        SoundBank.ScratchDropped += static () => GC.Collect();
        SoundBank.Built.ContinueWith(_ => GiveBack(runtime.Log, "the sound bank is made"), TaskScheduler.Default);
        WatchScenes(runtime);
        // The first scene's building and the first frames leave a few megabytes of garbage before
        // the collector has run once, and the graphics driver's first shader compiles leave the C
        // heap with free pages: both are given back as soon as the first scene is on screen (never
        // before: the first frame does not wait for a collection), and again whenever they gather.
        var managed = new HeapTrimmer(static () => GC.GetTotalMemory(false), static () => GiveBack()) { growthBytes = ManagedGrowthBytes, Since = 0 };
        // The native trimmer counts the process's own pages only: the shader compiler's code mapping
        // back in for a compile is no growth a heap trim could give back.
        var native = OperatingSystem.IsLinux() ? new HeapTrimmer(new ResidentMemory().AnonymousBytes, TrimNativeMemory) { Since = 0 } : null;
        _trimTimer = new Timer(_ =>
        {
            // The frame count is only read here: a stale value just delays the first look by a tick.
            if (runtime.Time.FrameCount < FramesBeforeFirstCheck) return;
            if (!_trimmersLooking)
            {
                _trimmersLooking = true;
                _trimTimer!.Change(TrimCheckPeriod, TrimCheckPeriod);
            }
            managed.Check();
            native?.Check();
        }, null, FirstFramesCheck, FirstFramesCheck);
    }

    private static bool _trimmersLooking;

    /// Garbage on the managed heap worth a full collection of its own (a few milliseconds).
    public const long ManagedGrowthBytes = 4L * 1024 * 1024;

    /// Gives memory back after every scene that replaces another: the old scene's entities, meshes
    /// and pictures are garbage then. The first scene is built while the window opens and is left
    /// alone, so the first frame never waits for a collection.
    internal static void WatchScenes(Runtime runtime)
    {
        var first = true;
        runtime.Scenes.SceneActivated += _ =>
        {
            if (first)
            {
                first = false;
                return;
            }
            GiveBack(runtime.Log, "a scene was replaced");
        };
    }

    /// One full, compacting collection that returns the freed heap to the system, then a trim of the
    /// native heap. Takes a few milliseconds; every managed thread waits for the collection.
    public static void GiveBack(Log? log = null, string? why = null)
    {
        var clock = Stopwatch.StartNew();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var collected = clock.Elapsed.TotalMilliseconds;
        TrimNativeMemory();
        log?.Info($"memory: gave back unused memory ({why}) in {collected:F0} + {clock.Elapsed.TotalMilliseconds - collected:F0} ms; " +
                  $"managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / (1024 * 1024)} MB, resident {Environment.WorkingSet / (1024 * 1024)} MB");
    }

    /// The C library's heap trimmed, and the shader compiler's code let go while it is idle (see
    /// <see cref="IdleCompilerCode"/>): the compiles that grow the heap are what mapped that code in.
    internal static void TrimNativeMemory()
    {
        TrimNativeHeap();
        IdleCompilerCode.Drop();
    }

    /// Drops the shader compiler's idle code on a pool thread (finding it reads the process's memory
    /// map, a few milliseconds the window's thread does not wait for).
    public static void DropIdleCompilerCodeSoon() =>
        ThreadPool.UnsafeQueueUserWorkItem(static _ => IdleCompilerCode.Drop(), null);

    /// Returns the free pages of every glibc heap to the system; elsewhere (another C library, another
    /// system) there is nothing to call and nothing happens.
    internal static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref _trimUnavailable) != 0) return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // musl and other C libraries have no malloc_trim; their heaps are left as they are.
            Volatile.Write(ref _trimUnavailable, 1);
        }
    }

    /// glibc gives the free top of its heap back only once it passes a threshold that it raises to
    /// twice the largest block it ever handed out on its own pages (tens of megabytes once the
    /// graphics driver has freed a texture); fixed at a megabyte, the heap shrinks as it empties.
    private static void KeepHeapTopSmall()
    {
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref _trimUnavailable) != 0) return;
        try
        {
            _ = MallOpt(TrimThreshold, 1 << 20);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Volatile.Write(ref _trimUnavailable, 1);
        }
    }

    private const int TrimThreshold = -1;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
