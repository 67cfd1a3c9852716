using Treadfire.Engine.Audio;

namespace Treadfire.Game.Sounds;

/// The music of the sound bank: the menu loop, the battle loop and the win and lose jingles. The
/// loops are sequenced on a sixteenth-note grid whose step is a whole number of samples, so a loop is
/// exactly its bars long; notes that ring past the end carry on at the start (wrap), which makes the
/// seam as smooth as any other bar line.
internal static class MusicRecipes
{
    /// Length of the menu loop: eight bars at 126 beats a minute.
    public const int MenuTempo = 126;

    /// Length of the battle loop: eight bars at 150 beats a minute.
    public const int BattleTempo = 150;

    public const int Bars = 8;

    private readonly record struct Step(int At, int Length, int Midi);

    /// A sixteenth-note grid at a tempo, for placing notes.
    private readonly struct Grid(int tempo)
    {
        public readonly float StepSeconds = 60f / tempo / 4f;
        public float At(int bar, int step) => (bar * 16 + step) * StepSeconds;
        public float Seconds(int steps) => steps * StepSeconds;
    }

    // ---- drum kit, made once per loop and mixed in at every hit ----

    private sealed class Kit
    {
        public required float[] Kick, Snare, Hat, OpenHat, Crash;

        public static Kit Make(Synth s)
        {
            var kick = s.Buffer(0.35f);
            s.Add(kick, 0f, new Tone(Waveform.Sine, 150f, 0f, Envelope.Pluck(0.32f, 2), 1f).Sweep(42f, 0.09f));
            var click = s.Buffer(0.35f);
            s.AddNoise(click, 0f, 0f, Envelope.Pluck(0.004f, 2), 0.35f);
            s.LowPass(click, 4000f);
            s.Mix(kick, click, 0f);
            Synth.Drive(kick, 1.5f);
            s.FadeOut(kick, 0.01f);

            var snare = s.Buffer(0.25f);
            s.Add(snare, 0f, new Tone(Waveform.Triangle, 190f, 0f, Envelope.Pluck(0.08f, 2), 0.5f).Sweep(160f));
            var rattle = s.Buffer(0.25f);
            s.AddNoise(rattle, 0f, 0f, Envelope.Pluck(0.18f, 3), 0.8f);
            s.HighPass(rattle, 1200f);
            s.Mix(snare, rattle, 0f);
            s.FadeOut(snare, 0.01f);

            var hat = s.Buffer(0.06f);
            s.AddNoise(hat, 0f, 0f, Envelope.Pluck(0.035f, 3), 0.6f);
            s.HighPass(hat, 7000f);

            var open = s.Buffer(0.25f);
            s.AddNoise(open, 0f, 0f, Envelope.Pluck(0.22f, 2), 0.5f);
            s.HighPass(open, 6500f);

            var crash = s.Buffer(1.4f);
            s.AddNoise(crash, 0f, 0f, Envelope.Pluck(1.3f, 2), 0.6f);
            s.HighPass(crash, 4500f);
            s.Soften(crash, 12000f);
            return new Kit { Kick = kick, Snare = snare, Hat = hat, OpenHat = open, Crash = crash };
        }
    }

    private static void Notes(Synth s, float[] layer, Grid g, int bar, ReadOnlySpan<Step> steps, Tone voice, float gateShare = 0.9f)
    {
        foreach (var n in steps)
        {
            var t = voice;
            t.Frequency = Synth.Note(n.Midi);
            t.Duration = g.Seconds(n.Length) * gateShare;
            s.Add(layer, g.At(bar, n.At), t, wrap: true);
        }
    }

    // ---- the menu ----

