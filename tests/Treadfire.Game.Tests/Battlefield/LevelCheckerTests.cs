using Treadfire.Game.Content.Levels;
using Treadfire.Game.Content;
using Treadfire.Game.Match;

namespace Treadfire.Game.Tests.Battlefield;

public sealed class LevelCheckerTests
{
    private static LevelFile Parse(string map, string cell = "2", string legend = "")
    {
        var text = $"""
            mode: arcade
            world: 1
            level: 1
            ground: 200 x 200
            cell: {cell}
            enemy T: kind=turret weapon=ClassicGun health=60 reward=10
            enemy L: kind=light weapon=ClassicGun health=60 reward=10
            {legend}
            map:
            {map}
            """;
        Assert.True(LevelParser.TryParse("fixture.txt", text, out var level, out var error), error?.Message);
        return level!;
    }

    private static List<string> Check(LevelFile level) =>
        new LevelChecker { tankRadius = PlayerTanks.LargestBodyRadius }.Check(level);

    [Fact]
    public void A_closed_yard_with_everything_in_reach_passes()
    {
        var level = Parse("""
            ##########
            #T......L#
            #..c..b..#
            #...h....#
            #........#
            #...P....#
            ##########
            """);
        var faults = Check(level);
        Assert.Empty(faults);
        Assert.Equal("fixture.txt: ok (10 x 7 cells, enemies: 2, kits: 1)", LevelChecker.Summary(level, faults));
    }

    /// Each map breaks one rule; the fault names the cell by file, line and column (the map starts on
    /// line 10 of the fixture) and says what is wrong.
    public static TheoryData<string, string> Faults => new()
    {
        // An enemy sealed in a walled room.
        { """
          ##########
          #....#L..#
          #....###.#
          #T...#...#
          #....#####
          #...P....#
          ##########
          """, "fixture.txt:11:7: enemy L (light) cannot be reached" },
        // A kit in a sealed pocket.
        { """
          ##########
          #T......L#
          #.....####
          #.....#h.#
          #.....####
          #...P....#
          ##########
          """, "fixture.txt:13:8: health kit 'h' cannot be reached" },
        // A turret boxed in behind walls on all sides but one diagonal: reachable next door, never in sight.
        { """
          ############
          #.........L#
          #.....###..#
          #.....#T#..#
          #.....###..#
          #..........#
          #...P......#
          ############
          """, "fixture.txt:13:8: enemy T (turret) cannot be shot at" },
        // An enemy three cells (6 units) from the spawn.
        { """
          ##########
          #T.......#
          #........#
          #...L....#
          #........#
          #........#
          #...P....#
          ##########
          """, "fixture.txt:13:5: enemy L (light) starts 6 units from the spawn; expected at least 8" },
        // A gap in the outer wall.
        { """
          ##########
          #T......L#
          #.........
          #........#
          #........#
          #...P....#
          ##########
          """, "fixture.txt:12:10: the map is open here" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_found_and_placed(string map, string expected)
    {
        var faults = Check(Parse(map));
        Assert.Contains(faults, f => f.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_gap_narrower_than_the_widest_tank_leaves_the_far_side_out_of_reach()
    {
        // Cells of one unit: a one-cell slot is narrower than the widest garage tank, three cells are not.
        var narrow = Parse("""
            #########...########
            #T.................#
            #........###########
            #..................#
            #..................#
            #########...########
            #........L.........#
            #..................#
            #...P..............#
            #########...########
            """, cell: "1");
        Assert.Contains(Check(narrow), f => f.Contains("enemy T (turret) cannot be reached"));
        var wide = Parse("""
            #########...########
            #T.................#
            #..................#
            #..................#
            #..................#
            #########...########
            #........L.........#
            #..................#
            #...P..............#
            #########...########
            """, cell: "1");
        Assert.DoesNotContain(Check(wide), f => f.Contains("cannot be reached"));
    }

    [Fact]
    public void The_default_tank_size_is_the_widest_garage_tank()
    {
        Assert.True(new LevelChecker().tankRadius >= PlayerTanks.LargestBodyRadius - 0.01f);
    }

    public static TheoryData<int> BuildIndices => new(LevelCatalogue.BuildIndices);

    /// Every level of the build list passes, and its header matches its slot: the numbers, what its
    /// victory unlocks, the mode, and the look of its world.
    [Theory]
    [MemberData(nameof(BuildIndices))]
    public void Every_built_in_level_passes_and_fits_its_slot(int buildIndex)
    {
        var file = LevelCatalogue.FileNameOf(buildIndex)!;
        Assert.True(LevelLoader.TryLoad(file, out var level, out var error), error?.Message);
        Assert.Empty(Check(level!));
        Assert.False(string.IsNullOrWhiteSpace(level!.Name));
        Assert.Equal(level.Name, LevelCatalogue.NameOf(buildIndex));
        string[] looks = ["sand", "snow", "night"];
        if (buildIndex < GameScenes.FirstArenaIndex)
        {
            var world = (buildIndex - 1) / GameScenes.LevelsPerWorld + 1;
            var number = (buildIndex - 1) % GameScenes.LevelsPerWorld + 1;
            Assert.Equal(Gameplay.GameMode.Arcade, level.Mode);
            Assert.Equal((world, number), (level.World, level.Level));
            Assert.Equal(GameScenes.CompleteActionOf(world, number), level.CompleteAction);
            Assert.Equal(looks[world - 1], level.Look);
        }
        else
        {
            var arena = buildIndex - GameScenes.FirstArenaIndex + 1;
            Assert.Equal(Gameplay.GameMode.Survival, level.Mode);
            Assert.Equal(arena, level.Arena);
            Assert.Equal(looks[arena - 1], level.Look);
            Assert.NotNull(level.KitSpawnPosition);
        }
    }
}
