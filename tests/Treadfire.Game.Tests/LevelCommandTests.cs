/*
 * Runs the game's level commands in-process and checks their exit codes, output text and files
 * left behind. Most tests go through Run, which hands Program.Run two string writers; the argument
 * tests stop at CommandLine.Parse. Level files are made by Write, usually from Custom with one
 * piece of text replaced, inside a temporary directory that the constructor creates and Dispose
 * removes. Expected positions and amounts are taken from Custom, so editing its lines shifts them.
 */
using System.Text.Json;
using Treadfire.Desktop;

namespace Treadfire.Game.Tests;

/// The level commands of the executable: --check-levels over the built-in levels and over given
/// files, and --level playing a file from disk or refusing it before anything starts.
public sealed class LevelCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the random suffix gives each case its
    /// own directory and fixed names such as p.json cannot collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "treadfire-levels-" + Guid.NewGuid().ToString("N"));

    public LevelCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; it is swallowed so that
        // leftover files do not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private const string Custom = """
        ; a small custom yard
        mode: arcade
        name: Back Garden
        look: snow
        world: 1
        level: 2
        ground: 30 x 20
        cell: 2
        enemy T: kind=turret weapon=ClassicGun health=20 reward=30
        map:
        ############
        #..T.......#
        #..........#
        #..........#
        #..........#
        #....P.....#
        ############
        """;

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Check_levels_passes_every_built_in_level_one_line_each()
    {
        var (code, stdout, _) = Run(["--check-levels"]);
        Assert.Equal(0, code);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line per level plus the closing summary: 33 + 1.
        Assert.Equal(34, lines.Length);
        Assert.All(lines[..33], l => Assert.Contains(": ok (", l));
        // Splitting on '\n' leaves a '\r' on Windows, hence the Trim before an exact comparison.
        Assert.Equal("all 33 levels pass", lines[^1].Trim());
    }

    /// <summary>
    /// Exit code 1 means a file was read but its level breaks a rule; 2 means a file could not be
    /// parsed. Both faults are reported on stdout here, whereas --level reports to stderr.
    /// </summary>
    [Fact]
    public void Check_levels_names_the_fault_of_each_given_file_and_fails()
    {
        var good = Write("good.txt", Custom);
        var close = Write("close.txt", Custom.Replace("#..T.......#\n#..........#", "#..........#\n#....T.....#"));
        var broken = Write("broken.txt", Custom.Replace("look: snow", "look: moon"));

        var (code, stdout, stderr) = Run(["--check-levels", good, close]);
        Assert.Equal(1, code);
        Assert.Contains("good.txt: ok (12 x 7 cells, enemies: 1, kits: 0)", stdout);
        Assert.Contains("close.txt:13:6: enemy T (turret) starts 6 units from the spawn", stdout);
        Assert.Contains("1 of 2 levels fail", stderr);

        (code, stdout, _) = Run(["--check-levels", good, broken]);
        Assert.Equal(2, code);
        Assert.Contains($"{broken}:4:7: expected a look (sand, snow, night), found 'moon'", stdout);
    }

    [Theory]
    [InlineData("look: snow", "look: moon", 4, 7, "expected a look")]
    [InlineData("#....P.....#", "#....?.....#", 16, 6, "unknown map character '?'")]
    public void A_bad_level_file_exits_2_naming_file_line_and_column(string find, string replace, int line, int column, string expected)
    {
        var path = Write("bad.txt", Custom.Replace(find, replace));
        var (code, stdout, stderr) = Run(["--level", path, "--headless", "--frames", "10", "--profile", Path.Combine(_dir, "p.json")]);
        Assert.Equal(2, code);
        Assert.Contains($"{path}:{line}:{column}: {expected}", stderr);
        Assert.Equal("", stdout);
        // Refused before anything started: no profile, no log.
        Assert.False(File.Exists(Path.Combine(_dir, "p.json")));
    }

    [Fact]
    public void A_missing_level_file_exits_2_naming_it()
    {
        var path = Path.Combine(_dir, "nowhere.txt");
        var (code, _, stderr) = Run(["--level", path, "--headless", "--frames", "1", "--profile", Path.Combine(_dir, "p.json")]);
        Assert.Equal(2, code);
        Assert.Contains(path, stderr);
        Assert.Contains("missing", stderr);
    }

    [Fact]
    public void A_custom_level_plays_to_its_result_and_writes_nothing_to_the_profile()
    {
        var path = Write("garden.txt", Custom);
        var profile = Path.Combine(_dir, "p.json");
        File.WriteAllText(profile, """{ "money": 100 }""");
        var dump = Path.Combine(_dir, "dump.json");

        // The fixed seed and the autopilot stand in for a player; 1200 frames must be enough to
        // finish the level.
        var (code, _, stderr) = Run(["--level", path, "--autopilot", "--headless", "--frames", "1200", "--seed", "3",
            "--profile", profile, "--dump", dump]);

        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal("custom-level", root.GetProperty("scene").GetProperty("name").GetString());
        var game = root.GetProperty("game");
        Assert.Equal("GameOver", game.GetProperty("gameState").GetString());
        Assert.Equal(0, game.GetProperty("enemiesLeft").GetInt32());
        // The lone enemy's reward=30 from Custom.
        Assert.Equal(30, game.GetProperty("moneyScore").GetInt32());
        // The victory showed, but paid, rated and unlocked nothing.
        var store = root.GetProperty("store").EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())).ToArray();
        // Compares the whole store, so an added key fails as surely as changed money.
        Assert.Equal([("money", 100)], store);
    }

    [Theory]
    [InlineData("--level", "--level expects a level file path")]
    [InlineData("--level a.txt --scene 1", "--level and --scene exclude each other")]
    [InlineData("--autopilot=on", "--autopilot takes no value")]
    public void Bad_level_arguments_are_refused(string args, string expected)
    {
        Assert.Null(CommandLine.Parse(args.Split(' '), out var error));
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// The file list ends at the next option, and with no files it is empty rather than null.
    /// </summary>
    [Fact]
    public void Check_levels_takes_the_files_that_follow_it()
    {
        var o = CommandLine.Parse(["--check-levels", "a.txt", "b.txt", "--headless"], out var error);
        Assert.Null(error);
        Assert.Equal(["a.txt", "b.txt"], o!.CheckLevels);
        Assert.True(o.Headless);
        Assert.Empty(CommandLine.Parse(["--check-levels"], out _)!.CheckLevels!);
    }

    private static (int Code, string Stdout, string Stderr) Run(string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
