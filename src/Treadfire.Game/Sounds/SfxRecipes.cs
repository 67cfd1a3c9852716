using Treadfire.Engine.Audio;

namespace Treadfire.Game.Sounds;

/// The recipes of the short effects in the sound bank: interface sounds, weapon shots, explosions and
/// the lightning loop. Each builds its layers on separate buffers where a layer needs its own filter,
/// then sums, shapes and levels them. Peak levels set the balance between sounds: clicks sit well
/// under shots, shots under explosions.
internal static class SfxRecipes
{
    private static float[] Finish(Synth s, float[] x, float peak, float fade = 0.01f)
    {
        s.RemoveDc(x);
        s.FadeOut(x, fade);
        Synth.Normalize(x, peak);
        return x;
    }

    // Every recipe mixes a layer in before it starts the next, so they share the synth's one scratch.
    private static float[] Layer(Synth s, int length) => s.Scratch(length);

    /// A burst of noise from the start through a high-pass filter, mixed into <paramref name="x"/>:
    /// the tick or crack at the front of a hard sound.
    private static void MixHighNoise(Synth s, float[] x, Envelope envelope, float amplitude, float cutoff)
    {
        var layer = Layer(s, x.Length);
        s.AddNoise(layer, 0f, 0f, envelope, amplitude);
        s.HighPass(layer, cutoff);
        s.Mix(x, layer, 0f);
    }

    // ---- interface ----

    public static float[] Click(Synth s)
    {
        var x = s.Buffer(0.07f);
        s.Add(x, 0f, new Tone(Waveform.Sine, 2300f, 0f, Envelope.Pluck(0.04f), 0.8f).Sweep(1500f, 0.03f));
        s.Add(x, 0f, new Tone(Waveform.Triangle, 1150f, 0f, Envelope.Pluck(0.025f), 0.35f));
        MixHighNoise(s, x, Envelope.Pluck(0.006f), 0.7f, 2500f);
        s.HighPass(x, 300f);
        return Finish(s, x, 0.45f, 0.005f);
    }

    public static float[] Purchase(Synth s)
    {
        // The classic coin: a short note, then a higher one ringing out, with a bell shimmer on top.
        var x = s.Buffer(0.6f);
        var b5 = Synth.Note(83);
        var e6 = Synth.Note(88);
        s.Add(x, 0f, new Tone(Waveform.Square, b5, 0.07f, Envelope.Held(0.002f, 0.01f), 0.35f));
        s.Add(x, 0.075f, new Tone(Waveform.Square, e6, 0.02f, new Envelope(0.002f, 0.35f, 0f, 0.02f, 2), 0.35f));
        s.Add(x, 0.075f, new Tone(Waveform.Sine, e6 * 2f, 0f, Envelope.Pluck(0.4f, 2), 0.25f));
        s.Add(x, 0.075f, new Tone(Waveform.Sine, e6 * 3.01f, 0f, Envelope.Pluck(0.25f, 2), 0.12f));
        s.Add(x, 0.16f, new Tone(Waveform.Triangle, Synth.Note(100), 0f, Envelope.Pluck(0.2f, 2), 0.12f));
        var register = Layer(s, x.Length);
        s.AddNoise(register, 0f, 0f, Envelope.Pluck(0.03f), 0.4f);
        s.BandPass(register, 5000f, 1.2f);
        s.Mix(x, register, 0f);
        s.Soften(x, 9000f);
        s.Echo(x, 0.09f, 0.25f, 0.3f);
        return Finish(s, x, 0.6f, 0.05f);
    }

    public static float[] Upgrade(Synth s)
    {
        // A quick climbing arpeggio that lands on a ringing high note: "you got stronger".
        var x = s.Buffer(0.95f);
        int[] notes = [72, 76, 79, 84, 88, 91];
        for (int i = 0; i < notes.Length; i++)
        {
            var f = Synth.Note(notes[i]);
            var t = i * 0.055f;
            var last = i == notes.Length - 1;
            var decay = last ? 0.45f : 0.16f;
            s.Add(x, t, new Tone(Waveform.Square, f, 0f, Envelope.Pluck(decay, 2), 0.22f).WithDuty(0.25f));
            s.Add(x, t, new Tone(Waveform.Triangle, f, 0f, Envelope.Pluck(decay, 2), 0.4f));
        }
        s.Add(x, 0.33f, new Tone(Waveform.Sine, Synth.Note(96), 0.1f, new Envelope(0.01f, 0.2f, 0.3f, 0.3f), 0.15f).WithVibrato(7f, 0.3f));
        var whoosh = Layer(s, x.Length);
        s.AddNoise(whoosh, 0f, 0.25f, new Envelope(0.15f, 0.1f, 0.3f, 0.15f), 0.35f);
        s.Sweep(whoosh, BiquadFilter.Kind.BandPass, 600f, 6000f, 2f);
        s.Mix(x, whoosh, 0f);
        s.Echo(x, 0.11f, 0.3f, 0.3f);
        s.Reverb(x, 0.3f, 0.2f);
        return Finish(s, x, 0.65f, 0.08f);
    }

