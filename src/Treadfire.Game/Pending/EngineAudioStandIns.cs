// Stand-ins for the engine's sound types until that work is merged; this folder goes away at the merge.
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Audio;

public sealed class AudioClip(string name) { public string Name { get; } = name; }

public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool mute;
    public float volume = 1f;
    public float pitch = 1f;
    public bool playOnAwake;
    public bool IsPlaying { get; private set; }
    public int PlayCount { get; private set; }
    public void Play() { IsPlaying = true; PlayCount++; }
    public void Stop() => IsPlaying = false;
}

public static class SoundBank
{
    public static AudioClip Get(string name) => new(name);
}