    /// A relaxed, half-time groove in C major: warm pad, bouncing bass, soft drums, a singing lead with
    /// echo and a quiet arpeggio sparkle.
    public static float[] MenuLoop(Synth s)
    {
        var g = new Grid(MenuTempo);
        var n = s.Samples(g.Seconds(Bars * 16));
        var kit = Kit.Make(s);

        // Chord roots and their notes per bar: C Am F G C Em F G.
        int[] roots = [48, 45, 41, 43, 48, 40, 41, 43];
        int[][] chords = [[60, 64, 67], [57, 60, 64], [57, 60, 65], [59, 62, 67], [60, 64, 67], [59, 64, 67], [57, 60, 65], [59, 62, 67]];
        var barLength = g.Seconds(16);
        var parts = new Parts(n);

        var pad = parts.Next();
        for (int bar = 0; bar < Bars; bar++)
        {
            foreach (var note in chords[bar])
            {
                var f = Synth.Note(note);
                var env = new Envelope(0.25f, 0.5f, 0.7f, 0.5f, 2);
                s.Add(pad, g.At(bar, 0), new Tone(Waveform.Saw, f * 1.0035f, barLength - 0.05f, env, 0.07f), wrap: true);
                s.Add(pad, g.At(bar, 0), new Tone(Waveform.Saw, f * 0.9965f, barLength - 0.05f, env, 0.07f), wrap: true);
                s.Add(pad, g.At(bar, 0), new Tone(Waveform.Triangle, f * 0.5f, barLength - 0.05f, env, 0.06f), wrap: true);
            }
        }
        s.LowPass(pad, 1400f, 0.707f, wrap: true);
        parts.MixIn(s, 1f);

        var bass = parts.Next();
        var bassEnv = new Envelope(0.005f, 0.15f, 0.6f, 0.05f, 2);
        for (int bar = 0; bar < Bars; bar++)
        {
            var r = roots[bar];
            Step[] line = [new(0, 3, r), new(3, 1, r), new(6, 2, r + 12), new(8, 3, r), new(11, 1, r + 7), new(12, 2, r), new(14, 2, r + 12)];
            Notes(s, bass, g, bar, line, new Tone(Waveform.Triangle, 0f, 0f, bassEnv, 0.6f));
            Notes(s, bass, g, bar, line, new Tone(Waveform.Square, 0f, 0f, bassEnv, 0.12f));
        }
        s.LowPass(bass, 900f, 0.707f, wrap: true);
        parts.MixIn(s, 0.9f);

        var drums = parts.Next();
        for (int bar = 0; bar < Bars; bar++)
        {
            // Half-time: kick on one and the "and" of three, snare on three.
            s.Mix(drums, kit.Kick, g.At(bar, 0), 0.9f, wrap: true);
            s.Mix(drums, kit.Kick, g.At(bar, 10), 0.7f, wrap: true);
            s.Mix(drums, kit.Snare, g.At(bar, 8), 0.7f, wrap: true);
            if (bar % 4 == 3) s.Mix(drums, kit.Snare, g.At(bar, 15), 0.25f, wrap: true);
            for (int st = 0; st < 16; st += 2)
                s.Mix(drums, st == 14 ? kit.OpenHat : kit.Hat, g.At(bar, st), st % 4 == 0 ? 0.45f : 0.3f, wrap: true);
        }
        parts.MixIn(s, 0.75f);

        Step[][] melody =
        [
            [new(0, 4, 76), new(4, 2, 79), new(6, 4, 84), new(10, 2, 83), new(12, 4, 79)],
            [new(0, 6, 81), new(6, 2, 79), new(8, 4, 76), new(12, 4, 72)],
            [new(0, 4, 77), new(4, 2, 81), new(6, 4, 84), new(10, 2, 81), new(12, 4, 77)],
            [new(0, 6, 79), new(6, 2, 77), new(8, 4, 74), new(12, 4, 71)],
            [new(0, 2, 76), new(2, 2, 79), new(4, 4, 84), new(8, 2, 86), new(10, 6, 88)],
            [new(0, 4, 86), new(4, 4, 83), new(8, 4, 79), new(12, 4, 76)],
            [new(0, 4, 77), new(4, 4, 81), new(8, 2, 84), new(10, 2, 81), new(12, 4, 84)],
            [new(0, 4, 83), new(4, 4, 86), new(8, 8, 79)],
        ];
        var lead = parts.Next();
        var leadEnv = new Envelope(0.01f, 0.12f, 0.7f, 0.12f, 2);
        for (int bar = 0; bar < Bars; bar++)
        {
            // An octave down from how it is written: it sits better under the pad there.
            Span<Step> line = melody[bar].Select(m => m with { Midi = m.Midi - 12 }).ToArray();
            Notes(s, lead, g, bar, line, new Tone(Waveform.Square, 0f, 0f, leadEnv, 0.16f).WithDuty(0.25f).WithVibrato(5f, 0.12f));
            Notes(s, lead, g, bar, line, new Tone(Waveform.Triangle, 0f, 0f, leadEnv, 0.3f).WithVibrato(5f, 0.12f));
        }
        s.LowPass(lead, 5000f, 0.707f, wrap: true);
        s.Echo(lead, g.Seconds(3), 0.3f, 0.3f, wrap: true);
        parts.MixIn(s, 0.9f);

        var arp = parts.Next();
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = chords[bar];
            for (int st = 0; st < 16; st++)
            {
                var note = chord[st % 3] + 12 + (st % 6 >= 3 ? 12 : 0);
                s.Add(arp, g.At(bar, st), new Tone(Waveform.Triangle, Synth.Note(note), 0f, Envelope.Pluck(0.12f, 2), 0.06f), wrap: true);
            }
        }
        s.Echo(arp, g.Seconds(3), 0.3f, 0.4f, wrap: true);
        parts.MixIn(s, 0.6f);

