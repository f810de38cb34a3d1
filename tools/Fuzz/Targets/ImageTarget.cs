/*
 * Gives the picture decoder small PNGs with general damage, false dimensions or a JPEG header in
 * front, and checks that it refuses them or returns exactly as many pixels as it reports.
 */
using System.Buffers.Binary;
using VexaEngine;

namespace Vexa.Fuzz;

/// <summary>PNG pictures (as the engine encodes them), damaged, and headers declaring huge sizes; decoded on the CPU.</summary>
public sealed class ImageTarget : FuzzTarget
{
    public override string Name => "images";
    public override string What => "PNG and JPEG headers and data (the picture decoder)";

    public override long AllocationBound(int inputLength) => 64L * inputLength + (16L << 20) + 8 * ContentLimits.MaxImagePixels;

    public override byte[] Generate(FuzzRandom r) => Pictures.Png(r);

    public override IReadOnlyList<Mutation> Mutations =>
    [
        .. Mutator.Generic,
        new("declared size", 4, (b, r) =>
        {
            var c = (byte[])b.Clone();
            if (c.Length < 24) return c;
            uint[] sizes = [0, 1, 8192, 8193, 16384, 16385, 65535, 0x7FFF_FFFF, 0xFFFF_FFFF];
            // After the 8-byte signature, the chunk length and IHDR, the width sits at 16 and the
            // height at 20, both big-endian; the height ends at 24, hence the length check.
            BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(r.Chance(0.5) ? 16 : 20), r.Pick(sizes));
            return c;
        }),
        new("as a JPEG", 2, (b, r) =>
        {
            // A JPEG frame header declaring a size, with whatever follows.
            ushort w = (ushort)r.Pick(new[] { 1, 64, 8192, 16384, 65535 }), h = (ushort)r.Pick(new[] { 1, 64, 8192, 16384, 65535 });
            // The segment length 17 is 2 for itself, 1 for the depth, 4 for the sizes, 1 for the
            // component count and 3 * 3 for the components. Height comes before width.
            byte[] head = [0xFF, 0xD8, 0xFF, 0xC0, 0, 17, 8, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 3, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1];
            return [.. head, .. b];
        }),
    ];

    public override Outcome Run(byte[] input, Mutation mutation)
    {
        var pixels = ImageCodec.Decode(input, out int w, out int h, out var error);
        if (pixels == null) return Outcome.Refuse(error.Contains("declares", StringComparison.Ordinal) ? "refused: too many pixels" : error.Contains("header", StringComparison.Ordinal) ? "refused: damaged header" : "refused: damaged data");
        // Multiplying as long matters: 65536 x 65536 in 32 bits would wrap to 0.
        if (pixels.Length != (long)w * h) return Outcome.Broken($"{pixels.Length} pixels for {w} x {h}");
        return Outcome.Accept("decoded");
    }
}
