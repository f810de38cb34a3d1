/*
 * Builds asset bundles filled with random assets, damages them and checks that they are either
 * refused with an error or opened, loaded and unloaded without an exception getting out. Generate
 * writes the bundle with BundleWriter, taking its pictures from Pictures.Png and its sounds from
 * WavTarget.Wav. WithTable lets a mutation change the table and then corrects the checksum, so the
 * change gets past that check. Run relies on the decoders that Setup registers.
 */
using System.Buffers.Binary;
using System.Text;
using VexaEngine;

namespace Vexa.Fuzz;

/// <summary>Asset bundles: the container, its table, and every asset in it loaded as what it says it is.</summary>
public sealed class BundleTarget : FuzzTarget
{
    public override string Name => "bundles";
    public override string What => "asset bundles (.vexa3d: table, entries, and every asset loaded)";

    HeadlessHost? host;

    public override void Setup()
    {
        host = new HeadlessHost();
        RenderAssets.RegisterDecoders();
        AudioAssets.RegisterDecoders();
    }

    /// <summary>
    /// The last term allows 16 bytes for each pixel of the image cap, whatever the input's length,
    /// as a small bundle can hold a picture that decodes to a large one.
    /// </summary>
    public override long AllocationBound(int inputLength) => 64L * inputLength + (16L << 20) + 4 * ContentLimits.MaxImagePixels * 4;

