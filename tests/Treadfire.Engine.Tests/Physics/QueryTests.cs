/*
 * Checks the questions a game can ask of the physics world: single rays, rays that list all hits,
 * sphere overlaps and collider bounds. Many tests share Corridor, a row of three unit boxes on
 * different layers along +X, whose near faces at 2.5, 5.5 and 8.5 give the expected distances.
 * Others build a single shape and compare the answer with its geometry worked out by hand. The
 * last test repeats the queries with reused lists and demands that they allocate nothing.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Testing;

namespace Treadfire.Engine.Tests.Physics;

[Collection(AllocationCollection.Name)]
public class QueryTests
{
    // Along +X from the origin: an enemy at 3, an obstacle at 6, a far wall on Default at 9.
    private static PhysicsFixture Corridor()
    {
        var f = new PhysicsFixture();
        f.StaticBox("enemy", new Vector3(3f, 0f, 0f), new Vector3(1f, 1f, 1f), TestLayers.Enemy);
        f.StaticBox("obstacle", new Vector3(6f, 0f, 0f), new Vector3(1f, 1f, 1f), TestLayers.Obstacle);
        f.StaticBox("far", new Vector3(9f, 0f, 0f), new Vector3(1f, 1f, 1f));
        return f;
    }

    [Theory]
    [InlineData(new[] { "Enemy", "Obstacle", "Default" }, "enemy", 2.5f)]
    [InlineData(new[] { "Obstacle", "Default" }, "obstacle", 5.5f)]
    [InlineData(new[] { "Default" }, "far", 8.5f)]
    [InlineData(new[] { "Player" }, null, 0f)]
    public void A_mask_that_skips_a_layer_lets_the_ray_through_to_the_next_collider(string[] layers, string? expected, float distance)
    {
        var f = Corridor();
        var hitSomething = f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, float.PositiveInfinity, Layers.GetMask(layers));
        Assert.Equal(expected is not null, hitSomething);
        // On a miss there is no hit to inspect, so the distance of 0 in that data row is never
        // used.
        if (expected is null) return;
        Assert.Equal(expected, hit.Entity.Name);
        Assert.Equal(distance, hit.Distance, 1e-3f);
        Assert.Equal(new Vector3(distance, 0f, 0f), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 1e-3f);
        Assert.Null(hit.Rigidbody);
    }

    /// <summary>
    /// The nearest face is at 2.5, so 2.4 stops just short of it and 2.6 just reaches it.
    /// </summary>
    [Theory]
    [InlineData(2.4f, false)]
    [InlineData(2.6f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void Maximum_distance_bounds_the_ray(float max, bool hits) =>
        Assert.Equal(hits, Corridor().Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _, max));

    [Fact]
    public void Ray_cast_all_lists_every_hit_nearest_first_and_skips_disabled_colliders()
    {
        var f = Corridor();
        var hits = new List<RaycastHit>();
        // The direction has length 2 on purpose: the ray must still find all three boxes in order.
        Assert.Equal(3, f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX * 2f, hits));
        Assert.Equal(new[] { "enemy", "obstacle", "far" }, hits.Select(h => h.Entity.Name).ToArray());

        f.Scene.FindByName("obstacle")!.GetComponent<BoxCollider>()!.Enabled = false;
        // The list still holds three hits from the call above, so this also checks that old
        // results are cleared.
        Assert.Equal(2, f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits));
        Assert.Equal(new[] { "enemy", "far" }, hits.Select(h => h.Entity.Name).ToArray());
        // Switching off the whole entity must hide its collider just as disabling the collider
        // does, and without a physics step in between.
        f.Scene.FindByName("enemy")!.SetActive(false);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var first));
        Assert.Equal("far", first.Entity.Name);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it_and_ignore_raycast_is_skipped_by_default()
    {
        var f = Corridor();
        Assert.True(f.Physics.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitX, out var hit));
        Assert.Equal("obstacle", hit.Entity.Name);

        f.Scene.FindByName("obstacle")!.Layer = Layers.IgnoreRaycast;
        // Starting at 3.6, just past the enemy's far face at 3.5, leaves the obstacle as the first
        // box ahead, so only its layer decides the result.
        Assert.True(f.Physics.Raycast(new Vector3(3.6f, 0f, 0f), Vector3.UnitX, out hit));
        Assert.Equal("far", hit.Entity.Name);
        Assert.True(f.Physics.Raycast(new Vector3(3.6f, 0f, 0f), Vector3.UnitX, out hit, 100f, Layers.AllLayers));
        Assert.Equal("obstacle", hit.Entity.Name);
    }

    [Fact]
    public void Sphere_overlap_tests_the_real_shape_of_a_rotated_box()
    {
        var f = new PhysicsFixture();
        var box = f.StaticBox("diamond", Vector3.Zero, new Vector3(2f, 2f, 2f));
        // Turning a box with half size 1 by 45 degrees puts its corners on the axes at sqrt2,
        // about 1.41, while its height stays the same.
        box.Transform.Rotation = MathUtil.Yaw(45f);
        var b = box.Bounds;
        Assert.Equal(MathF.Sqrt(2f), b.Extents.X, 1e-4f);
        Assert.Equal(1f, b.Extents.Y, 1e-4f);
        // The box was turned after its collider was made, so the new pose is passed to the physics
        // side before the overlap queries.
        f.Physics.SyncTransforms();

        var results = new List<Collider>();
        // Near the diamond's corner on +X: inside the real box.
        Assert.Equal(1, f.Physics.OverlapSphere(new Vector3(1.6f, 0f, 0f), 0.25f, results));
        Assert.Same(box, results[0]);
        // Near the corner of its bounding box: bounding boxes overlap, the box itself is far away.
        var probe = new Vector3(1.2f, 0f, 1.2f);
        Assert.True(b.Intersects(new Bounds(probe, new Vector3(0.3f))));
        // The box's slanted face lies where x + z = 1.41. The probe's sum is 2.4, so it is (2.4 -
        // 1.41) / sqrt2, about 0.70, away, more than the radius of 0.3.
        Assert.Equal(0, f.Physics.OverlapSphere(probe, 0.3f, results));
        Assert.Empty(results);
        // The layer mask applies too.
        Assert.Equal(0, f.Physics.OverlapSphere(new Vector3(1.6f, 0f, 0f), 0.25f, results, Layers.GetMask("Enemy")));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    public void Bounds_follow_shape_centre_offset_and_scale(string kind)
    {
        var f = new PhysicsFixture();
        var e = f.Entity(kind, new Vector3(1f, 2f, 3f));
        e.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Collider c = kind switch
        {
            "box" => e.AddComponent<BoxCollider>(),
            "sphere" => e.AddComponent<SphereCollider>(),
            "capsule" => e.AddComponent<CapsuleCollider>(),
            _ => e.AddComponent<CylinderCollider>(),
        };
        c.Center = new Vector3(0f, 0.5f, 0f);
        var expected = kind switch
        {
            "box" => new Vector3(1f, 1f, 1f),       // unit box x2
            "sphere" => new Vector3(1f, 1f, 1f),    // radius 0.5 x2
            "capsule" => new Vector3(1f, 2f, 1f),   // radius 0.5, height 2, x2
            _ => new Vector3(1f, 1f, 1f),           // radius 0.5, height 1, x2
        };
        // The offset is scaled with the entity: 0.5 x 2 = 1 is added to the height of 2, giving 3.
        Assert.Equal(new Vector3(1f, 3f, 3f), c.Bounds.Center);
        Assert.True(Vector3.Distance(expected, c.Bounds.Extents) < 1e-4f, $"{c.Bounds.Extents}");
        // And the physics shape agrees: a ray from above meets the top of the bounds.
        Assert.True(f.Physics.Raycast(new Vector3(1f, 10f, 3f), -Vector3.UnitY, out var hit));
        // The top is at 4 for most shapes and at 5 for the capsule, whose half height is 2.
        Assert.Equal(c.Bounds.Max.Y, hit.Point.Y, 0.01f);
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        var f = Corridor();
        // Room for eight is more than the three boxes can fill, so the lists never grow while
        // being measured.
        var hits = new List<RaycastHit>(8);
        var found = new List<Collider>(8);
        // The mask is worked out up front, so that making it cannot count as an allocation by a
        // query.
        var obstacles = Layers.MaskOf(TestLayers.Obstacle);
        void Run()
        {
            f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f, obstacles);
            f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _);
            f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits);
            // This sphere spans 2.5 to 6.5 along X and touches the enemy and the obstacle, so the
            // path that fills the list is measured too.
            f.Physics.OverlapSphere(new Vector3(4.5f, 0f, 0f), 2f, found);
        }
        // Warm-up calls let one-time costs of the first queries happen before measuring starts.
        for (int i = 0; i < 10; i++) Run();
        var allocated = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 100; i++) Run();
        });
        Assert.True(allocated.Least == 0, allocated.ToString());
    }
}
