using System.Collections;
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Sequences;
using Treadfire.Engine.Tweens;

namespace Treadfire.Benchmarks;

/// A busy battlefield without physics or drawing: 1,000 entities with two behaviours each; every
/// tenth runs a timed sequence, every tenth a tween, every fiftieth a repeating delayed call.
public static class FrameLoopFixture
{
    public const int EntityCount = 1000;

    public static HeadlessHost Build()
    {
        var runtime = new Runtime(new RuntimeOptions { Log = Log.Silent, Seed = 1, Offline = true });
        runtime.Scenes.AddToBuild("bench", scene =>
        {
            for (int i = 0; i < EntityCount; i++)
            {
                var e = scene.CreateEntity("Unit" + i);
                e.Tag = i % 2 == 0 ? "Enemy" : "Prop";
                e.Transform.LocalPosition = new Vector3(i % 40, 0f, i / 40);
                e.AddComponent<Drifter>();
                var pulse = e.AddComponent<Pulser>();
                pulse.RunsSequence = i % 10 == 0;
                pulse.RunsTween = i % 10 == 5;
                pulse.RunsInvoke = i % 50 == 7;
            }
        });
        runtime.Scenes.LoadImmediately(0);
        return new HeadlessHost(runtime);
    }

    /// Moves a little every physics step and turns every frame.
    public sealed class Drifter : Behaviour
    {
        private float _phase;

        protected internal override void FixedUpdate() => _phase += Time.DeltaTime;

        protected internal override void Update()
        {
            Transform.LocalPosition += new Vector3(MathF.Sin(_phase), 0f, MathF.Cos(_phase)) * (0.1f * Time.DeltaTime);
            Transform.Rotate(Vector3.UnitY, 30f * Time.DeltaTime);
        }
    }

    /// Blinks through a sequence, a tween or a repeating delayed call, as pickups and warnings do.
    public sealed class Pulser : Behaviour
    {
        private static readonly WaitForSeconds Beat = new(0.25f);
        public bool RunsSequence;
        public bool RunsTween;
        public bool RunsInvoke;
        public float Glow;
        public int Beats;

        protected override void Start()
        {
            if (RunsSequence) StartCoroutine(Blink());
            if (RunsTween)
                Runtime.Tweens.To(() => Glow, v => Glow = v, 1f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
            if (RunsInvoke) InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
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
            }
        }
    }
}
