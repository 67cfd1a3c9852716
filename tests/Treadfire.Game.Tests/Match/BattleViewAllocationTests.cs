/*
 * Measures what running battle frames allocate while several view features are busy at once, and
 * demands zero. The test arranges the scene by hand, runs warm-up frames, checks that a marker
 * really shows, then gives the same frame loop to the measuring helper.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Cameras;
using Treadfire.Game.Combat;
using Treadfire.Game.Enemies;
using Treadfire.Testing;

namespace Treadfire.Game.Tests.Match;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps their
/// measurements apart.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class BattleViewAllocationTests
{
    [Fact]
    public void Steady_battle_frames_with_markers_faded_walls_floating_labels_and_hit_feedback_allocate_nothing()
    {
        var b = new BattleFixture();
        var enemy = b.Scene.FindObjectOfType<EnemyAI>()!;
        enemy.canFire = false;
        b.FirstTap();
        b.StepSeconds(1f);

        // The enemy out of sight (a marker), a wall in the way (fading), hits landing now and then.
        var camera = b.Runtime.Rendering.MainCamera!;
        var tank = b.Gameplay.player!;
        var body = enemy.GetComponent<Engine.Physics.Rigidbody>();
        b.Gameplay.camFollow!.SetZoom(1f); // the close view, so the yard's edge lies out of sight
        var aside = tank.Transform.Position + camera.Transform.Right * 10f;
        body?.MovePosition(aside);
        enemy.Transform.Position = aside;
        var block = b.Scene.CreateEntity("Wall-test");
        block.Transform.Position = Vector3.Lerp(tank.Transform.Position, camera.Transform.Position, 0.4f);
        block.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(4f, 1f, 1f);
        b.Scene.CreateEntity("Concrete", block.Transform).AddComponent<MeshRenderer>();
        block.AddComponent<SeeThroughWall>();
        var tankController = tank.GetComponent<Game.Tank.TankController>()!;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Hits land at i = 0, 40, 80 and 120, so a measured run of 150 frames holds four
                // and the warm-up of 120 holds three.
                if (i % 40 == 0) Damage.Land(b.Scene, tankController, 0.01f, aside);
                b.Host.Step();
            }
        }
        Frames(120);
        // Proves the marker is on screen; without it the measurement could pass on frames that
        // draw no marker.
        Assert.Equal(1, b.Hud.GetComponentInChildren<Game.Match.EnemyMarkers>()!.VisibleCount);

        var allocated = SteadyAllocation.Measure(() => Frames(150));
        Assert.True(allocated.Least == 0, allocated.ToString());
    }
}
