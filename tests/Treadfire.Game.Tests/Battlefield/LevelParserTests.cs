using System.Numerics;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Content.Levels;
using Treadfire.Game.Match;

namespace Treadfire.Game.Tests.Battlefield;

public sealed class LevelParserTests
{
    // A small good level; the bad cases below each break one line of it.
    private const string Good = """
        ; a test yard
        mode: arcade
        world: 2
        level: 7
        unlocks: next-world
        ground: 20 x 12
        cell: 2
        enemy A: kind=light weapon=SpreadGun health=80 reward=15
        enemy T: kind=turret weapon=Laser health=50.5 reward=0
        map:
        #########
        #A..c..T#
        #.b...h.#
        #...P...#
        #########
        """;

    [Fact]
    public void A_good_file_gives_header_values_walls_placements_and_spawn()
    {
        Assert.True(LevelParser.TryParse("yard.txt", Good, out var level, out var error), error?.Message);
        Assert.NotNull(level);
        Assert.Equal(Gameplay.GameMode.Arcade, level.Mode);
        Assert.Equal((2, 7), (level.World, level.Level));
        Assert.Equal(Gameplay.CompleteAction.UnlockNewWorld, level.CompleteAction);
        Assert.Equal((20f, 12f, 2f), (level.GroundWidth, level.GroundDepth, level.CellSize));
        Assert.Equal((9, 5), (level.Columns, level.Rows));

        // Map centred on the origin, first row farthest (+Z), first column on the left (-X).
        Assert.Equal(new Vector3(0f, 0f, -2f), level.SpawnPosition);
        // Nine columns of 2 units span 18, so the centre of column 0 lies at -9 + 1 = -8. Five
        // rows span 10, so row 0 lies at 5 - 1 = 4. The spawn in column 4, row 3 follows as x = -8
        // + 8 = 0 and z = 4 - 6 = -2.
        Assert.Equal(new Vector3(-8f, 0f, 4f), level.CellToWorld(0, 0));

        // Top and bottom rows are one wall block each; the side cells of the three middle rows are six more.
        Assert.Equal(8, level.Walls.Count);
        var top = level.Walls[0];
        Assert.Equal(new Vector3(0f, LevelFile.WallHeight / 2f, 4f), top.Center);
        // Nine cells of 2 units merge into one block 18 wide. Its centre is at half the wall
        // height, so it stands on the ground.
        Assert.Equal(new Vector3(18f, LevelFile.WallHeight, 2f), top.Size);

        Assert.Equal(2, level.EnemyCount);
        var a = Assert.Single(level.Placements, p => p.Enemy?.Letter == 'A');
        Assert.Equal(("light", "SpreadGun", 3, 80f, 15), (a.Enemy!.Kind, a.Enemy.Weapon, a.Enemy.WeaponIndex, a.Enemy.Health, a.Enemy.Reward));
        // Column 1, row 1: x = -8 + 2 = -6 and z = 4 - 2 = 2.
        Assert.Equal(new Vector3(-6f, 0f, 2f), a.Position);
        Assert.Equal(50.5f, level.Enemies['T'].Health);
        // Columns and rows count from 0 here, whereas the error positions in the tests below count
        // from 1.
        Assert.Contains(level.Placements, p => p.Kind == LevelPlacementKind.Crate && (p.Column, p.Row) == (4, 1));
        Assert.Contains(level.Placements, p => p.Kind == LevelPlacementKind.Barrel && (p.Column, p.Row) == (2, 2));
        Assert.Contains(level.Placements, p => p.Kind == LevelPlacementKind.HealthKit && (p.Column, p.Row) == (6, 2));
        Assert.Null(level.KitSpawnPosition);
    }

    [Theory]
    [InlineData("", null, "sand")]
    [InlineData("name: The Frozen Gate\nlook: snow\n", "The Frozen Gate", "snow")]
    [InlineData("look: night\nname:   Iron Heart  \n", "Iron Heart", "night")]
    public void A_name_and_a_look_are_optional_headers(string headers, string? name, string look)
    {
        Assert.True(LevelParser.TryParse("yard.txt", Good.Replace("; a test yard\n", headers), out var level, out var error), error?.Message);
        Assert.Equal((name, look), (level!.Name, level.Look));
        // The map's first row is named by its line in the file, for the level checker's messages.
        Assert.Equal(11 - 1 + headers.Count(c => c == '\n'), level.MapLine);
    }

