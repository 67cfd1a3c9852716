/*
 * Drives the autopilot headless through small maps drawn as text and judges it by where the tank
 * ends up, what health it has and whether the kit is gone. Yard parses the map, loads it as the
 * custom level and runs one frame. Each test then waits for the Playing state, changes the tank's
 * health and steps on to see what the pilot does. Pilot activity goes into the failure messages.
 */
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Game.Autopilot;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Content;
using Treadfire.Game.Content.Levels;
using Treadfire.Game.Enemies;
using Treadfire.Game.Match;
using Treadfire.Game.Tank;
using Treadfire.Game.Tests.Match;

namespace Treadfire.Game.Tests.Autopilot;

/// What the autopilot does in a small yard built from a level file with the shipped templates: it
/// starts the battle with a tap, when hurt goes for a kit even with no enemy it can get at, and does
/// not walk up on a far enemy while a second one has it in its sights.
public sealed class AutopilotBehaviourTests
{
    /// <summary>
    /// Returns after the first frame, when the battle need not have started yet, so callers must
    /// wait for Playing. Runtime and pilot share a fixed seed.
    /// </summary>
    private static (HeadlessHost Host, AutopilotInput Pilot) Yard(string map, string legend)
    {
        // The indentation is stripped before the values go in, so the rows of the map land at the
        // start of their lines.
        var text = $"""
            mode: arcade
            world: 1
            level: 1
            ground: 200 x 200
            cell: 2
            {legend}
            map:
            {map}
            """;
        Assert.True(LevelParser.TryParse("yard.txt", text, out var level, out var error), error?.Message);
        var runtime = new Runtime(new RuntimeOptions { Log = new RecordingLog(), Seed = 5 });
        var pilot = new AutopilotInput(runtime, 5);
        var host = new HeadlessHost(runtime, pilot);
        GameScenes.Register(runtime.Scenes);
        // The level has to be registered before it can be loaded by its index.
        GameScenes.RegisterCustomLevel(runtime.Scenes, level!);
        runtime.Scenes.LoadImmediately(GameScenes.CustomLevel);
        host.Step();
        return (host, pilot);
    }

    private static TankController Tank(HeadlessHost host) => host.Runtime.ActiveScene.FindObjectOfType<TankController>()!;

    [Fact]
    public void When_hurt_it_drives_to_the_kit_and_picks_it_up()
    {
        // A turret sealed off in the corner keeps the battle going; the kit lies across the yard.
        var (host, pilot) = Yard("""
            ##############
            #T#..........#
            ###..........#
            #............#
            #..........h.#
            #............#
            #..P.........#
            ##############
            """, "enemy T: kind=turret weapon=ClassicGun health=60 reward=10");
        var gameplay = Gameplay.In(host.Runtime.ActiveScene)!;
        Assert.True(host.StepUntil(() => gameplay.currentGameState == Gameplay.GameState.Playing, 10), pilot.Activity);
        var tank = Tank(host);
        tank.AddDamage(tank.Health.Maximum * 0.7f);
        // Read back after the blow, so the last check compares with the health really left.
        var hurt = tank.Health.Current;
        var kit = host.Runtime.ActiveScene.FindObjectOfType<HealthPickUp>()!;
        // 60 * 15 is 900 frames, 15 s at 60 frames a second.
        Assert.True(host.StepUntil(() => kit.IsPicked, 60 * 15), $"kit not taken: {pilot.Activity}, tank at {tank.Transform.Position}");
        Assert.True(tank.Health.Current > hurt);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void With_a_shot_at_a_far_enemy_it_closes_in_only_while_no_second_one_sees_it(int turrets, bool closesIn)
    {
        // The turrets stand 7 rows up from the tank and 4 columns left or 3 right. With cells of 2
        // units that is about 16.1 and 15.2 units. Their huge health keeps them standing
        // throughout.
        var (host, pilot) = Yard($"""
            ##############
            #............#
            #..T......{(turrets > 1 ? 'T' : '.')}..#
            #............#
            #............#
            #............#
            #............#
            #............#
            #............#
            #......P.....#
            ##############
            """, "enemy T: kind=turret weapon=ClassicGun health=20000 reward=10");
        var gameplay = Gameplay.In(host.Runtime.ActiveScene)!;
        Assert.True(host.StepUntil(() => gameplay.currentGameState == Gameplay.GameState.Playing, 10), pilot.Activity);
        var tank = Tank(host);
        // Enough health to outlast the fire, so that being hurt does not steer the pilot.
        tank.health = 1e6f;
        var enemies = new List<EnemyAI>();
        host.Runtime.ActiveScene.FindObjectsOfType(enemies);
        float Nearest() => enemies.Min(e => System.Numerics.Vector3.Distance(e.Transform.Position, tank.Transform.Position));
        var start = Nearest();
        // Starting over 4 units outside the preferred range keeps the two outcomes apart: closing
        // in to within 1 unit of it takes more than 3 units of approach, while holding back allows
        // less than 2.5.
        Assert.True(start > pilot.preferredRange + 4f, $"{start:0.0} units to start with");

        host.StepSeconds(3f);
        if (closesIn) Assert.True(Nearest() < pilot.preferredRange + 1f, $"still {Nearest():0.0} units off ({pilot.Activity})");
        else Assert.True(Nearest() > start - 2.5f, $"walked up to {Nearest():0.0} units from {start:0.0} ({pilot.Activity})");
    }
}
