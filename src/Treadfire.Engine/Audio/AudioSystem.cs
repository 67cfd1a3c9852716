using Treadfire.Engine.Core;

namespace Treadfire.Engine.Audio;

/// The sound side of a runtime: keeps every awake <see cref="AudioSource"/>, plays them through the
/// backend, and moves their playback positions on in real time once per frame (the frame loop calls
/// <see cref="Update"/> after LateUpdate). The logical state (playing, paused, position) is the
/// system's own, so it is the same with a sound card, without one, and in headless tests.
/// The backend starts silent; the desktop host sets the device's backend before the first frame.
/// One-shots (shots, explosions, clicks) play on a small pool of voices per clip, so rapid fire neither
/// allocates nor piles up without bound: the oldest voice of the clip is reused.
public sealed class AudioSystem
{
    internal const float MinPitch = 0.05f;
    internal const float MaxPitch = 4f;

    /// How many copies of one clip may sound at once as one-shots.
    public const int OneShotVoicesPerClip = 6;

    private sealed class OneShot
    {
        public required AudioClip Clip;
        public int Voice;
        public float Remaining;
        public long PlayFrame;
    }

    private readonly Runtime _runtime;
    private readonly List<AudioSource> _sources = new();
    private readonly List<OneShot> _oneShots = new();
    private IAudioBackend _backend = new SilentAudioBackend();
    private float _masterVolume = 1f;

    internal AudioSystem(Runtime runtime) => _runtime = runtime;

