/*
 * Holds one parsed HTTP request head and decides whether its connection may be reused. Parse
 * splits the raw bytes into request line and headers and returns null on the first malformed line,
 * and KeepAlive works from the version and Connection header it stored.
 */
using System.Text;

namespace Vexa.ContentServer;

/// <summary>The request line and headers of one HTTP/1.x request.</summary>
internal sealed record RequestHead(string Method, string Target, string Version, IReadOnlyDictionary<string, string> Headers)
{
    public bool KeepAlive
    {
        get
        {
            Headers.TryGetValue("Connection", out var c);
            bool close = c != null && c.Contains("close", StringComparison.OrdinalIgnoreCase);
            bool keep = c != null && c.Contains("keep-alive", StringComparison.OrdinalIgnoreCase);
            // HTTP/1.1 stays open unless told to close; HTTP/1.0 closes unless keep-alive is asked
            // for.
            return Version == "HTTP/1.1" ? !close : keep;
        }
    }

    /// <summary>Parses the bytes before the blank line; null when they are not a request.</summary>
    public static RequestHead? Parse(ReadOnlySpan<byte> head)
    {
        // Latin-1 maps every byte to one character, so decoding cannot fail.
        var text = Encoding.Latin1.GetString(head);
        var lines = text.Split("\r\n");
        var parts = lines[0].Split(' ');
        if (parts.Length != 3 || parts[0].Length == 0 || parts[1].Length == 0) return null;
        if (parts[2] != "HTTP/1.1" && parts[2] != "HTTP/1.0") return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            int colon = lines[i].IndexOf(':');
            // Refuses a line with no colon or with an empty name.
            if (colon <= 0) return null;
            var name = lines[i][..colon].Trim();
            var value = lines[i][(colon + 1)..].Trim();
            // Repeated headers are joined in order: "a" then "b" becomes "a, b".
            headers[name] = headers.TryGetValue(name, out var old) ? old + ", " + value : value;
        }
        return new RequestHead(parts[0], parts[1], parts[2], headers);
    }
}
