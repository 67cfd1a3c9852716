namespace Treadfire.Engine.Audio;

/// One note for <see cref="Synth.Add(Span{float}, float, in Tone, bool)"/>: an oscillator, its pitch
/// (optionally sweeping to <see cref="EndFrequency"/> over <see cref="SweepTime"/>), how long it is
/// held, its loudness shape and vibrato.
public struct Tone
{
    public Waveform Wave;
    public float Frequency;

    /// Where the pitch glides to; 0 keeps it steady.
    public float EndFrequency;

    /// Seconds the glide takes; 0 means over the whole note.
    public float SweepTime;

    /// Gate time: how long the note is held before its release.
    public float Duration;
    public Envelope Envelope;
    public float Amplitude;

    /// Pulse width of the square wave, 0..1 (0.5 is a true square; 0.125 is thin and nasal).
    public float Duty;
    public float VibratoRate;

    /// Vibrato depth in semitones.
    public float VibratoDepth;

    public Tone(Waveform wave, float frequency, float duration, Envelope envelope, float amplitude = 1f)
    {
        Wave = wave;
        Frequency = frequency;
        Duration = duration;
        Envelope = envelope;
        Amplitude = amplitude;
        Duty = 0.5f;
        EndFrequency = 0f;
        SweepTime = 0f;
        VibratoRate = 0f;
        VibratoDepth = 0f;
    }

    /// The same tone gliding to <paramref name="endFrequency"/> over <paramref name="sweepTime"/> seconds.
    public readonly Tone Sweep(float endFrequency, float sweepTime = 0f)
    {
        var t = this;
        t.EndFrequency = endFrequency;
        t.SweepTime = sweepTime;
        return t;
    }

    public readonly Tone WithDuty(float duty)
    {
        var t = this;
        t.Duty = duty;
        return t;
    }

    public readonly Tone WithVibrato(float rate, float semitones)
    {
        var t = this;
        t.VibratoRate = rate;
        t.VibratoDepth = semitones;
        return t;
    }
}
