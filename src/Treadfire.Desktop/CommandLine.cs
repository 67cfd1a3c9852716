/*
 * Turns the argument list into one options object, or into a single error line and no object.
 * Parse walks the arguments once: it splits off an inline value, rejects repeats, and lets a
 * switch store each option, with NoValue and Value enforcing whether a value belongs there. Checks
 * between options wait until the loop is done, so the order of the arguments does not matter to
 * them. The first mistake found ends the parse. Paths and scene names are only stored here;
 * nothing is opened or looked up.
 */
using System.Globalization;

namespace Treadfire.Desktop;

/// The options of the <c>Treadfire</c> executable, read from its arguments by <see cref="Parse"/>.
/// This is also the automation contract: scripts and tests drive the game through it, so every
/// mistake gets a message naming the argument at fault.
public sealed class CommandLine
{
    /// <summary>
    /// Kept by hand beside the switch in Parse, so a new option needs an entry in both. The
    /// benchmark line also repeats the frame count and seed held in the constants below.
    /// </summary>
    public const string Usage = """
        Usage: Treadfire [options]
          --scene INDEX|NAME   scene to start in: a build index (0 is the menu) or a scene name
          --profile PATH       profile file (default: the user data folder's Treadfire/profile.json)
          --headless           no window: run the frame loop at a fixed 1/60 s frame time
          --frames N           stop after N frames
          --seed N             fix every random draw
          --offline            act as if no network were reachable
          --input-script FILE  replay timed taps, pointer moves and keys from a text file
          --screenshot PATH    save the last frame as a PNG (window only)
          --dump PATH          write a JSON snapshot of the game at exit
          --windowed           start in a window (the default)
          --fullscreen         start fullscreen
          --no-msaa            turn off multisample anti-aliasing
          --uncapped           lift the 60 frames per second cap (for measuring)
          --stats              print the frame rate and allocations per frame at exit
          --benchmark          draw a fixed battle (arena 1, seed 1, 660 frames, uncapped) with a
                               fresh profile and print the CPU time per frame (window only)
          --level FILE         play a level file from disk (arcade or survival by its header)
          --check-levels [FILE...]  check the built-in levels (or these files) and exit
          --autopilot          let the autopilot play the battles
          --unlock-all         open every world and level in the profile (for testing)
          --help               show this text
        """;

