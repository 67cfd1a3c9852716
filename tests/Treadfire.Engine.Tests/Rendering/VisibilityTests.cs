/*
 * Tests which mesh renderers count as on screen, and which renderers and camera the runtime's
 * Rendering world lists. Each test builds its scene through RenderFixture, changes transforms or
 * flags, and steps the host, because visibility is judged when a frame is drawn. List membership
 * and the choice of main camera are read straight after a change in some tests, without a step
 * between.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.Tests.Rendering;

public class VisibilityTests
{
    /// <summary>
    /// The right edge follows from the view: at z = 10 the half height is 10 * tan(30) = 5.77, and
    /// times 16/9 that is 10.26. A cube of size 1 at x = 10.5 starts at 10.0 and is in; at x = 12
    /// it starts at 11.5 and is out. The cube of size 70 at x = 40 reaches back to x = 5, so
    /// testing its centre alone would wrongly reject it.
    /// </summary>
    public static TheoryData<float, float, float, float, bool> Placements => new()
    {
        // position, cube size, expected on screen (camera at the origin looking +Z, 60 degrees, 16:9)
        { 0f, 0f, 10f, 1f, true },
        { 0f, 0f, -10f, 1f, false },          // behind
        { 40f, 0f, 10f, 1f, false },          // far to the right
        { -40f, 0f, 10f, 1f, false },         // far to the left
        { 0f, 30f, 10f, 1f, false },          // above
        { 0f, 0f, 2000f, 1f, false },         // beyond the far plane
        { 10.5f, 0f, 10f, 1f, true },         // poking in at the right edge (the edge is at x = 10.26)
        { 12f, 0f, 10f, 1f, false },          // just past it
        { 40f, 0f, 10f, 70f, true },          // off centre but big enough to reach in
        { 0f, 0f, 0.1f, 0.1f, false },        // closer than the near plane
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_renderer_is_on_screen_when_its_bounds_touch_the_view(float x, float y, float z, float size, bool expected)
    {
        MeshRenderer cube = null!;
        var f = new RenderFixture(scene => cube = RenderFixture.Cube(scene, new Vector3(x, y, z), size));
        // IsVisible holds the result of the last drawn frame, so one frame must pass before it
        // means anything.
        f.Host.Step();
        Assert.Equal(expected, cube.IsVisible);
    }

    [Fact]
    public void Visibility_follows_the_camera_and_the_enabled_flag()
    {
        MeshRenderer cube = null!;
        var f = new RenderFixture(scene => cube = RenderFixture.Cube(scene, new Vector3(0, 0, 10)));
        f.Host.Step();
        Assert.True(cube.IsVisible);
        Assert.Equal(1, f.Runtime.Rendering.VisibleMeshCount);

        // Half a turn about the vertical axis makes the camera look along -Z, away from the cube
        // at z = 10.
        f.Camera.Transform.Rotation = MathUtil.Yaw(180f);
        f.Host.Step();
        Assert.False(cube.IsVisible);

        // The camera is turned back in the same frame as the cube is disabled, so only the flag
        // can explain why the cube is not visible.
        f.Camera.Transform.Rotation = Quaternion.Identity;
        cube.Enabled = false;
        f.Host.Step();
        Assert.False(cube.IsVisible);
        Assert.Empty(f.Runtime.Rendering.MeshRenderers);

        cube.Enabled = true;
        f.Host.Step();
        Assert.True(cube.IsVisible);

        // Without any camera nothing is on screen.
        f.Camera.Enabled = false;
        f.Host.Step();
        Assert.Null(f.Runtime.Rendering.MainCamera);
        Assert.False(cube.IsVisible);
    }

    [Fact]
    public void A_renderer_switched_on_during_a_frame_is_judged_only_when_that_frame_is_drawn()
    {
        var f = new RenderFixture(_ => { });
        f.Host.Step();
        // Added between two frames, after the first has been drawn. IsVisible is false both for
        // "off screen" and for "not judged yet"; IsVisibilityKnown tells the two apart.
        var cube = RenderFixture.Cube(f.Runtime.ActiveScene, new Vector3(0, 0, 10));
        // Not off screen: not looked at yet.
        Assert.False(cube.IsVisible);
        Assert.False(cube.IsVisibilityKnown);
        f.Host.Step();
        Assert.True(cube.IsVisibilityKnown);
        Assert.True(cube.IsVisible);

        // Disabling drops the earlier result at once, without a step, and enabling does not bring
        // it back: the next frame has to judge the renderer again.
        cube.Enabled = false;
        Assert.False(cube.IsVisibilityKnown);
        cube.Enabled = true;
        Assert.False(cube.IsVisibilityKnown);
        f.Host.Step();
        Assert.True(cube.IsVisibilityKnown);

        // Judged without a camera too: known to be off screen.
        f.Camera.Enabled = false;
        f.Host.Step();
        Assert.True(cube.IsVisibilityKnown);
        Assert.False(cube.IsVisible);
    }

    [Fact]
    public void A_child_part_is_tested_where_its_parent_puts_it()
    {
        MeshRenderer part = null!;
        Entity tank = null!;
        var f = new RenderFixture(scene =>
        {
            tank = scene.CreateEntity("Tank");
            tank.Transform.Position = new Vector3(0, 0, 10);
            var child = scene.CreateEntity("Turret", tank.Transform);
            // Local to the tank, so the turret starts at (0, 1, 10) in the world. Moving only the
            // tank to z = -10 takes it behind the camera.
            child.Transform.LocalPosition = new Vector3(0, 1, 0);
            part = child.AddComponent<MeshRenderer>();
        });
        f.Host.Step();
        Assert.True(part.IsVisible);
        tank.Transform.Position = new Vector3(0, 0, -10);
        f.Host.Step();
        Assert.False(part.IsVisible);
        // Deactivating the parent also takes the child's renderer out of the render list, though
        // the child itself was not touched.
        tank.SetActive(false);
        f.Host.Step();
        Assert.False(part.IsVisible);
        Assert.Empty(f.Runtime.Rendering.MeshRenderers);
    }

    [Fact]
    public void The_render_lists_stay_consistent_as_renderers_come_and_go()
    {
        var cubes = new List<MeshRenderer>();
        var f = new RenderFixture(scene =>
        {
            for (int i = 0; i < 6; i++) cubes.Add(RenderFixture.Cube(scene, new Vector3(i, 0, 10)));
        });
        var world = f.Runtime.Rendering;
        Assert.Equal(6, world.MeshRenderers.Count);
        // Takes out entries 0, 1 and 3 by two routes, disabling and destroying, which leaves 2, 4
        // and 5. The indexes are sorted before comparing, so the test does not depend on the order
        // of the list.
        cubes[1].Enabled = false;
        f.Runtime.ActiveScene.Destroy(cubes[3].Entity);
        cubes[0].Enabled = false;
        f.Host.Step();
        Assert.Equal(3, world.MeshRenderers.Count);
        Assert.Equal(new[] { 2, 4, 5 }, world.MeshRenderers.Select(c => cubes.IndexOf(c)).Order().ToArray());
        cubes[1].Enabled = true;
        cubes[0].Enabled = true;
        // Checked without a step: enabling registers a renderer at once. The distinct count would
        // fall below 5 if one had been entered twice in place of another.
        Assert.Equal(5, world.MeshRenderers.Count);
        Assert.Equal(5, world.MeshRenderers.Distinct().Count());

        // Loading another scene empties the lists.
        f.Runtime.Scenes.AddExtra("empty", _ => { });
        f.Runtime.Scenes.LoadImmediately("empty");
        Assert.Empty(world.MeshRenderers);
        Assert.Null(world.MainCamera);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first()
    {
        Camera other = null!;
        var f = new RenderFixture(scene => other = scene.CreateEntity("Other").AddComponent<Camera>());
        Assert.Same(f.Camera, f.Runtime.Rendering.MainCamera);
        // With its tag gone the fixture's camera is still chosen, because it was created before
        // the other one. Tagging the other then overrides that order, and both changes take effect
        // without a step.
        f.Camera.Entity.Tag = "Untagged";
        Assert.Same(f.Camera, f.Runtime.Rendering.MainCamera);
        other.Entity.Tag = "MainCamera";
        Assert.Same(other, f.Runtime.Rendering.MainCamera);
    }
}
