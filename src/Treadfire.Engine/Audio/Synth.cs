namespace Treadfire.Engine.Audio;

/// The small synthesizer the sound bank makes every game sound with: band-limited oscillators, seeded
/// noise, envelopes, pitch glides, filters (fixed and swept), drive, echo and a small room reverb, and
/// mixing. All of it is plain arithmetic on float buffers at 44.1 kHz, and the noise comes from the
/// synth's own seed, so the same recipe always makes the same samples.
/// Anything that works on a loop takes <c>wrap</c>: notes that ring past the end continue at the start
/// and filters and echoes are run once round the buffer before the real pass, so the seam is inaudible.
public sealed class Synth
{
    private uint _state;

    public Synth(int seed, int sampleRate = AudioClip.DefaultSampleRate)
    {
        SampleRate = sampleRate;
        _state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (_state == 0) _state = 1;
    }

    public int SampleRate { get; }

    public int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// A silent buffer of the given length.
    public float[] Buffer(float seconds) => new float[Samples(seconds)];

    private float[]? _scratch;

    /// A silent buffer of <paramref name="length"/> samples for one layer of a sound, which the recipe
    /// mixes in before it asks for the next: the synth hands out the same array each time (cleared),
    /// so a sound of six layers is made in two buffers instead of seven.
    public float[] Scratch(int length)
    {
        if (_scratch is null || _scratch.Length != length) _scratch = new float[length];
        else Array.Clear(_scratch);
        return _scratch;
    }

