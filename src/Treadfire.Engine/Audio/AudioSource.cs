using Treadfire.Engine.Core;

namespace Treadfire.Engine.Audio;

/// Plays one clip on its entity: music, engine hums, the lightning loop, or a weapon's shot through
/// <see cref="PlayOneShot"/>. Game components set it up from templates and call Play, Pause, UnPause
/// and Stop; the runtime's <see cref="AudioSystem"/> moves the playback position on each frame in real
/// time (time scale does not slow sound down), so <see cref="IsPlaying"/> and <see cref="time"/> mean the
/// same with or without a sound card. Whether sound is switched on is the game's decision before it
/// calls Play; the source just plays.
/// A source that is disabled, deactivated or destroyed stops. Sound is not positional: every source
/// is heard at its own volume wherever it is.
public sealed class AudioSource : Component
{
    internal enum PlayState { Stopped, Playing, Paused }

    private AudioClip? _clip;
    private bool _loop;
    private bool _mute;
    private float _volume = 1f;
    private float _pitch = 1f;

    /// Start playing each time the source becomes live (when it has a clip).
    public bool playOnAwake = true;

    // Kept by the audio system.
    internal PlayState State;
    internal float Position;
    internal long PlayFrame = -1;
    internal int Voice = -1;
    internal AudioClip? VoiceClip;
    internal bool VoiceLoop;
    internal int SystemIndex = -1;

    private AudioSystem? System => SystemIndex >= 0 ? Runtime.Audio : null;

    /// The clip to play. Changing it stops the source, as a new tune should not carry on from the old
    /// one's position.
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (State != PlayState.Stopped) Stop();
            _clip = value;
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            System?.ApplyLoop(this);
        }
    }

    /// Music is heard at the player's music volume, everything else at the sound volume.
    public bool music
    {
        get => _music;
        set
        {
            if (_music == value) return;
            _music = value;
            System?.ApplyVolume(this);
        }
    }

    private bool _music;

    /// A muted source keeps playing (and keeps its position) but is not heard.
    public bool mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            System?.ApplyVolume(this);
        }
    }

    /// 0..1.
    public float volume
    {
        get => _volume;
        set
        {
            value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_volume == value) return;
            _volume = value;
            System?.ApplyVolume(this);
        }
    }

    /// Playback speed and pitch together: 2 is an octave up and twice as fast.
    public float pitch
    {
        get => _pitch;
        set
        {
            value = float.IsNaN(value) ? 1f : Math.Clamp(value, AudioSystem.MinPitch, AudioSystem.MaxPitch);
            if (_pitch == value) return;
            _pitch = value;
            System?.ApplyPitch(this);
        }
    }

    /// True from Play until the clip ends (never, when looping), Stop or Pause.
    public bool IsPlaying => State == PlayState.Playing;

    /// True between Pause and UnPause.
    public bool IsPaused => State == PlayState.Paused;

    /// Seconds into the clip.
    public float time => Position;

    internal float EffectiveVolume => _mute ? 0f : _volume;

    /// Plays the clip from the start (restarting it when it already plays). Does nothing on a source
    /// that is not live or has no clip.
    public void Play()
    {
        if (!IsActiveAndEnabled || _clip is null || System is null) return;
        Runtime.Audio.Play(this);
    }

    public void Pause()
    {
        if (State == PlayState.Playing) System?.Pause(this);
    }

    public void UnPause()
    {
        if (State == PlayState.Paused && IsActiveAndEnabled) System?.UnPause(this);
    }

    public void Stop()
    {
        if (State != PlayState.Stopped) System?.Stop(this);
    }

    /// Fires <paramref name="oneShot"/> over whatever this source plays, at this source's volume times
    /// <paramref name="volumeScale"/>; it plays to its end even if the source goes away (a tank's last
    /// shot should still be heard when the tank blows up).
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsActiveAndEnabled || _mute) return;
        Runtime.Audio.PlayOneShot(oneShot, _volume * volumeScale, _pitch);
    }

    internal override bool SupportsRevive => true;

    // Its last life ended with OnDestroy, which took it out of the audio system: settings as built,
    // nothing playing.
    private protected override void ReviveState(Component prototype)
    {
        var p = (AudioSource)prototype;
        _clip = p._clip;
        _loop = p._loop;
        _mute = p._mute;
        _volume = p._volume;
        _pitch = p._pitch;
        _music = p._music;
        playOnAwake = p.playOnAwake;
        State = PlayState.Stopped;
        Position = 0f;
        PlayFrame = -1;
        Voice = -1;
        VoiceClip = null;
        VoiceLoop = false;
        SystemIndex = -1;
    }

    protected override void Awake() => Runtime.Audio.Register(this);

    protected override void OnEnable()
    {
        if (playOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Runtime.Audio.Unregister(this);
}