    public override byte[] Generate(FuzzRandom r)
    {
        var w = new BundleWriter(r.Word() + "/" + r.Word() + ".vexa3d");
        for (int i = r.Int(0, 3); i > 0; i--) w.AddDependency(r.Word() + ".vexa3d");
        var names = new HashSet<string>();
        for (int i = r.Size(6, 60); i > 0; i--)
        {
            // The ending is drawn apart from the kind below, so a name in .png may well hold text.
            // A repeated name is skipped, and the bundle just has one asset fewer.
            var name = r.Word() + "/" + i + r.Pick(new[] { ".txt", ".bytes", ".lua.bytes", ".template.json", ".png", ".wav", "" });
            if (!names.Add(name)) continue;
            switch (r.Int(6))
            {
                case 0: w.Add(name, AssetKind.Text, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(r.Word() + " ", r.Size(50, 5000))))); break;
                case 1: w.Add(name, AssetKind.Bytes, r.Bytes(r.Size(200, 20000))); break;
                case 2: w.Add(name, AssetKind.Template, Encoding.UTF8.GetBytes("{\"root\":{\"name\":\"" + r.Word() + "\",\"children\":[{\"name\":\"c\"}]}}")); break;
                case 3: w.Add(name, AssetKind.Texture, Pictures.Png(r)); break;
                case 4: w.Add(name, AssetKind.AudioClip, WavTarget.Wav(r, small: true)); break;
                default: w.Add(name, AssetKind.Manifest, Manifest(r)); break;
            }
        }
        return w.ToArray();
    }

    /// <summary>A manifest: bundles with dependencies, now and then in a long chain or a cycle.</summary>
    static byte[] Manifest(FuzzRandom r)
    {
        int n = r.Chance(0.05) ? r.Int(1000, 60000) : r.Int(1, 12);
        var deps = new Dictionary<string, IReadOnlyList<string>>();
        for (int i = 0; i < n; i++)
        {
            var d = new List<string>();
            if (i + 1 < n) d.Add($"b{i + 1}.vexa3d");
            // The bundles already form a chain, each needing the next. An extra link to a random
            // one may point back and close a cycle: b5 needing b2 gives b2, b3, b4, b5, b2.
            if (r.Chance(0.1)) d.Add($"b{r.Int(n)}.vexa3d");
            deps[$"b{i}.vexa3d"] = d;
        }
        return new AssetBundleManifest(deps).ToBytes();
    }

    public override IReadOnlyList<Mutation> Mutations =>
    [
        .. Mutator.Generic,
        // Most damage stops at the table's checksum; these go past it, so that every field of the table is tried.
        new("table damaged, checksum right", 6, (b, r) => WithTable(b, r, table =>
        {
            for (int n = r.Int(1, 5); n > 0; n--)
            {
                if (r.Chance(0.5) && table.Length >= 8)
                {
                    int at = r.Int(table.Length - 7);
                    long v = r.Pick(new long[] { 0, 1, -1, 0x7FFF_FFFF, 0x8000_0000, 0xFFFF_FFFF, 2_000_000_000, 1L << 40, long.MaxValue });
                    // Written as 32 bits the value loses its upper half: 1L << 40 becomes 0 and
                    // long.MaxValue becomes -1.
                    if (r.Chance(0.5)) BinaryPrimitives.WriteInt64LittleEndian(table.AsSpan(at), v);
                    else BinaryPrimitives.WriteInt32LittleEndian(table.AsSpan(at), (int)v);
                }
                else table[r.Int(table.Length)] ^= (byte)(1 << r.Int(8));
            }
        })),
        new("entry kinds swapped, checksum right", 2, (b, r) => WithTable(b, r, table =>
        {
            // Kinds are single bytes in 0..11 just before an entry's flags: swap some for others.
            for (int i = 0; i + 1 < table.Length; i++)
                if (table[i] <= 11 && table[i + 1] <= 1 && r.Chance(0.05)) table[i] = (byte)r.Int(13);
        })),
    ];

    /// <summary>
    /// The header holds the table's length at 12 and its checksum at 16, and the table starts at
    /// 20. The change works in place on a copy, so it cannot alter the length; input without a
    /// usable table comes back as it is.
    /// </summary>
    static byte[] WithTable(byte[] b, FuzzRandom r, Action<byte[]> change)
    {
        if (b.Length < 20) return b;
        uint len = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(12));
        // The comparison is made in 64 bits, so a length near 0xFFFF_FFFF is turned away and the
        // cast to int below cannot overflow.
        if (len == 0 || len > b.Length - 20) return b;
        var c = (byte[])b.Clone();
        var table = c.AsSpan(20, (int)len).ToArray();
        change(table);
        table.CopyTo(c, 20);
        BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(16), Crc32.Compute(table));
        _ = r;
        return c;
    }

    public override Outcome Run(byte[] input, Mutation mutation)
    {
        var r = AssetBundle.TryLoadFromMemory(input, "fuzz.vexa3d");
        if (!r.Succeeded) return Outcome.Refuse("refused: " + r.Error);
        var b = r.Bundle!;
        // Unload runs however this block ends, so an exception on its way out does not leave the
        // bundle open for the next input.
        try
        {
            int loaded = b.LoadAllAssets<object>().Length;
            loaded += b.LoadAllAssets<Texture2D>().Length + b.LoadAllAssets<Sprite>().Length + b.LoadAllAssets<AudioClip>().Length;
            // Each template is read under its own catch, so one that is refused does not keep the
            // rest from being tried.
            foreach (var t in b.LoadAllAssets<ObjectTemplate>()) { try { _ = t.Document; } catch (TemplateException) { } }
            foreach (var m in b.LoadAllAssets<AssetBundleManifest>())
                foreach (var name in m.GetAllAssetBundles().Take(3)) _ = m.GetAllDependencies(name);
            var all = b.GetAllAssetNames();
            return loaded >= all.Length ? Outcome.Accept("every asset loaded") : Outcome.Accept("loaded, some assets refused");
        }
        finally { b.Unload(true); }
    }
}

/// <summary>Small pictures encoded by the engine, for seeds.</summary>
internal static class Pictures
{
    public static byte[] Png(FuzzRandom r)
    {
        int w = r.Int(1, 33), h = r.Int(1, 33);
        var px = new Color32[w * h];
        var c = new Color32((byte)r.Int(256), (byte)r.Int(256), (byte)r.Int(256), (byte)r.Int(256));
        for (int i = 0; i < px.Length; i++) px[i] = r.Chance(0.8) ? c : new Color32((byte)r.Int(256), 0, (byte)r.Int(256), 255);
        return ImageCodec.EncodePng(px, w, h);
    }
}