    /// White noise in -1..1 from the synth's own seed.
    public float Noise()
    {
        // xorshift32: fast, and the same on every machine.
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// A random value in [min, max] from the synth's seed (to vary recipes between variants).
    public float Range(float min, float max) => min + (max - min) * (Noise() * 0.5f + 0.5f);

    /// MIDI note number to frequency (69 = A4 = 440 Hz).
    public static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// Adds a note to <paramref name="dst"/> starting <paramref name="start"/> seconds in.
    public void Add(Span<float> dst, float start, in Tone tone, bool wrap = false)
    {
        var rate = SampleRate;
        var env = tone.Envelope;
        var total = Samples(env.Length(tone.Duration));
        var offset = Samples(start);
        var len = dst.Length;
        if (len == 0) return;
        var f = tone.Frequency;
        var sweepSamples = tone.SweepTime > 0f ? Samples(tone.SweepTime) : total;
        var glide = tone.EndFrequency > 0f && f > 0f && sweepSamples > 0
            ? MathF.Pow(tone.EndFrequency / f, 1f / sweepSamples)
            : 1f;
        var duty = Math.Clamp(tone.Duty <= 0f ? 0.5f : tone.Duty, 0.02f, 0.98f);
        var vibratoStep = 2f * MathF.PI * tone.VibratoRate / rate;
        var vibratoDepth = tone.VibratoDepth / 12f * MathF.Log(2f);
        var invRate = 1f / rate;
        float phase = 0f, held = 0f, vibrato = 0f;
        for (int i = 0; i < total; i++)
        {
            var idx = offset + i;
            if (idx >= len)
            {
                if (!wrap) break;
                idx %= len;
            }
            if (idx < 0) continue;
            var freq = f;
            if (tone.VibratoDepth != 0f)
            {
                freq *= 1f + vibratoDepth * MathF.Sin(vibrato);
                vibrato += vibratoStep;
            }
            var dt = freq * invRate;
            float s;
            switch (tone.Wave)
            {
                case Waveform.Sine:
                    s = MathF.Sin(2f * MathF.PI * phase);
                    break;
                case Waveform.Square:
                    s = (phase < duty ? 1f : -1f) + PolyBlep(phase, dt) - PolyBlep(Frac(phase - duty + 1f), dt);
                    break;
                case Waveform.Saw:
                    s = 2f * phase - 1f - PolyBlep(phase, dt);
                    break;
                case Waveform.Triangle:
                    s = phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;
                    break;
                default:
                    // Sample-and-hold noise: a new value each time the phase wraps; white when no pitch.
                    if (freq <= 0f || phase + dt >= 1f || i == 0) held = Noise();
                    s = held;
                    break;
            }
            phase += dt;
            if (phase >= 1f) phase -= MathF.Floor(phase);
            if (i < sweepSamples) f *= glide;
            dst[idx] += s * tone.Amplitude * env.At(i * invRate, tone.Duration);
        }
    }

    /// Adds noise shaped by an envelope (a burst, a hiss, a crack).
    public void AddNoise(Span<float> dst, float start, float duration, Envelope envelope, float amplitude, bool wrap = false) =>
        Add(dst, start, new Tone(Waveform.Noise, 0f, duration, envelope, amplitude), wrap);

    // Corrects the jump of a saw or square edge so high notes do not alias into whistles.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    // ---- filters ----

    public void LowPass(Span<float> x, float cutoff, float q = 0.707f, bool wrap = false) =>
        Filter(x, BiquadFilter.Create(BiquadFilter.Kind.LowPass, cutoff, q, SampleRate), wrap);

    public void HighPass(Span<float> x, float cutoff, float q = 0.707f, bool wrap = false) =>
        Filter(x, BiquadFilter.Create(BiquadFilter.Kind.HighPass, cutoff, q, SampleRate), wrap);

    public void BandPass(Span<float> x, float centre, float q = 1f, bool wrap = false) =>
        Filter(x, BiquadFilter.Create(BiquadFilter.Kind.BandPass, centre, q, SampleRate), wrap);

    private static void Filter(Span<float> x, BiquadFilter f, bool wrap)
    {
        if (wrap)
            for (int i = 0; i < x.Length; i++) f.Process(x[i]);
        for (int i = 0; i < x.Length; i++) x[i] = f.Process(x[i]);
    }

    /// A filter whose cutoff glides exponentially from <paramref name="from"/> to <paramref name="to"/>
    /// over the buffer: the falling low-pass is what makes a blast sound like it rolls away.
    public void Sweep(Span<float> x, BiquadFilter.Kind kind, float from, float to, float q = 0.707f, int curve = 1)
    {
        var f = BiquadFilter.Create(kind, from, q, SampleRate);
        const int block = 32;
        var n = x.Length;
        for (int i = 0; i < n; i++)
        {
            if (i % block == 0)
            {
                var u = (float)i / n;
                var shaped = u;
                for (int c = 1; c < curve; c++) shaped = 1f - (1f - shaped) * (1f - u);
                f.Set(kind, from * MathF.Pow(to / from, shaped), q, SampleRate);
            }
            x[i] = f.Process(x[i]);
        }
    }

    /// A gentle one-pole low-pass (6 dB per octave), to take the edge off.
    public void Soften(Span<float> x, float cutoff, bool wrap = false)
    {
        var a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        var y = 0f;
        if (wrap)
            for (int i = 0; i < x.Length; i++) y += a * (x[i] - y);
        for (int i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
            x[i] = y;
        }
    }

    /// Removes any DC offset and sub-bass rumble below 25 Hz.
    public void RemoveDc(Span<float> x, bool wrap = false) => HighPass(x, 25f, 0.707f, wrap);

    // ---- effects ----

    /// Soft saturation: <paramref name="drive"/> 1 is nearly clean, 4 is a crunchy blast. Full scale
    /// stays full scale, and anything beyond it is held there.
    public static void Drive(Span<float> x, float drive)
    {
        if (drive <= 0f) return;
        var norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < x.Length; i++) x[i] = Math.Clamp(MathF.Tanh(x[i] * drive) * norm, -1f, 1f);
    }

    /// A feedback echo mixed in at <paramref name="mix"/>.
    public void Echo(Span<float> x, float delay, float feedback, float mix, bool wrap = false, float damping = 3000f)
    {
        var d = Math.Max(1, Samples(delay));
        var line = new float[d];
        var a = 1f - MathF.Exp(-2f * MathF.PI * damping / SampleRate);
        var lp = 0f;
        var pos = 0;
        var passes = wrap ? 2 : 1;
        for (int p = 0; p < passes; p++)
        {
            var write = p == passes - 1;
            for (int i = 0; i < x.Length; i++)
            {
                var delayed = line[pos];
                lp += a * (delayed - lp);
                line[pos] = x[i] + lp * feedback;
                if (++pos == d) pos = 0;
                if (write) x[i] += delayed * mix;
            }
        }
    }

