/*
 * Runs a small HTTP/1.1 file server on raw sockets, with faults injected per path. Start opens the
 * listener and begins AcceptAsync, which gives each connection its own task in
 * ServeConnectionAsync. That loop reads one request at a time and passes it to RespondAsync, which
 * picks the fault, finds the file and lets SendFileAsync or WriteSimpleAsync write the answer. The
 * boolean they hand back decides whether the connection is reused. Connection tasks share the
 * fault table, the request list and the connection set; Stop cancels the common token and disposes
 * the open clients.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vexa.ContentServer;

/// <summary>
/// Serves a tree of plain static files over HTTP/1.1 on a loopback address: GET and HEAD,
/// exact Content-Length, keep-alive, no listing, nothing outside the root. Faults set per path
/// make it misbehave for tests.
/// </summary>
public sealed class LoopbackContentServer : IDisposable
{
    /// <summary>
    /// Size of the output buffer and upper bound of one file read, so a chunk size above 65536
    /// still produces chunks of at most 65536 bytes.
    /// </summary>
    const int IoBufferSize = 64 * 1024;
    /// <summary>
    /// Limits the wait for one request head, not the time spent answering it.
    /// </summary>
    static readonly TimeSpan IdleTimeout = TimeSpan.FromSeconds(30);

    readonly string rootFull;
    readonly IPAddress address;
    readonly int requestedPort;
    /// <summary>
    /// Used as a set, the byte value means nothing. Each connection task removes its own client,
    /// and Stop disposes those still present.
    /// </summary>
    readonly ConcurrentDictionary<TcpClient, byte> connections = new();
    /// <summary>
    /// Guarded by locking the list itself, since connection tasks add to it while tests read it.
    /// </summary>
    readonly List<RecordedRequest> requests = new();
    /// <summary>
    /// Non-null exactly while the server counts as running; IsRunning, BaseUrl, Start and Stop all
    /// go by it.
    /// </summary>
    TcpListener? listener;
    CancellationTokenSource? stopping;
    Task? acceptLoop;

    public LoopbackContentServer(string root, int port = 0, IPAddress? address = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"content root {root} is not a directory");
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        address ??= IPAddress.Loopback;
        if (!IPAddress.IsLoopback(address)) throw new ArgumentException($"{address} is not a loopback address; this server only serves loopback", nameof(address));
        // The ending separator is trimmed because MapToFile adds one itself when it compares
        // prefixes.
        rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        this.address = address;
        requestedPort = port;
    }

    public string Root => rootFull;
    public FaultTable Faults { get; } = new();
    public int Port { get; private set; }
    public bool IsRunning => listener != null;

    /// <summary>"http://127.0.0.1:PORT/" once started.</summary>
    public string BaseUrl => listener == null
        ? throw new InvalidOperationException("the server is not started")
        : address.AddressFamily == AddressFamily.InterNetworkV6 ? $"http://[{address}]:{Port}/" : $"http://{address}:{Port}/";

    /// <summary>Called for every request, on a server thread.</summary>
    public Action<RecordedRequest>? RequestServed { get; set; }

    /// <summary>Whether <see cref="Requests"/> keeps every request (for tests); a long-running server turns it off.</summary>
    public bool RecordRequests { get; set; } = true;

    /// <summary>
    /// Returns a copy made under the lock, so a caller can enumerate it while further requests
    /// arrive.
    /// </summary>
    public IReadOnlyList<RecordedRequest> Requests { get { lock (requests) return requests.ToArray(); } }

    public void ClearRequests() { lock (requests) requests.Clear(); }

    public LoopbackContentServer Start()
    {
        if (listener != null) throw new InvalidOperationException("the server is already started");
        var l = new TcpListener(address, requestedPort);
        // A failed bind throws here, before any field is set, so the server still counts as
        // stopped and Start can be called again.
        l.Start(512);
        listener = l;
        // With requested port 0 the system picks a free port, and only the bound endpoint knows
        // which one.
        Port = ((IPEndPoint)l.LocalEndpoint).Port;
        stopping = new CancellationTokenSource();
        acceptLoop = AcceptAsync(l, stopping.Token);
        return this;
    }

    /// <summary>
    /// Does nothing when the server is not running, so Dispose after Stop is harmless. After it
    /// returns, Start may be called again and binds a new listener.
    /// </summary>
    public void Stop()
    {
        var l = listener;
        if (l == null) return;
        listener = null;
        // Cancelled before the listener closes: the accept loop then sees the failed accept as a
        // shutdown and returns instead of retrying.
        stopping!.Cancel();
        l.Stop();
        // Disposing the clients breaks off reads and writes still in progress; the resulting
        // exceptions end in the catch of each connection task.
        foreach (var c in connections.Keys) c.Dispose();
        // Waits for the accept loop only, not for the connection tasks, and for five seconds at
        // most.
        try { acceptLoop!.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stopping.Dispose();
    }

    public void Dispose() => Stop();

    async Task AcceptAsync(TcpListener l, CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await l.AcceptTcpClientAsync(ct).ConfigureAwait(false); }
            catch (Exception) when (ct.IsCancellationRequested) { return; }
            catch (SocketException) { continue; }
            connections[client] = 0;
            // Not awaited, so a slow or stalled client does not hold up the next accept.
            // CancellationToken.None makes the task run even if the server is already stopping;
            // otherwise its finally block, which releases the client, could be skipped.
            _ = Task.Run(async () =>
            {
                try { await ServeConnectionAsync(client, ct).ConfigureAwait(false); }
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
                finally
                {
                    connections.TryRemove(client, out _);
                    client.Dispose();
                }
            }, CancellationToken.None);
        }
    }

    async Task ServeConnectionAsync(TcpClient client, CancellationToken ct)
    {
        client.NoDelay = true;
        var net = client.GetStream();
        var reader = new RequestReader(net);
        while (true)
        {
            RequestReader.Outcome outcome;
            RequestHead? head;
            // A new timer for each request, linked to the server token, so that either idleness or
            // Stop ends the read. Time spent on an earlier answer does not count.
            using (var idle = CancellationTokenSource.CreateLinkedTokenSource(ct))
            {
                idle.CancelAfter(IdleTimeout);
                (outcome, head) = await reader.ReadAsync(idle.Token).ConfigureAwait(false);
            }
            switch (outcome)
            {
                case RequestReader.Outcome.Closed: return;
                case RequestReader.Outcome.TooLarge:
                    // A head that could not be read has no method or path, so it is answered
                    // without being recorded or touching a fault, and the connection closes.
                    await WriteSimpleAsync(net, 431, "request head too large", false, true, ct).ConfigureAwait(false);
                    return;
                case RequestReader.Outcome.Malformed:
                    await WriteSimpleAsync(net, 400, "malformed request", false, true, ct).ConfigureAwait(false);
                    return;
            }
            if (!await RespondAsync(client, net, head!, ct).ConfigureAwait(false)) return;
        }
    }

    /// <summary>Answers one request; false when the connection must close afterwards.</summary>
    async Task<bool> RespondAsync(TcpClient client, NetworkStream net, RequestHead req, CancellationToken ct)
    {
        bool head = req.Method == "HEAD";
        bool keep = req.KeepAlive;
        if (req.Method != "GET" && !head)
        {
            // A body may follow that we do not read, so the connection cannot be reused.
            Record(req, "", 405);
            await WriteSimpleAsync(net, 405, "only GET and HEAD are served", false, false, ct, "Allow: GET, HEAD\r\n").ConfigureAwait(false);
            return false;
        }
        var path = RequestPath(req.Target);
        if (path == null)
        {
            Record(req, "", 400);
            await WriteSimpleAsync(net, 400, "malformed path", head, false, ct).ConfigureAwait(false);
            return false;
        }
        // Taking the fault uses up one of its counts, for HEAD as well as GET and whether or not
        // the file exists. Requests refused above with 405 or 400 leave the count alone.
        var fault = Faults.Take(path);
        if (fault != null && fault.DelayBefore > TimeSpan.Zero)
            await Task.Delay(fault.DelayBefore, ct).ConfigureAwait(false);
        if (fault is { DropConnection: true })
        {
            Record(req, path, 0);
            // Reset, as a broken link looks; closing the stream first would send an orderly end instead.
            client.Client.LingerState = new LingerOption(true, 0);
            client.Client.Dispose();
            return false;
        }
        if (fault?.StatusCode is int status)
        {
            // Recorded before the answer is written, so a client that has received the answer can
            // already find the request in Requests.
            Record(req, path, status);
            await WriteSimpleAsync(net, status, Reason(status).ToLowerInvariant(), head, keep, ct).ConfigureAwait(false);
            return keep;
        }
        // Looked up only after the drop and status faults, which therefore work for paths that
        // have no file.
        var file = MapToFile(path);
        if (file == null)
        {
            Record(req, path, 403);
            await WriteSimpleAsync(net, 403, "outside the content root", head, keep, ct).ConfigureAwait(false);
            return keep;
        }
        FileStream stream;
        // A buffer size of 1 switches off FileStream's own buffering, as SendFileAsync reads into
        // its own buffer. FileShare.Read lets several requests have the same file open.
        try { stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Directories and missing files alike: there is no listing.
            Record(req, path, 404);
            await WriteSimpleAsync(net, 404, "not found", head, keep, ct).ConfigureAwait(false);
            return keep;
        }
        await using (stream)
        {
            // The record says 200 even when a fault goes on to cut, stall or corrupt the body.
            Record(req, path, 200);
            return await SendFileAsync(net, stream, ContentType(file), fault, head, keep, ct).ConfigureAwait(false);
        }
    }

    async Task<bool> SendFileAsync(NetworkStream net, FileStream file, string type, Fault? fault, bool head, bool keep, CancellationToken ct)
    {
        // Shortening changes the announced length itself, unlike truncate and stall. For a
        // 1000-byte file, shorten 300 announces 300 and sends 300; truncate 300 announces 1000 and
        // sends 300.
        long length = Math.Min(file.Length, fault?.ShortenTo ?? long.MaxValue);
        bool chunked = fault?.ChunkedTransfer == true;
        bool cut = fault?.TruncateAfter != null || fault?.StallAfter != null;
        // A body that is cut leaves the client waiting for the rest, so no further answer may
        // follow on this connection.
        if (cut) keep = false;
        var sb = new StringBuilder("HTTP/1.1 200 OK\r\nContent-Type: ").Append(type).Append("\r\n");
        if (chunked) sb.Append("Transfer-Encoding: chunked\r\n");
        else sb.Append("Content-Length: ").Append(length).Append("\r\n");
        if (!keep) sb.Append("Connection: close\r\n");
        sb.Append("\r\n");

        var output = new BufferedStream(net, IoBufferSize);
        await output.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), ct).ConfigureAwait(false);
        // HEAD gets the same headers, including a shortened length, but returns before the body
        // faults, so it never stalls.
        if (head)
        {
            await output.FlushAsync(ct).ConfigureAwait(false);
            return keep;
        }

        // Validate forbids truncate and stall together, so at most one applies. A value beyond the
        // length sends the whole body, yet the connection still closes or stalls.
        long limit = Math.Min(length, fault?.TruncateAfter ?? fault?.StallAfter ?? length);
        int chunkSize = chunked ? fault!.ChunkSize : IoBufferSize;
        var buffer = new byte[Math.Min(chunkSize, IoBufferSize)];
        long sent = 0;
        while (sent < limit)
        {
            int want = (int)Math.Min(buffer.Length, limit - sent);
            int n = await file.ReadAsync(buffer.AsMemory(0, want), ct).ConfigureAwait(false);
            if (n == 0) break; // the file shrank while being sent; the client sees a short body
            if (fault?.CorruptOffset is long at) Corrupt(buffer.AsSpan(0, n), sent, at, fault.CorruptCount);
            // The chunk header is the byte count in hexadecimal, 4096 becoming "1000". It uses n
            // rather than the wanted size because a read may return fewer bytes.
            if (chunked) await output.WriteAsync(Encoding.ASCII.GetBytes(n.ToString("x") + "\r\n"), ct).ConfigureAwait(false);
            await output.WriteAsync(buffer.AsMemory(0, n), ct).ConfigureAwait(false);
            if (chunked) await output.WriteAsync("\r\n"u8.ToArray(), ct).ConfigureAwait(false);
            sent += n;
        }
        // The zero-length chunk marks a complete body. Leaving it out after a cut lets the client
        // notice that data is missing.
        if (chunked && !cut) await output.WriteAsync("0\r\n\r\n"u8.ToArray(), ct).ConfigureAwait(false);
        // Must come before the stall below, or the bytes the client should receive first would
        // stay in the buffer.
        await output.FlushAsync(ct).ConfigureAwait(false);

        if (fault?.StallAfter != null)
        {
            // Hold the connection until the client gives up or the server stops.
            var sink = new byte[1024];
            // Incoming bytes are thrown away; a read of 0 means the client has closed its side.
            while (await net.ReadAsync(sink, ct).ConfigureAwait(false) > 0) { }
        }
        // If fewer bytes went out than announced, the client would take the next answer for the
        // rest of this body, so the connection must close.
        return keep && sent == length;
    }

    /// <summary>
    /// Flips the part of the corrupt range that falls in this chunk, both given as file offsets.
    /// With offset 65530 and count 10, the chunk starting at 0 gets its last 6 bytes flipped and
    /// the chunk starting at 65536 its first 4.
    /// </summary>
    static void Corrupt(Span<byte> chunk, long chunkStart, long at, int count)
    {
        long from = Math.Max(at, chunkStart), to = Math.Min(at + count, chunkStart + chunk.Length);
        for (long i = from; i < to; i++) chunk[(int)(i - chunkStart)] ^= 0xFF;
    }

    /// <summary>
    /// Sends a short text answer in one write. For HEAD the Content-Length still describes the body
    /// that is left out, 14 for "404 not found" with its newline. Statuses 204 and 304 carry
    /// neither body nor length. Each line in extraHeaders must bring its own line ending.
    /// </summary>
    static async Task WriteSimpleAsync(Stream net, int status, string message, bool head, bool keep, CancellationToken ct, string extraHeaders = "")
    {
        bool bodyless = status is 204 or 304;
        var body = bodyless ? Array.Empty<byte>() : Encoding.UTF8.GetBytes($"{status} {message}\n");
        var text = $"HTTP/1.1 {status} {Reason(status)}\r\nContent-Type: text/plain; charset=utf-8\r\n" +
                   (bodyless ? "" : $"Content-Length: {body.Length}\r\n") + extraHeaders +
                   (keep ? "" : "Connection: close\r\n") + "\r\n";
        var bytes = Encoding.ASCII.GetBytes(text);
        if (!head) bytes = [.. bytes, .. body];
        await net.WriteAsync(bytes, ct).ConfigureAwait(false);
        await net.FlushAsync(ct).ConfigureAwait(false);
    }

    void Record(RequestHead req, string path, int status)
    {
        var r = new RecordedRequest(req.Method, req.Target, path, req.Headers, status);
        if (RecordRequests) lock (requests) requests.Add(r);
        // Called outside the lock, so a slow callback does not block readers of Requests. It runs
        // before the answer is sent and therefore delays it.
        RequestServed?.Invoke(r);
    }

    /// <summary>The decoded path of a request target (origin or absolute form), without query; null when malformed.</summary>
    internal static string? RequestPath(string target)
    {
        if (target.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || target.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(target, UriKind.Absolute, out var u)) return null;
            target = u.PathAndQuery;
        }
        if (!target.StartsWith('/')) return null;
        // The query is cut off before decoding, so an encoded %3F stays part of the file name:
        // "/a%3Fb?x=1" becomes "/a?b".
        int cut = target.IndexOfAny(['?', '#']);
        if (cut >= 0) target = target[..cut];
        string path;
        try { path = Uri.UnescapeDataString(target); }
        catch (UriFormatException) { return null; }
        return path.Contains('\0') ? null : path;
    }

    /// <summary>The file a decoded path names, or null when it would leave the root.</summary>
    internal string? MapToFile(string path)
    {
        if (path.Contains('\\')) return null;
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // The path is already decoded, so "%2e%2e" arrives here as ".." and is refused too.
        if (segments.Any(s => s == "..")) return null;
        var full = Path.GetFullPath(Path.Combine(rootFull, Path.Combine(segments)));
        // The added separator keeps a sibling out: with root /srv/www, the path /srv/www-old does
        // not match. The root itself is allowed through and becomes a 404 when it fails to open as
        // a file.
        return full == rootFull || full.StartsWith(rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    static string ContentType(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".txt" or ".lua" => "text/plain; charset=utf-8",
        ".json" => "application/json",
        ".html" or ".htm" => "text/html; charset=utf-8",
        ".zip" => "application/zip",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".ogg" => "audio/ogg",
        ".wav" => "audio/wav",
        ".mp3" => "audio/mpeg",
        _ => "application/octet-stream",
    };

    /// <summary>
    /// A status without an entry still gets a phrase, 418 giving "Status 418". RespondAsync also
    /// uses the phrase, in lower case, as the body text of a status fault.
    /// </summary>
    static string Reason(int status) => status switch
    {
        200 => "OK",
        204 => "No Content",
        301 => "Moved Permanently",
        302 => "Found",
        304 => "Not Modified",
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        408 => "Request Timeout",
        429 => "Too Many Requests",
        431 => "Request Header Fields Too Large",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        504 => "Gateway Timeout",
        _ => "Status " + status.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
