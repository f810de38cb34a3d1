using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// A sound: either decoded samples held in memory (from WAV, OGG or MP3 bytes, or made in code),
/// or a file streamed by the sound device while it plays. Both know their length.
/// </summary>
[LuaBind]
public sealed class AudioClip
{
    readonly float[]? samples;

    AudioClip(string name, int channels, int frequency, long frames, float[]? samples, string? path)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Frames = frames;
        this.samples = samples;
        FilePath = path;
    }

    /// <summary>The clip's name: its asset or file name without extension, unless changed.</summary>
    [LuaMember] public string Name { get; set; }
    /// <summary>1 for mono, 2 for stereo.</summary>
    [LuaMember] public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    [LuaMember] public int Frequency { get; }
    /// <summary>Samples per channel.</summary>
    public long Frames { get; }
    /// <summary>Seconds.</summary>
    [LuaMember] public float Length => (float)((double)Frames / Frequency);
    public bool IsStreamed => FilePath != null;
    /// <summary>The file a streamed clip plays from; null for decoded clips.</summary>
    public string? FilePath { get; }

    /// <summary>Interleaved samples in [-1, 1]; empty for streamed clips.</summary>
    internal ReadOnlySpan<float> Samples => samples;

    /// <summary>A clip from interleaved samples (copied).</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip needs at least one channel");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "a clip needs a positive frequency");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels", nameof(samples));
        return new AudioClip(name ?? "", channels, frequency, samples.Length / channels, (float[])samples.Clone(), null);
    }

    /// <summary>Decodes WAV, OGG or MP3 bytes, told apart by their first bytes.</summary>
    /// <exception cref="InvalidDataException">The bytes are none of these, or are damaged.</exception>
    public static AudioClip Decode(byte[] bytes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (WavDecoder.LooksLikeWav(bytes))
        {
            var (f, s) = WavDecoder.Decode(bytes);
            return new AudioClip(name, f.Channels, f.Frequency, f.Frames, s, null);
        }
        var kind = CompressedKind(bytes);
        if (kind is null) throw new InvalidDataException($"'{name}' is not a WAV, OGG or MP3 clip");
        CompressedAudioSize.Check(bytes, kind, name);
        var (channels, frequency, samples) = kind == ".ogg" ? VorbisDecoder.Decode(bytes, name) : RaylibDecoder.Decode(bytes, kind, name);
        return new AudioClip(name, channels, frequency, samples.Length / channels, samples, null);
    }

    /// <summary>Decodes a whole file into memory; the name is the file's name without extension.</summary>
    public static AudioClip Load(string path) => Decode(ContentFile.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>
    /// A clip played from the file as it goes. WAV headers give the length directly; OGG and MP3
    /// are decoded once here to measure it.
    /// </summary>
    public static AudioClip Stream(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        if (!File.Exists(full)) throw new FileNotFoundException($"no audio file at {full}", full);
        var name = Path.GetFileNameWithoutExtension(full);
        using (var fs = ContentFile.OpenRead(full, long.MaxValue))
        {
            Span<byte> head = stackalloc byte[12];
            int n = fs.ReadAtLeast(head, 12, throwOnEndOfStream: false);
            fs.Position = 0;
            if (WavDecoder.LooksLikeWav(head[..n]))
            {
                var f = WavDecoder.ReadFormat(fs);
                return new AudioClip(name, f.Channels, f.Frequency, f.Frames, null, full);
            }
            if (CompressedKind(head[..n]) is null) throw new InvalidDataException($"'{full}' is not a WAV, OGG or MP3 file");
        }
        var (channels, frequency, frames) = RaylibDecoder.Measure(full);
        return new AudioClip(name, channels, frequency, frames, null, full);
    }

    static string? CompressedKind(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 4 && b[..4].SequenceEqual("OggS"u8)) return ".ogg";
        if (b.Length >= 3 && b[..3].SequenceEqual("ID3"u8)) return ".mp3";
        if (b.Length >= 2 && b[0] == 0xFF && (b[1] & 0xE0) == 0xE0) return ".mp3"; // a bare MPEG frame header
        return null;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz{(IsStreamed ? ", streamed" : "")})";
}