    /// Scene to start in, as written: a build index or a name (checked against the scene list later).
    public string? Scene { get; private set; }
    public string? ProfilePath { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was absent, which differs from an explicit 0; the benchmark defaults
    /// rely on that difference, here and in Seed.
    /// </summary>
    public int? Frames { get; private set; }
    public int? Seed { get; private set; }
    public bool Offline { get; private set; }
    public string? InputScript { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Dump { get; private set; }

    /// True for --fullscreen, false for --windowed, null when neither was given.
    public bool? Fullscreen { get; private set; }
    public bool NoMsaa { get; private set; }
    /// <summary>
    /// Also set by --benchmark, whether or not --uncapped was given.
    /// </summary>
    public bool Uncapped { get; private set; }
    public bool Stats { get; private set; }

    /// The drawing benchmark: a fixed battle drawn for a fixed number of frames, as fast as it goes.
    public bool Benchmark { get; private set; }

    /// The benchmark's battle, frames and seed when the command line names none.
    public const string BenchmarkScene = "31";
    public const int BenchmarkFrames = 660;
    public const int BenchmarkSeed = 1;

    /// Opens every world and level in the profile before the game starts (testing).
    public bool UnlockAll { get; private set; }
    public bool Help { get; private set; }

    /// A level file to play instead of the build list's scenes.
    public string? LevelFile { get; private set; }

    /// Set for --check-levels: the files to check, empty for the built-in levels.
    public List<string>? CheckLevels { get; private set; }
    public bool Autopilot { get; private set; }

    /// Reads the arguments. Returns null and sets <paramref name="error"/> to one line naming the
    /// problem when they are wrong.
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new CommandLine();
        // Holds option names without their values, compared case-sensitively.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            // Only the first '=' splits, so --dump=a=b gives the value a=b. An index above 2
            // demands a name after the dashes: --=x stays whole and ends up as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Works on the name after the split, so --seed=1 followed by --seed 2 counts as a
            // repeat. The two help spellings may recur.
            if (!seen.Add(arg) && arg is not ("--help" or "-h"))
            {
                error = $"{arg} is given more than once";
                return null;
            }

            switch (arg)
            {
                // Help does not stop the loop, so a mistake elsewhere on the line still yields an
                // error instead of an object.
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--headless":
                    if (!NoValue(arg, inline, out error)) return null;
                    o.Headless = true;
                    break;
                case "--offline":
                    if (!NoValue(arg, inline, out error)) return null;
                    o.Offline = true;
                    break;
                case "--no-msaa":
                    if (!NoValue(arg, inline, out error)) return null;
                    o.NoMsaa = true;
                    break;
                case "--uncapped":
                    if (!NoValue(arg, inline, out error)) return null;
                    o.Uncapped = true;
                    break;
                case "--benchmark":
                    if (!NoValue(arg, inline, out error)) return null;
                    o.Benchmark = true;
                    break;
                case "--unlock-all":
                    if (!NoValue(arg, inline, out error)) return null;
                    o.UnlockAll = true;
                    break;
                case "--stats":
                    if (!NoValue(arg, inline, out error)) return null;
                    o.Stats = true;
                    break;
                case "--autopilot":
                    if (!NoValue(arg, inline, out error)) return null;
                    o.Autopilot = true;
                    break;
                case "--level":
                    if (Value(args, ref i, arg, inline, "a level file path", out var levelFile, out error)) o.LevelFile = levelFile;
                    else return null;
                    break;
                case "--check-levels":
                    // Created even when no file follows, because an empty list asks for the
                    // built-in levels while null means the option was not given.
                    o.CheckLevels = new List<string>();
                    if (inline is not null)
                    {
                        // An inline file does not end the list: --check-levels=a.txt b.txt checks
                        // both, as the loop below goes on taking arguments up to the next one that
                        // starts with two dashes.
                        if (inline.Length == 0)
                        {
                            error = "--check-levels expects level file paths, not an empty text";
                            return null;
                        }
                        o.CheckLevels.Add(inline);
                    }
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.CheckLevels.Add(args[++i]);
                    break;
                case "--windowed" or "--fullscreen":
                    if (!NoValue(arg, inline, out error)) return null;
                    // The repeat check cannot catch this pair, as the names differ; a value
                    // already present means the other one came earlier.
                    if (o.Fullscreen is not null)
                    {
                        error = "--windowed and --fullscreen exclude each other";
                        return null;
                    }
                    o.Fullscreen = arg == "--fullscreen";
                    break;
                case "--scene":
                    if (Value(args, ref i, arg, inline, "a build index or a scene name", out var scene, out error)) o.Scene = scene;
                    else return null;
                    break;
                case "--profile":
                    if (Value(args, ref i, arg, inline, "a file path", out var profile, out error)) o.ProfilePath = profile;
                    else return null;
                    break;
                case "--input-script":
                    if (Value(args, ref i, arg, inline, "a file path", out var script, out error)) o.InputScript = script;
                    else return null;
                    break;
                case "--screenshot":
                    if (Value(args, ref i, arg, inline, "a PNG file path", out var shot, out error)) o.Screenshot = shot;
                    else return null;
                    break;
                case "--dump":
                    if (Value(args, ref i, arg, inline, "a file path", out var dump, out error)) o.Dump = dump;
                    else return null;
                    break;
                case "--frames":
                {
                    if (!Value(args, ref i, arg, inline, "a number of frames", out var text, out error)) return null;
                    // NumberStyles.None admits digits only, so -1, +5 and text with spaces fail,
                    // as does anything above 2147483647. Zero passes.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                    {
                        error = $"--frames expects a whole number of frames (0 or more), not '{text}'";
                        return null;
                    }
                    o.Frames = frames;
                    break;
                }
                case "--seed":
                {
                    if (!Value(args, ref i, arg, inline, "a whole number", out var text, out error)) return null;
                    // A sign is allowed here, and --seed -7 works as two arguments because Value
                    // refuses only a following argument that starts with two dashes.
                    if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed expects a whole number (32-bit), not '{text}'";
                        return null;
                    }
                    o.Seed = seed;
                    break;
                }
                default:
                    // Quotes args[i] rather than arg so that the message shows the argument as
                    // typed, including any =value part that was split off.
                    error = arg.StartsWith('-') ? $"unknown option '{args[i]}'" : $"unexpected argument '{args[i]}'";
                    return null;
            }
        }

        // Must run before the benchmark block, which fills in Scene itself; placed after it, this
        // check would reject --level together with --benchmark.
        if (o.LevelFile is not null && o.Scene is not null)
        {
            error = "--level and --scene exclude each other: a level file is its own scene";
            return null;
        }
        if (o.Headless && o.Screenshot is not null)
        {
            error = "--screenshot needs the window; it cannot be combined with --headless";
            return null;
        }
        if (o.Benchmark)
        {
            if (o.Headless)
            {
                error = "--benchmark measures drawing and needs the window; it cannot be combined with --headless";
                return null;
            }
            // Only gaps are filled, so --benchmark --frames 100 draws 100 frames and still gets
            // the default scene and seed. The cap is lifted regardless.
            o.Scene ??= BenchmarkScene;
            o.Frames ??= BenchmarkFrames;
            o.Seed ??= BenchmarkSeed;
            o.Uncapped = true;
        }
        // Tests for null rather than true, since --windowed asks for a window just as --fullscreen
        // does.
        if (o.Headless && o.Fullscreen is not null)
        {
            error = $"{(o.Fullscreen.Value ? "--fullscreen" : "--windowed")} needs the window; it cannot be combined with --headless";
            return null;
        }
        // The error is null here: it starts so, and both helpers reset it to null whenever they
        // succeed.
        return o;
    }

    /// <summary>
    /// Fails on any inline value, even the empty one in --headless=, because that arrives as an
    /// empty string and not as null.
    /// </summary>
    private static bool NoValue(string arg, string? inline, out string? error)
    {
        error = inline is null ? null : $"{arg} takes no value";
        return error is null;
    }

    /// <summary>
    /// Finds an option's value, preferring the inline form and otherwise taking the next argument
    /// and moving i onto it, so that the caller's loop does not read it again as an option. A next
    /// argument starting with two dashes counts as a missing value, so a path that begins that way
    /// has to be given inline. On failure the error names the option and what it expects.
    /// </summary>
    private static bool Value(IReadOnlyList<string> args, ref int i, string arg, string? inline, string what,
        out string value, out string? error)
    {
        error = null;
        if (inline is not null)
        {
            value = inline;
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++i];
        }
        else
        {
            value = "";
            error = $"{arg} expects {what}";
            return false;
        }
        // Covers both forms, --dump= as well as a quoted empty argument after --dump.
        if (value.Length == 0)
        {
            error = $"{arg} expects {what}, not an empty text";
            return false;
        }
        return true;
    }
}
