/*
 * Keeps voices, calls, volumes and update counts in public fields that tests read directly.
 * CreateVoice hands out an id and enters its clip in Live, and ReleaseVoice takes it out again.
 * Play, Pause, Resume and Stop go through Record, which fails the test when the voice is not in
 * Live.
 */
using Treadfire.Engine.Audio;

namespace Treadfire.Engine.Tests.Audio;

/// A backend that writes down what the audio system asks of it, to check the calls that reach a device.
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly List<string> Calls = new();
    public readonly Dictionary<int, AudioClip> Live = new();
    public int Created;
    /// <summary>
    /// Ids count up from 0 and are not reused, so a late call on a released voice cannot pass for
    /// one on a newer voice.
    /// </summary>
    private int _next;

    public bool IsSilent => false;
    public void Preload(AudioClip clip) => Calls.Add($"preload {clip.Name}");

    public int CreateVoice(AudioClip clip, bool loop)
    {
        Created++;
        var id = _next++;
        Live[id] = clip;
        Calls.Add($"create {id} {clip.Name}{(loop ? " loop" : "")}");
        return id;
    }

    public void ReleaseVoice(int voice)
    {
        Assert.True(Live.Remove(voice), $"voice {voice} released twice or never made");
        Calls.Add($"release {voice}");
    }

    public void Play(int voice) => Record("play", voice);
    public void Pause(int voice) => Record("pause", voice);
    public void Resume(int voice) => Record("resume", voice);
    public void Stop(int voice) => Record("stop", voice);
    /// <summary>
    /// Keeps the last value for each voice and, unlike Record, does not check that the voice is
    /// live.
    /// </summary>
    public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
    public void SetPitch(int voice, float pitch) { }
    public void SetLoop(int voice, bool loop) { }
    public bool IsPlaying(int voice) => false;
    public void SetMasterVolume(float volume) => Calls.Add($"master {volume}");
    public void Update() => Updates++;
    public void Dispose() { }

    public readonly Dictionary<int, float> Volumes = new();
    public int Updates;

    private void Record(string what, int voice)
    {
        Assert.True(Live.ContainsKey(voice), $"{what} on voice {voice} that is not live");
        Calls.Add($"{what} {voice}");
    }
}
