using Raylib_cs;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;

namespace Treadfire.Desktop;

/// Plays the game's clips through raylib's audio device. Each clip is uploaded once as a raylib
/// Sound; voices of short clips are Sound aliases sharing its samples, so many copies of one shot can
/// sound together. Looped clips (music, the lightning hum) are streamed as Music from an in-memory
/// WAV, which raylib loops without a gap. Released voices wait in a pool per clip and are reused, so
/// playing never allocates once the game has warmed up.
/// The desktop host makes it with <see cref="Create"/> and gives it to the runtime's audio system;
/// when there is no sound device it gets the silent backend instead.
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    // Big enough that a slow frame (a scene load) does not starve the music stream.
    private const int StreamBufferFrames = 4096;

    private enum VoiceKind { None, Sound, Music }

    private struct Voice
    {
        public VoiceKind Kind;
        public ClipData Clip;
        public Sound Sound;
        public Music Music;
        public bool Loop;
        public bool Wanted;
        public bool Paused;
        public bool InUse;
    }

    private sealed class ClipData
    {
        public required AudioClip Clip;
        public Sound Sound;
        public bool SoundLoaded;
        public byte* Wav;
        public int WavSize;
        public readonly Stack<int> FreeSounds = new();
        public readonly Stack<int> FreeMusic = new();
    }

    private readonly Log _log;
    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private Voice[] _voices = new Voice[64];
    private int _voiceCount;
    private bool _disposed;

    private RaylibAudioBackend(Log log)
    {
        _log = log;
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        log.Info("audio: sound device ready");
    }

    /// The raylib backend when the sound device opens and is ready, else the silent one (one log line
    /// says so). Never throws: a machine without sound still plays the game.
    public static IAudioBackend Create(Log log) =>
        AudioBackendSelector.OpenOrSilent(OpenDevice, () => new RaylibAudioBackend(log), log);

    private static bool OpenDevice()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    public bool IsSilent => false;

    public void Preload(AudioClip clip) => EnsureSound(Data(clip));

    public int CreateVoice(AudioClip clip, bool loop)
    {
        var cd = Data(clip);
        var pool = loop ? cd.FreeMusic : cd.FreeSounds;
        if (pool.TryPop(out var id))
        {
            ref var reused = ref _voices[id];
            reused.InUse = true;
            reused.Wanted = false;
            reused.Paused = false;
            reused.Loop = loop;
            return id;
        }

        var v = new Voice { Clip = cd, Loop = loop, InUse = true };
        if (clip.SampleCount == 0) v.Kind = VoiceKind.None;
        else if (loop)
        {
            EnsureWav(cd);
            fixed (byte* ext = ".wav\0"u8)
                v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, cd.Wav, cd.WavSize);
            v.Music.Looping = true;
            v.Kind = Raylib.IsMusicValid(v.Music) ? VoiceKind.Music : VoiceKind.None;
        }
        else
        {
            EnsureSound(cd);
            v.Sound = Raylib.LoadSoundAlias(cd.Sound);
            v.Kind = Raylib.IsSoundValid(v.Sound) ? VoiceKind.Sound : VoiceKind.None;
        }
        if (v.Kind == VoiceKind.None && clip.SampleCount > 0) _log.Warn($"audio: could not make a voice for '{clip.Name}'");

        if (_voiceCount == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        _voices[_voiceCount] = v;
        return _voiceCount++;
    }

    public void ReleaseVoice(int voice)
    {
        if (!Valid(voice)) return;
        Stop(voice);
        ref var v = ref _voices[voice];
        v.InUse = false;
        (v.Kind == VoiceKind.Music ? v.Clip.FreeMusic : v.Clip.FreeSounds).Push(voice);
    }

    public void Play(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref _voices[voice];
        v.Wanted = true;
        v.Paused = false;
        switch (v.Kind)
        {
            case VoiceKind.Sound:
                Raylib.StopSound(v.Sound);
                Raylib.PlaySound(v.Sound);
                break;
            case VoiceKind.Music:
                Raylib.StopMusicStream(v.Music);
                Raylib.PlayMusicStream(v.Music);
                break;
        }
    }

    public void Pause(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref _voices[voice];
        v.Paused = true;
        if (v.Kind == VoiceKind.Sound) Raylib.PauseSound(v.Sound);
        else if (v.Kind == VoiceKind.Music) Raylib.PauseMusicStream(v.Music);
    }

    public void Resume(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref _voices[voice];
        v.Paused = false;
        if (v.Kind == VoiceKind.Sound) Raylib.ResumeSound(v.Sound);
        else if (v.Kind == VoiceKind.Music) Raylib.ResumeMusicStream(v.Music);
    }

    public void Stop(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref _voices[voice];
        v.Wanted = false;
        v.Paused = false;
        if (v.Kind == VoiceKind.Sound) Raylib.StopSound(v.Sound);
        else if (v.Kind == VoiceKind.Music) Raylib.StopMusicStream(v.Music);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!Valid(voice)) return;
        ref var v = ref _voices[voice];
        if (v.Kind == VoiceKind.Sound) Raylib.SetSoundVolume(v.Sound, volume);
        else if (v.Kind == VoiceKind.Music) Raylib.SetMusicVolume(v.Music, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!Valid(voice)) return;
        ref var v = ref _voices[voice];
        if (v.Kind == VoiceKind.Sound) Raylib.SetSoundPitch(v.Sound, pitch);
        else if (v.Kind == VoiceKind.Music) Raylib.SetMusicPitch(v.Music, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!Valid(voice)) return;
        ref var v = ref _voices[voice];
        v.Loop = loop;
        // Music loops inside raylib's stream; a Sound is restarted from Update when it ends.
        if (v.Kind == VoiceKind.Music) v.Music.Looping = loop;
    }

    public bool IsPlaying(int voice)
    {
        if (!Valid(voice)) return false;
        ref var v = ref _voices[voice];
        return v.Kind switch
        {
            VoiceKind.Sound => Raylib.IsSoundPlaying(v.Sound),
            VoiceKind.Music => Raylib.IsMusicStreamPlaying(v.Music),
            _ => false,
        };
    }

    public void SetMasterVolume(float volume)
    {
        if (!_disposed) Raylib.SetMasterVolume(volume);
    }

    public void Update()
    {
        if (_disposed) return;
        for (int i = 0; i < _voiceCount; i++)
        {
            ref var v = ref _voices[i];
            if (!v.InUse || !v.Wanted || v.Paused) continue;
            if (v.Kind == VoiceKind.Music) Raylib.UpdateMusicStream(v.Music);
            else if (v.Kind == VoiceKind.Sound && v.Loop && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _voiceCount; i++)
        {
            ref var v = ref _voices[i];
            if (v.Kind == VoiceKind.Sound) Raylib.UnloadSoundAlias(v.Sound);
            else if (v.Kind == VoiceKind.Music) Raylib.UnloadMusicStream(v.Music);
            v.Kind = VoiceKind.None;
        }
        foreach (var cd in _clips.Values)
        {
            if (cd.SoundLoaded) Raylib.UnloadSound(cd.Sound);
            if (cd.Wav is not null) Raylib.MemFree(cd.Wav);
            cd.SoundLoaded = false;
            cd.Wav = null;
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private bool Valid(int voice) => !_disposed && voice >= 0 && voice < _voiceCount && _voices[voice].InUse;

    private ClipData Data(AudioClip clip)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_clips.TryGetValue(clip, out var cd))
        {
            cd = new ClipData { Clip = clip };
            _clips.Add(clip, cd);
        }
        return cd;
    }

    private static void EnsureSound(ClipData cd)
    {
        if (cd.SoundLoaded || cd.Clip.SampleCount == 0) return;
        var samples = cd.Clip.Pcm;
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        samples.CopyTo(new Span<short>(data, samples.Length));
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)cd.Clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        cd.Sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        cd.SoundLoaded = true;
    }

    /// The clip as a 16-bit WAV file in native memory; raylib's music decoder reads it in place for
    /// as long as the stream lives, so it stays until the backend is disposed.
    private static void EnsureWav(ClipData cd)
    {
        if (cd.Wav is not null) return;
        var size = RaylibAudioWav.SizeOf(cd.Clip);
        cd.Wav = (byte*)Raylib.MemAlloc((uint)size);
        RaylibAudioWav.Write(cd.Clip, new Span<byte>(cd.Wav, size));
        cd.WavSize = size;
    }
}
