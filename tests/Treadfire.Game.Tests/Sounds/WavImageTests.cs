/*
 * Writes clips from the bank into byte arrays through RaylibAudioWav, then reads header fields and
 * samples back at their fixed little-endian offsets. SizeOf must be asked first, since Write takes
 * a buffer of that size and refuses a shorter one.
 */
using System.Buffers.Binary;
using Treadfire.Desktop;
using Treadfire.Engine.Audio;
using Treadfire.Game.Sounds;

namespace Treadfire.Game.Tests.Sounds;

/// The music reaches the sound device as a WAV image in memory; a wrong header makes raylib refuse it
/// without a word, and the loop would simply be missing.
public class WavImageTests
{
    [Theory]
    [InlineData("music_battle")]
    [InlineData("lightning_loop")]
    public void A_loop_is_written_as_mono_16_bit_pcm_with_its_own_samples(string name)
    {
        var clip = SoundBank.Get(name);
        var image = new byte[RaylibAudioWav.SizeOf(clip)];

        RaylibAudioWav.Write(clip, image);

        var b = image.AsSpan();
        Assert.True(b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WAVE"u8) && b[36..40].SequenceEqual("data"u8));
        // The RIFF size leaves out the first eight bytes, the tag and the size field itself.
        Assert.Equal(image.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[20..]));   // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));   // mono
        Assert.Equal(AudioClip.DefaultSampleRate, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        Assert.Equal(clip.SampleCount * 2, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));
        var pcm = clip.Pcm;
        // Samples start after the 44-byte header, two bytes each, so sample 997 sits at byte 2038.
        // The stride keeps long loops quick to check; the last sample is compared separately
        // below.
        for (int i = 0; i < pcm.Length; i += 997) Assert.Equal(pcm[i], BinaryPrimitives.ReadInt16LittleEndian(b[(44 + i * 2)..]));
        Assert.Equal(pcm[^1], BinaryPrimitives.ReadInt16LittleEndian(b[^2..]));
    }

    [Fact]
    public void A_buffer_of_the_wrong_size_is_refused_by_name()
    {
        var clip = SoundBank.Get("click");
        // Two bytes short is exactly one missing 16-bit sample.
        var ex = Assert.Throws<ArgumentException>(() => RaylibAudioWav.Write(clip, new byte[RaylibAudioWav.SizeOf(clip) - 2]));
        Assert.Contains("click", ex.Message);
    }
}
