/*
 * Voice numbers are indexes into a list that only grows, which lets Play turn a number from
 * CreateVoice back into a clip name for Count to tally.
 */
using Treadfire.Engine.Audio;

namespace Treadfire.Game.Tests.Projectiles;

/// A sound device that only writes down which clip each play started, so tests can hear the game.
public sealed class CountingAudioBackend : IAudioBackend
{
    private readonly List<AudioClip> _voices = new();

    public List<string> Played { get; } = new();

    public int Count(string clip) => Played.Count(p => p == clip);

    public bool IsSilent => false;
    public void Preload(AudioClip clip) { }

    public int CreateVoice(AudioClip clip, bool loop)
    {
        _voices.Add(clip);
        return _voices.Count - 1;
    }

    /// <summary>
    /// The entry stays: removing it would shift later indexes, and Play would then log the wrong
    /// clip.
    /// </summary>
    public void ReleaseVoice(int voice) { }
    public void Play(int voice) => Played.Add(_voices[voice].Name);
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetLoop(int voice, bool loop) { }
    /// <summary>
    /// Even a looping voice reports that it is not playing.
    /// </summary>
    public bool IsPlaying(int voice) => false;
    public void SetMasterVolume(float volume) { }
    public void Update() { }
    public void Dispose() { }
}
