/*
 * Checks that the physics engine is repeatable by building one busy scene twice and demanding
 * exactly the same outcome. Run makes a fresh fixture each time, so the two scenes share only the
 * fixed seed; it draws start values from that runtime's own random source, plays 150 steps and
 * returns final positions with the list of contact begins. The test then compares both results
 * with no tolerance.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;

namespace Treadfire.Engine.Tests.Physics;

public class DeterminismTests
{
    private sealed class EventTap : Behaviour
    {
        public List<string> Events = null!;
        protected internal override void OnCollisionEnter(Collision c) => Events.Add($"{Entity.Name}>{c.Entity.Name}");
    }

    // A pile of crates, tanks and bouncing shells in a walled yard; returns every final pose and the
    // order of every contact begin.
    private static (List<Vector3> poses, List<string> events) Run()
    {
        // The seed fixes the draws below, but their order matters too: an extra or moved rng call
        // shifts every later start value.
        var f = new PhysicsFixture(seed: 7);
        var rng = f.Runtime.Random;
        var events = new List<string>();
        f.StaticBox("ground", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));
        for (int i = 0; i < 4; i++)
        {
            var a = i * MathF.PI / 2f;
            var wall = f.StaticBox($"wall{i}", new Vector3(MathF.Cos(a) * 8f, 1f, MathF.Sin(a) * 8f),
                i % 2 == 0 ? new Vector3(0.3f, 2f, 16f) : new Vector3(16f, 2f, 0.3f));
            // All taps add to one list, so it also records the order of events between different
            // bodies.
            wall.Entity.AddComponent<EventTap>().Events = events;
        }
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            var crate = f.Entity($"crate{i}", new Vector3(rng.Range(-6f, 6f), rng.Range(0.5f, 4f), rng.Range(-6f, 6f)));
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
            crate.AddComponent<EventTap>().Events = events;
            bodies.Add(crate.AddComponent<Rigidbody>());
        }
        for (int i = 0; i < 10; i++)
        {
            var shell = f.Ball($"shell{i}", new Vector3(rng.Range(-6f, 6f), 0.5f, rng.Range(-6f, 6f)), 0.08f, 1f, 0f);
            shell.UseGravity = false;
            var a = rng.Range(0f, MathF.Tau);
            shell.Velocity = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * rng.Range(10f, 30f);
            shell.Entity.AddComponent<EventTap>().Events = events;
            bodies.Add(shell);
        }
        var tanks = new List<Rigidbody>();
        for (int i = 0; i < 3; i++) tanks.Add(f.Tank($"tank{i}", new Vector3(-5f + i * 5f, 0.5f, 0f), new Vector3(1.5f, 1f, 2f)));
        bodies.AddRange(tanks);
        f.Steps(150, step =>
        {
            for (int i = 0; i < tanks.Count; i++)
            {
                // Both velocities are written again before each step, so contacts cannot slow the
                // tanks for long. The turn rates come out as -0.8, 0 and 0.8.
                tanks[i].Velocity = Vector3.Transform(new Vector3(0f, 0f, 3f), tanks[i].Rotation);
                tanks[i].AngularVelocity = new Vector3(0f, 0.8f * (i - 1), 0f);
            }
        });
        return (bodies.Select(b => b.Transform.Position).ToList(), events);
    }

    [Fact]
    public void The_same_scenario_run_twice_ends_in_identical_positions_and_event_order()
    {
        var first = Run();
        var second = Run();
        // Without contacts, two empty lists would match and the order check would prove nothing.
        Assert.NotEmpty(first.events);
        Assert.Equal(first.poses, second.poses);
        Assert.Equal(first.events, second.events);
    }
}