        var x = parts.Mix;
        s.Reverb(x, 0.55f, 0.12f, wrap: true);
        s.RemoveDc(x, wrap: true);
        Synth.Normalize(x, 0.8f);
        return x;
    }

    // ---- the battle ----

    /// A driving loop in A minor: four-on-the-floor drums, a pulsing sixteenth bass, chugging chord
    /// stabs, a heroic lead riff and a fill into the top of the loop.
    public static float[] BattleLoop(Synth s)
    {
        var g = new Grid(BattleTempo);
        var n = s.Samples(g.Seconds(Bars * 16));
        var kit = Kit.Make(s);

        // Am Am F G Am Am F E.
        int[] roots = [45, 45, 41, 43, 45, 45, 41, 40];
        int[][] chords = [[57, 60, 64], [57, 60, 64], [57, 60, 65], [59, 62, 67], [57, 60, 64], [57, 60, 64], [57, 60, 65], [56, 59, 64]];
        var parts = new Parts(n);

        var bass = parts.Next();
        var bassEnv = new Envelope(0.003f, 0.07f, 0.45f, 0.02f, 2);
        for (int bar = 0; bar < Bars; bar++)
        {
            var r = roots[bar];
            for (int st = 0; st < 16; st++)
            {
                var note = r + (st == 6 || st == 14 ? 12 : 0);
                var t = g.At(bar, st);
                var gate = g.StepSeconds * 0.7f;
                s.Add(bass, t, new Tone(Waveform.Saw, Synth.Note(note), gate, bassEnv, st % 4 == 0 ? 0.4f : 0.3f), wrap: true);
                s.Add(bass, t, new Tone(Waveform.Square, Synth.Note(note - 12), gate, bassEnv, 0.2f), wrap: true);
            }
        }
        s.LowPass(bass, 1100f, 1.2f, wrap: true);
        parts.MixIn(s, 0.8f);

        // Stabs on the off-beat eighths: root, fifth and octave of the chord.
        var stabs = parts.Next();
        for (int bar = 0; bar < Bars; bar++)
        {
            var r = roots[bar];
            for (int st = 2; st < 16; st += 4)
            {
                foreach (var note in (ReadOnlySpan<int>)[r + 12, r + 19, r + 24])
                {
                    s.Add(stabs, g.At(bar, st), new Tone(Waveform.Saw, Synth.Note(note) * 1.003f, 0f, Envelope.Pluck(0.16f, 2), 0.1f), wrap: true);
                    s.Add(stabs, g.At(bar, st), new Tone(Waveform.Square, Synth.Note(note) * 0.997f, 0f, Envelope.Pluck(0.12f, 2), 0.06f), wrap: true);
                }
            }
        }
        s.LowPass(stabs, 2200f, 0.9f, wrap: true);
        parts.MixIn(s, 0.6f);

        var drums = parts.Next();
        for (int bar = 0; bar < Bars; bar++)
        {
            for (int st = 0; st < 16; st += 4) s.Mix(drums, kit.Kick, g.At(bar, st), 0.9f, wrap: true);
            if (bar % 2 == 1) s.Mix(drums, kit.Kick, g.At(bar, 14), 0.6f, wrap: true);
            s.Mix(drums, kit.Snare, g.At(bar, 4), 0.75f, wrap: true);
            s.Mix(drums, kit.Snare, g.At(bar, 12), 0.75f, wrap: true);
            if (bar % 2 == 0) s.Mix(drums, kit.Snare, g.At(bar, 7), 0.2f, wrap: true);
            for (int st = 0; st < 16; st++)
            {
                float[] accent = [0.25f, 0.12f, 0.4f, 0.12f];
                s.Mix(drums, st == 10 ? kit.OpenHat : kit.Hat, g.At(bar, st), accent[st % 4], wrap: true);
            }
            if (bar == 0 || bar == 4) s.Mix(drums, kit.Crash, g.At(bar, 0), 0.35f, wrap: true);
        }
        // A tom fill down into the top of the loop.
        float[] toms = [220f, 180f, 150f, 120f];
        for (int i = 0; i < toms.Length; i++)
            s.Add(drums, g.At(7, 12 + i), new Tone(Waveform.Sine, toms[i], 0f, Envelope.Pluck(0.2f, 2), 0.55f).Sweep(toms[i] * 0.6f, 0.15f), wrap: true);
        parts.MixIn(s, 0.85f);

        Step[][] riff =
        [
            [new(0, 3, 69), new(3, 3, 72), new(6, 2, 76), new(8, 4, 81), new(12, 2, 79), new(14, 2, 76)],
            [new(0, 4, 69), new(4, 2, 76), new(6, 2, 81), new(8, 3, 79), new(11, 3, 76), new(14, 2, 74)],
            [new(0, 4, 72), new(4, 2, 77), new(6, 2, 81), new(8, 4, 79), new(12, 2, 77), new(14, 2, 76)],
            [new(0, 4, 74), new(4, 2, 79), new(6, 2, 83), new(8, 6, 86), new(14, 2, 83)],
            [new(0, 3, 69), new(3, 3, 72), new(6, 2, 76), new(8, 4, 81), new(12, 2, 79), new(14, 2, 76)],
            [new(0, 4, 81), new(4, 2, 84), new(6, 2, 88), new(8, 3, 86), new(11, 3, 84), new(14, 2, 81)],
            [new(0, 4, 81), new(4, 4, 84), new(8, 4, 81), new(12, 4, 77)],
            [new(0, 6, 80), new(6, 2, 83), new(8, 8, 88)],
        ];
        var lead = parts.Next();
        var leadEnv = new Envelope(0.005f, 0.08f, 0.75f, 0.06f, 2);
        for (int bar = 0; bar < Bars; bar++)
        {
            Span<Step> line = riff[bar].Select(m => m with { Midi = m.Midi - 12 }).ToArray();
            Notes(s, lead, g, bar, line, new Tone(Waveform.Square, 0f, 0f, leadEnv, 0.18f).WithVibrato(6f, 0.15f));
            Notes(s, lead, g, bar, line, new Tone(Waveform.Saw, 0f, 0f, leadEnv, 0.12f).WithVibrato(6f, 0.15f));
        }
        s.LowPass(lead, 4500f, 0.707f, wrap: true);
        s.Echo(lead, g.Seconds(3), 0.25f, 0.22f, wrap: true);
        parts.MixIn(s, 0.8f);

        var arp = parts.Next();
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = chords[bar];
            for (int st = 0; st < 16; st++)
            {
                var note = chord[st % 3] + 12 + (st % 8 >= 4 ? 12 : 0);
                s.Add(arp, g.At(bar, st), new Tone(Waveform.Square, Synth.Note(note), 0f, Envelope.Pluck(0.09f, 2), bar >= 4 ? 0.06f : 0.035f).WithDuty(0.125f), wrap: true);
            }
        }
        s.Echo(arp, g.Seconds(3), 0.35f, 0.4f, wrap: true);
        parts.MixIn(s, 0.5f);

        var x = parts.Mix;
        s.Reverb(x, 0.35f, 0.08f, wrap: true);
        Synth.Drive(x, 1.2f);
        s.RemoveDc(x, wrap: true);
        Synth.Normalize(x, 0.82f);
        return x;
    }

    /// The parts of a loop, made one after another in one scratch buffer and mixed in as each is
    /// done, so a loop holds two buffers of its length while it is made instead of one per part.
    private sealed class Parts(int length)
    {
        private readonly float[] _part = new float[length];

        /// The mix so far.
        public float[] Mix { get; } = new float[length];

        /// The scratch buffer, silent, for the next part.
        public float[] Next()
        {
            Array.Clear(_part);
            return _part;
        }

        public void MixIn(Synth s, float gain) => s.Mix(Mix, _part, 0f, gain);
    }

    // ---- jingles ----

    /// A bright fanfare: snare roll, a climbing call, then a held C major chord with a sparkle.
    public static float[] WinJingle(Synth s)
    {
        var x = s.Buffer(2.8f);
        var kit = Kit.Make(s);
        for (int i = 0; i < 12; i++)
            s.Mix(x, kit.Snare, i * 0.04f, 0.12f + 0.04f * i);
        s.Mix(x, kit.Kick, 0.5f, 1f);
        s.Mix(x, kit.Crash, 0.5f, 0.5f);
        s.Add(x, 0.5f, new Tone(Waveform.Sine, Synth.Note(31), 0f, Envelope.Pluck(0.8f, 2), 0.5f));

        var brass = new float[x.Length];
        int[] call = [67, 72, 76, 79];
        for (int i = 0; i < call.Length; i++)
        {
            var f = Synth.Note(call[i]);
            s.Add(brass, i * 0.12f, new Tone(Waveform.Square, f, 0.09f, Envelope.Held(0.005f, 0.04f), 0.22f).WithDuty(0.25f));
            s.Add(brass, i * 0.12f, new Tone(Waveform.Saw, f, 0.09f, Envelope.Held(0.005f, 0.04f), 0.15f));
        }
        var lead = new Tone(Waveform.Square, Synth.Note(84), 1.4f, new Envelope(0.01f, 0.3f, 0.7f, 0.8f), 0.2f).WithDuty(0.25f).WithVibrato(5.5f, 0.15f);
        s.Add(brass, 0.5f, lead);
        foreach (var note in (ReadOnlySpan<int>)[60, 64, 67, 72])
        {
            var env = new Envelope(0.02f, 0.3f, 0.6f, 0.8f, 2);
            s.Add(brass, 0.5f, new Tone(Waveform.Saw, Synth.Note(note) * 1.003f, 1.4f, env, 0.09f));
            s.Add(brass, 0.5f, new Tone(Waveform.Saw, Synth.Note(note) * 0.997f, 1.4f, env, 0.09f));
        }
        s.LowPass(brass, 3500f);
        s.Mix(x, brass, 0f);

        int[] sparkle = [84, 88, 91, 96, 91, 96, 100];
        for (int i = 0; i < sparkle.Length; i++)
            s.Add(x, 0.6f + i * 0.08f, new Tone(Waveform.Triangle, Synth.Note(sparkle[i]), 0f, Envelope.Pluck(0.25f, 2), 0.12f));

        s.Reverb(x, 0.6f, 0.25f);
        s.RemoveDc(x);
        s.FadeOut(x, 0.3f);
        Synth.Normalize(x, 0.8f);
        return x;
    }

    /// The sad trombone of defeat: three falling notes and a long wobbling one over C minor.
    public static float[] LoseJingle(Synth s)
    {
        var x = s.Buffer(2.6f);
        var horn = new float[x.Length];
        var env = new Envelope(0.03f, 0.1f, 0.8f, 0.25f, 2);
        int[] fall = [67, 66, 65];
        for (int i = 0; i < fall.Length; i++)
        {
            var f = Synth.Note(fall[i] - 12);
            s.Add(horn, i * 0.4f, new Tone(Waveform.Saw, f, 0.34f, env, 0.3f).Sweep(f * 0.985f));
            s.Add(horn, i * 0.4f, new Tone(Waveform.Square, f, 0.34f, env, 0.15f).WithDuty(0.3f).Sweep(f * 0.985f));
        }
        var last = Synth.Note(52);
        s.Add(horn, 1.2f, new Tone(Waveform.Saw, last, 0.9f, env, 0.3f).Sweep(last * 0.97f).WithVibrato(5.5f, 0.35f));
        s.Add(horn, 1.2f, new Tone(Waveform.Square, last, 0.9f, env, 0.15f).WithDuty(0.3f).Sweep(last * 0.97f).WithVibrato(5.5f, 0.35f));
        s.LowPass(horn, 1600f);
        s.Mix(x, horn, 0f);

        foreach (var note in (ReadOnlySpan<int>)[48, 51, 55])
            s.Add(x, 1.2f, new Tone(Waveform.Triangle, Synth.Note(note), 0.9f, new Envelope(0.1f, 0.3f, 0.6f, 0.4f), 0.15f));
        s.Add(x, 1.2f, new Tone(Waveform.Sine, Synth.Note(36), 0.9f, new Envelope(0.02f, 0.5f, 0.5f, 0.4f), 0.35f));
        s.Add(x, 1.2f, new Tone(Waveform.Sine, 90f, 0f, Envelope.Pluck(0.3f, 2), 0.4f).Sweep(45f, 0.2f));

        s.Reverb(x, 0.5f, 0.25f);
        s.RemoveDc(x);
        s.FadeOut(x, 0.25f);
        Synth.Normalize(x, 0.75f);
        return x;
    }
}
