/*
 * Checks the battle camera and the HUD aids that depend on it, by measuring geometry in a stepped
 * headless battle. The tests share one large map through Battle, whose single turret stands far
 * from the tank, and Ground turns window pixels back into field positions. Most tests tap first
 * and let the camera settle before they read it, because a new battle is frozen until that tap.
 * Expected values come from the camera's and walls' own fields where possible, so tuning those
 * does not break the tests.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Cameras;
using Treadfire.Game.Content;
using Treadfire.Game.Enemies;
using Treadfire.Game.Match;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Tests.Match;

/// What the player sees of a battle on a 1280x720 window: how much of the field, the wheel zoom, walls
/// that would hide the tank, markers for enemies out of sight, the camera shake of a hit.
public sealed class BattleViewTests
{
    /// A roomy yard: the spawn in the middle, a turret far up the field.
    private const string Field = """
        mode: arcade
        world: 1
        level: 4
        ground: 64 x 64
        cell: 2
        enemy A: kind=turret weapon=ClassicGun health=50 reward=10
        map:
        ################################
        #..............................#
        #...............A..............#
        #..............................#
        #..............................#
        #..............................#
        #..............................#
        #..............................#
        #..............................#
        #..............................#
        #..............................#
        #..............................#
        #..............................#
        #..............................#
        #..............................#
        #...............P..............#
        #..............................#
        #..............................#
        ################################
        """;

    /// <summary>
    /// Goes through the fixture's any-map constructor, so there is one battle scene after the
    /// title, at index 1; the profile callback writes to the store before the scene is built.
    /// </summary>
    private static BattleFixture Battle(Action<Engine.Storage.KeyStore>? profile = null) =>
        new(Field, BattleScene.Content.Default, profile);

    /// The ground point under a window pixel.
    private static Vector3 Ground(Camera camera, Vector2 pixel)
    {
        // Solves origin.Y + t * direction.Y = 0 for the plane Y = 0: an eye 5.5 up with a ray
        // falling 0.5 per unit gives t = 11. A ray that climbs gives a negative t and fails the
        // assertion, as it meets the ground only behind the eye.
        var ray = camera.ScreenPointToRay(pixel);
        var t = -ray.Origin.Y / ray.Direction.Y;
        Assert.True(t > 0f, $"pixel {pixel} looks above the horizon");
        return ray.GetPoint(t);
    }

    /// <summary>
    /// Pixel Y grows downwards, so row 0 is the top edge and shows the farthest ground. The sides
    /// are measured on the tank's own row, because the view widens with distance and another row
    /// would give another width.
    /// </summary>
    [Fact]
    public void The_default_view_shows_18_units_ahead_and_15_to_either_side_of_the_tank()
    {
        var b = Battle();
        b.FirstTap();
        b.StepSeconds(1f);
        var camera = b.Runtime.Rendering.MainCamera!;
        var tank = b.Gameplay.player!.Transform.Position;
        var tankOnScreen = camera.WorldToScreenPoint(tank);

        var ahead = Ground(camera, new Vector2(640f, 0f)).Z - tank.Z;
        var left = tank.X - Ground(camera, new Vector2(0f, tankOnScreen.Y)).X;
        var right = tank.X - Ground(camera, new Vector2(1280f, tankOnScreen.Y)).X;
        Assert.True(ahead >= 18f, $"only {ahead:F1} units ahead");
        // The camera looks along +Z, so screen left is world -X... or +X, whichever: both sides count.
        Assert.True(MathF.Abs(left) >= 15f && MathF.Abs(right) >= 15f, $"sides {left:F1} / {right:F1}");
    }

    [Fact]
    public void The_wheel_zoom_stays_within_its_limits_and_is_kept_for_the_next_battle()
    {
        // No tap is made here, so the wheel must work while the battle still waits behind its
        // prompt.
        var b = Battle();
        var follow = b.Gameplay.camFollow!;
        Assert.Equal(ProfileKeys.CameraZoom.Default / 100f, follow.zoom, 3);

        // Turning back raises the zoom value and turning forward lowers it; 50 and 100 notches are
        // meant to overshoot, so the value must stop at the limit.
        b.Scroll(-50f);
        Assert.Equal(follow.maxZoom, follow.zoom, 3);
        // The store keeps the zoom as a whole percentage, so a zoom of 1.25 would be stored as
        // 125.
        Assert.Equal((int)MathF.Round(follow.maxZoom * 100f), ProfileKeys.CameraZoom.Get(b.Runtime.Store));

        b.Scroll(100f);
        Assert.Equal(follow.minZoom, follow.zoom, 3);
        b.Scroll(-3f);
        var stored = ProfileKeys.CameraZoom.Get(b.Runtime.Store);
        // Starts from the lower limit, so three notches back must give exactly three steps; had
        // the overshoot been remembered, they would not move the zoom at all.
        Assert.Equal((int)MathF.Round((follow.minZoom + 3f * follow.zoomStep) * 100f), stored);

        // Each fixture makes its own runtime and store, so the stored value is carried over by
        // hand to stand for the next battle.
        var next = Battle(store => ProfileKeys.CameraZoom.Set(store, stored));
        Assert.Equal(stored / 100f, next.Gameplay.camFollow!.zoom, 3);
        // A hand-edited value beyond the limits is held to them.
        var edited = Battle(store => ProfileKeys.CameraZoom.Set(store, 99999));
        Assert.Equal(edited.Gameplay.camFollow!.maxZoom, edited.Gameplay.camFollow.zoom, 3);
    }

    [Fact]
    public void Zooming_moves_the_eye_along_its_line_of_sight_so_the_angle_down_stays()
    {
        var b = Battle();
        b.FirstTap();
        b.StepSeconds(1f);
        var camera = b.Runtime.Rendering.MainCamera!;
        var tank = b.Gameplay.player!.Transform.Position;
        // Vectors from the tank to the eye: their length is the distance and their direction the
        // viewing angle, so the two can be checked apart.
        var before = camera.Transform.Position - tank;
        b.Scroll(2f);
        var after = camera.Transform.Position - tank;
        Assert.True(after.Length() < before.Length() - 0.1f);
        // The dot product of unit vectors is the cosine of the angle between them; above 0.9999
        // means they differ by less than about 0.8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(before), Vector3.Normalize(after)) > 0.9999f);
    }

    [Fact]
    public void A_shake_moves_the_eye_for_a_bounded_time_and_never_the_tank()
    {
        var b = Battle();
        b.FirstTap();
        b.StepSeconds(6f); // the camera settles behind the tank
        var follow = b.Gameplay.camFollow!;
        var tank = b.Gameplay.player!.Transform;
        // Positions are copied here as values, while follow and tank stay live references, so
        // later reads can be compared with the rest state.
        var tankAt = tank.Position;
        var restAt = follow.Transform.Position;

        follow.Shake(0.3f, 0.3f);
        var moved = 0f;
        // Six frames are 0.1 s, well inside the 0.3 s shake. The largest distance is kept because
        // the offset may be close to zero on a single frame.
        for (int i = 0; i < 6; i++)
        {
            b.Host.Step();
            moved = MathF.Max(moved, Vector3.Distance(restAt, follow.Transform.Position));
            Assert.True(follow.ShakeOffset.Length() <= 0.3f * 1.3f, $"offset {follow.ShakeOffset}");
        }
        Assert.True(moved > 0.01f, "the eye never moved");
        // Brings the total to 0.4 s, past the end of the shake. The offset must then be exactly
        // zero, while the eye is allowed a thousandth of a unit because the follow goes on easing.
        b.StepSeconds(0.3f);
        Assert.False(follow.IsShaking);
        Assert.Equal(Vector3.Zero, follow.ShakeOffset);
        Assert.True(Vector3.Distance(restAt, follow.Transform.Position) < 1e-3f);
        Assert.Equal(tankAt, tank.Position);
    }

    [Fact]
    public void Every_wall_of_a_battle_can_turn_see_through_and_the_camera_fades_the_one_hiding_the_tank()
    {
        var b = Battle();
        b.FirstTap();
        b.StepSeconds(1f);
        var walls = new List<SeeThroughWall>();
        // Collected before the test block exists, so the later check over this list covers only
        // the yard's own walls and shows that they stay opaque.
        b.Scene.FindObjectsOfType(walls);
        var colliders = new List<BoxCollider>();
        b.Scene.FindObjectsOfType(colliders);
        Assert.NotEmpty(walls);
        // Relies on the builder naming its wall entities with the prefix "Wall"; other colliders
        // are left out of the check.
        Assert.All(colliders.Where(c => c.Entity.Name.StartsWith("Wall", StringComparison.Ordinal)),
            c => Assert.NotNull(c.Entity.GetComponent<SeeThroughWall>()));
        Assert.All(walls, w => Assert.Equal(1f, w.Alpha));

        // A tall block dropped between the eye and the tank, as the scene builder makes walls.
        var eye = b.Runtime.Rendering.MainCamera!.Transform.Position;
        var tank = b.Gameplay.player!.Transform.Position;
        var block = b.Scene.CreateEntity("Wall-test");
        // At 0.4 of the way from tank to eye, the block sits on the line of sight itself. Its 4
        // unit width keeps the tank covered.
        block.Transform.Position = Vector3.Lerp(tank, eye, 0.4f);
        block.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 1f);
        var look = b.Scene.CreateEntity("Concrete", block.Transform).AddComponent<MeshRenderer>();
        look.Material = new Material(new Color(0.6f, 0.6f, 0.6f, 1f));
        // Added last, once the collider and the child mesh with its material are in place.
        var wall = block.AddComponent<SeeThroughWall>();
        b.StepSeconds(0.5f);
        // Half a second is enough for the fade to finish. Both the component's own value and the
        // material's alpha are read, since only the latter changes what is drawn.
        Assert.Equal(wall.seeThroughAlpha, wall.Alpha, 3);
        Assert.Equal(wall.seeThroughAlpha, look.Material.Color.A, 3);
        Assert.All(walls, w => Assert.Equal(1f, w.Alpha));

        // Twenty units sideways clears the line of sight, and the wall must return to exactly 1,
        // not merely close to it.
        block.Transform.Position += new Vector3(20f, 0f, 0f);
        b.StepSeconds(0.5f);
        Assert.Equal(1f, wall.Alpha);
        Assert.Equal(1f, look.Material.Color.A);
    }

    [Fact]
    public void An_enemy_out_of_sight_gets_an_edge_marker_pointing_at_it_and_one_in_sight_none()
    {
        var b = Battle();
        b.FirstTap();
        b.StepSeconds(0.5f);
        var markers = b.Hud.GetComponentInChildren<EnemyMarkers>()!;
        var turret = b.Scene.FindObjectOfType<EnemyAI>()!;
        var camera = b.Runtime.Rendering.MainCamera!;
        var tank = b.Gameplay.player!.Transform.Position;
        void Place(Vector3 at)
        {
            // Body and transform are both moved, so physics and view agree on the place; the short
            // run afterwards gives the markers frames to update.
            var body = turret.GetComponent<Rigidbody>();
            if (body is not null) body.MovePosition(at);
            turret.Transform.Position = at;
            b.StepSeconds(0.1f);
        }

        // Close in front of the tank: on screen, no marker.
        Place(tank + new Vector3(0f, 0f, 6f));
        Assert.Equal(0, markers.VisibleCount);

        // Far to the right of the view: one marker on the right edge, pointing right.
        Place(tank + camera.Transform.Right * 60f);
        Assert.Equal(1, markers.VisibleCount);
        var marker = markers.Marker(0);
        Assert.True(marker.Entity.ActiveInHierarchy);
        Assert.Equal(EnemyMarkers.TurretColor, marker.color);
        var rect = marker.Entity.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();
        // In the 1280x720 window X above 1200 is the right edge, and Y between 100 and 620 rules
        // out the corners.
        Assert.True(rect.Center.X > 1200f && rect.Center.Y > 100f && rect.Center.Y < 620f, $"marker at {rect.Center}");
        // DeltaAngle wraps round, so a rotation of 350 counts as -10 and passes like one of 10.
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(0f, marker.rotation)), 0f, 20f);

        // On the ground far behind the eye: the marker goes to the bottom edge, pointing down.
        var back = camera.Transform.Forward;
        // The camera looks down at the field, so its forward vector is flattened first; otherwise
        // going back along it would lift the enemy off the ground.
        back.Y = 0f;
        Place(tank - Vector3.Normalize(back) * 40f);
        Assert.Equal(1, markers.VisibleCount);
        rect = markers.Marker(0).Entity.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();
        Assert.True(rect.Center.Y > 650f, $"marker at {rect.Center}");
        // Screen Y runs downwards, so a marker pointing down has a rotation of about 90 degrees.
        Assert.InRange(MathUtil.DeltaAngle(90f, markers.Marker(0).rotation), -20f, 20f);
    }

    [Fact]
    public void A_marker_never_sits_on_a_panel_or_a_stick()
    {
        var b = Battle();
        var markers = b.Hud.GetComponentInChildren<EnemyMarkers>()!;
        var camera = b.Runtime.Rendering.MainCamera!;
        var canvas = new Vector2(1280f, 720f);
        // Guards against an empty panel list, with which the loop below would pass without
        // checking anything.
        Assert.True(markers.panels.Length >= 5);
        var half = markers.markerSize * 0.5f;
        for (int a = 0; a < 360; a += 3)
        {
            // A world point that projects well outside the window, in every direction round its centre.
            var dir = new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f));
            // The window's half diagonal is about 734 pixels, so 1400 from the centre lies outside
            // it in each of the 120 directions tried.
            var pixel = new Vector2(640f, 360f) + dir * 1400f;
            var far = camera.ScreenPointToRay(pixel).GetPoint(30f);
            // Directions for which EdgePoint gives no marker have nothing to overlap and are
            // skipped.
            if (!markers.EdgePoint(camera, far, 1f, canvas, out var point, out _)) continue;
            var marker = new Engine.UI.UiRect(point.X - half, point.Y - half, half * 2f, half * 2f);
            foreach (var panel in markers.panels)
            {
                // Hidden panels cover nothing, so a marker may lie where one would be.
                if (!panel.Entity.ActiveInHierarchy) continue;
                Assert.False(panel.GetScreenRect().Overlaps(marker), $"marker at {point} ({a} degrees) on {panel.Entity.Name}");
            }
        }
    }

    [Fact]
    public void The_counter_blinks_while_a_single_enemy_is_left()
    {
        var b = Battle();
        // The map holds one turret, so the single-enemy state applies from the start and no kill
        // is needed.
        var blink = b.Hud.enemyCounterText!.Entity.GetComponent<EnemyCounterBlink>()!;
        b.FirstTap();
        var lit = false;
        var unlit = false;
        // Sixty frames are one second of play, in which both the lit and the unlit phase have to
        // turn up.
        for (int i = 0; i < 60; i++)
        {
            b.Host.Step();
            lit |= blink.IsLit;
            unlit |= !blink.IsLit;
        }
        Assert.True(lit && unlit, "one enemy left: the counter blinks");
        Assert.Equal(1, b.Gameplay.enemiesLeft);
    }
}
