namespace VexaEngine;

/// <summary>
/// The largest sizes the engine accepts from content, checked before anything of that size is
/// allocated. A length that a file declares is checked against what the file really holds and
/// against these caps; a decompressor stops at the declared size and refuses ratios beyond the cap.
/// </summary>
public static class ContentLimits
{
    /// <summary>A content file read whole into memory (a bundle, a picture, a sound, a text).</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    /// <summary>A text file read whole (lists, settings, configuration, Lua through the file system).</summary>
    public const long MaxTextBytes = 64L * 1024 * 1024;

    /// <summary>One unpacked asset of a bundle, or one unpacked entry of an archive.</summary>
    public const long MaxEntryBytes = 256L * 1024 * 1024;

    /// <summary>Everything one archive unpacks to.</summary>
    public const long MaxArchiveBytes = 2L * 1024 * 1024 * 1024;

    /// <summary>Entries of one archive.</summary>
    public const int MaxArchiveEntries = 100_000;

    /// <summary>
    /// How much larger than its packed form an unpacked asset or entry may be, once it is larger than
    /// <see cref="InflateFloorBytes"/>; smaller ones may pack as well as they like.
    /// </summary>
    public const int MaxInflateRatio = 100;
    public const long InflateFloorBytes = 4L * 1024 * 1024;

    /// <summary>Pixels of one decoded picture (8192 x 8192), and the longest side.</summary>
    public const long MaxImagePixels = 8192L * 8192;
    public const int MaxImageSide = 16384;

    /// <summary>Samples (all channels) of one decoded sound: about 11 minutes of 48 kHz stereo; longer ones stream.</summary>
    public const long MaxDecodedSamples = 64L * 1024 * 1024;

    /// <summary>Scene objects one object template may build.</summary>
    public const int MaxTemplateObjects = 10_000;

    /// <summary>True when <paramref name="plain"/> bytes may come out of <paramref name="packed"/> bytes of deflate data.</summary>
    public static bool InflatesWithinRatio(long packed, long plain)
        => plain <= MaxEntryBytes && (plain <= InflateFloorBytes || plain <= packed * MaxInflateRatio);
}
