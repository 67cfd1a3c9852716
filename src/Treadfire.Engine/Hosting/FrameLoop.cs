using Treadfire.Engine.Core;
using Treadfire.Engine.Input;

namespace Treadfire.Engine.Hosting;

/// One frame of the game, in this order:
///  1. poll input, dispatch UI pointer events;
///  2. Start of behaviours that went live since the last frame;
///  3. physics steps owed by the accumulated game time (each: FixedUpdate, physics step, contact and
///     trigger callbacks);
///  4. Update;  5. timed sequences;  6. delayed calls;  7. tweens;  8. LateUpdate;
///  9. visibility, particles and trails, then drawing by the renderer and any screenshot asked for;
/// 10. end of frame: destruction, scene loading, saving the key store and the settings when they changed.
public sealed class FrameLoop
{
    private readonly Runtime _runtime;
    private readonly IInputSource? _input;
    private readonly IFrameRenderer? _renderer;

    public FrameLoop(Runtime runtime, IInputSource? input = null, IFrameRenderer? renderer = null)
    {
        _runtime = runtime;
        _input = input;
        _renderer = renderer;
    }

    public Runtime Runtime => _runtime;

    public void RunFrame(float unscaledDelta)
    {
        var rt = _runtime;
        var time = rt.Time;
        var steps = time.BeginFrame(unscaledDelta);
        var scene = rt.Scenes.ActiveScene;
        SceneServices.MakeActive(scene.Services);

        rt.Input.BeginFrame();
        _input?.Poll(rt.Input, time);
        rt.Input.EndPoll();
        rt.UI.ProcessPointerEvents(scene);

        scene.RunStarts();

        var behaviours = scene.Behaviours;
        for (int s = 0; s < steps; s++)
        {
            time.InFixedStep = true;
            time.AdvanceFixed();
            var n = behaviours.Count;
            for (int i = 0; i < n; i++)
            {
                var b = behaviours[i];
                if (b.Ticks) b.FixedUpdate();
            }
            rt.Physics.Step(time.FixedDeltaTime);
            time.InFixedStep = false;
        }
        time.InFixedStep = false;

        var count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.Ticks) b.Update();
        }

        rt.Sequences.Tick();
        rt.DelayedCalls.Tick();
        rt.Tweens.Update(time.FrameDeltaTime, time.UnscaledDeltaTime);

        count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.Ticks) b.LateUpdate();
        }

        rt.Rendering.PrepareFrame(scene);
        rt.Audio.Update(scene);
        _renderer?.Render(rt);
        rt.Rendering.ServeScreenshot();

        scene.ProcessDestroys();
        rt.Scenes.EndOfFrame();
        rt.Store.FlushIfDirty();
        rt.Settings.FlushIfDirty();
    }
}