    public static float[] Locked(Synth s)
    {
        // Two low, slightly sour buzzes: "no".
        var x = s.Buffer(0.34f);
        for (int i = 0; i < 2; i++)
        {
            var t = i * 0.15f;
            var env = Envelope.Held(0.003f, 0.03f);
            s.Add(x, t, new Tone(Waveform.Square, 140f, 0.1f, env, 0.35f));
            s.Add(x, t, new Tone(Waveform.Square, 148f, 0.1f, env, 0.25f).WithDuty(0.3f));
            s.Add(x, t, new Tone(Waveform.Saw, 70f, 0.1f, env, 0.3f));
        }
        s.LowPass(x, 1800f);
        Synth.Drive(x, 1.5f);
        return Finish(s, x, 0.5f);
    }

    public static float[] Pickup(Synth s)
    {
        var x = s.Buffer(0.5f);
        s.Add(x, 0f, new Tone(Waveform.Triangle, 700f, 0.06f, Envelope.Held(0.003f, 0.02f), 0.4f).Sweep(1600f, 0.07f));
        s.Add(x, 0.07f, new Tone(Waveform.Sine, Synth.Note(93), 0f, Envelope.Pluck(0.32f, 2), 0.45f));
        s.Add(x, 0.07f, new Tone(Waveform.Sine, Synth.Note(100), 0f, Envelope.Pluck(0.26f, 2), 0.25f));
        s.Add(x, 0.07f, new Tone(Waveform.Square, Synth.Note(93), 0f, Envelope.Pluck(0.08f, 2), 0.1f).WithDuty(0.125f));
        s.Echo(x, 0.07f, 0.3f, 0.3f);
        return Finish(s, x, 0.6f, 0.05f);
    }

    // ---- shots ----

    public static float[] ShotCannon(Synth s)
    {
        var x = s.Buffer(0.6f);
        s.Add(x, 0f, new Tone(Waveform.Sine, 160f, 0f, Envelope.Pluck(0.38f, 3), 1f).Sweep(45f, 0.2f));
        s.Add(x, 0f, new Tone(Waveform.Triangle, 320f, 0f, Envelope.Pluck(0.15f, 3), 0.4f).Sweep(90f, 0.12f));
        var blast = Layer(s, x.Length);
        s.AddNoise(blast, 0f, 0f, Envelope.Pluck(0.45f, 3), 0.9f);
        s.Sweep(blast, BiquadFilter.Kind.LowPass, 5000f, 220f, 0.8f, 2);
        s.Mix(x, blast, 0f);
        MixHighNoise(s, x, Envelope.Pluck(0.015f, 2), 0.6f, 2000f);
        Synth.Drive(x, 2.2f);
        s.Reverb(x, 0.3f, 0.15f);
        return Finish(s, x, 0.9f, 0.05f);
    }

    public static float[] ShotLaser(Synth s)
    {
        var x = s.Buffer(0.32f);
        s.Add(x, 0f, new Tone(Waveform.Square, 1600f, 0f, Envelope.Pluck(0.24f, 2), 0.5f).WithDuty(0.3f).Sweep(220f, 0.22f));
        s.Add(x, 0f, new Tone(Waveform.Saw, 1612f, 0f, Envelope.Pluck(0.22f, 2), 0.3f).Sweep(226f, 0.22f));
        s.Add(x, 0f, new Tone(Waveform.Sine, 3200f, 0f, Envelope.Pluck(0.12f, 2), 0.25f).Sweep(440f, 0.15f));
        s.LowPass(x, 6000f);
        s.Echo(x, 0.045f, 0.3f, 0.25f);
        return Finish(s, x, 0.7f, 0.03f);
    }

