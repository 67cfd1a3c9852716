using System.Buffers.Binary;
using Treadfire.Engine.Audio;

namespace Treadfire.Desktop;

/// Writes a clip as a mono 16-bit PCM WAV file image, the form raylib's music stream reads from memory.
/// The image is written straight into the buffer that keeps it, so a long loop makes no copy on the
/// managed heap.
internal static class RaylibAudioWav
{
    private const int HeaderBytes = 44;

    /// Bytes of the clip's WAV image.
    public static int SizeOf(AudioClip clip) => HeaderBytes + clip.SampleCount * 2;

    /// Writes the WAV image of the clip into <paramref name="b"/>, which holds <see cref="SizeOf"/> bytes.
    public static void Write(AudioClip clip, Span<byte> b)
    {
        var samples = clip.Pcm;
        var dataBytes = samples.Length * 2;
        if (b.Length != HeaderBytes + dataBytes) throw new ArgumentException($"a WAV image of '{clip.Name}' takes {HeaderBytes + dataBytes} bytes, not {b.Length}", nameof(b));
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        var pcm = b[HeaderBytes..];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], samples[i]);
    }
}
