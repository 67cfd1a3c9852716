using System.Diagnostics;
using Raylib_cs;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Engine.Storage;

namespace Treadfire.Desktop;

/// Runs the game in a native window: checks for a display, opens a resizable 1280x720 window titled
/// "Treadfire" (960x540 at least), asks the GL driver who it is and draws as lightly as it needs to
/// (see <see cref="RenderQuality"/>), then drives the frame loop with the real frame time (or a fixed
/// one for scripted runs) and draws each frame. The window mode, frame cap, render scale and the
/// frame overlay follow the player's settings as they change; F11 and Alt+Enter switch between a
/// window and fullscreen, F3 shows the frame overlay. Menus and frozen screens draw at 30 frames per
/// second and a window in the background at 10 (<see cref="FramePacing"/>). Escape is left to the game.
/// Stops after the requested number of frames, when the game quits or when the window is closed, and
/// saves the last frame when a screenshot was asked for. Program calls it once.
public static class DesktopHost
{
    public const string Title = "Treadfire";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 960;
    public const int MinHeight = 540;

    /// Returns the process exit code: 0 done, 1 no display or a failed screenshot.
    public static int Run(Runtime runtime, IInputSource? scriptedInput, DesktopOptions options, IReadOnlyList<IOverlayDrawer> overlays)
    {
        if (!DisplayCheck.DisplayAvailable())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }

