/*
 * Appends each received block to the stream and counts it against the expected total;
 * SingleStreamingWebRequest opens and closes the stream and sets _fs to null.
 */
using VexaEngine;

/// <summary>Writes a response body straight into a file as it arrives, through one 256 KiB buffer.</summary>
public sealed class SingleStreamingDownloader : ResponseHandler
{
    public const int BufferSize = 262_144;

    internal FileStream? _fs;
    internal int _total;
    internal int _receivedLen;

    public SingleStreamingDownloader(FileStream fs, int totalSize) : base(BufferSize)
    {
        _fs = fs;
        _total = totalSize;
    }

    /// <summary>
    /// 50 of 200 bytes give 0.25; an unknown total gives 0, and surplus bytes stay at 1.
    /// </summary>
    public float Progress => _total <= 0 ? 0f : _receivedLen < _total ? (float)_receivedLen / _total : 1f;

    public bool IsComplete => _total > 0 && _receivedLen >= _total;

    /// <summary>
    /// Replaces the constructor's total, capped to fit an int.
    /// </summary>
    protected override void OnContentLength(long length)
        => _total = length > int.MaxValue ? int.MaxValue : (int)length;

    protected override bool OnData(byte[] data, int length)
    {
        if (data == null || length <= 0 || _fs == null) return false;
        _fs.Write(data, 0, length);
        _receivedLen += length;
        return true;
    }

    protected override void OnComplete() => _receivedLen = _total;
}
