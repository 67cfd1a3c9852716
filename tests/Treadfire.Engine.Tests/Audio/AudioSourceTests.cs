/*
 * Runs AudioSource and the runtime's audio system together: playing, pausing, looping, one-shots,
 * loss of the live state and a change of backend. Fixture builds a host with one source that has a
 * clip but does not play by itself; a test then drives the source, steps the host by whole frames
 * and reads the state back. Tests that care about device calls install a RecordingAudioBackend,
 * whose IsPlaying is false throughout, so the play state and time seen here come from the engine's
 * own clock.
 */
using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Testing;

namespace Treadfire.Engine.Tests.Audio;

/// Sources on the silent (or a recording) backend, stepped frame by frame at 1/60 s.
[Collection(AllocationCollection.Name)]
public class AudioSourceTests
{
    private const float Frame = HeadlessHost.FrameTime;

    /// <summary>
    /// The sample count is the length at 44100 samples per second, rounded: 0.51 s gives 22491
    /// samples.
    /// </summary>
    private static AudioClip Tone(float seconds, string name = "tone")
    {
        var x = new float[(int)MathF.Round(seconds * 44100)];
        for (int i = 0; i < x.Length; i++) x[i] = 0.5f * MathF.Sin(i * 0.06f);
        return new AudioClip(name, x);
    }

