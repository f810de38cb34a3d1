namespace Vexa.ContentServer;

/// <summary>One request as the server saw it, with the status it chose (0 when the connection was dropped).</summary>
public sealed record RecordedRequest(string Method, string Target, string Path, IReadOnlyDictionary<string, string> Headers, int Status)
{
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}