    public static float[] ShotRicochet(Synth s)
    {
        // A bright crack, then the metallic whine of a shell skipping off armour.
        var x = s.Buffer(0.48f);
        MixHighNoise(s, x, Envelope.Pluck(0.012f, 2), 0.7f, 1800f);
        var whine = new Tone(Waveform.Sine, 3400f, 0.05f, new Envelope(0.005f, 0.3f, 0.2f, 0.1f, 2), 0.55f)
            .Sweep(1700f, 0.38f).WithVibrato(28f, 0.35f);
        s.Add(x, 0.01f, whine);
        var partial = whine;
        partial.Frequency *= 1.51f;
        partial.EndFrequency *= 1.51f;
        partial.Amplitude = 0.22f;
        s.Add(x, 0.01f, partial);
        s.Add(x, 0f, new Tone(Waveform.Square, 900f, 0f, Envelope.Pluck(0.1f, 2), 0.12f).Sweep(600f));
        s.HighPass(x, 300f);
        s.Echo(x, 0.06f, 0.25f, 0.25f);
        return Finish(s, x, 0.7f, 0.04f);
    }

    public static float[] Ricochet(Synth s)
    {
        // A shell glancing off a wall: a short ping that bends down, with a gritty tick under it.
        var x = s.Buffer(0.22f);
        MixHighNoise(s, x, Envelope.Pluck(0.008f, 2), 0.6f, 2200f);
        s.Add(x, 0.004f, new Tone(Waveform.Sine, 2600f, 0f, Envelope.Pluck(0.16f, 2), 0.5f).Sweep(1900f, 0.16f));
        s.Add(x, 0.004f, new Tone(Waveform.Sine, 3900f, 0f, Envelope.Pluck(0.09f, 2), 0.18f).Sweep(2800f, 0.09f));
        s.HighPass(x, 400f);
        return Finish(s, x, 0.42f, 0.02f);
    }

    public static float[] ArmorHit(Synth s)
    {
        // A blow on a hull: a dull metal clank with a short ring, under the shell's own burst.
        var x = s.Buffer(0.3f);
        var thud = Layer(s, x.Length);
        s.AddNoise(thud, 0f, 0f, Envelope.Pluck(0.05f, 2), 0.8f);
        s.LowPass(thud, 1400f);
        s.Mix(x, thud, 0f);
        s.Add(x, 0f, new Tone(Waveform.Triangle, 420f, 0f, Envelope.Pluck(0.22f, 2), 0.45f).Sweep(360f, 0.2f));
        s.Add(x, 0f, new Tone(Waveform.Sine, 1130f, 0f, Envelope.Pluck(0.14f, 2), 0.22f));
        s.Add(x, 0f, new Tone(Waveform.Sine, 1710f, 0f, Envelope.Pluck(0.08f, 2), 0.12f));
        s.HighPass(x, 120f);
        return Finish(s, x, 0.55f, 0.03f);
    }

    public static float[] ShotSpread(Synth s)
    {
        // A shotgun: a wide blast with a few pellets cracking just apart.
        var x = s.Buffer(0.45f);
        var blast = Layer(s, x.Length);
        s.AddNoise(blast, 0f, 0f, Envelope.Pluck(0.28f, 3), 1f);
        s.Sweep(blast, BiquadFilter.Kind.LowPass, 7000f, 600f, 0.8f, 2);
        s.Mix(x, blast, 0f);
        s.Add(x, 0f, new Tone(Waveform.Sine, 220f, 0f, Envelope.Pluck(0.15f, 3), 0.7f).Sweep(70f, 0.1f));
        var pellets = Layer(s, x.Length);
        float[] at = [0f, 0.013f, 0.027f, 0.041f];
        foreach (var t in at) s.AddNoise(pellets, t, 0f, Envelope.Pluck(0.01f, 2), s.Range(0.4f, 0.7f));
        s.HighPass(pellets, 2500f);
        s.Mix(x, pellets, 0f);
        Synth.Drive(x, 1.8f);
        s.Reverb(x, 0.3f, 0.12f);
        return Finish(s, x, 0.85f, 0.04f);
    }

    public static float[] ShotSpeed(Synth s)
    {
        // Short and snappy: it fires many times a second and must not smear.
        var x = s.Buffer(0.14f);
        var snap = Layer(s, x.Length);
        s.AddNoise(snap, 0f, 0f, Envelope.Pluck(0.05f, 3), 0.8f);
        s.Sweep(snap, BiquadFilter.Kind.LowPass, 8000f, 1500f);
        s.Mix(x, snap, 0f);
        s.Add(x, 0f, new Tone(Waveform.Square, 700f, 0f, Envelope.Pluck(0.06f, 2), 0.3f).Sweep(250f, 0.06f));
        s.Add(x, 0f, new Tone(Waveform.Sine, 200f, 0f, Envelope.Pluck(0.07f, 2), 0.6f).Sweep(80f, 0.06f));
        Synth.Drive(x, 1.5f);
        return Finish(s, x, 0.65f, 0.02f);
    }

