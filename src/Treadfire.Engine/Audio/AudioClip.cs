namespace Treadfire.Engine.Audio;

/// A piece of sound: mono samples at <see cref="SampleRate"/>, kept as 16-bit PCM, the resolution a
/// sound card plays anyway and half the memory of the synthesizer's floats. Clips never change once
/// made, so one clip can be shared by every source and every runtime in the process. The sound bank
/// makes them at start-up; backends turn them into whatever their device plays.
public sealed class AudioClip
{
    /// The one rate the game's sound runs at.
    public const int DefaultSampleRate = 44100;

    /// The 16-bit sample that stands for full scale (1.0).
    public const float FullScale = short.MaxValue;

    private readonly short[] _pcm;

    /// A clip of <paramref name="samples"/> in -1..1 (louder ones are held at full scale, a sample
    /// that is not a number is silence), each rounded to the nearest 16-bit step.
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        SampleRate = sampleRate;
        _pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) _pcm[i] = ToPcm(samples[i]);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels => 1;
    public int SampleCount => _pcm.Length;

    /// Length in seconds at normal pitch.
    public float Length => _pcm.Length / (float)SampleRate;

    /// The samples as 16-bit PCM, full scale at ±<see cref="FullScale"/>.
    public ReadOnlySpan<short> Pcm => _pcm;

    /// The sample at <paramref name="index"/> in -1..1.
    public float this[int index] => _pcm[index] / FullScale;

    /// The samples in -1..1, as a new array (for checks and tools; playing never needs it).
    public float[] ToFloats()
    {
        var x = new float[_pcm.Length];
        for (int i = 0; i < x.Length; i++) x[i] = this[i];
        return x;
    }

    /// The nearest 16-bit step to <paramref name="sample"/>, held within full scale.
    public static short ToPcm(float sample) =>
        float.IsNaN(sample) ? (short)0 : (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * FullScale);

    public override string ToString() => $"{Name} ({Length:F2} s)";
}
