/*
 * Checks the clips of SoundBank: their level, length, edges and loop seams, and that building them
 * is repeatable and sound across threads. Get hands out the bank's shared clips, while Build makes
 * a separate set to compare them with. The bank is static, so clips may already have been made by
 * an earlier test when another starts. The worker logic is therefore also tested alone, on
 * thirteen small cells of its own.
 */
using Treadfire.Engine.Audio;
using Treadfire.Game.Sounds;

namespace Treadfire.Game.Tests.Sounds;

public class SoundBankTests
{
    // Expected lengths in seconds. The music loops are exactly eight bars of four beats at their tempo.
    public static TheoryData<string, double> Lengths => new()
    {
        { "click", 0.07 }, { "purchase", 0.6 }, { "upgrade", 0.95 }, { "locked", 0.34 }, { "pickup", 0.5 },
        { "shot_cannon", 0.6 }, { "shot_laser", 0.32 }, { "shot_ricochet", 0.48 }, { "shot_spread", 0.45 },
        { "shot_speed", 0.14 }, { "shot_rocket", 0.8 }, { "shot_grenade", 0.4 }, { "shot_missile", 0.7 },
        { "explosion_small", 0.9 }, { "explosion_large", 2.2 },
        { "explosion_1", 1.1 }, { "explosion_2", 1.3 }, { "explosion_3", 1.0 },
        { "ricochet", 0.22 }, { "hit_armor", 0.3 },
        { "lightning_loop", 1.2 }, { "win_jingle", 2.8 }, { "lose_jingle", 2.6 },
        { "music_menu", 8 * 4 * 60.0 / 126 }, { "music_battle", 8 * 4 * 60.0 / 150 },
    };

    public static TheoryData<string> LoopNames => new(SoundBank.Loops);

    /// <summary>
    /// Whatever is not listed in Loops counts as a one-shot, so a newly added name gets the silence
    /// check by itself.
    /// </summary>
    public static TheoryData<string> OneShotNames => new(SoundBank.Names.Where(n => !SoundBank.Loops.Contains(n)));

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_clip_is_finite_audible_within_full_scale_and_of_its_length(string name, double seconds)
    {
        var clip = SoundBank.Get(name);
        var x = clip.ToFloats();

        Assert.Equal(44100, clip.SampleRate);
        // For music_battle the table gives 8 * 4 * 60 / 150 = 12.8 s. The tolerance of 0.001 s is
        // about 44 samples at 44100 Hz.
        Assert.InRange(clip.Length, seconds - 0.001, seconds + 0.001);
        foreach (var v in x) Assert.True(float.IsFinite(v), $"{name} holds a non-finite sample");
        Assert.InRange(Synth.Peak(x), 0.3f, 1f);
        // A single spike could satisfy the peak check, so the RMS must also exceed 0.03, roughly
        // -30 dB of full scale.
        Assert.True(Synth.Rms(x) > 0.03f, $"{name} is nearly silent (RMS {Synth.Rms(x):F4})");
    }

    [Fact]
    public void The_length_table_covers_every_clip_the_bank_makes()
    {
        var table = Lengths.Select(row => (string)row[0]).ToHashSet();
        // The table is a set but Names is not, so a missing, extra or doubled name in the bank
        // fails here.
        Assert.Equal(SoundBank.Names.OrderBy(n => n), table.OrderBy(n => n));
        Assert.Equal(SoundBank.Names.Count, SoundBank.All.Count);
    }

    [Fact]
    public void A_clip_asked_for_while_the_bank_is_made_in_the_background_is_the_one_clip_everyone_gets()
    {
        SoundBank.BeginBuildingInBackground();
        var seen = new AudioClip[8];
        Parallel.For(0, seen.Length, i => seen[i] = SoundBank.Get("music_battle"));
        Assert.All(seen, c => Assert.Same(seen[0], c));
        // All lists the clips in the order of Names, so an index found in one is valid in the
        // other.
        Assert.Same(seen[0], SoundBank.All[SoundBank.Names.ToList().IndexOf("music_battle")]);
        // The same samples as a fresh build: nothing raced while the worker made them.
        Assert.Equal(SoundBank.Build()["music_battle"].Pcm.ToArray(), seen[0].Pcm.ToArray());
    }

