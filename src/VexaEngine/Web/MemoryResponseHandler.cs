using System.Text;

namespace VexaEngine;

/// <summary>
/// Keeps the whole body in memory. The bytes are gathered off the main thread and handed over
/// on completion. Decoded responses (textures, audio clips) derive from this class and turn
/// <see cref="Data"/> into their object in <see cref="OnComplete"/>, calling
/// <see cref="ResponseHandler.Fail"/> when the bytes do not decode.
/// </summary>
public class MemoryResponseHandler : ResponseHandler
{
    byte[]? data;
    string? text;

    internal override bool CollectsWholeBody => true;

    /// <summary>The received bytes; empty until the request has succeeded.</summary>
    public byte[] Data => data ?? Array.Empty<byte>();

    /// <summary>The received bytes as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string Text => text ??= DecodeText(Data);

    internal void SetBody(byte[] body) { data = body; text = null; }

    protected internal override bool OnData(byte[] chunk, int length)
    {
        // Chunks never come here: the request collects the body itself and calls SetBody.
        throw new InvalidOperationException("a memory response is handed over whole");
    }

    static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    protected override void OnDisposed() { data = null; text = null; }
}
