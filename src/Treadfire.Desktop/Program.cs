using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Engine.Storage;
using Treadfire.Game.Autopilot;
using Treadfire.Game.Content.Levels;
using Treadfire.Game.Content;
using Treadfire.Game.Frontend;
using Treadfire.Game.Sounds;

namespace Treadfire.Desktop;

/// The <c>Treadfire</c> executable: reads the command line, sets up the runtime (profile, log, seed,
/// network), registers the game's scenes, starts the chosen one, runs it in the window or headless,
/// then saves the profile and writes the dump. Exit codes: 0 done, 1 failed while running (or progress
/// could not be saved), 2 bad arguments or an unreadable file, 3 the profile is in use by another copy.
public static class Program
{
    public static int Main(string[] args)
    {
        // A failure on another thread (the sound bank is built in the background) would end the process
        // with nothing but a runtime dump on the terminal: log it as the main thread's crashes are.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (s_running is { } runtime && e.ExceptionObject is Exception ex) Crashed(runtime, ex, Console.Error);
        };
        s_ownProcess = true;
        return Run(args, Console.Out, Console.Error);
    }

    // True when this is the game's own process rather than a test calling Run: only then may the
    // window show scenes before all of their sounds are made.
    private static bool s_ownProcess;

    // The runtime of this run, for the crash handler of other threads.
    private static Runtime? s_running;

    /// The whole program, with its output streams passed in so tests can run it in-process.
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null) return BadArguments(stderr, error!);
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.CheckLevels is { } checkFiles) return CheckLevels(checkFiles, stdout, stderr);

        // A level file from disk is read before anything else starts, so a bad one never opens a window.
        LevelFile? customLevel = null;
        if (options.LevelFile is { } levelPath)
        {
            if (FileKind.Of(levelPath) == FileKind.Kind.Other)
                return BadArguments(stderr, $"--level '{levelPath}' is not a regular file (a pipe, a device or a socket)");
            if (!LevelLoader.TryLoadPath(levelPath, out customLevel, out var levelError))
            {
                stderr.WriteLine($"Treadfire: {Located(levelError!, levelPath)}");
                return 2;
            }
        }

        InputScript? script = null;
        if (options.InputScript is { } scriptPath)
        {
            // Reading a pipe would wait for a writer for ever.
            if (FileKind.Of(scriptPath) == FileKind.Kind.Other)
                return BadArguments(stderr, $"--input-script '{scriptPath}' is not a regular file (a pipe, a device or a socket)");
            try
            {
                script = InputScript.Load(scriptPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return BadArguments(stderr, $"cannot read the input script '{scriptPath}': {ex.Message}");
            }
            catch (InputScriptException ex)
            {
                return BadArguments(stderr, $"bad input script: {ex.Message}");
            }
        }

        // The benchmark plays its battle from a start tap, on a fresh profile of its own.
        if (options.Benchmark && script is null) script = InputScript.Parse(BenchmarkScript, "benchmark");
        var profilePath = Path.GetFullPath(options.ProfilePath ?? (options.Benchmark ? BenchmarkProfilePath() : DefaultProfilePath()));
        switch (FileKind.Of(profilePath))
        {
            case FileKind.Kind.Directory:
                return BadArguments(stderr, $"--profile '{profilePath}' is a folder; give the path of the profile file");
            case FileKind.Kind.Other:
                // A FIFO would block the start for ever; a device would be renamed and replaced.
                return BadArguments(stderr, $"--profile '{profilePath}' is not a regular file (a pipe, a device or a socket); give the path of a profile file");
        }
        // The log lives beside the profile, so a run with its own --profile keeps everything together.
        var logPath = Path.Combine(Path.GetDirectoryName(profilePath)!, "treadfire.log");
        var settingsPath = Treadfire.Engine.Storage.Settings.PathBeside(profilePath);
        foreach (var (option, target) in new[] { ("--dump", options.Dump), ("--screenshot", options.Screenshot) })
        {
            // Writing to a pipe at exit would wait for a reader for ever; a device is no place for it.
            if (target is not null && FileKind.Of(Path.GetFullPath(target)) is FileKind.Kind.Other or FileKind.Kind.Directory)
                return BadArguments(stderr, $"{option} '{target}' is not a regular file; give the path of a file to write");
        }
        if (WouldOverwrite(options.Dump, profilePath, settingsPath, logPath) is { } dumpClash)
            return BadArguments(stderr, $"--dump '{options.Dump}' is {dumpClash}; give another path");
        if (WouldOverwrite(options.Screenshot, profilePath, settingsPath, logPath) is { } shotClash)
            return BadArguments(stderr, $"--screenshot '{options.Screenshot}' is {shotClash}; give another path");

        ProfileLock? profileLock;
        try
        {
            profileLock = ProfileLock.TryAcquire(profilePath, out var holder, out var stale);
            if (profileLock is null)
            {
                stderr.WriteLine($"Treadfire: the profile '{profilePath}' is in use by {holder}; close it first, or start with --profile and another file");
                return ProfileInUse;
            }
            if (stale) Console.Error.WriteLine($"[info] the profile lock left behind by {holder} (no longer running) was taken over");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return BadArguments(stderr, $"cannot use the profile folder '{Path.GetDirectoryName(profilePath)}': {ex.Message}");
        }

        _heldLock = profileLock;
        // A window's start is timed from the moment the process began, as a player would see it.
        var timeline = options.Headless ? null : StartupTimeline.ForThisProcess();
        // The benchmark's own profile folder goes once the run is over.
        using var benchmarkFolder = options.Benchmark && options.ProfilePath is null ? new FolderRemoval(Path.GetDirectoryName(profilePath)!) : null;
        using (profileLock)
        {
            Runtime runtime;
            try
            {
                runtime = new Runtime(new RuntimeOptions
                {
                    ProfilePath = profilePath,
                    SettingsPath = settingsPath,
                    LogFilePath = logPath,
                    Seed = options.Seed,
                    Offline = options.Offline,
                    Headless = options.Headless,
                });
            }
            catch (ProfileUnreadableException ex)
            {
                stderr.WriteLine($"Treadfire: {ex.Message}");
                return 2;
            }
            try
            {
                s_running = runtime;
                return RunGame(runtime, options, script, customLevel, profilePath, stdout, stderr, timeline);
            }
            catch (Exception ex)
            {
                return Crashed(runtime, ex, stderr);
            }
            finally
            {
                s_running = null;
            }
        }
    }

    // The lock of this run, for the one way out that does not unwind the stack (see RunWindowed).
    private static ProfileLock? _heldLock;

    /// Exit code when another copy of the game holds the profile.
    public const int ProfileInUse = 3;

    private static int RunGame(Runtime runtime, CommandLine options, InputScript? script, LevelFile? customLevel, string profilePath,
        TextWriter stdout, TextWriter stderr, StartupTimeline? timeline)
    {
        _ = stdout;
        GameScenes.Register(runtime.Scenes);
        if (customLevel is not null) GameScenes.RegisterCustomLevel(runtime.Scenes, customLevel);
        if (options.UnlockAll)
        {
            LevelsMenu.Cheat(runtime.Store);
            runtime.Log.Info("--unlock-all: worlds 1-3 and every level but the last one are open in this profile");
        }

        var requestedScene = customLevel is not null ? GameScenes.CustomLevel : options.Scene;
        if (!TryResolveScene(runtime.Scenes, requestedScene, out var buildIndex, out var sceneName, out var error))
            return BadArguments(stderr, error!);
        runtime.Log.Info($"seed {runtime.Random.Seed}, profile '{profilePath}'");
        void LoadScene()
        {
            if (sceneName is not null) runtime.Scenes.LoadImmediately(sceneName);
            else runtime.Scenes.LoadImmediately(buildIndex);
            timeline?.Mark(StartupTimeline.Step.SceneBuilt);
            // Said once the scene is built, after what building it found (a missing or refused level file),
            // so the log never first claims to play something it then does not.
            runtime.Log.Info($"started scene {runtime.ActiveScene.Name}");
        }
        // Headless, the scene is built here; with a window it is built while the window opens.
        // The sounds are made on worker threads; whatever asks for a clip first waits for that clip only.
        if (options.Headless)
        {
            SoundBank.BeginBuildingInBackground();
            LoadScene();
        }

        IInputSource? scripted = script is null ? null : new ScriptedInput(script, runtime.Screen);
        if (options.Autopilot)
        {
            var pilot = new AutopilotInput(runtime);
            scripted = scripted is null ? pilot : new ChainedInput(scripted, pilot);
        }
        int code;
        // Ctrl+C, a polite kill and a closed terminal end the run the way quitting does: saved and dumped.
        using (StopSignals.Install(runtime))
        {
            code = options.Headless
                ? RunHeadless(runtime, scripted, options)
                : RunWindowed(runtime, scripted, options, stderr, LoadScene, timeline);
        }
        if (code != 0)
        {
            runtime.Store.Save();
            return code;
        }

        runtime.Store.Save();
        runtime.Settings.FlushIfDirty();
        if (options.Dump is { } dumpPath)
        {
            try
            {
                DumpWriter.WriteFile(runtime, dumpPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"Treadfire: cannot write the dump '{dumpPath}': {ex.Message}");
                return 1;
            }
        }
        if (runtime.Store.HasUnsavedChanges)
        {
            // Exiting 0 here would report lost progress as success.
            stderr.WriteLine($"Treadfire: progress could not be saved: {runtime.Store.SaveProblem}");
            return 1;
        }
        return 0;
    }

    /// Anything that escapes the game: the stack goes to the log, the profile is saved as it stands (the
    /// battle's unpaid earnings stay unpaid: they were never the profile's), and one line says where
    /// to look.
    internal static int Crashed(Runtime runtime, Exception ex, TextWriter stderr)
    {
        runtime.Log.ErrorLines($"the game stopped on an unexpected {ex.GetType().Name}: {ex.Message}", ex.ToString());
        try
        {
            runtime.Store.Save();
        }
        catch (Exception)
        {
            // Saving is already as careful as it can be; nothing more to do here.
        }
        var where = runtime.Log.FilePath is { } log ? $"; the details are in '{log}'" : "";
        try
        {
            stderr.WriteLine($"Treadfire: the game stopped on an unexpected error ({ex.GetType().Name}: {Log.Clean(ex.Message, 200)}){where}");
        }
        catch (Exception)
        {
            // No terminal to tell.
        }
        return 1;
    }

    /// What <paramref name="target"/> would overwrite among the files the game keeps, or null when it
    /// is safe to write.
    private static string? WouldOverwrite(string? target, string profilePath, string settingsPath, string logPath)
    {
        if (target is null) return null;
        var full = Path.GetFullPath(target);
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        string[] kept = [profilePath, profilePath + ".bak", profilePath + ".tmp", ProfileLock.PathFor(profilePath), settingsPath, logPath, logPath + ".1"];
        foreach (var k in kept)
            if (string.Equals(full, Path.GetFullPath(k), comparison)) return k == profilePath ? "the profile itself" : $"one of the profile's own files ('{k}')";
        return null;
    }

    /// Frames of 1/60 s with no window, until --frames is reached or the game quits (or Ctrl+C, which
    /// still saves and dumps). With --stats, the managed bytes the frames after the first 60 allocated.
    private static int RunHeadless(Runtime runtime, IInputSource? input, CommandLine options)
    {
        const long warmUp = 60;
        var host = new HeadlessHost(runtime, input);
        long frame = 0, allocStart = 0;
        for (; (options.Frames is null || frame < options.Frames) && !runtime.QuitRequested; frame++)
        {
            if (frame == warmUp) allocStart = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
        }
        if (options.Stats)
        {
            var measured = frame - warmUp;
            Console.Error.WriteLine(measured <= 0
                ? $"frames: {frame} (too few to measure)"
                : string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"frames: {frame}; headless; managed allocations {GC.GetAllocatedBytesForCurrentThread() - allocStart} bytes over {measured} frames = " +
                    $"{(GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)measured:F1} bytes/frame"));
        }
        return 0;
    }

    /// The window backend takes over here once it is built.
    /// The desktop window: sound through the sound card when there is one (silent otherwise), the 3D
    /// view with the user interface drawn over it.
    private static int RunWindowed(Runtime runtime, IInputSource? input, CommandLine options, TextWriter stderr, Action loadScene,
        StartupTimeline? timeline)
    {
        timeline?.Mark(StartupTimeline.Step.RuntimeReady);
        // What the native libraries read from the environment is set while this is the only thread
        // of the game (the sound device's library reads its variables as it opens).
        var rasterThreads = SoftwareRasterThreads.Apply();
        ComposeTable.Apply();
        // Opening a window with no X display answering would crash the process inside raylib. The check's
        // connection stays open until the window is gone, so the server cannot reset under our start.
        using var display = DisplayCheck.Hold();
        if (display is null)
        {
            stderr.WriteLine("Treadfire: " + DisplayCheck.NoDisplayMessage);
            return 1;
        }
        // The display can still vanish before raylib opens it (a virtual display shutting down); raylib
        // then says so and would crash right after. Leave first, saved, with the same message.
        NativeChatter.NoDisplay = () =>
        {
            runtime.Store.Save();
            _heldLock?.Dispose();
            stderr.WriteLine("Treadfire: " + DisplayCheck.NoDisplayMessage);
            stderr.Flush();
            Environment.Exit(1);
        };
        NativeChatter.Install(runtime.Log);
        // The sound device opens on a thread of its own while the window opens on this one.
        var audioOpening = Task.Factory.StartNew(() => RaylibAudioBackend.Create(runtime.Log), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        ProcessMemory.Watch(runtime);
        // The first scene makes the few clips it asks for as it builds, and its music starts once
        // made: the rest of the sound bank waits for the first frame, so that opening the window and
        // building the scene have the processor to themselves.
        SoundBank.ShowBeforeMade = s_ownProcess;
        var bankAfterFirstFrame = s_ownProcess;
        if (!bankAfterFirstFrame) SoundBank.BeginBuildingInBackground();
        // The first scene is built on a worker thread while the window opens on this one: the two
        // share nothing (the scene never touches the window, the window only reads the settings),
        // and the host waits for the scene before its first frame. The thread is its own, not one of
        // the pool's, which the sound bank keeps busy at this time. The scene then takes the sound
        // device (its playing sources move over to it), before the first frame touches either.
        // Its thread then rasterises the fonts that the scene's first frame shows.
        var ui = new RaylibUiRenderer(runtime.Log);
        var sceneLoading = Task.Factory.StartNew(() =>
        {
            loadScene();
            ui.Fonts.Prepare(FontLibrary.SizesShown(runtime));
            runtime.Audio.Backend = audioOpening.Result;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            var desktop = new DesktopOptions
            {
                SceneLoading = sceneLoading,
                Fullscreen = options.Fullscreen,
                ScreenshotPath = options.Screenshot,
                NoMsaa = options.NoMsaa,
                Frames = options.Frames,
                Uncapped = options.Uncapped,
                ReportStats = options.Stats,
                Benchmark = options.Benchmark,
                Startup = timeline,
                RasterThreads = rasterThreads,
                FirstFrameShown = bankAfterFirstFrame ? () => SoundBank.BeginBuildingInBackground(workers: 1) : null,
            };
            return DesktopHost.Run(runtime, input, desktop, new IOverlayDrawer[] { ui });
        }
        finally
        {
            // However the window ended, nothing may still be building when the profile is saved.
            try
            {
                sceneLoading.Wait();
            }
            catch (AggregateException)
            {
                // Already rethrown by the host when it mattered.
            }
            runtime.Audio.Backend = new Treadfire.Engine.Audio.SilentAudioBackend();
            try
            {
                audioOpening.Wait();
            }
            catch (AggregateException)
            {
                // A device that failed to open has nothing to close.
            }
            if (audioOpening.IsCompletedSuccessfully) (audioOpening.Result as IDisposable)?.Dispose();
        }
    }

    /// The level checker: one line per file, exit 0 when every level passes, 1 when one fails a check,
    /// 2 when a file cannot be read or parsed at all.
    private static int CheckLevels(IReadOnlyList<string> files, TextWriter stdout, TextWriter stderr)
    {
        var paths = files.Count > 0 ? files : LevelCatalogue.FileNames.Select(LevelLoader.PathOf).ToArray();
        var checker = new LevelChecker { tankRadius = PlayerTanks.LargestBodyRadius };
        int failed = 0, unreadable = 0;
        foreach (var path in paths)
        {
            if (!LevelLoader.TryLoadPath(path, out var level, out var error))
            {
                // Built-in files go by their names; given ones by the path as written.
                stdout.WriteLine(files.Count > 0 ? Located(error!, path) : error!.Message);
                unreadable++;
                continue;
            }
            var faults = checker.Check(level!);
            if (faults.Count > 0) failed++;
            stdout.WriteLine(LevelChecker.Summary(level!, faults));
        }
        var total = paths.Count;
        var verdict = unreadable + failed == 0 ? $"all {total} levels pass" : $"{failed + unreadable} of {total} levels fail";
        (unreadable + failed == 0 ? stdout : stderr).WriteLine(verdict);
        return unreadable > 0 ? 2 : failed > 0 ? 1 : 0;
    }

    /// A level error naming the file as the player gave it, so the message points at the right file.
    private static string Located(LevelError error, string path) => (error with { File = path }).Message;

    private static bool TryResolveScene(SceneManager scenes, string? requested, out int buildIndex, out string? name, out string? error)
    {
        buildIndex = 0;
        name = null;
        error = null;
        if (requested is null)
        {
            if (scenes.SceneCountInBuildSettings > 0) return true;
            error = "the game has no scenes in its build list";
            return false;
        }
        if (int.TryParse(requested, System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out var index))
        {
            if (scenes.IsValidBuildIndex(index))
            {
                buildIndex = index;
                return true;
            }
            error = $"--scene {requested}: no scene at that build index (the build list has {SceneList(scenes)})";
            return false;
        }
        if (IsWholeNumber(requested))
        {
            error = $"--scene {Log.Clean(requested, 40)}: the number is out of range (build indices are 0 to {scenes.SceneCountInBuildSettings - 1})";
            return false;
        }
        if (scenes.HasScene(requested))
        {
            name = requested;
            return true;
        }
        error = $"--scene '{Log.Clean(requested, 60)}': no scene of that name (the build list has {SceneList(scenes)})";
        return false;
    }

    private static bool IsWholeNumber(string text)
    {
        var digits = text.StartsWith('-') || text.StartsWith('+') ? text[1..] : text;
        if (digits.Length == 0) return false;
        foreach (var c in digits)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static string SceneList(SceneManager scenes)
    {
        var parts = new List<string>();
        for (int i = 0; i < scenes.SceneCountInBuildSettings; i++) parts.Add($"{i} {scenes.GetSceneName(i)}");
        return parts.Count == 0 ? "nothing" : string.Join(", ", parts);
    }

    private static int BadArguments(TextWriter stderr, string error)
    {
        // The message may quote a file or an argument: no control characters reach the terminal.
        stderr.WriteLine($"Treadfire: {Log.Clean(error, 600)}");
        stderr.WriteLine();
        stderr.WriteLine(CommandLine.Usage);
        return 2;
    }

    /// Deletes a folder when disposed; a folder that cannot go stays, said in no log (it is in temp).
    private sealed class FolderRemoval(string path) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                Directory.Delete(path, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The system's temp cleaning takes it later.
            }
        }
    }

    /// The benchmark's start: a tap on open ground below the tank.
    private const string BenchmarkScript = "0.2 tap 640 560\n";

    /// A profile in a fresh temp folder, so a benchmark neither reads nor changes the player's own.
    private static string BenchmarkProfilePath() =>
        Path.Combine(Path.GetTempPath(), $"treadfire-benchmark-{Environment.ProcessId}", "profile.json");

    /// The per-user data folder's Treadfire/profile.json ($XDG_DATA_HOME or ~/.local/share on Linux).
    internal static string DefaultProfilePath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Environment.CurrentDirectory;
        return Path.Combine(root, "Treadfire", "profile.json");
    }
}
