/*
 * Fills a scene with 200 entities carrying two behaviours each, runs it until it settles and then
 * measures the bytes that further frames allocate. Drifter works in the fixed and the per-frame
 * update, while Pulser starts one kind of repeating work chosen by Kind. Setup and the first 120
 * frames come before the measurement, so one-time costs such as starting coroutines and tweens
 * stay out of it.
 */
using System.Collections;
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Engine.Sequences;
using Treadfire.Engine.Tweens;
using Treadfire.Testing;

namespace Treadfire.Engine.Tests.Hosting;

/// The frame loop in its steady state must not allocate: behaviours, timed sequences, delayed calls,
/// tweens, scripted input and the key store's end-of-frame check all run every frame here.
[Collection(AllocationCollection.Name)]
public sealed class FrameAllocationTests
{
    private sealed class Drifter : Behaviour
    {
        private float _phase;
        protected internal override void FixedUpdate() => _phase += Time.DeltaTime;

        protected internal override void Update()
        {
            Transform.LocalPosition += new Vector3(MathF.Sin(_phase), 0f, 0f) * Time.DeltaTime;
            Transform.Rotate(Vector3.UnitY, 30f * Time.DeltaTime);
            if (Input.GetKey(Key.W)) _phase += 0.01f;
        }
    }

    private sealed class Pulser : Behaviour
    {
        /// <summary>
        /// Both waits are made once and shared, since a new one at each yield would itself allocate
        /// inside the measured frames.
        /// </summary>
        private static readonly WaitForSeconds Beat = new(0.25f);
        private static readonly WaitForSecondsRealtime RealBeat = new(0.1f);
        public int Kind;
        public float Glow;
        public int Beats;

        protected override void Start()
        {
            // Kind 4 matches no case, so a fifth of the entities run only the per-frame updates.
            switch (Kind)
            {
                case 0: StartCoroutine(Blink()); break;
                case 1: Runtime.Tweens.To(() => Glow, v => Glow = v, 1f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetTarget(this); break;
                case 2: InvokeRepeating(nameof(Tick), 0.1f, 0.1f); break;
                case 3: Runtime.Tweens.Rotate(Transform, Vector3.UnitY, 360f, 3f).SetEase(Ease.Linear).SetLoops(-1); break;
            }
        }

        protected internal override void LateUpdate() => Glow *= 0.999f;

        private void Tick() => Beats++;

        private IEnumerator Blink()
        {
            while (true)
            {
                Beats++;
                yield return Beat;
                yield return null;
                yield return RealBeat;
            }
        }
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        var runtime = new Runtime(new RuntimeOptions { Log = new RecordingLog(), Seed = 1, Offline = true });
        runtime.Scenes.AddToBuild("fixture", scene =>
        {
            for (int i = 0; i < 200; i++)
            {
                var e = scene.CreateEntity("Unit" + i);
                e.AddComponent<Drifter>();
                // Kind is assigned after AddComponent returns and read in Start, so this relies on
                // Start running later than the add.
                e.AddComponent<Pulser>().Kind = i % 5;
            }
        });
        runtime.Scenes.LoadImmediately(0);
        var script = new System.Text.StringBuilder();
        // The script covers 20 seconds; the 720 frames take 12 at 60 a second, so input keeps
        // arriving during the measurement.
        for (int s = 0; s < 20; s++) script.Append($"{s}.0 keydown W\n{s}.5 keyup W\n{s}.2 tap 100 100\n");
        var host = new HeadlessHost(runtime, ScriptedInput.Parse(script.ToString()));
        runtime.Store.SetInt("money", 1);
        host.Step(120);

        var allocated = SteadyAllocation.Measure(() => host.Step(300));

        Assert.True(allocated.Least == 0, allocated.ToString());
        // 120 warm-up frames and two measured passes of 300 make 720.
        Assert.Equal(720, runtime.Time.FrameCount);
    }
}
