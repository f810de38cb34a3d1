namespace VexaEngine;

/// <summary>One row of a bundle's asset table. Offsets count from the start of the data area.</summary>
internal readonly record struct BundleEntry(string Name, AssetKind Kind, bool Deflated, long Offset, long StoredLength, long Length, uint Crc);
