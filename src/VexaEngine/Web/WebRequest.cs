using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// One GET of an http(s) or file address. The transfer runs on a worker; everything the caller
/// sees (response code, handler callbacks, the done flag) changes on the main thread when the
/// frame drains <see cref="MainThread"/>, so polling once per frame always reads a consistent
/// state. Use from the main thread only.
/// </summary>
[LuaBind]
public sealed class WebRequest : IWaitCondition, IDisposable
{
    /// <summary>Chunks handed to the main thread but not yet delivered; bounds memory when the frame is slow.</summary>
    const int MaxChunksInFlight = 8;
    const int CollectBufferSize = 64 * 1024;

    static readonly HttpClient Http = CreateClient();

    readonly List<KeyValuePair<string, string>> requestHeaders = new();
    readonly SemaphoreSlim chunkSlots = new(MaxChunksInFlight, MaxChunksInFlight);
    CancellationTokenSource? abortSource;
    bool finished, disposed;
    long collectedBytes;
    long deliveredBytes;
    IReadOnlyDictionary<string, string> responseHeaders = new Dictionary<string, string>();
    TimeSpan timeout = TimeSpan.Zero;

    public WebRequest(string url, ResponseHandler? handler = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        handler ??= new MemoryResponseHandler();
        if (handler.Owner != null) throw new ArgumentException("a response handler serves one request only", nameof(handler));
        handler.Owner = this;
        Url = url;
        Handler = handler;
    }

    /// <summary>A GET kept in memory; set headers and time-out, then <see cref="Send"/>.</summary>
    [LuaMember] public static WebRequest Get(string url) => new(url);

    /// <summary>A GET streamed to <paramref name="handler"/>; set headers and time-out, then <see cref="Send"/>.</summary>
    public static WebRequest Get(string url, ResponseHandler handler) => new(url, handler);

    /// <summary>The address asked for.</summary>
    [LuaMember] public string Url { get; }
    public ResponseHandler Handler { get; }

    /// <summary>Whether <see cref="Dispose"/> also releases the handler (true unless the owner keeps it).</summary>
    public bool DisposeHandlerWithRequest { get; set; } = true;

    /// <summary>Longest time from sending to the last byte; zero means no limit.</summary>
    public TimeSpan Timeout
    {
        get => timeout;
        set
        {
            if (value < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(value), "a time-out cannot be negative");
            ThrowIfSent();
            timeout = value;
        }
    }

    /// <summary>True once `Send` was called.</summary>
    [LuaMember] public bool IsSent { get; private set; }
    /// <summary>True once the request has finished, with success or an error.</summary>
    [LuaMember] public bool IsDone { get; private set; }
    /// <summary>Why it failed; None while running and after success.</summary>
    [LuaMember] public WebRequestError Error { get; private set; }
    /// <summary>Whether the request failed (`Error` is not None).</summary>
    [LuaMember] public bool IsError => Error != WebRequestError.None;
    /// <summary>Set when the request failed; null while running and after success.</summary>
    [LuaMember] public string? ErrorText { get; private set; }
    /// <summary>The HTTP status (200 for a file that was read); 0 until an answer arrived.</summary>
    [LuaMember] public long ResponseCode { get; private set; }
    /// <summary>The announced body length, or -1 when the answer carries none.</summary>
    public long ContentLength { get; private set; } = -1;
    public IReadOnlyDictionary<string, string> ResponseHeaders => responseHeaders;

    /// <summary>Body bytes received so far.</summary>
    public long ReceivedBytes => Handler.CollectsWholeBody ? Volatile.Read(ref collectedBytes) : deliveredBytes;

    /// <summary>0 to 1: received over announced length; 0 while the length is unknown; 1 once succeeded.</summary>
    [LuaMember] public float Progress
    {
        get
        {
            if (IsDone && !IsError) return 1f;
            if (ContentLength <= 0) return 0f;
            return (float)Math.Min(1.0, (double)ReceivedBytes / ContentLength);
        }
    }

    /// <summary>The body of an in-memory request; empty until it succeeded.</summary>
    [LuaMember] public byte[] Data => Memory.Data;

    /// <summary>The body of an in-memory request as UTF-8 text.</summary>
    [LuaMember] public string Text => Memory.Text;

    MemoryResponseHandler Memory => Handler as MemoryResponseHandler
        ?? throw new InvalidOperationException("this request streams its body to " + Handler.GetType().Name + "; read it there");

