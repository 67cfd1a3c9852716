namespace Treadfire.Engine.Audio;

/// A two-pole filter (the usual audio cookbook low-, high- and band-pass), used by the synthesizer to
/// shape noise and tones. A struct so a swept filter can keep its state while its cutoff moves.
public struct BiquadFilter
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public enum Kind { LowPass, HighPass, BandPass }

    public static BiquadFilter Create(Kind kind, float cutoff, float q, int sampleRate)
    {
        var f = new BiquadFilter();
        f.Set(kind, cutoff, q, sampleRate);
        return f;
    }

    /// Changes the response and keeps the state, so sweeps stay smooth.
    public void Set(Kind kind, float cutoff, float q, int sampleRate)
    {
        cutoff = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        q = Math.Max(q, 0.1f);
        var w = 2f * MathF.PI * cutoff / sampleRate;
        var cos = MathF.Cos(w);
        var alpha = MathF.Sin(w) / (2f * q);
        float b0, b1, b2;
        switch (kind)
        {
            case Kind.HighPass:
                b0 = (1f + cos) / 2f; b1 = -(1f + cos); b2 = b0;
                break;
            case Kind.BandPass:
                b0 = alpha; b1 = 0f; b2 = -alpha;
                break;
            default:
                b0 = (1f - cos) / 2f; b1 = 1f - cos; b2 = b0;
                break;
        }
        var a0 = 1f + alpha;
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = -2f * cos / a0; _a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}