    [Fact]
    public void Windows_line_ends_trailing_spaces_comments_and_a_default_unlock_are_accepted()
    {
        // The order matters: the unlocks line must go while lines still end in a bare \n, as its
        // search text would not match afterwards. The comment added last ends in a bare \n, so the
        // text also mixes both kinds of line end.
        var text = Good.Replace("unlocks: next-world\n", "").Replace("\n", "   \r\n").Replace("map:", "; the map\nmap:");
        Assert.True(LevelParser.TryParse("yard.txt", text + "\r\n\r\n; end\r\n", out var level, out var error), error?.Message);
        Assert.Equal(Gameplay.CompleteAction.UnlockNewLevel, level!.CompleteAction);
        // The rows now end in three spaces, so a count of 9 shows that these are not taken for
        // cells.
        Assert.Equal(9, level.Columns);
    }

    [Fact]
    public void A_survival_arena_has_an_arena_number_unlocks_nothing_and_may_mark_the_kit_spawn()
    {
        // Turns the campaign level into an arena: world and unlocks go, the level line becomes the
        // arena line, and the kit 'h' becomes the spawn mark 'k'.
        var text = Good.Replace("mode: arcade", "mode: survival").Replace("world: 2\n", "").Replace("level: 7\n", "arena: 3\n")
            .Replace("unlocks: next-world\n", "").Replace("#.b...h.#", "#.b...k.#");
        Assert.True(LevelParser.TryParse("arena.txt", text, out var level, out var error), error?.Message);
        Assert.Equal((Gameplay.GameMode.Survival, 3, Gameplay.CompleteAction.None), (level!.Mode, level.Arena, level.CompleteAction));
        // The mark is in column 6, row 2: x = -8 + 12 = 4 and z = 4 - 4 = 0.
        Assert.Equal(new Vector3(4f, 0f, 0f), level.KitSpawnPosition);
    }

    /// Each row: the text to replace in the good file, its replacement, and the expected line, column and
    /// a piece of the message.
    public static TheoryData<string, string, int, int, string> BadFiles => new()
    {
        { "mode: arcade", "mode: arcad", 2, 7, "expected arcade or survival, found 'arcad'" },
        { "world: 2", "world: two", 3, 8, "expected a world number from 1 to 99" },
        { "level: 7", "level: 0", 4, 8, "expected a level number from 1 to 99" },
        { "level: 7", "level: 7\nworld: 3", 5, 1, "'world' is already set on line 3" },
        { "unlocks: next-world", "unlocks: everything", 5, 10, "expected next-level, next-world or nothing" },
        { "ground: 20 x 12", "ground: 20 by 12", 6, 9, "expected 'WIDTH x DEPTH'" },
        { "ground: 20 x 12", "ground: 20 x -1", 6, 14, "expected a ground depth" },
        { "ground: 20 x 12", "ground: 10 x 12", 10, 1, "expected it to fit the ground of 10 x 12 on line 6" },
        { "cell: 2", "cell: 0.1", 7, 7, "expected a cell width in world units from 0.5 to 10" },
        { "cell: 2", "colour: red", 7, 1, "unknown header 'colour'" },
        { "cell: 2", "cell 2", 7, 1, "expected 'name: value'" },
        { "cell: 2\n", "", 9, 1, "expected a 'cell:' header before the map" },
        { "mode: arcade\n", "", 9, 1, "expected a 'mode:' header" },
        { "world: 2\n", "", 9, 1, "expected a 'world:' header" },
        { "enemy A: kind=light", "enemy AB: kind=light", 8, 1, "expected 'enemy X:' with one capital letter" },
        { "enemy A: kind=light", "enemy P: kind=light", 8, 1, "other than P" },
        { "kind=light", "kind=boat", 8, 15, "expected an enemy kind (light, hunter, heavy, turret), found 'boat'" },
        { "weapon=SpreadGun", "weapon=Spoon", 8, 28, "expected a weapon (ClassicGun," },
        { "health=80", "health=lots", 8, 45, "expected a health above 0, found 'lots'" },
        { "reward=15", "reward=-5", 8, 55, "expected a reward in whole dollars" },
        { " reward=15", "", 8, 47, "expected reward=..." },
        { "health=80", "health=80 colour=red", 8, 48, "unknown enemy property 'colour'" },
        { "health=80", "health=80 health=90", 8, 48, "health is given twice" },
        { "enemy T: kind=turret", "enemy A: kind=turret", 9, 10, "enemy A is already described on line 8" },
        { "map:", "map: big", 10, 6, "expected nothing after 'map:'" },
        { "map:\n", "", 10, 1, "expected 'name: value'" },
        { "#A..c..T#", "#A..c..X#", 12, 8, "enemy letter 'X' has no 'enemy X:' line" },
        { "#A..c..T#", "#A..c..?#", 12, 8, "unknown map character '?'" },
        { "#A..c..T#", "#A..c..\t#", 12, 8, "unknown map character '\\t'" },
        { "#.b...h.#", "#.b...h#", 13, 9, "this row is 8 cells wide; expected 9 like the first row (line 11)" },
        { "#.b...h.#", "#.b.P.h.#", 14, 5, "a second player spawn 'P' (the first is on line 13)" },
        { "#...P...#", "#.......#", 16, 1, "expected a player spawn 'P'" },
        { "#A..c..T#", "#...c...#", 16, 1, "expected at least one enemy letter" },
        { "#.b...h.#", "#.k...k.#", 13, 7, "a second health kit spawn 'k'" },
        { "#########\n#A", "#########\n\n#A", 13, 1, "expected nothing after the map's end" },
        { "; a test yard", "look: moon", 1, 7, "expected a look (sand, snow, night), found 'moon'" },
        { "; a test yard", "name: The \u00c9toile", 1, 11, "expected a name of plain letters" },
        { "; a test yard", "name: " + new string('x', 40), 1, 31, "expected a name of at most 24 characters" },
        { "; a test yard", "name: A\nname: B", 2, 1, "'name' is already set on line 1" },
    };

