namespace VexaEngine;

/// <summary>
/// Receives a response body for a <see cref="WebRequest"/>. Every callback runs on the main
/// thread, in order: the announced length (when the server sends one), the chunks, then
/// completion, which runs only when the whole body arrived. After the request is aborted,
/// released or failed, no callback runs again.
/// </summary>
public abstract class ResponseHandler : IDisposable
{
    public const int DefaultChunkSize = 64 * 1024;

    protected ResponseHandler(int chunkSize = DefaultChunkSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(chunkSize, 1);
        ChunkSize = chunkSize;
    }

    /// <summary>The largest chunk handed to <see cref="OnData"/> at once.</summary>
    public int ChunkSize { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Set by the request it is installed in; a handler serves one request.</summary>
    internal WebRequest? Owner { get; set; }

    /// <summary>True when the request should hand the body over whole rather than chunk by chunk.</summary>
    internal virtual bool CollectsWholeBody => false;

    /// <summary>The length the server announced (Content-Length), before the first chunk.</summary>
    protected internal virtual void OnContentLength(long length) { }

    /// <summary>One piece of the body in <paramref name="data"/>[0..length); the array is reused after the call. Return false to stop the transfer.</summary>
    protected internal abstract bool OnData(byte[] data, int length);

    /// <summary>The whole body has arrived.</summary>
    protected internal virtual void OnComplete() { }

    /// <summary>Marks the request failed with a data processing error, for handlers that decode what they receive.</summary>
    protected void Fail(string message) => Owner?.FailFromHandler(message);

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        OnDisposed();
        GC.SuppressFinalize(this);
    }

    /// <summary>Release what the handler holds (files, buffers).</summary>
    protected virtual void OnDisposed() { }
}
