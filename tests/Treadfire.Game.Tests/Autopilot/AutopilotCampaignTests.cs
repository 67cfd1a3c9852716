using Treadfire.Game.Content;
using Xunit.Abstractions;

namespace Treadfire.Game.Tests.Autopilot;

/// The autopilot wins every campaign level with the first tank and the weapon the economy puts in a
/// player's hands by then, within a time limit that grows with the world. Like a player it may need
/// another go: a battle is chaotic, so a level counts as won when one of three seeded tries wins it.
/// One class per world, so the three run side by side.
public abstract class AutopilotCampaignTests(ITestOutputHelper output)
{
    /// Seconds of battle allowed per level, by world.
    private static readonly float[] Limits = [75f, 100f, 130f];

    private const int Tries = 3;

    protected void Wins(int buildIndex)
    {
        var world = (buildIndex - 1) / GameScenes.LevelsPerWorld + 1;
        AutopilotRun run = null!;
        for (int seed = 1; seed <= Tries; seed++)
        {
            run = AutopilotRun.Play(buildIndex, Limits[world - 1], seed);
            output.WriteLine(run.Row + $" try {seed}");
            if (run.Won) break;
        }
        Assert.True(run.Won, $"{LevelCatalogue.FileNameOf(buildIndex)}: not won in {run.Seconds:0.0} s ({run.Activity}, health {run.HealthLeft:0})");
        Assert.InRange(run.Stars, 1, 3);
        Assert.True(run.MoneyEarned > 0);
    }

    public static TheoryData<int> Levels(int world) => new(Enumerable.Range(GameScenes.BuildIndexOf(world, 1), GameScenes.LevelsPerWorld));
}

public sealed class AutopilotWorld1Tests(ITestOutputHelper output) : AutopilotCampaignTests(output)
{
    public static TheoryData<int> World => Levels(1);

    [Theory]
    [MemberData(nameof(World))]
    public void The_autopilot_wins_each_level_of_world_1(int buildIndex) => Wins(buildIndex);
}

public sealed class AutopilotWorld2Tests(ITestOutputHelper output) : AutopilotCampaignTests(output)
{
    public static TheoryData<int> World => Levels(2);

    [Theory]
    [MemberData(nameof(World))]
    public void The_autopilot_wins_each_level_of_world_2(int buildIndex) => Wins(buildIndex);
}

public sealed class AutopilotWorld3Tests(ITestOutputHelper output) : AutopilotCampaignTests(output)
{
    public static TheoryData<int> World => Levels(3);

    [Theory]
    [MemberData(nameof(World))]
    public void The_autopilot_wins_each_level_of_world_3(int buildIndex) => Wins(buildIndex);
}

/// On every arena the autopilot survives a set number of waves within two minutes of play, in the
/// best of three seeded tries.
public sealed class AutopilotArenaTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 4)]
    [InlineData(3, 3)]
    public void The_autopilot_holds_out_on_each_arena(int arena, int waves)
    {
        AutopilotRun run = null!;
        for (int seed = 1; seed <= 3; seed++)
        {
            run = AutopilotRun.Play(GameScenes.FirstArenaIndex + arena - 1, 120f, seed);
            output.WriteLine(run.Row + $" try {seed}");
            if (run.Waves >= waves) break;
        }
        Assert.True(run.Waves >= waves, $"arena {arena}: only {run.Waves} waves ({run.Activity})");
    }
}
