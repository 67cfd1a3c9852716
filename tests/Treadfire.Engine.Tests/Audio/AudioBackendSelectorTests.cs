/*
 * Checks how AudioBackendSelector.OpenOrSilent chooses between a device backend and the silent
 * one, given a readiness probe and a factory. A probe that returns false or throws
 * DllNotFoundException ends in SilentAudioBackend, while a true one hands back the factory's own
 * object. The last test runs a voice through its life on the silent backend that a new Runtime
 * starts with.
 */
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Tests.Audio;

public class AudioBackendSelectorTests
{
    [Fact]
    public void A_device_that_is_not_ready_gives_the_silent_backend_and_one_log_line()
    {
        var log = new Log();
        // Set by the factory, so the test can tell that a failed probe leaves the factory
        // uncalled.
        var created = false;
        var backend = AudioBackendSelector.OpenOrSilent(() => false, () => { created = true; return new RecordingAudioBackend(); }, log);

        Assert.IsType<SilentAudioBackend>(backend);
        Assert.True(backend.IsSilent);
        Assert.False(created);
        Assert.Single(log.Recent, l => l.Contains("audio"));
    }

    [Fact]
    public void A_missing_sound_library_gives_the_silent_backend_instead_of_a_crash()
    {
        var log = new Log();
        var backend = AudioBackendSelector.OpenOrSilent(() => throw new DllNotFoundException("libasound"), () => new RecordingAudioBackend(), log);
        Assert.IsType<SilentAudioBackend>(backend);
        Assert.Contains(log.Recent, l => l.Contains("libasound"));
    }

    [Fact]
    public void A_ready_device_gets_its_own_backend()
    {
        var device = new RecordingAudioBackend();
        Assert.Same(device, AudioBackendSelector.OpenOrSilent(() => true, () => device, Log.Silent));
    }

    [Fact]
    public void A_runtime_starts_silent_and_every_call_on_the_silent_backend_is_harmless()
    {
        var rt = new Runtime(new RuntimeOptions { Log = Log.Silent, Seed = 1 });
        Assert.True(rt.Audio.IsSilent);

        var silent = rt.Audio.Backend;
        var clip = new AudioClip("click", new float[441]);
        var v = silent.CreateVoice(clip, loop: false);
        silent.Preload(clip);
        silent.Play(v);
        silent.SetVolume(v, 0.5f);
        silent.Pause(v);
        silent.Resume(v);
        silent.Stop(v);
        silent.ReleaseVoice(v);
        // The voice is already released here, so the silent backend must accept a stale id.
        silent.Stop(v);
        silent.Update();
        Assert.False(silent.IsPlaying(v));
    }
}
