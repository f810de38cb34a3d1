/*
 * Collects named assets and dependency names in memory, then lays them out as one bundle that
 * BundleReader.Parse can read. Add and AddDependency only record their input; checksums,
 * compression and offsets are worked out in WriteTo. The table precedes the data and holds each
 * asset's stored size, so every asset is packed before the first byte goes out. ToArray runs the
 * same path into a memory stream.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace VexaEngine;

/// <summary>
/// Writes a .vexa3d file. Entries are written sorted by name, so the same assets always give the
/// same bytes whatever order they were added in.
/// </summary>
public sealed class BundleWriter
{
    /// <summary>
    /// Holds the caller's arrays themselves, not copies, so a change made to one after Add ends up
    /// in the file.
    /// </summary>
    readonly SortedDictionary<string, (AssetKind Kind, byte[] Bytes, bool? Deflate)> entries = new(StringComparer.Ordinal);
    readonly SortedSet<string> dependencies = new(StringComparer.Ordinal);

    public BundleWriter(string bundleName)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        BundleName = bundleName;
    }

    public string BundleName { get; }
    public int Count => entries.Count;

    /// <summary>
    /// Adds an asset. <paramref name="deflate"/> null: compress only when that makes it smaller and the
    /// reader accepts the ratio (see <see cref="ContentLimits"/>); true compresses whatever the outcome.
    /// </summary>
    public void Add(string name, AssetKind kind, byte[] bytes, bool? deflate = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(bytes);
        // Mirrors the limit Parse enforces, so an oversized asset fails at build time and not at
        // load.
        if (bytes.Length > ContentLimits.MaxEntryBytes) throw new ArgumentException($"asset '{name}' is {bytes.Length} bytes; an asset may have at most {ContentLimits.MaxEntryBytes}", nameof(bytes));
        // Measured in encoded bytes, as the reader does; a name of 30,000 three-byte characters is
        // too long.
        if (Encoding.UTF8.GetByteCount(name) > BundleFormat.MaxStringBytes) throw new ArgumentException($"asset name too long: {name[..40]}...", nameof(name));
        if (!entries.TryAdd(name, (kind, bytes, deflate)))
            throw new ArgumentException($"bundle '{BundleName}' already has an asset named '{name}'", nameof(name));
    }

    public void AddDependency(string bundleName)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        // A name added twice is kept once, without an error.
        dependencies.Add(bundleName);
    }

    public byte[] ToArray()
    {
        using var ms = new MemoryStream();
        WriteTo(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes strictly forward and leaves the stream open, so the output need not be seekable.
    /// Nothing is cached: a second call packs each asset again.
    /// </summary>
    public void WriteTo(Stream output)
    {
        var stored = new List<(string Name, AssetKind Kind, byte Flags, byte[] Data, long Length, uint Crc)>();
        foreach (var (name, (kind, bytes, deflate)) in entries)
        {
            // Taken from the plain bytes before packing, because ReadEntry verifies after
            // inflating.
            var crc = Crc32.Compute(bytes);
            byte[] data = bytes;
            byte flags = 0;
            // An empty asset stays raw even when compression is forced; its stored and plain
            // lengths are then both 0, which the reader requires of raw entries.
            if (deflate != false && bytes.Length > 0)
            {
                var packed = Deflate(bytes);
                // Packing 1,000 bytes into 1,000 gains nothing, so unless compression is forced
                // the raw bytes are kept.
                bool worth = packed.Length < bytes.Length && ContentLimits.InflatesWithinRatio(packed.Length, bytes.Length);
                if (deflate == true || worth) { data = packed; flags = BundleFormat.EntryDeflated; }
            }
            stored.Add((name, kind, flags, data, bytes.Length, crc));
        }

        var header = new MemoryStream();
        WriteString(header, BundleName);
        WriteU32(header, (uint)dependencies.Count);
        foreach (var d in dependencies) WriteString(header, d);
        WriteU32(header, (uint)stored.Count);
        // Offsets count from the start of the data area and advance by stored size: assets stored
        // in 10 and 20 bytes get offsets 0 and 10. The final loop must write the data in this same
        // order.
        long offset = 0;
        foreach (var e in stored)
        {
            WriteString(header, e.Name);
            header.WriteByte((byte)e.Kind);
            header.WriteByte(e.Flags);
            WriteU64(header, (ulong)offset);
            WriteU64(header, (ulong)e.Data.Length);
            WriteU64(header, (ulong)e.Length);
            WriteU32(header, e.Crc);
            offset += e.Data.Length;
        }
        var headerBytes = header.ToArray();

        output.Write(BundleFormat.Magic);
        // These 12 bytes and the 8 of the magic make up BundleFormat.PreambleLength.
        Span<byte> pre = stackalloc byte[12];
        BinaryPrimitives.WriteUInt16LittleEndian(pre, BundleFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(pre[2..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(pre[4..], (uint)headerBytes.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(pre[8..], Crc32.Compute(headerBytes));
        output.Write(pre);
        output.Write(headerBytes);
        foreach (var e in stored) output.Write(e.Data);
    }

    static byte[] Deflate(byte[] bytes)
    {
        using var ms = new MemoryStream();
        // The compressor emits its last block only when disposed, so the inner using has to end
        // before the bytes are taken.
        using (var z = new DeflateStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(bytes);
        return ms.ToArray();
    }

    /// <summary>
    /// The prefix counts bytes, not characters: "é" is written as 2 followed by C3 A9.
    /// </summary>
    static void WriteString(Stream s, string text)
    {
        var b = Encoding.UTF8.GetBytes(text);
        WriteU32(s, (uint)b.Length);
        s.Write(b);
    }

    static void WriteU32(Stream s, uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); s.Write(b); }
    static void WriteU64(Stream s, ulong v) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteUInt64LittleEndian(b, v); s.Write(b); }
}