    /// <summary>Frame tasks wait on the request until it is done.</summary>
    [LuaMember] public bool KeepWaiting => !IsDone;

    /// <summary>Sets a request header before `Send`, replacing one of the same name (any case); a line break in the value, a name that is not a request header, or a request already sent is an error.</summary>
    [LuaMember] public void SetHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfSent();
        if (value.AsSpan().IndexOfAny('\r', '\n') >= 0 || value.Contains('\0'))
            throw new ArgumentException($"header {name}: line breaks are not allowed in a value", nameof(value));
        using (var probe = new HttpRequestMessage())
            if (!probe.Headers.TryAddWithoutValidation(name, value))
                throw new ArgumentException($"{name} is not a request header", nameof(name));
        requestHeaders.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        requestHeaders.Add(new(name, value));
    }

    public string? GetHeader(string name)
    {
        foreach (var h in requestHeaders)
            if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    /// <summary>The answer's header of this name (any case), or nil when it has none or no answer arrived yet.</summary>
    [LuaMember] public string? GetResponseHeader(string name) => responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Starts the transfer and returns this request.</summary>
    [LuaMember] public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ThrowIfSent();
        if (finished) throw new InvalidOperationException("the request was aborted before it was sent");
        IsSent = true;

        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
        {
            Finish(WebRequestError.ConnectionError, "malformed address: " + Url);
            return this;
        }
        abortSource = new CancellationTokenSource();
        var abort = abortSource.Token;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            _ = Task.Run(() => RunAsync(ct => FetchHttpAsync(uri, ct), abort));
        else if (uri.Scheme == Uri.UriSchemeFile)
        {
            if (!string.IsNullOrEmpty(uri.Host) && !string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase))
            {
                Finish(WebRequestError.ConnectionError, "file address names a host: " + Url);
                return this;
            }
            var path = uri.LocalPath;
            _ = Task.Run(() => RunAsync(ct => ReadFileAsync(path, ct), abort));
        }
        else
            Finish(WebRequestError.ConnectionError, "unsupported address scheme " + uri.Scheme + ": " + Url);
        return this;
    }

    /// <summary>Stops the transfer; the request is done with <see cref="WebRequestError.Aborted"/> and no handler callback runs again.</summary>
    [LuaMember] public void Abort()
    {
        if (finished) return;
        Finish(WebRequestError.Aborted, "Request aborted");
    }

    /// <summary>Aborts a running transfer and releases the handler (unless kept).</summary>
    [LuaMember] public void Dispose()
    {
        if (disposed) return;
        Abort();
        disposed = true;
        if (DisposeHandlerWithRequest) Handler.Dispose();
    }

    void ThrowIfSent()
    {
        if (IsSent) throw new InvalidOperationException("the request was already sent");
    }

    // ---- main thread: state changes, in the order the worker posted them ----

    void Finish(WebRequestError error, string? text)
    {
        if (finished) return;
        finished = true;
        Error = error;
        ErrorText = text;
        IsDone = true;
        abortSource?.Cancel();
    }

    internal void FailFromHandler(string message) => Finish(WebRequestError.DataProcessingError, message);

    void OnHeaders(long code, long length, IReadOnlyDictionary<string, string> headers)
    {
        if (finished) return;
        ResponseCode = code;
        ContentLength = length;
        responseHeaders = headers;
        if (code >= 400 || length < 0 || Handler.CollectsWholeBody) return;
        try { Handler.OnContentLength(length); }
        catch (Exception e) { HandlerThrew(e); }
    }

    void OnChunk(byte[] buffer, int length)
    {
        try
        {
            if (finished) return;
            deliveredBytes += length;
            bool go;
            try { go = Handler.OnData(buffer, length); }
            catch (Exception e) { HandlerThrew(e); return; }
            if (!go) Finish(WebRequestError.DataProcessingError, "the response handler stopped the transfer");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            chunkSlots.Release();
        }
    }

    void OnBody(byte[]? whole)
    {
        if (finished) return;
        if (whole != null) ((MemoryResponseHandler)Handler).SetBody(whole);
        try { Handler.OnComplete(); }
        catch (Exception e) { HandlerThrew(e); return; }
        Finish(WebRequestError.None, null);
    }

    void HandlerThrew(Exception e)
    {
        Log.Exception(e, "web request handler " + Handler.GetType().Name);
        Finish(WebRequestError.DataProcessingError, Handler.GetType().Name + ": " + e.Message);
    }

    // ---- worker ----

    async Task RunAsync(Func<CancellationToken, Task> transfer, CancellationToken abort)
    {
        using var deadline = new CancellationTokenSource();
        if (timeout > TimeSpan.Zero) deadline.CancelAfter(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, deadline.Token);
        try
        {
            await transfer(linked.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            if (abort.IsCancellationRequested) return; // the main thread already finished the request
            var (kind, text) = deadline.IsCancellationRequested
                ? (WebRequestError.Timeout, "Request timeout")
                : (WebRequestError.ConnectionError, Describe(e));
            MainThread.Post(() => Finish(kind, text));
        }
    }

    async Task FetchHttpAsync(Uri uri, CancellationToken ct)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        foreach (var h in requestHeaders) message.Headers.TryAddWithoutValidation(h.Key, h.Value);
        using var response = await Http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        long code = (long)response.StatusCode;
        long length = response.Content.Headers.ContentLength ?? -1;
        var headers = CollectHeaders(response);
        MainThread.Post(() => OnHeaders(code, length, headers));
        if (code >= 400)
        {
            var text = $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd();
            MainThread.Post(() => Finish(WebRequestError.ProtocolError, text));
            return;
        }
        using var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        await ReadBodyAsync(body, length, ct).ConfigureAwait(false);
    }

    async Task ReadFileAsync(string path, CancellationToken ct)
    {
        FileStream file;
        try
        {
            file = ContentFile.OpenRead(path, long.MaxValue, 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var text = e is FileNotFoundException or DirectoryNotFoundException ? "cannot open " + path + ": no such file" : "cannot open " + path + ": " + e.Message;
            MainThread.Post(() => Finish(WebRequestError.ConnectionError, text));
            return;
        }
        await using (file)
        {
            long length = file.Length;
            MainThread.Post(() => OnHeaders(200, length, new Dictionary<string, string>()));
            await ReadBodyAsync(file, length, ct).ConfigureAwait(false);
        }
    }

    async Task ReadBodyAsync(Stream body, long announced, CancellationToken ct)
    {
        long total;
        byte[]? whole = null;
        if (Handler.CollectsWholeBody)
        {
            using var collected = new MemoryStream(announced is > 0 and <= 64 * 1024 * 1024 ? (int)announced : 0);
            var buffer = ArrayPool<byte>.Shared.Rent(CollectBufferSize);
            try
            {
                int n;
                while ((n = await body.ReadAsync(buffer.AsMemory(0, CollectBufferSize), ct).ConfigureAwait(false)) > 0)
                {
                    collected.Write(buffer, 0, n);
                    Interlocked.Add(ref collectedBytes, n);
                }
            }
            finally { ArrayPool<byte>.Shared.Return(buffer); }
            total = collected.Length;
            whole = collected.ToArray();
        }
        else
        {
            total = 0;
            int size = Handler.ChunkSize;
            while (true)
            {
                await chunkSlots.WaitAsync(ct).ConfigureAwait(false);
                var buffer = ArrayPool<byte>.Shared.Rent(size);
                int n;
                try { n = await body.ReadAsync(buffer.AsMemory(0, size), ct).ConfigureAwait(false); }
                catch
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                    chunkSlots.Release();
                    throw;
                }
                if (n == 0)
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                    chunkSlots.Release();
                    break;
                }
                total += n;
                MainThread.Post(() => OnChunk(buffer, n));
            }
        }

        if (announced >= 0 && total != announced)
        {
            var text = $"the body ended after {total} of {announced} announced bytes";
            MainThread.Post(() => Finish(WebRequestError.ConnectionError, text));
            return;
        }
        MainThread.Post(() => OnBody(whole));
    }

    static IReadOnlyDictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var all = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(response.Headers);
        Add(response.Content.Headers);
        return all;

        void Add(HttpHeaders headers)
        {
            foreach (var h in headers) all[h.Key] = string.Join(", ", h.Value);
        }
    }

    static string Describe(Exception e)
    {
        // The outermost message is often generic ("An error occurred while sending the request"); the inner one says what broke.
        var inner = e.InnerException;
        return inner != null && inner.Message != e.Message ? e.Message + " (" + inner.Message + ")" : e.Message;
    }

    static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Byte counts must match file sizes, so bodies are never decompressed on the way.
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }
}