    public static float[] ShotRocket(Synth s)
    {
        var x = s.Buffer(0.8f);
        s.Add(x, 0f, new Tone(Waveform.Sine, 120f, 0f, Envelope.Pluck(0.22f, 3), 0.7f).Sweep(50f, 0.15f));
        var whoosh = Layer(s, x.Length);
        s.AddNoise(whoosh, 0f, 0.45f, new Envelope(0.03f, 0.2f, 0.55f, 0.28f, 2), 0.9f);
        s.Sweep(whoosh, BiquadFilter.Kind.BandPass, 400f, 3200f, 1.5f);
        s.Mix(x, whoosh, 0f);
        var exhaust = Layer(s, x.Length);
        s.Add(exhaust, 0.02f, new Tone(Waveform.Noise, 2000f, 0.4f, new Envelope(0.02f, 0.2f, 0.5f, 0.3f), 0.25f).Sweep(800f));
        s.LowPass(exhaust, 2500f);
        s.Mix(x, exhaust, 0f);
        Synth.Drive(x, 1.3f);
        return Finish(s, x, 0.8f, 0.06f);
    }

    public static float[] ShotGrenade(Synth s)
    {
        // The hollow "thoonk" of a launcher tube.
        var x = s.Buffer(0.4f);
        s.Add(x, 0f, new Tone(Waveform.Sine, 420f, 0f, Envelope.Pluck(0.22f, 3), 0.8f).Sweep(160f, 0.08f));
        s.Add(x, 0f, new Tone(Waveform.Triangle, 210f, 0f, Envelope.Pluck(0.18f, 3), 0.4f).Sweep(90f, 0.1f));
        var pop = Layer(s, x.Length);
        s.AddNoise(pop, 0f, 0f, Envelope.Pluck(0.05f, 2), 0.9f);
        s.BandPass(pop, 380f, 4f);
        s.Mix(x, pop, 0f, 2.5f);
        var click = Layer(s, x.Length);
        s.AddNoise(click, 0f, 0f, Envelope.Pluck(0.008f, 2), 0.4f);
        s.LowPass(click, 3000f);
        s.Mix(x, click, 0f);
        return Finish(s, x, 0.8f, 0.04f);
    }

    public static float[] ShotMissile(Synth s)
    {
        var x = s.Buffer(0.7f);
        s.Add(x, 0f, new Tone(Waveform.Sine, 150f, 0f, Envelope.Pluck(0.16f, 3), 0.6f).Sweep(60f, 0.12f));
        var hiss = Layer(s, x.Length);
        s.AddNoise(hiss, 0f, 0.2f, new Envelope(0.005f, 0.3f, 0.4f, 0.3f, 2), 0.8f);
        s.Sweep(hiss, BiquadFilter.Kind.BandPass, 1500f, 5500f, 1.2f);
        s.Mix(x, hiss, 0f);
        var tone = Layer(s, x.Length);
        s.Add(tone, 0.02f, new Tone(Waveform.Saw, 300f, 0.3f, new Envelope(0.04f, 0.2f, 0.5f, 0.25f), 0.3f).Sweep(900f, 0.4f).WithVibrato(18f, 0.4f));
        s.LowPass(tone, 3000f);
        s.Mix(x, tone, 0f);
        return Finish(s, x, 0.8f, 0.06f);
    }

    // ---- explosions ----

