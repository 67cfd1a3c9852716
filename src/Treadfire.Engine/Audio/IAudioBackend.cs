namespace Treadfire.Engine.Audio;

/// What the audio system needs from a sound device. Voices are small integer handles; a voice plays
/// one clip, and the system keeps a voice per source (and a small pool for one-shots) so playing a
/// sound again never allocates. Every call must be harmless on a voice that has finished, and a
/// backend without a device (<see cref="SilentAudioBackend"/>) does nothing at all.
/// The audio system drives it from the main thread, once per frame through <see cref="Update"/>.
public interface IAudioBackend : IDisposable
{
    /// True when nothing is ever heard (no device).
    bool IsSilent { get; }

    /// Makes the clip ready to play so the first shot does not hitch.
    void Preload(AudioClip clip);

    /// A voice for the clip; <paramref name="loop"/> says how it will mostly be played, so a backend
    /// can stream long loops and keep short sounds in memory.
    int CreateVoice(AudioClip clip, bool loop);

    /// Gives the voice back; the handle must not be used again.
    void ReleaseVoice(int voice);

    /// Starts the voice from the beginning.
    void Play(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);

    /// What the device says; the audio system keeps its own logical state and does not rely on this.
    bool IsPlaying(int voice);

    void SetMasterVolume(float volume);

    /// Once per frame: refills streamed voices and restarts looped ones.
    void Update();
}