    private static readonly int[] CombDelays = { 1116, 1188, 1277, 1356 };
    private static readonly int[] AllpassDelays = { 556, 441 };

    /// A small room: four damped combs into two all-passes, mixed in at <paramref name="mix"/>.
    /// <paramref name="size"/> 0..1 sets how long the tail is.
    public void Reverb(Span<float> x, float size, float mix, bool wrap = false, float damping = 0.4f)
    {
        var feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        var combs = new float[CombDelays.Length][];
        var combPos = new int[CombDelays.Length];
        var combLp = new float[CombDelays.Length];
        for (int c = 0; c < combs.Length; c++) combs[c] = new float[CombDelays[c] * SampleRate / 44100];
        var alls = new float[AllpassDelays.Length][];
        var allPos = new int[AllpassDelays.Length];
        for (int c = 0; c < alls.Length; c++) alls[c] = new float[AllpassDelays[c] * SampleRate / 44100];
        var passes = wrap ? 2 : 1;
        for (int p = 0; p < passes; p++)
        {
            var write = p == passes - 1;
            for (int i = 0; i < x.Length; i++)
            {
                var input = x[i] * 0.25f;
                var wet = 0f;
                for (int c = 0; c < combs.Length; c++)
                {
                    var buf = combs[c];
                    var o = buf[combPos[c]];
                    combLp[c] = o * (1f - damping) + combLp[c] * damping;
                    buf[combPos[c]] = input + combLp[c] * feedback;
                    if (++combPos[c] == buf.Length) combPos[c] = 0;
                    wet += o;
                }
                for (int c = 0; c < alls.Length; c++)
                {
                    var buf = alls[c];
                    var o = buf[allPos[c]];
                    buf[allPos[c]] = wet + o * 0.5f;
                    if (++allPos[c] == buf.Length) allPos[c] = 0;
                    wet = o - wet * 0.5f;
                }
                if (write) x[i] += wet * mix;
            }
        }
    }

    // ---- mixing ----

    /// Adds <paramref name="src"/> times <paramref name="gain"/> into <paramref name="dst"/> from
    /// <paramref name="start"/> seconds, wrapping past the end on loops.
    public void Mix(Span<float> dst, ReadOnlySpan<float> src, float start, float gain = 1f, bool wrap = false)
    {
        var len = dst.Length;
        if (len == 0) return;
        var offset = Samples(start);
        for (int i = 0; i < src.Length; i++)
        {
            var idx = offset + i;
            if (idx >= len)
            {
                if (!wrap) break;
                idx %= len;
            }
            dst[idx] += src[i] * gain;
        }
    }

    public static void Gain(Span<float> x, float gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
    }

    /// Multiplies by a line from <paramref name="from"/> to <paramref name="to"/> across the buffer.
    public static void Ramp(Span<float> x, float from, float to)
    {
        var n = x.Length;
        for (int i = 0; i < n; i++) x[i] *= from + (to - from) * i / n;
    }

    /// Fades the last <paramref name="seconds"/> to silence so a one-shot never ends on a click.
    public void FadeOut(Span<float> x, float seconds)
    {
        var n = Math.Min(x.Length, Samples(seconds));
        for (int i = 0; i < n; i++) x[x.Length - 1 - i] *= (float)i / n;
    }

    public void FadeIn(Span<float> x, float seconds)
    {
        var n = Math.Min(x.Length, Samples(seconds));
        for (int i = 0; i < n; i++) x[i] *= (float)i / n;
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        var p = 0f;
        foreach (var v in x) p = Math.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> x)
    {
        if (x.Length == 0) return 0f;
        double sum = 0;
        foreach (var v in x) sum += v * (double)v;
        return (float)Math.Sqrt(sum / x.Length);
    }

    /// Scales the buffer so its loudest sample is <paramref name="peak"/>.
    public static void Normalize(Span<float> x, float peak)
    {
        var p = Peak(x);
        if (p > 1e-9f) Gain(x, peak / p);
    }
}
