namespace Treadfire.Engine.Audio;

/// The oscillator shapes of the synthesizer. Noise with a frequency is sample-and-hold noise (a new
/// random value that many times a second), which gives the crunchy, pitched rumble of old arcade
/// explosions; noise without one is plain white noise.
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}
