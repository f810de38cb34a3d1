namespace Vexa.ContentServer;

/// <summary>
/// A misbehaviour the server shows for one path, for tests of the download side. Precedence:
/// the delay always comes first; then a dropped connection; then a status answer (no file);
/// otherwise the file is sent with the body faults applied.
/// </summary>
public sealed record Fault
{
    /// <summary>Answer with this status and a short text body instead of the file.</summary>
    public int? StatusCode { get; init; }
    /// <summary>Wait this long before answering at all.</summary>
    public TimeSpan DelayBefore { get; init; }
    /// <summary>Reset the connection after reading the request, without any answer.</summary>
    public bool DropConnection { get; init; }
    /// <summary>Announce the full length but send only this many body bytes, then close.</summary>
    public long? TruncateAfter { get; init; }
    /// <summary>Send this many body bytes, then hold the connection open without sending more.</summary>
    public long? StallAfter { get; init; }
    /// <summary>Serve only this many bytes of the file, with a Content-Length that says so: a file cut short on the server.</summary>
    public long? ShortenTo { get; init; }
    /// <summary>Send the body with chunked transfer and no Content-Length.</summary>
    public bool ChunkedTransfer { get; init; }
    public int ChunkSize { get; init; } = 4096;
    /// <summary>Flip the bits of <see cref="CorruptCount"/> body bytes from this offset; the length stays right.</summary>
    public long? CorruptOffset { get; init; }
    public int CorruptCount { get; init; } = 1;
    /// <summary>How many requests the fault applies to before it lifts; null means every request.</summary>
    public int? Uses { get; init; }

    public static Fault Status(int code) => new() { StatusCode = code };
    public static Fault Delay(TimeSpan before) => new() { DelayBefore = before };
    public static Fault Drop() => new() { DropConnection = true };
    public static Fault Truncate(long bytes) => new() { TruncateAfter = bytes };
    public static Fault Stall(long bytes) => new() { StallAfter = bytes };
    public static Fault Shorten(long bytes) => new() { ShortenTo = bytes };
    public static Fault Chunked(int chunkSize = 4096) => new() { ChunkedTransfer = true, ChunkSize = chunkSize };
    public static Fault Corrupt(long offset, int count = 1) => new() { CorruptOffset = offset, CorruptCount = count };

    /// <summary>The same fault, lifted after <paramref name="requests"/> requests.</summary>
    public Fault Times(int requests) => this with { Uses = requests };

    /// <summary>Throws ArgumentException naming the first setting that makes no sense.</summary>
    public void Validate()
    {
        if (StatusCode is < 200 or > 599) throw new ArgumentException($"status {StatusCode} is not between 200 and 599");
        if (DelayBefore < TimeSpan.Zero) throw new ArgumentException("delay cannot be negative");
        if (TruncateAfter < 0) throw new ArgumentException("truncate needs a byte count of 0 or more");
        if (StallAfter < 0) throw new ArgumentException("stall needs a byte count of 0 or more");
        if (ShortenTo < 0) throw new ArgumentException("shorten needs a byte count of 0 or more");
        if (TruncateAfter != null && StallAfter != null) throw new ArgumentException("truncate and stall cannot both be set");
        if (ChunkSize < 1) throw new ArgumentException("chunk size must be 1 or more");
        if (CorruptOffset < 0) throw new ArgumentException("corrupt offset cannot be negative");
        if (CorruptCount < 1) throw new ArgumentException("corrupt count must be 1 or more");
        if (Uses < 1) throw new ArgumentException("times must be 1 or more");
    }
}
