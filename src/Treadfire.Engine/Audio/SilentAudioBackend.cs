namespace Treadfire.Engine.Audio;

/// The backend used when there is no sound device (tests, headless runs, machines without a sound
/// card). Every call is a no-op; the audio system still keeps sources' logical state, so the game
/// behaves the same with or without sound.
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsSilent => true;
    public void Preload(AudioClip clip) { }
    public int CreateVoice(AudioClip clip, bool loop) => 0;
    public void ReleaseVoice(int voice) { }
    public void Play(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetLoop(int voice, bool loop) { }
    public bool IsPlaying(int voice) => false;
    public void SetMasterVolume(float volume) { }
    public void Update() { }
    public void Dispose() { }
}