        var startup = options.Startup ?? StartupTimeline.ForThisProcess();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (OpenWindow(runtime, options) is not { } quality)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }
        startup.Mark(StartupTimeline.Step.WindowOpen);

        var exitCode = 0;
        RaylibRenderer? renderer = null;
        var all = new List<IOverlayDrawer>(overlays);
        var loadedOverlays = 0;
        try
        {
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            Raylib.SetExitKey(KeyboardKey.Null);
            var settings = runtime.Settings;
            var fonts = (overlays.OfType<RaylibUiRenderer>().FirstOrDefault()?.Fonts) ?? new FontLibrary(runtime.Log);
            renderer = new RaylibRenderer(all) { CaptureScale = options.ScreenshotScale > 0f ? options.ScreenshotScale : 1f, WindowMultisampled = quality.Msaa, PlainRectangleFastPath = quality.PlainRectangleFastPath };
            // The renderer has compiled its first program: the compiler's code it ran goes while the
            // first frame is prepared, so the first frames' compiles do not pile on top of it.
            ProcessMemory.DropIdleCompilerCodeSoon();
            var drawing = renderer;
            var frameOverlay = new FrameOverlay(fonts, () => drawing.DrawCalls);
            all.Add(frameOverlay);
            foreach (var overlay in all)
            {
                overlay.Load();
                loadedOverlays++;
            }
            startup.Mark(StartupTimeline.Step.DrawingReady);
            runtime.Rendering.ScreenCapture = renderer;
            options.SceneLoading?.GetAwaiter().GetResult();
            var loop = new FrameLoop(runtime, new RaylibInputSource(scriptedInput), renderer);
            var window = new WindowState(runtime, options.Fullscreen);
            UpdateScreen(runtime);

            var fixedStep = options.FixedFrameTime ?? (scriptedInput is not null ? HeadlessHost.FrameTime : (float?)null);
            var stats = new FrameStats(renderer, startup);
            var frameClock = Stopwatch.StartNew();
            var lastFrameStart = 0.0;
            var targetFps = -1;
            long frame = 0;
            while (!runtime.QuitRequested && !Raylib.WindowShouldClose())
            {
                if (options.Frames is { } limit && frame >= limit) break;
                window.Update();
                UpdateScreen(runtime);
                // Read from the game's input, so an input script's F3 shows the overlay too.
                if (runtime.Input.GetKeyDown(Key.F3)) settings.ShowFrameRate = !settings.ShowFrameRate;

                var fps = FramePacing.TargetFrameRate(settings.FrameCap, options.Uncapped, IsCalm(runtime),
                    background: !runtime.Screen.HasFocus && settings.PauseWhenUnfocused, minimised: runtime.Screen.IsMinimised);
                if (fps != targetFps)
                {
                    Raylib.SetTargetFPS(fps);
                    targetFps = fps;
                }
                renderer.RenderScale = quality.ScaleFor(settings.RenderScale);

                if (options.ScreenshotPath is { } shot && options.Frames is { } last && frame == last - 1)
                    renderer.CaptureThisFramePath = shot;
                var dt = fixedStep ?? Raylib.GetFrameTime();
                stats.BeginFrame(frame);
                loop.RunFrame(dt);
                stats.EndFrame(frame);
                if (frame == 0)
                {
                    startup.Mark(StartupTimeline.Step.FirstFrame);
                    runtime.Log.Info(startup.Summary());
                    options.FirstFrameShown?.Invoke();
                }
                var now = frameClock.Elapsed.TotalSeconds;
                frameOverlay.Sample(now - lastFrameStart);
                lastFrameStart = now;
                frame++;
            }
            stats.Stop();

            if (options.ScreenshotPath is { } path)
            {
                // Stopped by the game or the window: the state after the last frame is what was shown.
                var ok = renderer.CaptureAttempted ? renderer.CaptureSucceeded : renderer.Capture(runtime, path, renderer.CaptureScale);
                if (!ok)
                {
                    Console.Error.WriteLine($"screenshot: could not save '{path}'");
                    exitCode = 1;
                }
            }
            if (options.ReportStats) Console.Error.WriteLine(stats.Report(frame));
            if (options.Benchmark)
                Console.WriteLine(stats.BenchmarkReport(runtime.ActiveScene.Name, quality, renderer.RenderScale));
        }
        finally
        {
            runtime.Rendering.ScreenCapture = null;
            renderer?.Dispose();
            for (int i = 0; i < loadedOverlays; i++) all[i].Unload();
            // The memory trimmers keep running on their timer until the process ends.
            IdleCompilerCode.Stop();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// Opens the window without multisampling, asks the GL driver who it is, and opens it again with
    /// multisampling only when that was chosen (a graphics card, or the player's setting). Null when
    /// no window could be had.
    private static RenderQuality? OpenWindow(Runtime runtime, DesktopOptions options)
    {
        const ConfigFlags flags = ConfigFlags.ResizableWindow;
        var rasterThreads = options.RasterThreads;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) return null;
        var gl = GlInfo.RendererName();
        var quality = RenderQuality.Choose(gl, runtime.Settings.AntiAliasing, runtime.Settings.RenderScale, options.NoMsaa);
        if (quality.Msaa)
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
            if (!Raylib.IsWindowReady())
            {
                runtime.Log.Warn("the window would not open with multisampling; drawing without it");
                Raylib.SetConfigFlags(flags);
                Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
                if (!Raylib.IsWindowReady()) return null;
                quality = quality with { Msaa = false };
            }
        }
        runtime.Log.Info($"graphics: {gl ?? "unknown renderer"}{(quality.SoftwareGl ? " (software)" : "")}; " +
                         $"anti-aliasing {(quality.Msaa ? "4x multisampling" : "off")}; 3D drawn at {quality.ScaleFor(runtime.Settings.RenderScale):P0}" +
                         (quality.SoftwareGl && rasterThreads is not null ? $"; {rasterThreads} raster threads" : ""));
        return quality;
    }

    /// Menus and frozen screens (pause, results, the start prompt) change slowly enough for 30 fps.
    private static bool IsCalm(Runtime runtime) => runtime.ActiveScene.BuildIndex == 0 || runtime.Time.TimeScale == 0f;

    private static void UpdateScreen(Runtime runtime)
    {
        runtime.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        runtime.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    /// The window's mode, kept to the settings (or to --fullscreen / --windowed until the player picks
    /// a mode in this run), and its focus. F11 and Alt+Enter switch between the window and the chosen
    /// fullscreen kind (borderless unless exclusive was picked), and the settings remember it.
    /// Leaving fullscreen puts back the window size it had.
    private sealed class WindowState
    {
        private readonly Runtime _runtime;
        private WindowMode? _override;
        private WindowMode _settingsMode;
        private WindowMode _current = WindowMode.Windowed;
        private WindowMode _fullscreenKind = WindowMode.Borderless;
        private int _restoreWidth = DefaultWidth;
        private int _restoreHeight = DefaultHeight;
        private bool _everFocused;

        public WindowState(Runtime runtime, bool? fullscreen)
        {
            _runtime = runtime;
            _settingsMode = runtime.Settings.WindowMode;
            if (_settingsMode != WindowMode.Windowed) _fullscreenKind = _settingsMode;
            if (fullscreen is { } f) _override = f ? _fullscreenKind : WindowMode.Windowed;
            Apply(_override ?? _settingsMode);
        }

        public void Update()
        {
            var settings = _runtime.Settings;
            var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
                settings.WindowMode = _current == WindowMode.Windowed ? _fullscreenKind : WindowMode.Windowed;
            if (settings.WindowMode != _settingsMode)
            {
                _settingsMode = settings.WindowMode;
                _override = null;
                if (_settingsMode != WindowMode.Windowed) _fullscreenKind = _settingsMode;
            }
            var wanted = _override ?? _settingsMode;
            if (wanted != _current) Apply(wanted);

            // A window that never had the focus (a virtual display without a window manager) counts as
            // in front: only losing the focus sends the game to the background.
            var focused = Raylib.IsWindowFocused();
            _everFocused |= focused;
            _runtime.Screen.HasFocus = focused || !_everFocused;
            _runtime.Screen.IsMinimised = Raylib.IsWindowMinimized();
        }

        private void Apply(WindowMode mode)
        {
            if (mode == _current) return;
            if (_current != WindowMode.Windowed) Leave();
            if (mode != WindowMode.Windowed)
            {
                _restoreWidth = Raylib.GetScreenWidth();
                _restoreHeight = Raylib.GetScreenHeight();
                if (mode == WindowMode.Borderless)
                {
                    Raylib.ToggleBorderlessWindowed();
                }
                else
                {
                    // Exclusive fullscreen takes the window's size as the video mode: make it the monitor's own.
                    var monitor = Raylib.GetCurrentMonitor();
                    Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                    Raylib.ToggleFullscreen();
                }
            }
            _current = mode;
            _runtime.Screen.Fullscreen = mode != WindowMode.Windowed;
        }

        private void Leave()
        {
            if (_current == WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
            else Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_restoreWidth, _restoreHeight);
            _current = WindowMode.Windowed;
        }
    }

    /// Frame rate, processor time (the whole process's, per frame and in cores) and managed
    /// allocations per frame over the steady part of a run (after the first 60 frames, when caches
    /// have filled), and when the first frame was on screen: the figures the performance checks ask
    /// for. The processor time is measured in the same run, so a capped run shows its own cost.
    private sealed class FrameStats(RaylibRenderer renderer, StartupTimeline startup)
    {
        private const int WarmUp = 60;
        private readonly Stopwatch _clock = new();
        private long _allocStart;
        private long _allocated;
        private long _frames;
        private ProcessCpu _cpuStart;
        private ProcessCpu _cpuEnd;
        private bool _stopped;
        private long _renderStart;
        private long _renderEnd;
        private long _frameStart;
        private long _longest;
        private long _longestFrame;

        public void BeginFrame(long frame)
        {
            _frameStart = Stopwatch.GetTimestamp();
            if (frame == WarmUp)
            {
                _cpuStart = ProcessCpu.Take();
                _renderStart = renderer.RenderTicks;
                _clock.Start();
                _allocStart = GC.GetAllocatedBytesForCurrentThread();
            }
        }

        public void EndFrame(long frame)
        {
            if (frame < WarmUp) return;
            _frames++;
            var took = Stopwatch.GetTimestamp() - _frameStart;
            if (took > _longest)
            {
                _longest = took;
                _longestFrame = frame;
            }
            _allocated = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
            _renderEnd = renderer.RenderTicks;
        }

        /// Ends the measured stretch when the last frame is done, so a screenshot saved after it or the
        /// report itself is not counted.
        public void Stop()
        {
            if (_stopped || _frames == 0) return;
            _stopped = true;
            _clock.Stop();
            _cpuEnd = ProcessCpu.Take();
        }

        /// The steady frames' processor time, per frame and in cores (processor time over wall time),
        /// and its split: the frame loop's thread, the software rasteriser's threads, the rest.
        private string CpuSummary(double wallMs)
        {
            var perFrame = _cpuEnd.Since(_cpuStart).Total.TotalMilliseconds / _frames;
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "process CPU {0:F2} ms/frame = {1:F2} cores ({2})",
                perFrame, perFrame / wallMs, CpuSplit());
        }

        private string CpuSplit()
        {
            var cpu = _cpuEnd.Since(_cpuStart);
            return string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "frame loop thread {0:F2}, raster threads {1:F2}, other {2:F2} ms/frame",
                cpu.FrameLoop.TotalMilliseconds / _frames, cpu.Raster.TotalMilliseconds / _frames, cpu.Other.TotalMilliseconds / _frames);
        }

        /// One line: process CPU per frame (every thread, the software rasteriser's included), the
        /// frame's wall time, and how much of it the game's own update took against drawing and
        /// presenting.
        public string BenchmarkReport(string scene, RenderQuality quality, float renderScale)
        {
            Stop();
            if (_frames == 0) return "benchmark: too few frames to measure (give --frames above 60)";
            var wallMs = _clock.Elapsed.TotalMilliseconds / _frames;
            var cpuMs = _cpuEnd.Since(_cpuStart).Total.TotalMilliseconds / _frames;
            var drawMs = (_renderEnd - _renderStart) * 1000.0 / Stopwatch.Frequency / _frames;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            return string.Format(inv,
                "benchmark: scene {0}, {1} frames at {2}x{3} ({4}, 3D at {5:P0}, multisampling {6}): process CPU {7:F2} ms/frame " +
                "({8:F2} cores), frame {9:F2} ms = {10:F1} fps, game update {11:F2} ms + drawing and present {12:F2} ms, " +
                "{13:F1} managed bytes/frame, resident {14} MB; processor time by thread: {15}",
                scene, _frames, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), quality.SoftwareGl ? "software GL" : "GPU",
                renderScale, quality.Msaa ? "on" : "off", cpuMs, cpuMs / wallMs, wallMs, 1000.0 / wallMs, wallMs - drawMs, drawMs,
                _allocated / (double)_frames, Environment.WorkingSet / (1024 * 1024), CpuSplit());
        }

        public string Report(long total)
        {
            var first = startup.FirstFrameMs is null ? "" : startup.Summary() + "; ";
            if (_frames == 0) return $"frames: {total} (too few to measure); {first}";
            Stop();
            var seconds = _clock.Elapsed.TotalSeconds;
            return $"frames: {total}; {first}measured {_frames} frames in {seconds:F2} s = {_frames / seconds:F1} fps, " +
                   string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the longest {_longest * 1000.0 / Stopwatch.Frequency:F1} ms (frame {_longestFrame}); ") +
                   CpuSummary(seconds * 1000.0 / _frames) + "; " +
                   $"managed allocations {_allocated} bytes = {_allocated / (double)_frames:F1} bytes/frame; " +
                   $"resident {Environment.WorkingSet / (1024 * 1024)} MB, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / (1024 * 1024)} MB " +
                   $"(committed {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024 * 1024)} MB)";
        }
    }
}