    [Fact]
    public async Task The_background_workers_make_every_clip_then_report_the_bank_built()
    {
        SoundBank.BeginBuildingInBackground();
        // A second start neither queues the bank again nor completes it early.
        SoundBank.BeginBuildingInBackground();
        // The time limit turns a stuck worker into a failure instead of a test run that hangs.
        await SoundBank.Built.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(SoundBank.Names.Count, SoundBank.MadeCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public async Task Background_workers_make_each_clip_once_tidy_after_every_slow_one_and_finish_once(int workers)
    {
        var makes = new int[13];
        var cells = new Lazy<AudioClip>[makes.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            // A for loop's variable is shared by the lambdas made in it. Without this copy they
            // would read i when run, which is 13 once the loop ends and outside the array.
            var k = i;
            // ExecutionAndPublication lets one thread run the factory while others wait for its
            // value, so a worker and the test can ask for the same cell together.
            cells[i] = new Lazy<AudioClip>(() =>
            {
                Interlocked.Increment(ref makes[k]);
                return new AudioClip($"clip{k}", new float[16]);
            }, LazyThreadSafetyMode.ExecutionAndPublication);
        }
        var tidied = 0;
        var finished = 0;
        // Continuations run asynchronously, so the rest of the test does not run on a worker
        // inside its finishing callback.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Each index from 0 to 12 appears once, with the four that the test calls slow (12, 0, 4,
        // 8) in front.
        int[] order = [12, 0, 4, 8, 1, 2, 3, 5, 6, 7, 9, 10, 11];

        new SoundBank.BackgroundWork(cells, order, workers, i => i % 4 == 0, () => Interlocked.Increment(ref tidied), () =>
        {
            Interlocked.Increment(ref finished);
            // SetResult throws if called a second time.
            done.SetResult();
        }).Start();
        // Someone asking for a clip meanwhile gets the same one the workers make.
        var asked = cells[7].Value;
        await done.Task.WaitAsync(TimeSpan.FromMinutes(1));

        Assert.All(makes, m => Assert.Equal(1, m));
        Assert.Same(asked, cells[7].Value);
        // The slow test i % 4 == 0 holds for 0, 4, 8 and 12, hence four calls to tidy.
        Assert.Equal(4, tidied);
        Assert.Equal(1, finished);
    }

    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void One_shots_start_and_end_at_silence_so_they_never_click(string name)
    {
        var x = SoundBank.Get(name).ToFloats();
        Assert.True(MathF.Abs(x[0]) < 0.02f, $"{name} starts at {x[0]}");
        Assert.True(MathF.Abs(x[^1]) < 0.005f, $"{name} ends at {x[^1]}");
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_join_seamlessly_and_at_matching_levels(string name)
    {
        var x = SoundBank.Get(name).ToFloats();

        // The step from the last sample back to the first is no bigger than the clip's own steps.
        var steps = new float[x.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(x[i + 1] - x[i]);
        Array.Sort(steps);
        // A percentile is used rather than the maximum, so a few outlying jumps cannot excuse a
        // bad seam. In a 1.2 s loop of about 52,920 samples, some 52 steps lie above it.
        var typicalLargeStep = steps[(int)(steps.Length * 0.999)];
        Assert.True(MathF.Abs(x[0] - x[^1]) <= typicalLargeStep,
            $"{name}: seam step {MathF.Abs(x[0] - x[^1]):F4} beyond the clip's 99.9th percentile step {typicalLargeStep:F4}");

        // The last quarter second and the first are about as loud, so the loop does not pump.
        var window = 44100 / 4;
        var head = Synth.Rms(x[..window]);
        var tail = Synth.Rms(x[^window..]);
        var db = 20 * MathF.Log10(head / tail);
        // 6 dB is close to a factor of two, so neither end may be more than about twice as loud as
        // the other. A silent tail gives infinity and fails.
        Assert.InRange(db, -6f, 6f);
    }

    [Fact]
    public void Building_again_makes_the_same_samples()
    {
        var fresh = SoundBank.Build();
        // These clips stand for the rest; a build that drew on state left by an earlier one would
        // differ here.
        foreach (var name in new[] { "explosion_1", "lightning_loop", "shot_spread" })
            Assert.True(fresh[name].Pcm.SequenceEqual(SoundBank.Get(name).Pcm), $"{name} differs between builds");
    }

    [Fact]
    public void Explosion_variants_sound_different()
    {
        var a = SoundBank.Get("explosion_1").Pcm;
        var b = SoundBank.Get("explosion_2").Pcm;
        var c = SoundBank.Get("explosion_3").Pcm;
        // Cut to the shortest clip, because sequences of unequal length differ anyway and the
        // comparison would prove nothing.
        var n = Math.Min(a.Length, Math.Min(b.Length, c.Length));
        Assert.False(a[..n].SequenceEqual(b[..n]));
        Assert.False(b[..n].SequenceEqual(c[..n]));
    }

    [Fact]
    public void An_unknown_name_is_reported_by_name()
    {
        var ex = Assert.Throws<KeyNotFoundException>(() => SoundBank.Get("shot_banana"));
        Assert.Contains("shot_banana", ex.Message);
        // TryGet answers false for the name that makes Get throw.
        Assert.False(SoundBank.TryGet("shot_banana", out _));
    }
}