    /// Where sound goes. Setting it moves every voice over (sources that are playing restart their
    /// clip on the new backend). The host owns the backend and disposes it at exit.
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            value ??= new SilentAudioBackend();
            if (ReferenceEquals(value, _backend)) return;
            var old = _backend;
            foreach (var s in _sources) DropVoice(s, old);
            foreach (var o in _oneShots) old.ReleaseVoice(o.Voice);
            _oneShots.Clear();
            _backend = value;
            _backend.SetMasterVolume(_masterVolume);
            foreach (var s in _sources)
            {
                if (s.State != AudioSource.PlayState.Playing) continue;
                s.Position = 0f;
                StartVoice(s);
            }
        }
    }

    /// True when nothing can be heard (no sound device).
    public bool IsSilent => _backend.IsSilent;

    /// Scales everything that plays, 0..1.
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _backend.SetMasterVolume(_masterVolume);
        }
    }

    /// Loudness of music sources, 0..1 (the player's music volume).
    public float MusicVolume => _musicVolume;

    /// Loudness of every other source and of one-shots, 0..1 (the player's sound volume).
    public float EffectsVolume => _effectsVolume;

    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    /// Sets both group volumes and re-applies them to every voice that sounds.
    public void SetGroupVolumes(float musicVolume, float effectsVolume)
    {
        _musicVolume = float.IsNaN(musicVolume) ? 0f : Math.Clamp(musicVolume, 0f, 1f);
        _effectsVolume = float.IsNaN(effectsVolume) ? 0f : Math.Clamp(effectsVolume, 0f, 1f);
        foreach (var s in _sources) ApplyVolume(s);
    }

    /// The player's settings, 0-100, as loudness: squared, so the slider's middle sounds like half.
    internal void ApplySettings(Storage.Settings settings)
    {
        var m = settings.MusicVolume / 100f;
        var e = settings.SoundVolume / 100f;
        SetGroupVolumes(m * m, e * e);
    }

    private float VolumeOf(AudioSource s) => s.EffectiveVolume * (s.music ? _musicVolume : _effectsVolume);

    /// One-shots still sounding.
    public int PlayingOneShotCount
    {
        get
        {
            var n = 0;
            foreach (var o in _oneShots)
                if (o.Remaining > 0f) n++;
            return n;
        }
    }

    /// Sources currently playing (not paused).
    public int PlayingSourceCount
    {
        get
        {
            var n = 0;
            foreach (var s in _sources)
                if (s.State == AudioSource.PlayState.Playing) n++;
            return n;
        }
    }

    /// Uploads the clip to the device now rather than at its first play.
    public void Preload(AudioClip clip) => _backend.Preload(clip);

    /// Plays a clip to its end, not tied to any source (menu clicks, explosions of things that are gone).
    public void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        pitch = float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);

        // A finished voice of this clip, else a new one while the clip has few, else the oldest.
        OneShot? pick = null;
        var ofClip = 0;
        foreach (var o in _oneShots)
        {
            if (!ReferenceEquals(o.Clip, clip)) continue;
            ofClip++;
            if (pick is null || o.Remaining < pick.Remaining) pick = o;
        }
        if (pick is null || (pick.Remaining > 0f && ofClip < OneShotVoicesPerClip))
        {
            pick = new OneShot { Clip = clip, Voice = _backend.CreateVoice(clip, loop: false) };
            _oneShots.Add(pick);
        }
        pick.Remaining = clip.Length / pitch;
        pick.PlayFrame = _runtime.Time.FrameCount;
        _backend.SetLoop(pick.Voice, false);
        _backend.SetVolume(pick.Voice, volume * _effectsVolume);
        _backend.SetPitch(pick.Voice, pitch);
        _backend.Play(pick.Voice);
    }

    internal void Register(AudioSource s)
    {
        if (s.SystemIndex >= 0) return;
        s.SystemIndex = _sources.Count;
        _sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        var i = s.SystemIndex;
        if (i < 0) return;
        s.State = AudioSource.PlayState.Stopped;
        DropVoice(s, _backend);
        // Swap-remove keeps this O(1) with many short-lived sources.
        var last = _sources.Count - 1;
        if (i != last)
        {
            _sources[i] = _sources[last];
            _sources[i].SystemIndex = i;
        }
        _sources.RemoveAt(last);
        s.SystemIndex = -1;
    }

    internal void Play(AudioSource s)
    {
        s.State = AudioSource.PlayState.Playing;
        s.Position = 0f;
        // The clip starts part-way through this frame; the time before it is not its own.
        s.PlayFrame = _runtime.Time.FrameCount;
        StartVoice(s);
    }

    internal void Pause(AudioSource s)
    {
        s.State = AudioSource.PlayState.Paused;
        if (s.Voice >= 0) _backend.Pause(s.Voice);
    }

    internal void UnPause(AudioSource s)
    {
        s.State = AudioSource.PlayState.Playing;
        s.PlayFrame = _runtime.Time.FrameCount;
        if (s.Voice >= 0 && ReferenceEquals(s.VoiceClip, s.clip)) _backend.Resume(s.Voice);
        else
        {
            s.Position = 0f;
            StartVoice(s);
        }
    }

    internal void Stop(AudioSource s)
    {
        s.State = AudioSource.PlayState.Stopped;
        s.Position = 0f;
        if (s.Voice >= 0) _backend.Stop(s.Voice);
    }

    internal void ApplyVolume(AudioSource s)
    {
        if (s.Voice >= 0) _backend.SetVolume(s.Voice, VolumeOf(s));
    }

    internal void ApplyPitch(AudioSource s)
    {
        if (s.Voice >= 0) _backend.SetPitch(s.Voice, s.pitch);
    }

    internal void ApplyLoop(AudioSource s)
    {
        if (s.Voice >= 0) _backend.SetLoop(s.Voice, s.loop);
    }

    private void StartVoice(AudioSource s)
    {
        var clip = s.clip!;
        if (s.Voice >= 0 && (!ReferenceEquals(s.VoiceClip, clip) || s.VoiceLoop != s.loop)) DropVoice(s, _backend);
        if (s.Voice < 0)
        {
            s.Voice = _backend.CreateVoice(clip, s.loop);
            s.VoiceClip = clip;
            s.VoiceLoop = s.loop;
        }
        _backend.SetLoop(s.Voice, s.loop);
        _backend.SetVolume(s.Voice, VolumeOf(s));
        _backend.SetPitch(s.Voice, s.pitch);
        _backend.Play(s.Voice);
    }

    private static void DropVoice(AudioSource s, IAudioBackend backend)
    {
        if (s.Voice < 0) return;
        backend.ReleaseVoice(s.Voice);
        s.Voice = -1;
        s.VoiceClip = null;
    }

    internal void Update(Scene scene)
    {
        _ = scene;
        var time = _runtime.Time;
        var dt = time.UnscaledDeltaTime;
        var frame = time.FrameCount;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.State != AudioSource.PlayState.Playing || s.PlayFrame == frame) continue;
            var clip = s.clip;
            if (clip is null)
            {
                Stop(s);
                continue;
            }
            var length = clip.Length;
            s.Position += dt * s.pitch;
            if (s.Position < length) continue;
            if (s.loop && length > 0f) s.Position %= length;
            else Stop(s);
        }
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var o = _oneShots[i];
            if (o.Remaining > 0f && o.PlayFrame != frame) o.Remaining -= dt;
        }
        _backend.Update();
    }
}
