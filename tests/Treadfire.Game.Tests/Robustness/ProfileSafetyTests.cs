/*
 * Runs the game's entry point inside the test process and checks exit codes, error text and the
 * files left behind. Each test works in its own temporary folder, mostly through Run, which
 * captures what the program writes to stderr. The save notice and crash tests build a host or
 * runtime directly, because they need to change the store between steps or before the failure.
 * Saves are made to fail by putting a folder at the profile's ".tmp" path.
 */
using System.Diagnostics;
using Treadfire.Desktop;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Storage;
using Treadfire.Game.Content;
using Treadfire.Game.Profile;
using Treadfire.Game.Tests.Match;

namespace Treadfire.Game.Tests.Robustness;

/// The executable never writes over the player's profile by mistake, never hangs or replaces a device
/// given as one, keeps a second copy of the game off a profile in use, and never reports lost progress
/// as success.
public sealed class ProfileSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives every case its own
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "treadfire-safety-" + Guid.NewGuid().ToString("N"));

    public ProfileSafetyTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be removed must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string Profile => Path.Combine(_dir, "profile.json");

    public enum Target { Fifo, Device }

    [Theory]
    [InlineData(Target.Fifo)]
    [InlineData(Target.Device)]
    public void A_profile_that_is_no_regular_file_is_refused_untouched(Target target)
    {
        string path;
        if (target == Target.Fifo)
        {
            path = Path.Combine(_dir, "pipe.json");
            using (var mk = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false }))
            {
                if (mk is null) return;
                // The pipe has to exist before the game is given its path.
                mk.WaitForExit();
                if (mk.ExitCode != 0) return;   // no FIFOs on this system
            }
        }
        else
        {
            path = "/dev/null";
            // Where the system has no such device the case ends here and passes without checking
            // anything.
            if (!File.Exists(path)) return;
        }

        var (code, stderr) = Run("--headless", "--frames", "1", "--profile", path);

        Assert.Equal(2, code);
        Assert.Contains("is not a regular file", stderr, StringComparison.Ordinal);
        // Nor does a script or a dump wait on it for ever.
        Assert.Equal(2, Run("--headless", "--frames", "1", "--profile", Profile, "--input-script", path).Code);
        Assert.Equal(2, Run("--headless", "--frames", "1", "--profile", Profile, "--dump", path).Code);
        var name = Path.GetFileName(path);
        // Looks for side files next to the target, such as "pipe.json.tmp" or "null.bak", which
        // would show that the game had started to save there.
        Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(path)!), f => Path.GetFileName(f).StartsWith(name + ".", StringComparison.Ordinal));
    }

    /// <summary>
    /// The suffix picks the profile itself or a file that belongs to it, such as its backup or
    /// lock, since overwriting those would do harm too.
    /// </summary>
    [Theory]
    [InlineData("--dump", "")]
    [InlineData("--dump", ".bak")]
    [InlineData("--screenshot", "")]
    [InlineData("--dump", ".lock")]
    public void A_dump_or_screenshot_aimed_at_the_profile_is_refused(string option, string suffix)
    {
        const string kept = "{\"money\": 1234}";
        File.WriteAllText(Profile, kept);

        // (A screenshot needs the window: the refusal comes before any window would open.)
        string[] mode = option == "--screenshot" ? [] : ["--headless"];
        var (code, stderr) = Run([.. mode, "--frames", "2", "--profile", Profile, option, Profile + suffix]);

        Assert.Equal(2, code);
        // The expected text stops after "is ", because the reason that follows may differ with the
        // file that was hit.
        Assert.Contains($"{option} '{Profile + suffix}' is ", stderr, StringComparison.Ordinal);
        Assert.Equal(kept, File.ReadAllText(Profile));
    }

    [Fact]
    public void A_second_copy_on_a_profile_in_use_exits_3_and_the_first_keeps_it()
    {
        File.WriteAllText(Profile, "{\"money\": 50}");
        // The test itself plays the first copy: it holds the lock until the end of this block,
        // while Run tries the same profile.
        using (var first = ProfileLock.TryAcquire(Profile, out _, out _))
        {
            Assert.NotNull(first);
            var (code, stderr) = Run("--headless", "--frames", "1", "--profile", Profile);
            Assert.Equal(Program.ProfileInUse, code);
            Assert.Contains("is in use by", stderr, StringComparison.Ordinal);
            Assert.Contains("--profile", stderr, StringComparison.Ordinal);
        }
        Assert.Equal("{\"money\": 50}", File.ReadAllText(Profile));
        // With the lock released the same command succeeds, so the earlier refusal left nothing
        // behind that blocks the profile. The lock file must be gone after this run too.
        var (again, _) = Run("--headless", "--frames", "1", "--profile", Profile);
        Assert.Equal(0, again);
        Assert.False(File.Exists(Profile + ".lock"));
    }

    [Fact]
    public void Progress_that_could_not_be_saved_makes_the_run_fail_with_the_reason()
    {
        // A damaged profile is replaced at the end of the first frame; a folder where the temp file
        // goes makes every save fail, whoever runs the test.
        File.WriteAllText(Profile, "{ damaged");
        Directory.CreateDirectory(Profile + ".tmp");

        var (code, stderr) = Run("--headless", "--frames", "3", "--profile", Profile);

        // A failed save has its own code, distinct from 2 for refused arguments and 3 for a
        // profile in use.
        Assert.Equal(1, code);
        Assert.Contains("progress could not be saved: ", stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0)]                       // the menu
    [InlineData(GameScenes.FirstArenaIndex)]  // a battle
    public void A_failing_save_shows_a_notice_on_screen_until_saving_works_again(int scene)
    {
        var host = new HeadlessHost(new RuntimeOptions { ProfilePath = Profile, Log = new RecordingLog(), Seed = 3 });
        GameScenes.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadImmediately(scene);
        host.Step(2);
        // Looks the notice up in the active scene at each call, so the same check serves the menu
        // and the battle.
        SaveNotice Notice() => host.Runtime.ActiveScene.FindObjectOfType<SaveNotice>()!;
        Assert.Null(Notice().Shown);

        // The folder blocks the temporary file, and the changed value then gives the store
        // something to save in the next step.
        Directory.CreateDirectory(Profile + ".tmp");
        host.Runtime.Store.SetInt("money", 15);
        host.Step();
        Assert.StartsWith("Progress cannot be saved: ", Notice().Shown);

        Directory.Delete(Profile + ".tmp");
        // A new value, so there is a fresh change to save once the folder is gone. The notice must
        // then clear by itself.
        host.Runtime.Store.SetInt("money", 16);
        host.Step();
        Assert.Null(Notice().Shown);
        Assert.False(host.Runtime.Store.HasUnsavedChanges);
    }

    [Fact]
    public void A_crash_writes_its_stack_to_the_log_saves_the_profile_and_says_one_line()
    {
        var logPath = Path.Combine(_dir, "treadfire.log");
        var runtime = new Runtime(new RuntimeOptions { ProfilePath = Profile, LogFilePath = logPath, Seed = 1 });
        runtime.Store.SetInt("money", 321);   // not saved yet when the game falls over
        Exception crash;
        try
        {
            // Really thrown, not just constructed: an exception gets its stack trace only when
            // thrown, and the log is searched for this method's name below. The line break in the
            // message tests that the player is still told in a single line.
            throw new InvalidOperationException("something broke\nwith a second line");
        }
        catch (InvalidOperationException ex)
        {
            crash = ex;
        }
        var stderr = new StringWriter();

        var code = Program.Crashed(runtime, crash, stderr);

        Assert.Equal(1, code);
        // The closing line break is trimmed, so any that remains would mean a second line.
        var said = stderr.ToString().TrimEnd();
        Assert.DoesNotContain('\n', said);
        Assert.Contains("InvalidOperationException", said, StringComparison.Ordinal);
        Assert.Contains(logPath, said, StringComparison.Ordinal);
        var log = File.ReadAllText(logPath);
        Assert.Contains(nameof(A_crash_writes_its_stack_to_the_log_saves_the_profile_and_says_one_line), log, StringComparison.Ordinal);
        // Opens the profile afresh from disk, so 321 can only be there if Crashed saved it.
        Assert.Equal(321, KeyStore.Open(Profile, Engine.Core.Log.Silent).GetInt("money"));
    }

    /// <summary>
    /// Calls the program in this process and returns its exit code with the error text. Standard
    /// output is captured but dropped, as no test here reads it.
    /// </summary>
    private static (int Code, string Stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return (code, stderr.ToString());
    }
}