    /// <summary>
    /// The limit that a generated map breaks: columns, rows or number of enemies.
    /// </summary>
    public enum Oversize { Wide, Deep, Crowded }

    [Theory]
    [InlineData(Oversize.Wide, 13, 129, "the map is 129 cells wide; expected at most 128")]
    [InlineData(Oversize.Deep, 13 + 128, 1, "the map has 129 rows; expected at most 128")]
    [InlineData(Oversize.Crowded, 16, 3, "enemy number 201 of the map; expected at most 200")]
    public void An_oversized_map_is_refused_at_the_cell_past_the_limit_without_building_it(Oversize what, int line, int column, string expected)
    {
        // Wide and deep go exactly one past the limit of 128. The crowded map has 102 columns for
        // 100 enemies between two walls, and its three inner rows hold more than 200.
        var (cols, rows) = what switch { Oversize.Wide => (129, 5), Oversize.Deep => (20, 129), _ => (102, 5) };
        var map = new System.Text.StringBuilder();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                // The outer ring is wall, so the size or the crowd is what the parser has to
                // refuse, not an odd outline.
                var inner = c > 0 && c < cols - 1 && r > 0 && r < rows - 1;
                // The crowded map: rows of 100 enemies after the spawn, so the 201st is the second cell of row 3.
                map.Append(!inner ? '#' : what == Oversize.Crowded ? 'A' : (r, c) == (1, 1) ? 'P' : r == 2 && c == 2 ? 'A' : '.');
            }
            map.Append('\n');
        }
        // The ground is far larger than the widest map, 129 x 2 = 258 units, so the check that a
        // map fits its ground cannot be the one that refuses it.
        var text = $"mode: arcade\nworld: 1\nlevel: 1\nground: 400 x 400\ncell: 2\nenemy A: kind=turret weapon=ClassicGun health=5 reward=1\n" +
                   "\n\n\n\n\nmap:\n" + map;
        if (what == Oversize.Crowded)
        {
            // The first match is the start of the first inner row. The 'A' right after its wall
            // becomes the spawn, which leaves 99 enemies in that row.
            var first = text.IndexOf("#AAAA", StringComparison.Ordinal);
            text = text[..(first + 1)] + "P" + text[(first + 2)..];
        }
        Assert.False(LevelParser.TryParse("big.txt", text, out _, out var error));
        Assert.Contains(expected, error!.Expected);
        Assert.StartsWith($"big.txt:{line}:{column}: ", error.Message);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_line_column_and_what_was_expected(string find, string replace, int line, int column, string expected)
    {
        // Guards the row itself: a search text that is not in Good would leave the file good and
        // test nothing. Replace changes each match, so a search text should occur just once. A raw
        // string keeps the line ends of its source, so rows with \n need this source saved with
        // bare \n.
        Assert.Contains(find, Good);
        var text = Good.Replace(find, replace);
        Assert.False(LevelParser.TryParse("yard.txt", text, out var level, out var error));
        Assert.Null(level);
        Assert.NotNull(error);
        Assert.Equal("yard.txt", error.File);
        Assert.Contains(expected, error.Expected);
        Assert.Equal((line, column), (error.Line, error.Column));
        // The message must begin with file, line and column, the form in which a fault can be
        // looked up in the file.
        Assert.StartsWith($"yard.txt:{line}:{column}: ", error.Message);
    }

    /// <summary>
    /// Each row swaps only the mode line, so Good's own world and level lines stay in. That makes
    /// the first row a survival arena with a world, and the second a full campaign level with an
    /// arena number added.
    /// </summary>
    [Theory]
    [InlineData("mode: arcade\n", "mode: survival\narena: 1\n", "expected no 'world:' in a survival arena")]
    [InlineData("mode: arcade\n", "mode: arcade\narena: 2\n", "expected no 'arena:' in an arcade level")]
    public void Mixing_campaign_and_arena_headers_is_refused(string find, string replace, string expected)
    {
        var text = Good.Replace(find, replace);
        Assert.False(LevelParser.TryParse("yard.txt", text, out _, out var error));
        Assert.Contains(expected, error!.Expected);
    }

    /// <summary>
    /// The parser must report such input through its return value and error, since an exception
    /// would fail the test. The line is at least 1 even for empty text, unlike the 0 of a missing
    /// file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\n\n; only comments\n")]
    [InlineData("\0\0\0\u00ff")]
    public void Empty_or_binary_text_is_refused_not_thrown(string text)
    {
        Assert.False(LevelParser.TryParse("junk.txt", text, out _, out var error));
        Assert.NotNull(error);
        Assert.True(error.Line >= 1);
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_name_and_where_it_was_looked_for()
    {
        // Only the path is built and no file is created, so the test relies on the temp folder
        // holding none of this name.
        var path = Path.Combine(Path.GetTempPath(), "treadfire-no-such-level.txt");
        Assert.False(LevelLoader.TryLoadPath(path, out _, out var error));
        Assert.Equal("treadfire-no-such-level.txt", error!.File);
        Assert.Equal(0, error.Line);
        Assert.Contains("missing", error.Message);
        Assert.Contains(path, error.Message);
    }

    /// <summary>
    /// File name, mode, world and level. An arena has neither world nor level, and both then read
    /// as 0.
    /// </summary>
    public static TheoryData<string, Gameplay.GameMode, int, int> ShippedLevels => new()
    {
        { "world1-level1.txt", Gameplay.GameMode.Arcade, 1, 1 },
        { "world1-level2.txt", Gameplay.GameMode.Arcade, 1, 2 },
        { "world1-level3.txt", Gameplay.GameMode.Arcade, 1, 3 },
        { "survival-arena1.txt", Gameplay.GameMode.Survival, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_loads_and_is_walled_in(string file, Gameplay.GameMode mode, int world, int levelNumber)
    {
        Assert.True(LevelLoader.TryLoad(file, out var level, out var error), error?.Message);
        Assert.Equal((mode, world, levelNumber), (level!.Mode, level.World, level.Level));
        // A closed outline: no tank can drive off the map.
        Assert.All(level.Map[0], ch => Assert.Equal('#', ch));
        Assert.All(level.Map[^1], ch => Assert.Equal('#', ch));
        // With the full first and last rows checked above, wall at both ends of each row closes
        // the outline on all four sides.
        Assert.All(level.Map, row => Assert.True(row[0] == '#' && row[^1] == '#'));
        Assert.True(level.EnemyCount >= 2);
    }
}
