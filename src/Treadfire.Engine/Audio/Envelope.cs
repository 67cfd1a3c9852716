namespace Treadfire.Engine.Audio;

/// An attack-decay-sustain-release loudness shape. The note is held for its gate time, then released;
/// decay and release fall along a power curve (1 straight, 2-4 ever more percussive) because a
/// straight fade sounds mechanical on drums and blasts.
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release, int Curve = 2)
{
    /// A hit that rises in a couple of milliseconds and dies away over <paramref name="decay"/>.
    public static Envelope Pluck(float decay, int curve = 3) => new(0.002f, decay, 0f, 0.01f, curve);

    /// Quick in, held at full, short release: organ-like notes.
    public static Envelope Held(float attack = 0.005f, float release = 0.05f) => new(attack, 0f, 1f, release, 2);

    /// Level at <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.
    /// A gate of 0 plays the attack and decay through, as a struck note does.
    public float At(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (gate <= 0f) gate = Attack + Decay;
        if (t >= gate)
        {
            if (Release <= 0f) return 0f;
            var u = (t - gate) / Release;
            return u >= 1f ? 0f : HeldLevel(gate) * Fall(u);
        }
        return HeldLevel(t);
    }

    /// The note's full length including its release.
    public float Length(float gate) => (gate <= 0f ? Attack + Decay : gate) + Math.Max(0f, Release);

    private float HeldLevel(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return Sustain + (1f - Sustain) * Fall(t / Decay);
        return Sustain;
    }

    private float Fall(float u)
    {
        var r = 1f - u;
        var v = r;
        for (int i = 1; i < Curve; i++) v *= r;
        return v;
    }
}
