/*
 * Checks AudioClip's conversion from float samples to PCM and back. Sine waves go in through the
 * constructor and come out through ToFloats and the indexer, which must agree exactly, while edge
 * values are read straight from Pcm.
 */
using Treadfire.Engine.Audio;

namespace Treadfire.Engine.Tests.Audio;

/// Clips keep their samples as 16-bit PCM: what the synthesizer made must come back within one step.
public class AudioClipTests
{
    private const float Step = 1f / AudioClip.FullScale;

    [Theory]
    [InlineData(1f, 440f)]
    [InlineData(0.8f, 55f)]
    [InlineData(0.01f, 3000f)]
    [InlineData(0.00002f, 440f)]
    public void A_waveform_comes_back_within_half_a_step(float amplitude, float frequency)
    {
        var x = new float[4410];
        for (int i = 0; i < x.Length; i++) x[i] = amplitude * MathF.Sin(2f * MathF.PI * frequency * i / 44100f);

        var clip = new AudioClip("tone", x);
        var back = clip.ToFloats();

        Assert.Equal(x.Length, clip.SampleCount);
        for (int i = 0; i < x.Length; i++)
        {
            // Rounding to the nearest step is off by at most half of one; the extra 1e-7 leaves
            // room for float error.
            Assert.InRange(back[i] - x[i], -Step / 2 - 1e-7f, Step / 2 + 1e-7f);
            Assert.Equal(back[i], clip[i]);
        }
    }

    [Theory]
    [InlineData(1.5f, short.MaxValue)]
    [InlineData(-7f, -short.MaxValue)]
    [InlineData(float.PositiveInfinity, short.MaxValue)]
    [InlineData(float.NegativeInfinity, -short.MaxValue)]
    [InlineData(float.NaN, 0)]
    [InlineData(-1f, -short.MaxValue)]
    [InlineData(0.5f, 16384)]
    public void Samples_beyond_full_scale_are_held_there_and_a_non_number_is_silence(float sample, int pcm)
    {
        // With full scale at short.MaxValue, 0.5 becomes 16383.5, so the expected 16384 rules out
        // plain truncation.
        var clip = new AudioClip("edge", new[] { 0f, sample, 0f });
        Assert.Equal((short)pcm, clip.Pcm[1]);
        Assert.Equal(0, clip.Pcm[0]);
    }
}
