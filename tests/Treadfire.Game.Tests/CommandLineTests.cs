/*
 * Checks how the desktop program reads its command line and what a run then does. The parser tests
 * split a string, pass it to CommandLine.Parse and compare either the options or the message. The
 * others call Program.Run inside the test process with string writers in place of the console,
 * then look at the exit code, both outputs and the files written. Each test instance has its own
 * temporary folder for profiles, scripts and dumps; the constructor creates it and Dispose deletes
 * it.
 */
using System.Text.Json;
using Treadfire.Desktop;

namespace Treadfire.Game.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// The GUID keeps instances apart, so tests running at the same time cannot read each other's
    /// profile or dump.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "treadfire-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so an IOException leaves
        // the folder behind. Other exceptions still surface.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// This only joins the path. Creating a subfolder in it is up to the caller or the program
    /// under test.
    /// </summary>
    private string InDir(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Each row pairs a command line with the summary text that Good_arguments_are_read builds. A
    /// field with nothing after its equals sign is an option that was not given.
    /// </summary>
    public static TheoryData<string, string> GoodArguments => new()
    {
        { "", "scene=;profile=;headless=False;frames=;seed=;offline=False;script=;shot=;dump=;full=;msaa=True" },
        { "--headless --frames 60 --dump out.json",
            "scene=;profile=;headless=True;frames=60;seed=;offline=False;script=;shot=;dump=out.json;full=;msaa=True" },
        { "--scene 3 --profile /tmp/p.json --seed -42 --offline",
            "scene=3;profile=/tmp/p.json;headless=False;frames=;seed=-42;offline=True;script=;shot=;dump=;full=;msaa=True" },
        { "--scene showcase --input-script s.txt --screenshot shot.png --fullscreen --no-msaa",
            "scene=showcase;profile=;headless=False;frames=;seed=;offline=False;script=s.txt;shot=shot.png;dump=;full=True;msaa=False" },
        { "--frames=0 --seed=7 --windowed",
            "scene=;profile=;headless=False;frames=0;seed=7;offline=False;script=;shot=;dump=;full=False;msaa=True" },
        // The benchmark fills in its own battle, length and seed, and keeps what is given.
        { "--benchmark",
            "scene=31;profile=;headless=False;frames=660;seed=1;offline=False;script=;shot=;dump=;full=;msaa=True" },
        { "--benchmark --scene 1 --frames 300 --no-msaa",
            "scene=1;profile=;headless=False;frames=300;seed=1;offline=False;script=;shot=;dump=;full=;msaa=False" },
    };

    [Theory]
    [MemberData(nameof(GoodArguments))]
    public void Good_arguments_are_read(string args, string expected)
    {
        var o = CommandLine.Parse(Split(args), out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        // Interpolation writes null as nothing, so an option left out ("frames=") stays distinct
        // from one set to zero ("frames=0"), and fullscreen has three states: empty, True and
        // False. Comparing all the options in one text also catches an argument that changes an
        // option it should not. The msaa field is the opposite of NoMsaa, hence True by default.
        var actual = $"scene={o.Scene};profile={o.ProfilePath};headless={o.Headless};frames={o.Frames};seed={o.Seed};" +
                     $"offline={o.Offline};script={o.InputScript};shot={o.Screenshot};dump={o.Dump};full={o.Fullscreen};msaa={!o.NoMsaa}";
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The second column is a part of the message, matched with Contains. A following option is not
    /// taken as a value, so "--frames --headless" reports a missing number, while "-1" is taken as
    /// the value and refused as a number. 99999999999 is all digits but too large for an int.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames expects a number of frames")]
    [InlineData("--frames --headless", "--frames expects a number of frames")]
    [InlineData("--frames -1", "--frames expects a whole number")]
    [InlineData("--frames 1.5", "--frames expects a whole number")]
    [InlineData("--frames 99999999999", "--frames expects a whole number")]
    [InlineData("--seed abc", "--seed expects a whole number")]
    [InlineData("--scene", "--scene expects a build index or a scene name")]
    [InlineData("--scene=", "--scene expects a build index or a scene name, not an empty text")]
    [InlineData("--profile", "--profile expects a file path")]
    [InlineData("--dump", "--dump expects a file path")]
    [InlineData("--input-script", "--input-script expects a file path")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--headless --headless", "--headless is given more than once")]
    [InlineData("--seed 1 --seed=2", "--seed is given more than once")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--unlock-all=1", "--unlock-all takes no value")]
    [InlineData("--windowed --fullscreen", "exclude each other")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--headless --fullscreen", "--fullscreen needs the window")]
    [InlineData("--benchmark --headless", "--benchmark measures drawing and needs the window")]
    [InlineData("--benchmark=yes", "--benchmark takes no value")]
    public void Bad_arguments_are_refused_with_a_message_naming_them(string args, string expected)
    {
        var o = CommandLine.Parse(Split(args), out var error);
        // A refusal means null options together with a message; the accepted rows above expect the
        // reverse.
        Assert.Null(o);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// These rows need a full run because a scene can only be refused against the registered build
    /// list. A number too large for an index must be reported as out of range, not looked up as a
    /// scene name.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--headless --frames ten", "--frames expects")]
    [InlineData("--headless --frames 1 --scene 99", "--scene 99: no scene at that build index (the build list has 0 menu")]
    [InlineData("--headless --frames 1 --scene nowhere", "--scene 'nowhere': no scene of that name")]
    [InlineData("--headless --frames 1 --scene 99999999999999", "--scene 99999999999999: the number is out of range (build indices are 0 to")]
    public void Bad_arguments_exit_2_with_the_usage_on_standard_error(string args, string expected)
    {
        // The profile option is added to every row so that a run cannot touch the profile of
        // whoever runs the tests.
        var (code, stdout, stderr) = Run(Split(args).Concat(["--profile", InDir("profile.json")]).ToArray());
        Assert.Equal(2, code);
        Assert.Contains(expected, stderr);
        Assert.Contains("Usage: Treadfire", stderr);
        // Errors and usage go to standard error alone, so a caller that pipes standard output
        // receives nothing.
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        // Usage that was asked for goes to standard output with code 0, unlike the usage after an
        // error, which goes to standard error with code 2.
        var (code, stdout, _) = Run(["--help"]);
        Assert.Equal(0, code);
        Assert.Contains("--input-script FILE", stdout);
    }

    [Fact]
    public void A_missing_input_script_is_named_in_the_message()
    {
        // The folder is new and nothing creates this name in it, so the read is bound to fail.
        var missing = InDir("no-such-script.txt");
        var (code, _, stderr) = Run(["--headless", "--frames", "1", "--profile", InDir("profile.json"), "--input-script", missing]);
        Assert.Equal(2, code);
        Assert.Contains($"cannot read the input script '{missing}'", stderr);
    }

    [Fact]
    public void A_bad_input_script_line_is_named_with_file_and_line()
    {
        var script = InDir("bad.txt");
        // The first line is valid and the second is not, so the expected ":2:" shows that lines
        // are counted from 1 and that the good line was passed over.
        File.WriteAllText(script, "0.5 tap 640 360\n1.0 hop 3\n");
        var (code, _, stderr) = Run(["--headless", "--frames", "1", "--profile", InDir("profile.json"), "--input-script", script]);
        Assert.Equal(2, code);
        Assert.Contains($"{script}:2: unknown command 'hop'", stderr);
    }

    [Fact]
    public void Without_a_display_the_window_path_exits_with_a_message_instead_of_crashing()
    {
        // Only meaningful where no X display is set (CI, a console); under a desktop it would open a window.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var (code, _, stderr) = Run(["--frames", "1", "--profile", InDir("profile.json")]);
        // Code 1 sets a failed start apart from code 2, which the tests above expect for bad
        // arguments and scripts.
        Assert.Equal(1, code);
        Assert.Contains("no display: run under a desktop session or xvfb-run", stderr);
    }

    [Fact]
    public void A_headless_run_of_60_frames_writes_the_dump_and_keeps_the_profile()
    {
        var profile = InDir(Path.Combine("user", "profile.json"));
        // The profile is written before the run, so its folder has to exist by then.
        Directory.CreateDirectory(Path.GetDirectoryName(profile)!);
        File.WriteAllText(profile, """{ "money": 42, "level110": 1, "sound_enabled": 0 }""");
        var script = InDir("script.txt");
        // The script opens with a comment line, and both inputs fall inside the run: 60 frames of
        // 1/60 s last one second.
        File.WriteAllText(script, "# a quick poke at the menu\n0.5 tap 640 360\n0.8 key Escape\n");
        // Nothing here creates the "out" folder, so the dump can only be read below if the run
        // makes it.
        var dump = InDir(Path.Combine("out", "dump.json"));

        var (code, _, stderr) = Run(["--headless", "--frames", "60", "--seed", "5", "--offline", "--scene", "0",
            "--profile", profile, "--input-script", script, "--dump", dump]);

        // Passing stderr as the message makes a failure show what the program printed, where
        // comparing the codes would show only two numbers.
        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("scene").GetProperty("index").GetInt32());
        Assert.Equal("menu", root.GetProperty("scene").GetProperty("name").GetString());
        Assert.Equal(60, root.GetProperty("frame").GetInt64());
        // 60 frames at 1/60 s add up to 1.0; three decimals leave room for rounding in the sum.
        Assert.Equal(1.0, root.GetProperty("time").GetDouble(), 3);
        Assert.Equal(1.0, root.GetProperty("unscaledTime").GetDouble(), 3);
        Assert.Equal(1.0, root.GetProperty("timeScale").GetDouble());
        Assert.Equal(5, root.GetProperty("seed").GetInt32());
        Assert.False(root.GetProperty("networkReachable").GetBoolean());
        Assert.Equal(JsonValueKind.Object, root.GetProperty("entities").ValueKind);
        Assert.True(root.GetProperty("entities").EnumerateObject().Sum(p => p.Value.GetInt32()) > 0);
        Assert.Equal(JsonValueKind.Object, root.GetProperty("game").ValueKind);

        // The pairs keep the order of the document and are compared in order, so the store must be
        // written sorted by key although the profile has "money" first. "sound_enabled" shows that
        // a stored 0 is kept.
        var store = root.GetProperty("store").EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())).ToArray();
        Assert.Equal([("level110", 1), ("money", 42), ("sound_enabled", 0)], store);

        // The profile is still there, whole, and the log sits beside it.
        Assert.Equal(42, JsonDocument.Parse(File.ReadAllText(profile)).RootElement.GetProperty("money").GetInt32());
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(profile)!, "treadfire.log")));
    }

    [Fact]
    public void Unlock_all_opens_the_worlds_and_levels_in_the_profile_before_the_menu_shows_them()
    {
        // The flag is checked on its own first, since the run below shows only its effect.
        Assert.True(CommandLine.Parse(["--unlock-all"], out _)!.UnlockAll);
        var dump = InDir("unlocked.json");
        // This profile does not exist beforehand, so the unlocked entries cannot come from saved
        // progress.
        var (code, _, stderr) = Run(["--headless", "--frames", "2", "--unlock-all", "--profile", InDir("unlocked.profile.json"), "--dump", dump]);
        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var store = doc.RootElement.GetProperty("store");
        Assert.Equal(1, store.GetProperty("world3").GetInt32());
        Assert.Equal(1, store.GetProperty("level39").GetInt32());
        // TryGetProperty tells a missing key from one stored as 0: "level310" must not be written
        // at all.
        Assert.False(store.TryGetProperty("level310", out _));
    }

    [Fact]
    public void The_same_seed_gives_the_same_dump()
    {
        // Each run gets its own new profile, so the second cannot start from what the first saved.
        // The dumps are compared as text, so a change in order or in the last digit of a number
        // fails too.
        string DumpOnce(string name)
        {
            var dump = InDir(name);
            var (code, _, stderr) = Run(["--headless", "--frames", "30", "--seed", "11", "--offline",
                "--profile", InDir(name + ".profile.json"), "--dump", dump]);
            Assert.True(code == 0, stderr);
            return File.ReadAllText(dump);
        }

        Assert.Equal(DumpOnce("a.json"), DumpOnce("b.json"));
    }

    [Fact]
    public void The_default_profile_lives_in_the_user_data_folder()
    {
        var path = Program.DefaultProfilePath();
        Assert.EndsWith(Path.Combine("Treadfire", "profile.json"), path);
        // DoNotVerify returns the path even when the folder does not exist yet. The result can
        // still be empty, and then there is no prefix to compare.
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (data.Length > 0) Assert.StartsWith(data, path);
    }

    /// <summary>
    /// Running in the same process lets the writers capture both outputs, and an exception that
    /// escapes Program.Run fails the test directly.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments rather than one empty argument. There is
    /// no quoting, so a row cannot hold a value with a space in it.
    /// </summary>
    private static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
