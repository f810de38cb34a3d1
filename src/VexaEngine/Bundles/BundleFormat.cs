namespace VexaEngine;

/// <summary>
/// The layout of a .vexa3d file, little-endian throughout:
/// magic (8 bytes), version (u16), flags (u16), header length (u32), header CRC-32 (u32), header, data.
/// Header: bundle name, dependency count (u32) and names, entry count (u32) and entries
/// (name, kind u8, flags u8, offset u64, stored length u64, length u64, CRC-32 of the plain bytes u32).
/// Strings are a u32 byte count and UTF-8 bytes.
/// </summary>
internal static class BundleFormat
{
    public static ReadOnlySpan<byte> Magic => "VEXA3D\u001a\n"u8;
    public const ushort Version = 1;
    public const int PreambleLength = 8 + 2 + 2 + 4 + 4;
    public const byte EntryDeflated = 1;
    // Bounds that keep a corrupt count from asking for absurd allocations.
    public const int MaxStringBytes = 64 * 1024;
    public const int MaxCount = 1_000_000;

    public static bool HasMagic(ReadOnlySpan<byte> bytes) => bytes.Length >= Magic.Length && bytes[..Magic.Length].SequenceEqual(Magic);
}
