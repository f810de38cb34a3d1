/*
 * Keeps the delivered bytes and a log of callbacks, so that tests can assert what a request handed
 * over and in which order. The data callbacks go through Note first, before they change other
 * state, so a call that then throws is still logged. Disposal sets a flag but adds no event.
 */
namespace VexaEngine.Tests.Web;

/// <summary>Streams a body into memory and notes every callback, its order and its thread.</summary>
internal sealed class RecordingHandler : ResponseHandler
{
    readonly MemoryStream body = new();
    readonly List<string> events = new();
    /// <summary>
    /// Taken at construction, so the handler has to be created on the thread that should run its
    /// callbacks.
    /// </summary>
    readonly int expectedThread = Environment.CurrentManagedThreadId;

    public RecordingHandler(int chunkSize = DefaultChunkSize) : base(chunkSize) { }

    /// <summary>Refuse further data once this many bytes have arrived.</summary>
    public long StopAfter { get; init; } = long.MaxValue;
    public bool ThrowOnData { get; init; }

    public IReadOnlyList<string> Events => events;
    public byte[] Body => body.ToArray();
    public long? AnnouncedLength { get; private set; }
    public int Chunks { get; private set; }
    public int LargestChunk { get; private set; }
    public bool Completed { get; private set; }
    public bool OffThread { get; private set; }
    public bool Disposed { get; private set; }

    protected internal override void OnContentLength(long length)
    {
        Note("length " + length);
        AnnouncedLength = length;
    }

    protected internal override bool OnData(byte[] data, int length)
    {
        Note("data");
        if (ThrowOnData) throw new InvalidDataException("cannot take this");
        Chunks++;
        LargestChunk = System.Math.Max(LargestChunk, length);
        body.Write(data, 0, length);
        // The chunk is stored before the limit is tested: with StopAfter = 1 the first non-empty
        // chunk counts in Chunks and Body, and false is returned.
        return body.Length < StopAfter;
    }

    protected internal override void OnComplete()
    {
        Note("complete");
        Completed = true;
    }

    protected override void OnDisposed() => Disposed = true;

    void Note(string what)
    {
        if (Environment.CurrentManagedThreadId != expectedThread) OffThread = true;
        events.Add(what);
    }
}
