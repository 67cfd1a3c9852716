/*
 * Builds a walled arena of static boxes, steered tank bodies and fast shells, then measures one
 * physics step over it. Setup creates the bodies in a fixed order from one seeded generator, keeps
 * the tanks and shells in lists, and runs 100 steps before measuring starts. Step calls Drive,
 * which overwrites the tanks' velocities and refires spent shells, and then advances the physics.
 * The lists, generator and frame counter carry over, so each step continues the battle the
 * previous one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;

namespace Treadfire.Benchmarks;

/// One physics step of a busy battle: 60 tank-like bodies driving and turning, 200 static walls and
/// crates, 300 small fast bouncing shells (radius 0.08, 10-30 units per second, a third of them lobbed
/// under gravity). Reports time and bytes allocated per step; the adapter itself must add nothing.
/// <see cref="SweepShells"/> off gives the plain sub-stepping of the whole world, for comparison.
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 25)]
public class PhysicsStepBenchmark
{
    private const float Arena = 45f;
    private Runtime _runtime = null!;
    private readonly List<Rigidbody> _tanks = new();
    private readonly List<Rigidbody> _shells = new();
    private GameRandom _random = null!;
    private int _frame;

    /// <summary>
    /// BenchmarkDotNet assigns this before Setup and runs Setup afresh for the other value, so both
    /// variants build their world from the same seed.
    /// </summary>
    [Params(true, false)]
    public bool SweepShells { get; set; } = true;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 42, Log = Log.Silent });
        _runtime.Physics.SweepFastSpheres = SweepShells;
        _random = _runtime.Random;
        var scene = _runtime.ActiveScene;
        var wall = new PhysicsMaterial(0f, 0f);

        Box(scene, new Vector3(0f, -0.5f, 0f), new Vector3(110f, 1f, 110f), wall);
        Box(scene, new Vector3(51f, 2f, 0f), new Vector3(2f, 4f, 104f), wall);
        Box(scene, new Vector3(-51f, 2f, 0f), new Vector3(2f, 4f, 104f), wall);
        Box(scene, new Vector3(0f, 2f, 51f), new Vector3(104f, 4f, 2f), wall);
        Box(scene, new Vector3(0f, 2f, -51f), new Vector3(104f, 4f, 2f), wall);
        // Starts at 5 because the floor and four outer walls above already count towards the 200
        // statics.
        for (int i = 5; i < 200; i++)
        {
            var p = new Vector3(_random.Range(-Arena, Arena), 0f, _random.Range(-Arena, Arena));
            if (i % 2 == 0)
            {
                var len = _random.Range(3f, 10f);
                // Multiples of 4 run along X and the other even numbers along Z: i = 8 gives (len,
                // 2, 0.3), i = 6 gives (0.3, 2, len).
                var size = i % 4 == 0 ? new Vector3(len, 2f, 0.3f) : new Vector3(0.3f, 2f, len);
                Box(scene, p + new Vector3(0f, 1f, 0f), size, wall);
            }
            else Box(scene, p + new Vector3(0f, 0.5f, 0f), Vector3.One, wall);
        }

        for (int i = 0; i < 60; i++)
        {
            var e = scene.CreateEntity($"tank{i}");
            // The floor's top is at 0 and the box is 1 high, so a centre at 0.55 starts 0.05 clear
            // of it.
            e.Transform.Position = new Vector3(_random.Range(-Arena, Arena), 0.55f, _random.Range(-Arena, Arena));
            e.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 3f);
            var rb = e.AddComponent<Rigidbody>();
            rb.TankLike = true;
            rb.Mass = 20f;
            _tanks.Add(rb);
        }

        for (int i = 0; i < 300; i++)
        {
            var e = scene.CreateEntity($"shell{i}");
            e.Transform.Position = new Vector3(_random.Range(-Arena, Arena), _random.Range(0.5f, 1.5f), _random.Range(-Arena, Arena));
            var s = e.AddComponent<SphereCollider>();
            s.Radius = 0.08f;
            s.Material = new PhysicsMaterial(1f, 0f);
            var rb = e.AddComponent<Rigidbody>();
            rb.UseGravity = i % 3 == 0;
            rb.AngularDrag = 0f;
            // UseGravity must be set first, since it decides whether the shell gets an upward
            // speed.
            rb.Velocity = ShellVelocity(rb.UseGravity);
            _shells.Add(rb);
        }

        // Settle and warm the caches so the measured steps are steady-state ones.
        for (int i = 0; i < 100; i++) Step();
    }

    private static void Box(Scene scene, Vector3 position, Vector3 size, PhysicsMaterial material)
    {
        var e = scene.CreateEntity("static");
        e.Transform.Position = position;
        var b = e.AddComponent<BoxCollider>();
        b.Size = size;
        b.Material = material;
    }

    private Vector3 ShellVelocity(bool lobbed)
    {
        var a = _random.Range(0f, MathF.Tau);
        var speed = _random.Range(10f, 30f);
        return new Vector3(MathF.Cos(a) * speed, lobbed ? _random.Range(5f, 10f) : 0f, MathF.Sin(a) * speed);
    }

    /// What the game does around a step: tanks are steered, spent shells are fired again.
    private void Drive()
    {
        _frame++;
        for (int i = 0; i < _tanks.Count; i++)
        {
            var t = _tanks[i];
            // Neighbouring tanks start 0.7 radians apart and circle in opposite senses: at frame
            // 100 tank 0 is at -1 radian, tank 1 at 0.7 + 1 = 1.7.
            var a = i * 0.7f + _frame * 0.01f * ((i % 2) * 2 - 1);
            t.Velocity = new Vector3(MathF.Cos(a) * 5f, 0f, MathF.Sin(a) * 5f);
            t.AngularVelocity = new Vector3(0f, 0.5f, 0f);
        }
        for (int i = 0; i < _shells.Count; i++)
        {
            var s = _shells[i];
            var p = s.Position;
            var v = s.Velocity;
            // Spent means past the walls' inner faces at 50, out of the height range, or slower
            // than 5 (25 squared). A refired shell starts at height 1 with at least speed 10, so
            // it does not meet these tests again at once.
            if (MathF.Abs(p.X) > 50f || MathF.Abs(p.Z) > 50f || p.Y < 0f || p.Y > 30f || v.LengthSquared() < 25f
                || (s.UseGravity && p.Y < 0.2f))
            {
                s.Transform.Position = new Vector3(_random.Range(-Arena, Arena), 1f, _random.Range(-Arena, Arena));
                s.Velocity = ShellVelocity(s.UseGravity);
            }
        }
    }

    [Benchmark(Description = "physics step: 60 tanks, 200 statics, 300 shells")]
    public void Step()
    {
        Drive();
        // At 30 units per second a shell covers 0.6 in this step, twice the 0.3 thickness of the
        // thin walls and well over its own 0.16 diameter.
        _runtime.Physics.Step(0.02f);
    }
}
