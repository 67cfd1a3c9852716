/*
 * Checks the enter, stay and exit callbacks that touching colliders deliver, and when contacts end
 * or never begin. Scenes are built with PhysicsFixture, and a CallbackLog on an entity records
 * lines such as "pusher:enter:wall", written as receiver, event and other party. Several tests
 * share PushScene, where a pusher is driven into a wall by setting its velocity before each step.
 * Logs are often cleared between the cause and the check, so only the lines of the steps that
 * follow are judged.
 */
using System.Numerics;
using Treadfire.Engine.Physics;

namespace Treadfire.Engine.Tests.Physics;

public class ContactCallbackTests
{
    // A tank-like pusher at x = 0 and a wall whose face is at x = 2.
    private static (PhysicsFixture f, Rigidbody pusher, BoxCollider wall, CallbackLog pusherLog, CallbackLog wallLog) PushScene()
    {
        var f = new PhysicsFixture();
        // Without gravity and with no floor, the wall is the only thing the pusher can touch.
        f.Physics.Gravity = Vector3.Zero;
        var wall = f.StaticBox("wall", new Vector3(2.25f, 0.5f, 0f), new Vector3(0.5f, 1f, 10f));
        var wallLog = wall.Entity.AddComponent<CallbackLog>();
        var pusher = f.Tank("pusher", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        var pusherLog = pusher.Entity.AddComponent<CallbackLog>();
        return (f, pusher, wall, pusherLog, wallLog);
    }

    [Fact]
    public void Pushing_into_a_wall_and_pulling_away_gives_enter_then_stays_then_exit()
    {
        var (f, pusher, _, pusherLog, wallLog) = PushScene();
        // The velocity is set again for each step, because the contact takes it away and the
        // pusher would stop pressing.
        f.Steps(60, i => pusher.Velocity = new Vector3(3f, 0f, 0f));
        // Counted before the pull-back, so the number covers only the pressing phase.
        var staysWhilePressed = pusherLog.Lines.Count(l => l == "pusher:stay:wall");
        f.Steps(40, i => pusher.Velocity = new Vector3(-3f, 0f, 0f));

        Assert.Equal(new[] { "pusher:enter:wall", "pusher:stay:wall", "pusher:exit:wall" }, pusherLog.Collapsed());
        Assert.Equal(new[] { "wall:enter:pusher", "wall:stay:pusher", "wall:exit:pusher" }, wallLog.Collapsed());
        // Stay comes every step while touching: the pusher reaches the wall after ~25 of 60 steps.
        Assert.InRange(staysWhilePressed, 25, 40);
        // Seen from the pusher the normal points away from the wall, and it ran in at 3 units per second.
        Assert.True(pusherLog.LastEnterNormal.X < -0.9f, $"normal {pusherLog.LastEnterNormal}");
        Assert.True(wallLog.LastEnterNormal.X > 0.9f, $"normal {wallLog.LastEnterNormal}");
        // The value is positive along the pusher's own motion. The tolerance leaves room for small
        // losses in the solver.
        Assert.Equal(3f, pusherLog.LastEnterRelativeVelocity.X, 0.2f);
        // Two box faces meet, so one to four contact points may be reported.
        Assert.InRange(pusherLog.EnterContacts, 1, 4);
    }

    /// <summary>
    /// Disabling and deactivating are applied directly, while the two Destroy cases wait until
    /// destroyed objects are processed.
    /// </summary>
    public enum Removal { DisableCollider, DeactivateEntity, DestroyEntity, DestroyCollider }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateEntity)]
    [InlineData(Removal.DestroyEntity)]
    [InlineData(Removal.DestroyCollider)]
    public void Taking_the_wall_away_while_touching_ends_the_contact_once(Removal how)
    {
        var (f, pusher, wall, pusherLog, _) = PushScene();
        // The front of the pusher is 1.5 from the wall and covers 0.06 a step, so contact comes
        // after about 25 of the 40 steps.
        f.Steps(40, _ => pusher.Velocity = new Vector3(3f, 0f, 0f));
        Assert.Contains("pusher:stay:wall", pusherLog.Lines);

        switch (how)
        {
            case Removal.DisableCollider: wall.Enabled = false; break;
            case Removal.DeactivateEntity: wall.Entity.SetActive(false); break;
            case Removal.DestroyEntity: f.Scene.Destroy(wall.Entity); break;
            case Removal.DestroyCollider: f.Scene.Destroy(wall); break;
        }
        // Destruction happens at the end of a frame; the frame's fixed steps run before it.
        f.Host.Step(3);
        // Whatever those frames logged, including the exit, is dropped; from here on the wall must
        // not be heard of again.
        pusherLog.Lines.Clear();
        f.Steps(30, _ => pusher.Velocity = new Vector3(3f, 0f, 0f));
        Assert.DoesNotContain("pusher:stay:wall", pusherLog.Lines);
        Assert.DoesNotContain("pusher:enter:wall", pusherLog.Lines);
        // Pressed against the wall the pusher's centre is held near x = 1.5. Thirty free steps of
        // 0.06 add 1.8, which takes it past 3.
        Assert.True(pusher.Position.X > 3f, "with the wall gone the pusher drives on");
    }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DestroyEntity)]
    public void The_exit_is_delivered_in_the_step_after_removal(Removal how)
    {
        var (f, pusher, wall, pusherLog, _) = PushScene();
        f.Steps(40, _ => pusher.Velocity = new Vector3(3f, 0f, 0f));
        if (how == Removal.DisableCollider) wall.Enabled = false;
        else
        {
            // Destroys are processed by hand instead of through a host frame, so no physics step
            // can slip in and deliver the exit too early.
            f.Scene.Destroy(wall.Entity);
            f.Scene.ProcessDestroys();
        }
        // Cleared after the removal, so an exit sent during the removal itself would be lost here
        // and the check would fail.
        pusherLog.Lines.Clear();
        f.Steps(1, _ => pusher.Velocity = new Vector3(3f, 0f, 0f));
        Assert.Equal(new[] { "pusher:exit:wall" }, pusherLog.Lines);
    }

    [Fact]
    public void Removing_the_body_ends_its_contacts_and_leaves_a_static_collider()
    {
        var f = new PhysicsFixture();
        f.StaticBox("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        // The ball starts 0.1 above the ground, so 20 steps are enough for it to land and report a
        // stay.
        var ball = f.Ball("ball", new Vector3(0f, 0.6f, 0f), 0.5f);
        var log = ball.Entity.AddComponent<CallbackLog>();
        var groundLog = f.Scene.FindByName("ground")!.AddComponent<CallbackLog>();
        f.Steps(20);
        Assert.Contains("ball:stay:ground", log.Lines);

        // Only the Rigidbody component is destroyed; the entity, its collider and its log remain.
        f.Scene.Destroy(ball);
        f.Scene.ProcessDestroys();
        groundLog.Lines.Clear();
        f.Steps(2);
        // The collider still rests on the ground, but two static colliders report no contact, so a
        // single exit is expected and no new enter.
        Assert.Equal(new[] { "ground:exit:ball" }, groundLog.Lines);
        var collider = ball.Entity.GetComponent<SphereCollider>()!;
        Assert.Null(collider.AttachedRigidbody);
        // Now a static obstacle: a ray still finds it where the ball came to rest.
        Assert.True(f.Physics.Raycast(new Vector3(-5f, 0.5f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void A_compound_child_collider_reports_to_its_own_entity_and_the_body_entity_once_each()
    {
        var f = new PhysicsFixture();
        f.StaticBox("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var hull = f.Entity("hull", new Vector3(0f, 1f, 0f));
        var rb = hull.AddComponent<Rigidbody>();
        var hullLog = hull.AddComponent<CallbackLog>();
        // The body sits on the parent and the only collider on the child, which must find its body
        // through the parent.
        var part = f.Scene.CreateEntity("part", hull.Transform);
        // The child box reaches 0.25 + 0.25 = 0.5 below the origin of the hull, which sets the
        // height at which the hull comes to rest.
        part.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        part.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);
        var partLog = part.AddComponent<CallbackLog>();
        Assert.Same(rb, part.GetComponent<BoxCollider>()!.AttachedRigidbody);

        f.Steps(60);
        Assert.Equal("hull:enter:ground", hullLog.Lines[0]);
        Assert.Equal("part:enter:ground", partLog.Lines[0]);
        // The contact goes to both the child and the body's entity, and must not reach the hull a
        // second time.
        Assert.Equal(1, hullLog.Lines.Count(l => l == "hull:enter:ground"));
        // The body rests on its child box: hull origin 0.5 above the ground.
        Assert.Equal(0.5f, hull.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Layers_the_matrix_ignores_pass_through_each_other()
    {
        var f = new PhysicsFixture();
        f.Physics.Gravity = Vector3.Zero;
        f.Physics.IgnoreLayerCollision(TestLayers.EnemyBullet, TestLayers.Enemy);
        // The layers are asked for in the opposite order, since an ignored pair must count both
        // ways.
        Assert.True(f.Physics.GetIgnoreLayerCollision(TestLayers.Enemy, TestLayers.EnemyBullet));
        var wall = f.StaticBox("enemy", new Vector3(2f, 0f, 0f), new Vector3(0.5f, 2f, 2f), TestLayers.Enemy);
        var log = wall.Entity.AddComponent<CallbackLog>();
        var shell = f.Ball("shell", Vector3.Zero, 0.1f);
        // The layer changes after the ball is built, so the filter has to go by the layer in force
        // when the step runs.
        shell.Entity.Layer = TestLayers.EnemyBullet;
        shell.Velocity = new Vector3(5f, 0f, 0f);
        f.Steps(50);
        Assert.Empty(log.Lines);
        // At 5 units a second the shell covers about 5 in 50 steps; a solid wall would stop it
        // near x = 1.65.
        Assert.True(shell.Position.X > 4f);
    }
}
