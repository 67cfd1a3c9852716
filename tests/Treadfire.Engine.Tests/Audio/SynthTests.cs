/*
 * Checks the synthesizer by measuring its output, not by comparing stored samples: zero crossings
 * give the pitch, Peak and Rms the level. Most tests make a seeded Synth, take a Buffer, Add a
 * Tone shaped by an Envelope and then measure part of the result. Buffers run at 44100 samples per
 * second, so sample offsets below stand for times.
 */
using Treadfire.Engine.Audio;

namespace Treadfire.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Counts sign changes between neighbours. Zero counts as positive, so a wave touching a sample
    /// of exactly 0 is not counted twice; fewer than two samples give 0.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> x)
    {
        var n = 0;
        for (int i = 1; i < x.Length; i++)
            if ((x[i - 1] < 0f) != (x[i] < 0f)) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Oscillators_run_at_their_frequency_within_full_scale(Waveform wave)
    {
        var s = new Synth(1);
        var x = s.Buffer(1f);
        // One second holds 441 cycles of 100 samples each, hence about 882 crossings.
        s.Add(x, 0f, new Tone(wave, 441f, 1f, new Envelope(0f, 0f, 1f, 0f), 0.8f));

        // Two crossings per cycle; band-limiting wobbles an edge by a sample at most.
        Assert.InRange(ZeroCrossings(x), 880, 884);
        Assert.InRange(Synth.Peak(x), 0.7f, 1.0f);
    }

    [Fact]
    public void A_glide_ends_at_its_target_pitch()
    {
        var s = new Synth(1);
        var x = s.Buffer(1f);
        s.Add(x, 0f, new Tone(Waveform.Sine, 200f, 1f, new Envelope(0f, 0f, 1f, 0f)).Sweep(800f, 0.5f));
        // The second half holds 800 Hz: 400 cycles, 800 crossings.
        Assert.InRange(ZeroCrossings(x.AsSpan(22050)), 798, 802);
    }

    [Theory]
    [InlineData(0.005f, 0.5f)]   // half-way up the attack
    [InlineData(0.01f, 1f)]      // top of the attack
    [InlineData(0.06f, 0.5f)]    // sustain
    [InlineData(0.2f, 0.5f)]     // still held
    [InlineData(0.25f, 0.125f)]  // half-way down a squared release from 0.5
    [InlineData(0.3f, 0f)]       // released
    public void Envelope_follows_attack_decay_sustain_release(float t, float level)
    {
        // At 0.25 s the release that began at the 0.2 s gate is half done: 0.5 squared, by the
        // curve of 2, times the sustain of 0.5 gives 0.125.
        var env = new Envelope(0.01f, 0.05f, 0.5f, 0.1f, 2);
        Assert.Equal(level, env.At(t, gate: 0.2f), 3);
    }

    [Fact]
    public void A_struck_note_plays_its_attack_and_decay_through()
    {
        var env = Envelope.Pluck(0.2f);
        Assert.True(env.At(0.05f, gate: 0f) > 0.2f);
        // With a gate of 0 the length is still the full sum of the stages, as attack and decay are
        // not cut short.
        Assert.Equal(0.002f + 0.2f + 0.01f, env.Length(0f), 4);
    }

    [Theory]
    [InlineData(BiquadFilter.Kind.LowPass, 100f, 0f)]
    [InlineData(BiquadFilter.Kind.LowPass, 8000f, -20f)]
    [InlineData(BiquadFilter.Kind.HighPass, 8000f, 0f)]
    [InlineData(BiquadFilter.Kind.HighPass, 100f, -20f)]
    public void Filters_pass_and_cut_what_they_should(BiquadFilter.Kind kind, float frequency, float expectedDb)
    {
        var s = new Synth(1);
        var x = s.Buffer(0.5f);
        s.Add(x, 0f, new Tone(Waveform.Sine, frequency, 0.5f, new Envelope(0f, 0f, 1f, 0f)));
        // Both readings skip the first 0.1 s, so the filter's settling does not distort the
        // comparison.
        var before = Synth.Rms(x.AsSpan(4410));
        if (kind == BiquadFilter.Kind.LowPass) s.LowPass(x, 900f);
        else s.HighPass(x, 900f);
        var db = 20 * MathF.Log10(Synth.Rms(x.AsSpan(4410)) / before);
        // An expected 0 dB means the tone passes almost unchanged; any other value is a ceiling,
        // so a stronger cut is fine too.
        if (expectedDb == 0f) Assert.InRange(db, -1f, 0.5f);
        else Assert.True(db < expectedDb, $"only {db:F1} dB");
    }

    [Fact]
    public void Noise_is_seeded_balanced_and_bounded()
    {
        float[] Draw(int seed)
        {
            var s = new Synth(seed);
            var x = new float[20000];
            for (int i = 0; i < x.Length; i++) x[i] = s.Noise();
            return x;
        }
        var a = Draw(7);
        Assert.Equal(a, Draw(7));
        Assert.NotEqual(a, Draw(8));
        Assert.InRange(a.Average(), -0.03, 0.03);
        Assert.All(a, v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void A_note_ringing_past_the_end_of_a_loop_carries_on_at_its_start()
    {
        var s = new Synth(1);
        var loop = s.Buffer(1f);
        // The note lasts from 0.9 s to 1.2 s in a 1 s buffer, so its last 0.2 s lands at the
        // start. The middle, from 0.25 s to 0.75 s, must stay silent.
        s.Add(loop, 0.9f, new Tone(Waveform.Sine, 441f, 0.3f, Envelope.Held(0.001f, 0.001f)), wrap: true);
        Assert.True(Synth.Peak(loop.AsSpan(0, 4410)) > 0.9f);
        Assert.Equal(0f, Synth.Peak(loop.AsSpan(11025, 22050)));

        var once = s.Buffer(1f);
        // Without wrap the part past the end is dropped and nothing reaches the start.
        s.Add(once, 0.9f, new Tone(Waveform.Sine, 441f, 0.3f, Envelope.Held(0.001f, 0.001f)));
        Assert.Equal(0f, Synth.Peak(once.AsSpan(0, 4410)));
    }

    [Fact]
    public void Drive_saturates_without_exceeding_full_scale()
    {
        float[] x = [-3f, -1f, -0.1f, 0f, 0.1f, 1f, 3f];
        Synth.Drive(x, 3f);
        Assert.All(x, v => Assert.InRange(v, -1.0001f, 1.0001f));
        // Drive works in place and keeps an input of 1 at 1, while 0.1 comes out louder.
        Assert.Equal(1f, x[5], 4);
        Assert.True(x[4] > 0.1f, "quiet parts are lifted");
    }
}
