/*
 * Turns the raw bytes of a bundle file into a checked table, and later hands out single assets
 * from it. Parse tests the preamble first, then the table's checksum, and only then walks the
 * table with a Cursor, so each field is decoded from bytes already known to be complete. The
 * resulting BundleContents keeps the whole byte array, and ReadEntry slices it using offsets that
 * Parse has bounded. ReadEntry therefore has to receive an entry from the same contents. Malformed
 * input surfaces as a BundleFormatException whose error code tells the cases apart.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace VexaEngine;

/// <summary>Parses the table of a .vexa3d file and reads its entries, checking every bound and checksum.</summary>
internal static class BundleReader
{
    /// <param name="label">What to call the bundle in errors: its file or the name the caller gave.</param>
    public static BundleContents Parse(byte[] bytes, string label)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // The magic is tested before the length, so a 12-byte file that starts correctly counts as
        // Truncated, while 12 bytes of text are NotABundle.
        if (!BundleFormat.HasMagic(bytes))
            throw new BundleFormatException(BundleLoadError.NotABundle, $"'{label}' is not a bundle ({Describe(bytes)})");
        if (bytes.Length < BundleFormat.PreambleLength)
            throw new BundleFormatException(BundleLoadError.Truncated, $"bundle '{label}' is truncated: {bytes.Length} bytes, its preamble alone needs {BundleFormat.PreambleLength}");
        var span = bytes.AsSpan(BundleFormat.Magic.Length);
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(span);
        // Checked ahead of the table's length and checksum, so a file of another version is
        // reported as such and not as damaged.
        if (version != BundleFormat.Version)
            throw new BundleFormatException(BundleLoadError.UnsupportedVersion, $"bundle '{label}' has format version {version}; this engine reads version {BundleFormat.Version}");
        uint headerLength = BinaryPrimitives.ReadUInt32LittleEndian(span[4..]);
        uint headerCrc = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
        // The preamble test above keeps the right side from going negative, and passing this test
        // means the length fits an int, which the casts below rely on.
        if (headerLength > bytes.Length - BundleFormat.PreambleLength)
            throw new BundleFormatException(BundleLoadError.Truncated, $"bundle '{label}' is truncated: its table needs {headerLength} bytes, {bytes.Length - BundleFormat.PreambleLength} are left");
        var header = bytes.AsSpan(BundleFormat.PreambleLength, (int)headerLength);
        if (Crc32.Compute(header) != headerCrc)
            throw new BundleFormatException(BundleLoadError.Corrupt, $"bundle '{label}' is corrupt: its table fails its checksum");

        // The reads from here on must follow the exact field order BundleWriter.WriteTo uses; the
        // format has no field tags to recover by.
        var r = new Cursor(header, label);
        string name = r.String();
        var deps = new string[r.Count()];
        for (int i = 0; i < deps.Length; i++) deps[i] = r.String();
        var entries = new BundleEntry[r.Count()];
        int dataStart = BundleFormat.PreambleLength + (int)headerLength;
        long dataLength = bytes.Length - dataStart;
        // Ordinal comparison makes names that differ only in case two separate assets.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < entries.Length; i++)
        {
            string en = r.String();
            var kind = (AssetKind)r.Byte();
            byte flags = r.Byte();
            long offset = r.Long(), stored = r.Long(), length = r.Long();
            uint crc = r.U32();
            if (!seen.Add(en)) throw new BundleFormatException(BundleLoadError.Corrupt, $"bundle '{label}' is corrupt: asset '{en}' appears twice");
            if (!Enum.IsDefined(kind)) throw new BundleFormatException(BundleLoadError.Corrupt, $"bundle '{label}' is corrupt: asset '{en}' has unknown kind {(byte)kind}");
            // Testing the offset first keeps the subtraction from going negative. With 100 data
            // bytes, offset 90 and stored length 20, 20 exceeds the remaining 10 and the entry is
            // refused; offset 100 with length 0 passes.
            if (offset > dataLength || stored > dataLength - offset)
                throw new BundleFormatException(BundleLoadError.Truncated, $"bundle '{label}' is truncated: asset '{en}' lies beyond the end of the file");
            bool deflated = (flags & BundleFormat.EntryDeflated) != 0;
            // A raw entry is copied out as it stands, so its two lengths have to agree.
            if (!deflated && stored != length)
                throw new BundleFormatException(BundleLoadError.Corrupt, $"bundle '{label}' is corrupt: asset '{en}' has inconsistent lengths");
            // What an asset unpacks to is checked here, before anything of that size is allocated.
            if (deflated && !ContentLimits.InflatesWithinRatio(stored, length))
                throw new BundleFormatException(BundleLoadError.Corrupt, $"bundle '{label}' is corrupt: asset '{en}' declares {length} bytes packed into {stored}, beyond what the engine unpacks");
            if (length > ContentLimits.MaxEntryBytes)
                throw new BundleFormatException(BundleLoadError.Corrupt, $"bundle '{label}' is corrupt: asset '{en}' is {length} bytes, more than the {ContentLimits.MaxEntryBytes} bytes an asset may have");
            entries[i] = new BundleEntry(en, kind, deflated, offset, stored, length, crc);
        }
        // Leftover bytes mean the counts and the table's length disagree, even though the checksum
        // matched.
        if (!r.AtEnd) throw new BundleFormatException(BundleLoadError.Corrupt, $"bundle '{label}' is corrupt: its table has {r.Left} bytes left over");
        return new BundleContents(name, deps, entries, bytes, dataStart);
    }

    /// <summary>The plain bytes of one entry, inflated and checked against its checksum.</summary>
    public static byte[] ReadEntry(BundleContents b, BundleEntry e, string label)
    {
        // The int casts lose nothing: Cursor.Long caps each value at int.MaxValue, and Parse has
        // checked that the range lies inside the array.
        var stored = b.Bytes.AsSpan(b.DataStart + (int)e.Offset, (int)e.StoredLength);
        byte[] plain;
        if (!e.Deflated) plain = stored.ToArray();
        else
        {
            // The buffer grows with what really comes out, up to the declared length: a table that
            // declares more than its data holds costs what the data holds, not what it declares.
            plain = new byte[Math.Min(e.Length, Math.Max(64 * 1024, e.StoredLength * 4))];
            try
            {
                using var z = new DeflateStream(new MemoryStream(b.Bytes, b.DataStart + (int)e.Offset, (int)e.StoredLength), CompressionMode.Decompress);
                int got = 0;
                while (got < e.Length)
                {
                    // Doubles in long arithmetic and stops at the declared length. For 1,000
                    // stored and 1,000,000 declared bytes the sizes run 65,536, 131,072, 262,144,
                    // 524,288, 1,000,000.
                    if (got == plain.Length) Array.Resize(ref plain, (int)Math.Min(e.Length, 2L * plain.Length));
                    int n = z.Read(plain, got, plain.Length - got);
                    // The resize above guarantees room in the buffer, so a read of 0 can only mean
                    // the packed data has ended.
                    if (n == 0) break;
                    got += n;
                }
                // The extra ReadByte catches data that would unpack past the declared length. When
                // both tests pass, the buffer is exactly full, since it never grows beyond that
                // length, and needs no trimming.
                if (got != e.Length || z.ReadByte() != -1)
                    throw new BundleFormatException(BundleLoadError.Corrupt, $"bundle '{label}': asset '{e.Name}' is corrupt (its packed data has the wrong length)");
            }
            catch (InvalidDataException ex)
            {
                throw new BundleFormatException(BundleLoadError.Corrupt, $"bundle '{label}': asset '{e.Name}' is corrupt ({ex.Message})");
            }
        }
        // The checksum covers the plain bytes, so it also catches packed data that inflates
        // without complaint to the wrong content.
        if (Crc32.Compute(plain) != e.Crc)
            throw new BundleFormatException(BundleLoadError.Corrupt, $"bundle '{label}': asset '{e.Name}' is corrupt (checksum mismatch)");
        return plain;
    }

    static string Describe(byte[] bytes)
    {
        if (bytes.Length == 0) return "it is empty";
        return $"{bytes.Length} bytes starting {Convert.ToHexString(bytes, 0, Math.Min(8, bytes.Length)).ToLowerInvariant()}";
    }

    /// <summary>
    /// Reads fields in sequence by advancing pos. It is a mutable struct: a copy would keep its own
    /// position, so Parse works on a single local.
    /// </summary>
    ref struct Cursor(ReadOnlySpan<byte> data, string label)
    {
        readonly ReadOnlySpan<byte> data = data;
        int pos;

        public readonly bool AtEnd => pos == data.Length;
        public readonly int Left => data.Length - pos;

        /// <summary>
        /// Each read passes through here. Comparing n with what is left, not pos + n with the
        /// length, avoids overflow. The fault is Corrupt and not Truncated because the table is
        /// known to be present in full.
        /// </summary>
        ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || n > data.Length - pos)
                throw new BundleFormatException(BundleLoadError.Corrupt, $"bundle '{label}' is corrupt: its table ends in the middle of a field");
            var s = data.Slice(pos, n);
            pos += n;
            return s;
        }

        public byte Byte() => Take(1)[0];
        public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

        /// <summary>
        /// Offsets and lengths are 64 bits wide in the file but index an array here, so
        /// 2,147,483,647 is the largest accepted value.
        /// </summary>
        public long Long()
        {
            ulong v = BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
            if (v > int.MaxValue) throw new BundleFormatException(BundleLoadError.Corrupt, $"bundle '{label}' is corrupt: an offset or length is out of range");
            return (long)v;
        }

        /// <summary>
        /// Bounded before the caller allocates an array of this size: 1,000,000 is accepted,
        /// 1,000,001 is not.
        /// </summary>
        public int Count()
        {
            uint n = U32();
            if (n > BundleFormat.MaxCount) throw new BundleFormatException(BundleLoadError.Corrupt, $"bundle '{label}' is corrupt: a count of {n} is out of range");
            return (int)n;
        }

        public string String()
        {
            uint n = U32();
            if (n > BundleFormat.MaxStringBytes) throw new BundleFormatException(BundleLoadError.Corrupt, $"bundle '{label}' is corrupt: a name of {n} bytes is out of range");
            // The second constructor argument makes invalid UTF-8 throw. With replacement
            // characters instead, two different damaged names could decode to the same text.
            try { return new UTF8Encoding(false, true).GetString(Take((int)n)); }
            catch (DecoderFallbackException) { throw new BundleFormatException(BundleLoadError.Corrupt, $"bundle '{label}' is corrupt: a name is not valid UTF-8"); }
        }
    }
}
