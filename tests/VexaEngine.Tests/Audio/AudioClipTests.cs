/*
 * Tests the ways to get an AudioClip: decoding bytes, streaming a file and creating one from
 * samples. SineWave builds WAV bytes from known samples, so decoded output can be compared with
 * its source, and Damaged derives several broken files from such bytes by slicing or patching. One
 * test sets the managed WAV reader against RaylibDecoder.
 */
namespace VexaEngine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// The tolerance shrinks with the sample step. An 8-bit step is about 1/127, so 1/64 allows
    /// nearly two of them; a 16-bit step is 1/32767, about 0.00003, so 1e-4 allows three.
    /// </summary>
    [Theory]
    [InlineData(8, 1, 1, 1 / 64f)]
    [InlineData(16, 1, 1, 1e-4f)]
    [InlineData(16, 2, 1, 1e-4f)]
    [InlineData(24, 2, 1, 1e-6f)]
    [InlineData(32, 1, 1, 1e-6f)]
    [InlineData(32, 2, 3, 0f)]      // float samples come through exactly
    public void Wav_bytes_decode_to_the_samples_they_were_made_from(int bits, int channels, int tag, float tolerance)
    {
        const int Rate = 22050;
        var clip = AudioClip.Decode(SineWave.Wav(440, 11025, Rate, channels, bits, tag), "tone");
        Assert.Equal("tone", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(Rate, clip.Frequency);
        Assert.Equal(11025, clip.Frames);
        Assert.Equal(0.5f, clip.Length);
        Assert.False(clip.IsStreamed);
        var expected = SineWave.Samples(440, 11025, Rate, channels);
        var actual = clip.Samples.ToArray();
        Assert.Equal(expected.Length, actual.Length);
        float worst = 0;
        for (int i = 0; i < expected.Length; i++) worst = MathF.Max(worst, MathF.Abs(expected[i] - actual[i]));
        Assert.InRange(worst, 0, tolerance);
    }

    /// <summary>
    /// Offsets follow the layout SineWave writes: 12 bytes of RIFF header, 12 of LIST chunk, 24 of
    /// format chunk. The format body starts at 32 and its bit depth lies at 46; a slice of 48 bytes
    /// ends just before the data chunk. The 500-byte slice keeps 444 of the 2000 data bytes
    /// declared.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "not audio", "hello, this is text"u8.ToArray(), "is not a WAV, OGG or MP3 clip" },
        { "cut short", SineWave.Wav(440, 1000, 8000, 1, 16)[..500], "cut short" },
        { "compressed WAV", SineWave.Wav(440, 100, 8000, 1, 16, formatTag: 2), "encoding 2 is not supported" },
        { "odd bit depth", SineWave.Wav(440, 100, 8000, 1, 16) is var w ? Patch(w, 46, 12) : [], "12-bit samples" },
        { "no data", SineWave.Wav(440, 100, 8000, 1, 16)[..(12 + 12 + 24)], "no data chunk" },
        { "damaged OGG", [.. "OggS"u8, .. new byte[200]], "could not be decoded as OGG" },
        { "damaged MP3", [.. "ID3"u8, .. new byte[200]], "could not be decoded as MP3" },
    };

    /// <summary>
    /// Changes the array in place and returns the same one, so give it bytes that nothing else
    /// uses.
    /// </summary>
    static byte[] Patch(byte[] b, int at, short value)
    {
        BitConverter.TryWriteBytes(b.AsSpan(at), value);
        return b;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_or_foreign_bytes_are_refused_with_a_clear_error(string what, byte[] bytes, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(bytes, what));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Raylib_decoders_read_the_same_samples_as_ours()
    {
        // Checks the native decoding path (used for OGG and MP3) against our WAV reader.
        var bytes = SineWave.Wav(330, 4000, 16000, 2, 16);
        var ours = AudioClip.Decode(bytes);
        var (channels, frequency, samples) = RaylibDecoder.Decode(bytes, ".wav", "tone");
        Assert.Equal(ours.Channels, channels);
        Assert.Equal(ours.Frequency, frequency);
        Assert.Equal(ours.Samples.Length, samples.Length);
        // Compared to three decimals, which leaves room for small differences in how the decoders
        // scale 16-bit values.
        for (int i = 0; i < samples.Length; i++) Assert.Equal(ours.Samples[i], samples[i], 3);
    }

    [Fact]
    public void A_streamed_clip_knows_its_length_without_loading_samples()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vexa-stream-{Guid.NewGuid():N}.wav");
        // 48000 frames at 16000 per second give the 3 s read back below.
        File.WriteAllBytes(path, SineWave.Wav(220, 48000, 16000, 1, 16));
        try
        {
            var clip = AudioClip.Stream(path);
            Assert.True(clip.IsStreamed);
            Assert.Equal(3f, clip.Length);
            Assert.Equal(1, clip.Channels);
            Assert.Equal(16000, clip.Frequency);
            Assert.Equal(0, clip.Samples.Length);
            Assert.Equal(Path.GetFileNameWithoutExtension(path), clip.Name);
        }
        finally { File.Delete(path); }
        Assert.Throws<FileNotFoundException>(() => AudioClip.Stream(path));
    }

    [Fact]
    public void Clips_made_in_code_check_their_shape()
    {
        // 8000 values over 2 channels are 4000 frames, or 0.5 s. The refused shapes are 3 values
        // that do not divide over 2 channels, and a rate of zero.
        var clip = AudioClip.Create("beep", new float[8000], 2, 8000);
        Assert.Equal(0.5f, clip.Length);
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 2, 8000));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("none", new float[4], 1, 0));
    }
}