    /// <summary>
    /// A given backend goes in before the source exists, so the source's voice is made on it.
    /// AddComponent wakes the source at once, which happens here while it still has no clip.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source) Fixture(float clipSeconds = 0.51f, IAudioBackend? backend = null)
    {
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 1 });
        if (backend is not null) host.Runtime.Audio.Backend = backend;
        var source = host.Runtime.ActiveScene.CreateEntity("speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = Tone(clipSeconds);
        return (host, source);
    }

    /// <summary>
    /// Rounds to the nearest whole frame: 0.51 s is 30.6 frames and gives 31, so the clip may end
    /// just before or just after that frame.
    /// </summary>
    private static int FramesFor(float seconds) => (int)MathF.Round(seconds / Frame);

    [Theory]
    [InlineData(0.51f, 1f)]
    [InlineData(1.01f, 2f)]
    [InlineData(0.26f, 0.5f)]
    public void A_clip_plays_for_its_length_over_the_pitch_then_stops(float length, float pitch)
    {
        var (host, source) = Fixture(length);
        source.pitch = pitch;
        source.Play();
        // Pitch 2 plays 1.01 s of sound in 0.505 s, which is 30.3 frames and rounds to 30. One
        // frame before that count the source must still play, and one frame after it must be done.
        var frames = FramesFor(length / pitch);

        host.Step(frames - 1);
        Assert.True(source.IsPlaying);
        // The time is a position in the clip, not elapsed time, so it advances by the frame time
        // multiplied by the pitch.
        Assert.Equal((frames - 1) * Frame * pitch, source.time, 3);

        host.Step(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Sound_runs_in_real_time_even_when_the_game_is_frozen()
    {
        var (host, source) = Fixture();
        host.Runtime.Time.TimeScale = 0f;
        source.Play();
        // Thirty frames are 0.5 s, just short of the 0.51 s clip; two more pass its end although
        // game time has not moved.
        host.Step(30);
        Assert.True(source.IsPlaying);
        host.Step(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_time()
    {
        var (host, source) = Fixture();
        source.loop = true;
        source.Play();
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            Assert.True(source.IsPlaying);
            Assert.InRange(source.time, 0f, source.clip!.Length);
        }
        // Three seconds and a third of 0.51-second loops.
        Assert.Equal(200 * Frame % 0.51f, source.time, 2);

        // Clearing loop in mid-play lets the current pass run out, so one clip length plus a frame
        // is enough from wherever the position stands.
        source.loop = false;
        host.Step(FramesFor(0.51f) + 1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_UnPause_carries_on_from_it()
    {
        var (host, source) = Fixture();
        source.Play();
        host.Step(12);
        source.Pause();
        var held = source.time;

        host.Step(120);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(held, source.time);

        source.UnPause();
        Assert.True(source.IsPlaying);
        // Only frames spent playing count: 12 + 17 is 29 frames or 0.483 s, still inside the clip,
        // and two more reach 0.517 s. The 120 paused frames add nothing.
        host.Step(17);
        Assert.True(source.IsPlaying);
        Assert.Equal(held + 17 * Frame, source.time, 3);
        host.Step(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_rewinds_and_Play_starts_again_from_the_top()
    {
        var (host, source) = Fixture();
        source.Play();
        host.Step(20);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(0f, source.time);

        // UnPause resumes a paused source only; after Stop there is nothing to carry on from.
        source.UnPause();
        Assert.False(source.IsPlaying);

        source.Play();
        host.Step(20);
        // Play on a playing source starts over. Without the rewind, 20 + 30 frames would be 0.83 s
        // and the clip would have ended; with it, 30 frames are 0.5 s and it still plays.
        source.Play();
        Assert.Equal(0f, source.time);
        host.Step(30);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Ways for a source to stop being live: on the source itself, on its entity, through its
    /// parent, or with the whole scene.
    /// </summary>
    public enum Removal { DisableSource, DeactivateEntity, DeactivateParent, DestroyEntity, LoadScene }

    [Theory]
    [InlineData(Removal.DisableSource)]
    [InlineData(Removal.DeactivateEntity)]
    [InlineData(Removal.DeactivateParent)]
    [InlineData(Removal.DestroyEntity)]
    [InlineData(Removal.LoadScene)]
    public void A_source_that_stops_being_live_stops_playing(Removal removal)
    {
        var device = new RecordingAudioBackend();
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 1 });
        host.Runtime.Audio.Backend = device;
        host.Runtime.Scenes.AddExtra("next", _ => { });
        var scene = host.Runtime.ActiveScene;
        // The source sits on a child, so deactivating or destroying the parent has to reach it
        // down the tree.
        var parent = scene.CreateEntity("tank");
        var source = scene.CreateEntity("engine", parent.Transform).AddComponent<AudioSource>();
        source.clip = Tone(1f);
        source.loop = true;
        source.Play();
        host.Step(5);
        Assert.True(source.IsPlaying);

        switch (removal)
        {
            case Removal.DisableSource: source.Enabled = false; break;
            case Removal.DeactivateEntity: source.Entity.SetActive(false); break;
            case Removal.DeactivateParent: parent.SetActive(false); break;
            case Removal.DestroyEntity: scene.Destroy(parent); break;
            case Removal.LoadScene: host.Runtime.Scenes.LoadScene("next"); break;
        }
        // Destroy and LoadScene take effect at the end of a frame, so the result can be checked
        // only after a step.
        host.Step();

        Assert.False(source.IsPlaying);
        // The recorder fails on a stop for a released voice, so in the destroying cases the stop
        // must have come before the release.
        Assert.Equal("stop 0", device.Calls.Last(c => c.StartsWith("stop", StringComparison.Ordinal)));
        Assert.Equal(0, host.Runtime.Audio.PlayingSourceCount);
        // Only a source that is destroyed has to give its voice back; the disabling cases are
        // checked for silence alone.
        if (removal is Removal.DestroyEntity or Removal.LoadScene) Assert.Empty(device.Live);
    }

    [Fact]
    public void A_source_that_is_not_live_does_not_play()
    {
        var (host, source) = Fixture();
        source.Enabled = false;
        source.Play();
        host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_a_source_built_from_a_template_and_again_when_re_enabled()
    {
        var clip = Tone(0.3f);
        var host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 1 });
        // Instantiate wakes the entity after the builder returns, so the clip and playOnAwake are
        // both in place when the source first looks at them.
        Template Speaker(bool playOnAwake) => new("speaker", scene =>
        {
            var e = scene.CreateEntity("speaker");
            var s = e.AddComponent<AudioSource>();
            s.clip = clip;
            s.playOnAwake = playOnAwake;
            return e;
        });

        var loud = host.Runtime.ActiveScene.Instantiate(Speaker(true), Vector3.Zero, Quaternion.Identity).GetComponent<AudioSource>()!;
        var quiet = host.Runtime.ActiveScene.Instantiate(Speaker(false), Vector3.Zero, Quaternion.Identity).GetComponent<AudioSource>()!;
        Assert.True(loud.IsPlaying);
        Assert.False(quiet.IsPlaying);

        host.Step(FramesFor(0.3f) + 1);
        Assert.False(loud.IsPlaying);
        // The clip has run out by now, so playing again can only come from the source being
        // enabled anew.
        loud.Entity.SetActive(false);
        loud.Entity.SetActive(true);
        Assert.True(loud.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        var (host, source) = Fixture();
        source.Play();
        host.Step(3);
        source.clip = Tone(2f, "other");
        Assert.False(source.IsPlaying);
        source.Play();
        // Sixty frames are 1 s, longer than the old 0.51 s clip but within the new 2 s one, so the
        // new clip must be the one playing.
        host.Step(60);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_muted_source_plays_on_unheard_and_the_device_gets_every_state_change()
    {
        var device = new RecordingAudioBackend();
        var (host, source) = Fixture(backend: device);
        source.volume = 0.8f;
        source.Play();
        source.mute = true;
        // Voice 0 is the first one the recorder hands out. Muting sends it volume 0 and leaves
        // source.volume alone, which is why unmuting can restore 0.8.
        Assert.Equal(0f, device.Volumes[0]);
        host.Step(10);
        Assert.True(source.IsPlaying);
        source.mute = false;
        Assert.Equal(0.8f, device.Volumes[0]);

        source.Pause();
        source.UnPause();
        source.Stop();
        // Every Play restarts the same voice, so five calls give five "play 0" entries and Created
        // stays at 1.
        for (int i = 0; i < 5; i++) source.Play();
        host.Step();

        Assert.Equal(1, device.Created);
        // Master volume calls are filtered out because they concern the whole device and not this
        // voice.
        Assert.Equal(
            ["create 0 tone", "play 0", "pause 0", "resume 0", "stop 0", "play 0", "play 0", "play 0", "play 0", "play 0"],
            device.Calls.Where(c => !c.StartsWith("master", StringComparison.Ordinal)));
        // The test steps 11 frames, and the backend must be updated at least once in each.
        Assert.True(device.Updates >= 11);
    }

    [Fact]
    public void Rapid_one_shots_share_a_small_pool_of_voices_per_clip()
    {
        var device = new RecordingAudioBackend();
        var (host, _) = Fixture(backend: device);
        var shot = Tone(0.2f, "shot");
        var audio = host.Runtime.Audio;

        // Twenty shots in one frame outnumber the pool, so the later ones must make do without new
        // voices.
        for (int i = 0; i < 20; i++) audio.PlayOneShot(shot);
        Assert.Equal(AudioSystem.OneShotVoicesPerClip, device.Created);
        Assert.Equal(AudioSystem.OneShotVoicesPerClip, audio.PlayingOneShotCount);

        host.Step(FramesFor(0.2f) + 1);
        Assert.Equal(0, audio.PlayingOneShotCount);

        // Shots come 3 frames apart and last 12, so several overlap. The voices made above must be
        // reused, as Created may not rise.
        for (int round = 0; round < 10; round++)
        {
            audio.PlayOneShot(shot, 0.5f);
            host.Step(3);
        }
        Assert.Equal(AudioSystem.OneShotVoicesPerClip, device.Created);
    }

    [Fact]
    public void A_one_shot_outlives_the_source_that_fired_it()
    {
        var (host, source) = Fixture();
        // The sound belongs to the audio system and not to the source, so it goes on after the
        // entity is destroyed; 10 frames are a third of its 0.5 s.
        source.PlayOneShot(Tone(0.5f, "boom"));
        host.Runtime.ActiveScene.Destroy(source.Entity);
        host.Step(10);
        Assert.Equal(1, host.Runtime.Audio.PlayingOneShotCount);
    }

    [Fact]
    public void A_new_backend_takes_over_the_voices_of_playing_sources()
    {
        var first = new RecordingAudioBackend();
        var (host, source) = Fixture(backend: first);
        source.loop = true;
        source.Play();
        host.Step(5);

        var second = new RecordingAudioBackend();
        // The assignment itself moves the voices, with no frame in between: the old backend's are
        // released, and the playing source gets a new one that is started at once. Ids on the
        // second recorder begin at 0 again.
        host.Runtime.Audio.Backend = second;

        Assert.Empty(first.Live);
        Assert.Single(second.Live);
        Assert.Contains("play 0", second.Calls);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Playing_sources_and_one_shots_allocate_nothing_per_frame_once_warm()
    {
        var (host, source) = Fixture();
        source.loop = true;
        source.Play();
        var shot = Tone(0.1f, "shot");
        // Mixes one-shots with pausing at frame 0 and resuming at frame 10 of each 50. Both run
        // lengths used below end after a resume, so each run begins with the source playing.
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 5 == 0) host.Runtime.Audio.PlayOneShot(shot);
                if (i % 50 == 0) source.Pause();
                if (i % 50 == 10) source.UnPause();
                host.Step();
            }
        }
        // The first run creates the voices and grows the lists, so that the measured one sees only
        // the steady state.
        Run(120);
        var allocated = SteadyAllocation.Measure(() => Run(150));
        Assert.True(allocated.Least == 0, allocated.ToString());
    }
}
