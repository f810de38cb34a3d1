/*
 * Buffers bytes from one connection and cuts them into request heads at each blank line; ReadAsync
 * alone moves the start and end marks, so calls must not overlap.
 */
namespace Vexa.ContentServer;

/// <summary>Reads request heads off one connection, keeping bytes of a following request.</summary>
internal sealed class RequestReader
{
    public const int MaxHeadBytes = 16 * 1024;
    readonly Stream stream;
    readonly byte[] buffer = new byte[MaxHeadBytes];
    /// <summary>
    /// Unread bytes are those from start up to end; what follows a returned head stays there for
    /// the next call.
    /// </summary>
    int start, end;

    public RequestReader(Stream stream) => this.stream = stream;

    public enum Outcome { Request, Closed, Malformed, TooLarge }

    /// <summary>The next request head; Closed when the peer closed the connection between requests.</summary>
    public async Task<(Outcome, RequestHead?)> ReadAsync(CancellationToken ct)
    {
        while (true)
        {
            int blank = buffer.AsSpan(start, end - start).IndexOf("\r\n\r\n"u8);
            if (blank >= 0)
            {
                var head = RequestHead.Parse(buffer.AsSpan(start, blank));
                start += blank + 4;
                return head == null ? (Outcome.Malformed, null) : (Outcome.Request, head);
            }
            if (start > 0)
            {
                Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
                end -= start;
                start = 0;
            }
            // Start is 0 here, so one unfinished head fills the whole buffer; reading on would
            // pass an empty span, whose result of 0 would look like a close.
            if (end == buffer.Length) return (Outcome.TooLarge, null);
            int n = await stream.ReadAsync(buffer.AsMemory(end), ct).ConfigureAwait(false);
            if (n == 0) return end == 0 ? (Outcome.Closed, null) : (Outcome.Malformed, null);
            end += n;
        }
    }
}
