/*
 * Runs the game headless on scripted mouse and key input and checks when a screenshot is taken,
 * where it goes and what is logged and shown about it. A test builds a Fixture, which hands a
 * recording log, a fake capture backend and a picture folder to the host and then loads a scene.
 * Stepping simulated time carries the host past the scripted moments, after which the recorded
 * calls, the folder and the ScreenMaker's notice are inspected. Script times count in seconds from
 * the start of the host, so step lengths and script must be changed together.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Content;
using Treadfire.Game.Projectiles;
using Treadfire.Game.Services;
using Treadfire.Game.Tests.Match;

namespace Treadfire.Game.Tests.Services;

public sealed class ScreenMakerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each case its own root. The
    /// path is merely composed here; nothing is on disk yet.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "treadfire-shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a missing directory throws, and the headless test leaves without the root
        // having been made, hence the check.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// Stands in for the window: writes a few bytes where a picture would go, or fails with a reason.
    private sealed class FakeCapture : IScreenCapture
    {
        public readonly List<(string Path, float Scale)> Calls = new();
        public string? FailWith;

        public string? Capture(string path, float scale)
        {
            // Recorded before the failure check, so a refused attempt counts as a call too.
            Calls.Add((path, scale));
            if (FailWith is not null) return FailWith;
            // WriteAllBytes does not create folders, so a picture arrives here just when the
            // caller has made the folder first. It would also overwrite an existing file, which
            // leaves the choice of a free name to the caller.
            File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G']);
            return null;
        }
    }

    /// The whole game's scene list, the quick menu loaded, with a capture backend unless headless.
    private sealed class Fixture
    {
        public Fixture(string script, string folder, bool window = true, int seed = 4, string scene = QuickMenuScene.Name)
        {
            Log = new RecordingLog();
            Host = new HeadlessHost(new RuntimeOptions { Log = Log, Seed = seed }, ScriptedInput.Parse(script));
            // Property initialisers run before the constructor body, so Capture already exists
            // here. With window false the runtime is given no capture backend.
            if (window) Host.Runtime.Rendering.ScreenCapture = Capture;
            Host.Runtime.Settings.ScreenshotFolder = folder;
            GameScenes.Register(Host.Runtime.Scenes);
            // A scene given as digits is loaded by its index, anything else by its name: "1" loads
            // index 1.
            if (int.TryParse(scene, out var index)) Host.Runtime.Scenes.LoadImmediately(index);
            else Host.Runtime.Scenes.LoadImmediately(scene);
        }

        public HeadlessHost Host { get; }
        public RecordingLog Log { get; }
        public FakeCapture Capture { get; } = new();
        /// <summary>
        /// Looked up again at each use, so it follows the active scene after a load.
        /// </summary>
        public ScreenMaker Maker => Host.Runtime.ActiveScene.FindObjectOfType<ScreenMaker>()!;
    }

    /// <summary>
    /// Sorted, so that before[0] names a definite file; a folder that does not exist counts as
    /// holding no pictures.
    /// </summary>
    private static string[] Pictures(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder).Select(p => Path.GetFileName(p)).Order().ToArray() : [];

    [Theory]
    [InlineData("0.2 click right 300 300")]
    [InlineData("0.2 key F12")]
    public void A_right_click_or_F12_saves_one_picture_at_twice_the_window_size_and_shows_its_name_for_two_seconds(string script)
    {
        var folder = Path.Combine(_root, "Pictures", "Treadfire");
        var f = new Fixture(script, folder);
        f.Host.StepSeconds(0.3f);

        var call = Assert.Single(f.Capture.Calls);
        Assert.Equal(2f, call.Scale);
        Assert.Equal(folder, Path.GetDirectoryName(call.Path));
        var name = Assert.Single(Pictures(folder));
        Assert.Matches(@"^screen\d{3,5}\.png$", name);
        Assert.Equal($"Screenshot saved: {name}", f.Maker.LastNotice);
        Assert.True(f.Maker.NoticeShown);
        // The log carries the full path, while the notice on screen shows just the file name.
        Assert.Contains(f.Log.Lines, l => l.Contains(call.Path));

        // The press comes at 0.2 s. This step ends at 2.1 s, when the notice is about 1.9 s old
        // and still up; the next ends at 2.4 s, when it is about 2.2 s old and gone.
        f.Host.StepSeconds(1.8f);
        Assert.True(f.Maker.NoticeShown);
        f.Host.StepSeconds(0.3f);
        Assert.False(f.Maker.NoticeShown);
    }

    [Fact]
    public void Pictures_never_replace_earlier_files_even_when_the_same_name_comes_up_again()
    {
        var folder = Path.Combine(_root, "shots");
        // The same seed draws the same names: the second run must not write over the first one's pictures.
        var first = new Fixture("0.1 key F12\n0.3 key F12", folder);
        first.Host.StepSeconds(0.5f);
        var before = Pictures(folder);
        Assert.Equal(2, before.Length);
        // Marks one old picture with its own text: the fake writes the same four bytes each time,
        // so a replaced file could not be told apart otherwise.
        File.WriteAllText(Path.Combine(folder, before[0]), "kept");

        var second = new Fixture("0.1 key F12\n0.3 key F12", folder);
        second.Host.StepSeconds(0.5f);
        var after = Pictures(folder);
        Assert.Equal(4, after.Length);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(folder, before[0])));
        // Checks the paths asked for as well as the files left: no capture in the second run may
        // even aim at an earlier name.
        Assert.All(second.Capture.Calls, c => Assert.DoesNotContain(Path.GetFileName(c.Path), before));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_with_its_path_and_reason_and_the_game_goes_on()
    {
        Directory.CreateDirectory(_root);
        // A directory cannot be made beneath a regular file, so this forces the failure without
        // relying on permissions.
        var blocker = Path.Combine(_root, "not-a-folder");
        File.WriteAllText(blocker, "a file where the folder should be");
        var folder = Path.Combine(blocker, "Treadfire");
        var f = new Fixture("0.1 key F12\n1.0 key F12", folder);
        f.Host.StepSeconds(0.2f);

        Assert.Empty(f.Capture.Calls);
        var line = Assert.Single(f.Log.Lines, l => l.StartsWith("[warn] screenshot:", StringComparison.Ordinal));
        Assert.Contains(folder, line);
        // At least five characters must follow the folder's path in the line, which shows that a
        // reason comes after it without fixing the system's wording.
        Assert.True(line.Length > line.IndexOf(folder, StringComparison.Ordinal) + folder.Length + 4, "the reason is missing: " + line);
        Assert.StartsWith("Screenshot not saved: ", f.Maker.LastNotice);
        Assert.True(f.Maker.NoticeShown);

        // Still running, and a good folder works at the next press.
        f.Host.Runtime.Settings.ScreenshotFolder = Path.Combine(_root, "good");
        // Simulated time goes from 0.2 to 1.2 s and so passes the second press at 1.0 s. The new
        // folder is picked up without reloading the scene.
        f.Host.StepSeconds(1f);
        // The first press failed before reaching the backend, so this single call belongs to the
        // second.
        Assert.Single(f.Capture.Calls);
        Assert.Single(Pictures(Path.Combine(_root, "good")));
    }

    [Fact]
    public void A_capture_that_fails_leaves_no_empty_file_and_says_why()
    {
        var folder = Path.Combine(_root, "shots");
        var f = new Fixture("0.1 click right 10 10", folder);
        // Set before any stepping, so the scripted click at 0.1 s meets the failure.
        f.Capture.FailWith = "disk full";
        f.Host.StepSeconds(0.3f);
        Assert.Single(f.Capture.Calls);
        Assert.Empty(Pictures(folder));
        Assert.Equal("Screenshot not saved: disk full", f.Maker.LastNotice);
        Assert.Contains(f.Log.Lines, l => l.Contains("disk full") && l.Contains(f.Capture.Calls[0].Path));
    }

    [Fact]
    public void Without_a_window_the_key_does_nothing()
    {
        var folder = Path.Combine(_root, "headless");
        var f = new Fixture("0.1 click right 10 10\n0.2 key F12", folder, window: false);
        f.Host.StepSeconds(0.4f);
        // Not even the folder may appear when there is nothing to capture with.
        Assert.False(Directory.Exists(folder));
        Assert.Null(f.Maker.LastNotice);
    }

    [Fact]
    public void Every_scene_has_the_key_once_it_is_loaded()
    {
        var f = new Fixture("", Path.Combine(_root, "x"), scene: "0");
        var scenes = f.Host.Runtime.Scenes;
        foreach (var target in new[] { "1", GameScenes.FirstArenaIndex.ToString(), QuickMenuScene.Name, GameScenes.Showcase })
        {
            if (int.TryParse(target, out var index)) scenes.LoadScene(index);
            else scenes.LoadScene(target);
            // The step lets the requested load take place before the active scene is searched.
            f.Host.Step();
            var makers = new List<ScreenMaker>();
            f.Host.Runtime.ActiveScene.FindObjectsOfType(makers);
            // Exactly one: this catches a scene without the component as well as a second copy
            // left after a change of scene.
            Assert.Single(makers);
        }
    }

    [Fact]
    public void In_a_battle_the_right_button_neither_fires_nor_turns_the_turret()
    {
        var folder = Path.Combine(_root, "battle");
        // The tap at 0.2 s falls before the baseline is read at 0.5 s. The right-button drag from
        // 0.7 to 1.6 s and the click at 1.7 s fall in the 1.5 s stepped after it.
        var script = "0.2 tap 640 560\n0.6 move 200 200\n0.7 mousedown right 200 200\n1.4 move 1100 600\n1.6 mouseup right\n1.7 click right 900 300";
        var f = new Fixture(script, folder, scene: "1");
        f.Host.StepSeconds(0.5f);
        int PlayerShells()
        {
            var all = new List<BaseBullet>();
            f.Host.Runtime.ActiveScene.FindAllComponents(all);
            // Shells fired at the player are left out, so enemy fire cannot disturb the
            // comparison.
            return all.Count(b => b.LaunchedAgainst == BaseBullet.Target.Enemy);
        }
        var shells = PlayerShells();
        var turret = f.Host.Runtime.ActiveScene.FindByName("CannonRoot")!.Transform;
        var aim = turret.Rotation;
        f.Host.StepSeconds(1.5f);
        Assert.Equal(shells, PlayerShells());
        Assert.True(MathUtil.QuaternionAngle(aim, turret.Rotation) < 0.01f, "the turret turned");
        // One picture for the press that starts the drag and one for the later click; moving with
        // the button held adds none.
        Assert.Equal(2, f.Capture.Calls.Count);
    }
}
