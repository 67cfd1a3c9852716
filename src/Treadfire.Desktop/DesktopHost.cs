using System.Diagnostics;
using Raylib_cs;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;

namespace Treadfire.Desktop;

/// Runs the game in a native window: checks for a display, opens a resizable 1280x720 window titled
/// "Treadfire" (960x540 at least, 60 frames per second, 4x MSAA unless switched off), then drives the
/// frame loop with the real frame time (or a fixed one for scripted runs) and draws each frame. F11 and
/// Alt+Enter toggle fullscreen, coming back to the window size it had; Escape is left to the game.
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

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!options.NoMsaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }

        var exitCode = 0;
        RaylibRenderer? renderer = null;
        var loadedOverlays = 0;
        try
        {
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(options.Uncapped ? 0 : Math.Max(1, runtime.Time.TargetFrameRate));
            foreach (var overlay in overlays)
            {
                overlay.Load();
                loadedOverlays++;
            }
            renderer = new RaylibRenderer(overlays) { CaptureScale = options.ScreenshotScale > 0f ? options.ScreenshotScale : 1f };
            runtime.Rendering.ScreenCapture = renderer;
            var loop = new FrameLoop(runtime, new RaylibInputSource(scriptedInput), renderer);
            var window = new WindowState();
            if (options.Fullscreen == true) window.Toggle(runtime);
            UpdateScreen(runtime);

            var fixedStep = options.FixedFrameTime ?? (scriptedInput is not null ? HeadlessHost.FrameTime : (float?)null);
            var stats = new FrameStats();
            long frame = 0;
            while (!runtime.QuitRequested && !Raylib.WindowShouldClose())
            {
                if (options.Frames is { } limit && frame >= limit) break;
                window.HandleKeys(runtime);
                UpdateScreen(runtime);
                if (options.ScreenshotPath is { } shot && options.Frames is { } last && frame == last - 1)
                    renderer.CaptureThisFramePath = shot;
                var dt = fixedStep ?? Raylib.GetFrameTime();
                stats.BeginFrame(frame);
                loop.RunFrame(dt);
                stats.EndFrame(frame);
                frame++;
            }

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
        }
        finally
        {
            runtime.Rendering.ScreenCapture = null;
            renderer?.Dispose();
            for (int i = 0; i < loadedOverlays; i++) overlays[i].Unload();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private static void UpdateScreen(Runtime runtime)
    {
        runtime.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        runtime.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    /// Fullscreen is a borderless window over the whole monitor: quick to switch, and the size the
    /// window had is put back when leaving it.
    private sealed class WindowState
    {
        private int _restoreWidth = DefaultWidth;
        private int _restoreHeight = DefaultHeight;
        private bool _fullscreen;

        public void HandleKeys(Runtime runtime)
        {
            var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) Toggle(runtime);
        }

        public void Toggle(Runtime runtime)
        {
            if (!_fullscreen)
            {
                _restoreWidth = Raylib.GetScreenWidth();
                _restoreHeight = Raylib.GetScreenHeight();
                Raylib.ToggleBorderlessWindowed();
                _fullscreen = true;
            }
            else
            {
                Raylib.ToggleBorderlessWindowed();
                Raylib.SetWindowSize(_restoreWidth, _restoreHeight);
                _fullscreen = false;
            }
            runtime.Screen.Fullscreen = _fullscreen;
        }
    }

    /// Frame rate and managed allocations per frame over the steady part of a run (after the first
    /// 60 frames, when caches have filled): the figures the performance checks ask for.
    private sealed class FrameStats
    {
        private const int WarmUp = 60;
        private readonly Stopwatch _clock = new();
        private long _allocStart;
        private long _allocated;
        private long _frames;

        public void BeginFrame(long frame)
        {
            if (frame == WarmUp)
            {
                _clock.Start();
                _allocStart = GC.GetAllocatedBytesForCurrentThread();
            }
        }

        public void EndFrame(long frame)
        {
            if (frame < WarmUp) return;
            _frames++;
            _allocated = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        }

        public string Report(long total)
        {
            if (_frames == 0) return $"frames: {total} (too few to measure)";
            var seconds = _clock.Elapsed.TotalSeconds;
            return $"frames: {total}; measured {_frames} frames in {seconds:F2} s = {_frames / seconds:F1} fps; " +
                   $"managed allocations {_allocated} bytes = {_allocated / (double)_frames:F1} bytes/frame";
        }
    }
}
