using System.Text;

namespace VexaEngine;

/// <summary>A text or raw-bytes asset: the bytes as stored, and the same read as UTF-8.</summary>
public sealed class TextAsset : AssetObject
{
    byte[] bytes;
    string? text;

    public TextAsset(string name, byte[] bytes) : base(name) => this.bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));

    public byte[] Bytes => bytes;

    /// <summary>The bytes as UTF-8, without a leading byte-order mark.</summary>
    public string Text => text ??= DecodeUtf8(bytes);

    public static string DecodeUtf8(byte[] b)
    {
        var span = b.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    protected override void OnReleased() { bytes = []; text = null; }
}