    /// A blast of <paramref name="length"/> seconds: a crack, a pitched thump, a roaring noise whose
    /// brightness falls away, crunchy low noise, flying debris and, for big ones, a long rumble.
    /// <paramref name="pitch"/> tunes the whole thing; <paramref name="size"/> 0..1 adds weight.
    public static float[] Explosion(Synth s, float length, float pitch, float size)
    {
        var n = s.Samples(length);
        var x = new float[n];

        var roar = Layer(s, n);
        s.AddNoise(roar, 0f, 0f, new Envelope(0.003f, length * 0.9f, 0f, 0f, 3), 1f);
        s.Sweep(roar, BiquadFilter.Kind.LowPass, 6000f * pitch, 110f * pitch, 0.8f, 2);
        s.Mix(x, roar, 0f, 0.9f);

        var crunch = Layer(s, n);
        s.Add(crunch, 0f, new Tone(Waveform.Noise, 2500f * pitch, 0f, Envelope.Pluck(length * 0.7f, 2), 0.5f).Sweep(200f * pitch, length * 0.6f));
        s.LowPass(crunch, 3000f);
        s.Mix(x, crunch, 0f);

        var bodyDecay = 0.55f + 0.35f * size;
        s.Add(x, 0f, new Tone(Waveform.Sine, 95f * pitch, 0f, Envelope.Pluck(bodyDecay, 2), 1f).Sweep(28f * pitch, 0.5f));
        s.Add(x, 0f, new Tone(Waveform.Triangle, 60f * pitch, 0f, Envelope.Pluck(bodyDecay * 0.8f, 2), 0.3f).Sweep(25f, 0.4f));

        var crack = Layer(s, n);
        s.AddNoise(crack, 0f, 0f, Envelope.Pluck(0.02f, 2), 0.7f);
        s.HighPass(crack, 1500f);
        s.Mix(x, crack, 0f);

        var debris = Layer(s, n);
        var pieces = 10 + (int)(15 * size);
        for (int i = 0; i < pieces; i++)
        {
            var t = s.Range(0.08f, length * 0.8f);
            var fade = 1f - t / length;
            s.AddNoise(debris, t, 0f, Envelope.Pluck(s.Range(0.004f, 0.012f), 2), s.Range(0.1f, 0.35f) * fade);
        }
        s.HighPass(debris, 2500f);
        s.Mix(x, debris, 0f);

        if (size > 0f)
        {
            var rumble = Layer(s, n);
            s.AddNoise(rumble, 0f, 0f, new Envelope(0.05f, length, 0f, 0f, 2), 1f);
            s.LowPass(rumble, 180f * pitch, 0.9f);
            s.LowPass(rumble, 220f * pitch);
            s.Mix(x, rumble, 0f, 1.8f * size);
        }

        Synth.Drive(x, 1.5f + size);
        s.Reverb(x, 0.5f + 0.4f * size, 0.18f);
        return Finish(s, x, size > 0.8f ? 0.95f : 0.9f, 0.05f);
    }

    // ---- lightning ----

    /// One second and a fifth of electric arc, seamless when looped: a buzzing hum that flutters,
    /// crackles and a hiss. The hum's partials make whole cycles in the loop, the flutter is a
    /// periodic random curve, and every filter runs once round the loop before the real pass.
    public static float[] LightningLoop(Synth s)
    {
        const float length = 1.2f;
        var n = s.Samples(length);
        var x = new float[n];
        var hold = new Envelope(0f, 0f, 1f, 0f, 1);

        var buzz = Layer(s, n);
        s.Add(buzz, 0f, new Tone(Waveform.Saw, 110f, length, hold, 0.35f));
        s.Add(buzz, 0f, new Tone(Waveform.Saw, 165f, length, hold, 0.2f));
        s.Add(buzz, 0f, new Tone(Waveform.Square, 55f, length, hold, 0.15f));

        // Flutter: 48 random levels round the loop, eased between.
        const int points = 48;
        Span<float> levels = stackalloc float[points];
        for (int i = 0; i < points; i++) levels[i] = s.Range(0.1f, 1f);
        for (int i = 0; i < n; i++)
        {
            var u = (float)i / n * points;
            var k = (int)u;
            var f = u - k;
            var a = levels[k % points];
            var b = levels[(k + 1) % points];
            var eased = f * f * (3f - 2f * f);
            buzz[i] *= a + (b - a) * eased;
        }
        s.BandPass(buzz, 700f, 0.5f, wrap: true);
        Synth.Gain(buzz, 2.5f);
        Synth.Drive(buzz, 2f);
        s.Mix(x, buzz, 0f);

        var crackle = Layer(s, n);
        for (int i = 0; i < 60; i++)
            s.AddNoise(crackle, s.Range(0f, length), 0f, Envelope.Pluck(s.Range(0.003f, 0.02f), 2), s.Range(0.2f, 0.8f), wrap: true);
        s.HighPass(crackle, 1800f, 0.707f, wrap: true);
        s.LowPass(crackle, 9000f, 0.707f, wrap: true);
        s.Mix(x, crackle, 0f, 0.5f);

        var hiss = Layer(s, n);
        s.AddNoise(hiss, 0f, length, hold, 0.04f);
        s.BandPass(hiss, 5000f, 0.8f, wrap: true);
        s.Mix(x, hiss, 0f);

        s.RemoveDc(x, wrap: true);
        Synth.Normalize(x, 0.7f);
        return x;
    }
}
