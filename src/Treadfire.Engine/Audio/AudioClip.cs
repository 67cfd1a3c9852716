namespace Treadfire.Engine.Audio;

/// A piece of sound: mono float samples in -1..1 at <see cref="SampleRate"/>. Clips never change once
/// made, so one clip can be shared by every source and every runtime in the process. The sound bank
/// makes them at start-up; backends turn them into whatever their device plays.
public sealed class AudioClip
{
    /// The one rate the game's sound runs at.
    public const int DefaultSampleRate = 44100;

    private readonly float[] _samples;

    /// A clip holding a copy of <paramref name="samples"/>.
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
        : this(name, samples.ToArray(), sampleRate) { }

    private AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    /// Takes the array without copying; the caller promises never to touch it again.
    public static AudioClip Adopt(string name, float[] samples, int sampleRate = DefaultSampleRate) =>
        new(name, samples, sampleRate);

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels => 1;
    public int SampleCount => _samples.Length;

    /// Length in seconds at normal pitch.
    public float Length => _samples.Length / (float)SampleRate;

    public ReadOnlySpan<float> Samples => _samples;

    public override string ToString() => $"{Name} ({Length:F2} s)";
}
