using Treadfire.Engine.Core;
using Treadfire.Engine.Input;

namespace Treadfire.Engine.Hosting;

/// Runs the frame loop with no window at a fixed frame time of 1/60 s: tests, automation and
/// <c>--headless</c> runs. Nothing here ever sleeps; time is only what the frames say.
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(Runtime runtime, IInputSource? input = null)
    {
        Runtime = runtime;
        Loop = new FrameLoop(runtime, input);
    }

    public HeadlessHost(RuntimeOptions? options = null, IInputSource? input = null)
        : this(new Runtime(options), input) { }

    public Runtime Runtime { get; }
    public FrameLoop Loop { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) Loop.RunFrame(FrameTime);
    }

    /// Steps frames until <paramref name="seconds"/> of real frame time have gone by.
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// Steps until the condition holds, at most <paramref name="maxFrames"/> frames; returns whether it held.
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
