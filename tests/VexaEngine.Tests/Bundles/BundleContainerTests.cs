/*
 * Covers the bundle file format from writer to loader. The first tests write bundles and read them
 * back, checking lookup, types and caching; the rest cut, flip or replace bytes and check which
 * BundleLoadError comes back. A file starts with a magic and a preamble, then a checksummed table,
 * then the asset data. Damage to the table therefore stops the bundle from opening, while damage
 * to the data shows up when that asset is loaded.
 */
using System.Buffers.Binary;

namespace VexaEngine.Tests.Bundles;

public sealed class BundleContainerTests : BundleTest
{
    [Fact]
    public void Round_trip_keeps_names_kinds_bytes_and_dependencies()
    {
        var w = new BundleWriter("pkg/a.vexa3d");
        var text = Utf8(string.Concat(Enumerable.Repeat("abc ", 500)));
        var blob = new byte[1000];
        new Random(3).NextBytes(blob);
        w.Add("t.txt", AssetKind.Text, text, deflate: true);
        w.Add("b.bytes", AssetKind.Bytes, blob, deflate: false);
        // A zero-length asset must survive as an empty array and not be taken for a missing one.
        w.Add("empty.txt", AssetKind.Text, []);
        w.Add("clip.wav", AssetKind.AudioClip, [1, 2, 3]);
        w.AddDependency("pkg/comm.vexa3d");
        var bytes = w.ToArray();

        var b = AssetBundle.LoadFromMemory(bytes, "a")!;
        Assert.Equal("pkg/a.vexa3d", b.Name);
        Assert.Equal(["pkg/comm.vexa3d"], b.Dependencies);
        // Names come back sorted, not in the order they were added.
        Assert.Equal(["b.bytes", "clip.wav", "empty.txt", "t.txt"], b.GetAllAssetNames());
        Assert.Equal(text, b.LoadAsset<TextAsset>("t.txt")!.Bytes);
        Assert.Equal(blob, b.LoadAsset<TextAsset>("b.bytes")!.Bytes);
        Assert.Empty(b.LoadAsset<TextAsset>("empty.txt")!.Bytes);
        // Asked for as EncodedAsset, the entry comes back with its kind and its raw bytes; three
        // bytes could not be decoded as a sound.
        var clip = b.LoadAsset<EncodedAsset>("clip.wav")!;
        Assert.Equal(AssetKind.AudioClip, clip.Kind);
        Assert.Equal([1, 2, 3], clip.Bytes);
        // The text is 4 x 500 = 2000 bytes and the blob, kept as it is, takes 1000. The file can
        // stay under 2000 only if the text was really deflated.
        Assert.True(bytes.Length < text.Length, "the deflated text should make the file smaller than the text alone");
    }

    /// <summary>
    /// Byte-for-byte equality needs the writer to sort both assets and dependencies, so that a
    /// rebuild of the same content gives the same file.
    /// </summary>
    [Fact]
    public void Same_assets_in_any_order_give_the_same_bytes()
    {
        var a = new BundleWriter("x");
        a.Add("one", AssetKind.Text, Utf8("1")); a.Add("two", AssetKind.Text, Utf8("2")); a.AddDependency("d2"); a.AddDependency("d1");
        var b = new BundleWriter("x");
        b.Add("two", AssetKind.Text, Utf8("2")); b.Add("one", AssetKind.Text, Utf8("1")); b.AddDependency("d1"); b.AddDependency("d2");
        Assert.Equal(a.ToArray(), b.ToArray());
    }

    /// <summary>
    /// Only case and extension are forgiven. The folder is part of the name, so "readme" does not
    /// find "notes/readme.txt".
    /// </summary>
    [Theory]
    [InlineData("notes/readme.txt", "notes/readme.txt")]
    [InlineData("NOTES/README.TXT", "notes/readme.txt")]
    [InlineData("notes/readme", "notes/readme.txt")]
    [InlineData("icons/star", "icons/star.png")]
    [InlineData("readme", null)]
    [InlineData("missing.txt", null)]
    public void Assets_are_found_by_name_ignoring_case_or_extension(string asked, string? found)
    {
        var b = AssetBundle.LoadFromMemory(Sample())!;
        var o = b.LoadAsset(asked) as AssetObject;
        Assert.Equal(found, o?.Name);
    }

    [Fact]
    public void Assets_load_by_type_and_once()
    {
        var b = AssetBundle.LoadFromMemory(Sample())!;
        // An asset that exists but has another type gives null, not an exception.
        Assert.Null(b.LoadAsset<ObjectTemplate>("notes/readme.txt"));
        Assert.Null(b.LoadAsset<TextAsset>("icons/star.png"));
        // The second load must return the first object, so callers share one instance per asset.
        Assert.Same(b.LoadAsset<TextAsset>("Main.lua.bytes"), b.LoadAsset<TextAsset>("Main.lua.bytes"));
        Assert.Equal(["Main.lua.bytes", "noise.bytes", "notes/readme.txt"], b.LoadAllAssets<TextAsset>().Select(t => t.Name));
        Assert.Equal(["icons/star.png"], b.LoadAllAssets<EncodedAsset>().Select(t => t.Name));
        Assert.Equal("function Main() end", b.LoadAsset<TextAsset>("Main.lua.bytes")!.Text);
    }

    /// <summary>
    /// Each label is also passed to the loader as the bundle's name, so the message can be checked
    /// for it. Even the empty array counts as not a bundle, whereas a real bundle cut short is
    /// reported as truncated.
    /// </summary>
    public static TheoryData<string, byte[]> NotBundles => new()
    {
        { "empty", [] },
        { "text", Utf8("this is a text file, not a bundle") },
        { "png", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13] },
        { "zip", [0x50, 0x4B, 0x03, 0x04, 20, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(NotBundles))]
    public void Bytes_that_are_not_a_bundle_give_a_clear_result(string label, byte[] bytes)
    {
        var r = AssetBundle.TryLoadFromMemory(bytes, label);
        Assert.False(r.Succeeded);
        Assert.Equal(BundleLoadError.NotABundle, r.Error);
        Assert.Contains($"'{label}' is not a bundle", r.Message);
        // The Try form returns the reason in its result; this form returns null and puts the
        // reason in the log.
        Assert.Null(AssetBundle.LoadFromMemory(bytes, label));
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains($"'{label}' is not a bundle"));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Theory]
    [InlineData(9)]      // inside the preamble
    [InlineData(30)]     // inside the table
    [InlineData(-1)]     // the last data byte missing
    [InlineData(-2000)]  // most of the data missing
    public void Truncated_bundles_are_refused_naming_the_bundle(int cut)
    {
        var bytes = Sample();
        // A positive cut is the length to keep and a negative one is how much to drop from the
        // end: 30 keeps bytes 0 to 29, and -1 keeps all but the last byte. Sample holds 3000 bytes
        // of incompressible noise, so dropping 2000 still leaves the whole table.
        var shortened = bytes[..(cut > 0 ? cut : bytes.Length + cut)];
        var r = AssetBundle.TryLoadFromMemory(shortened, "mainapp/x.vexa3d");
        Assert.Equal(BundleLoadError.Truncated, r.Error);
        Assert.Contains("bundle 'mainapp/x.vexa3d' is truncated", r.Message);
    }

    [Fact]
    public void A_damaged_table_fails_its_checksum()
    {
        var bytes = Sample();
        // The table opens with the name's length as a 32-bit little-endian number, and offset 3 is
        // its top byte. The flip turns 17 into 1073741841, so the checksum has to be compared
        // before any length in the table is believed.
        bytes[BundleFormat.PreambleLength + 3] ^= 0x40;
        var r = AssetBundle.TryLoadFromMemory(bytes, "x.vexa3d");
        Assert.Equal(BundleLoadError.Corrupt, r.Error);
        Assert.Contains("bundle 'x.vexa3d' is corrupt", r.Message);
    }

    [Fact]
    public void A_newer_format_version_is_refused()
    {
        var bytes = Sample();
        // Offset 8 is the version field, right after the magic. It lies outside the table, so the
        // table's checksum still matches and the version alone causes the refusal.
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(8), 99);
        var r = AssetBundle.TryLoadFromMemory(bytes, "x.vexa3d");
        Assert.Equal(BundleLoadError.UnsupportedVersion, r.Error);
        Assert.Contains("version 99", r.Message);
    }

    [Theory]
    [InlineData("noise.bytes")]        // stored
    [InlineData("notes/readme.txt")]   // deflated
    public void Damaged_asset_data_is_an_error_naming_bundle_and_asset(string asset)
    {
        var w = new BundleWriter("x");
        var noise = new byte[3000];
        new Random(7).NextBytes(noise);
        w.Add("noise.bytes", AssetKind.Bytes, noise);
        w.Add("notes/readme.txt", AssetKind.Text, Utf8(string.Concat(Enumerable.Repeat("hello bundle ", 200))));
        var bytes = w.ToArray();
        // Stored data follows the table in name order: noise first, then the packed text.
        int at = asset == "noise.bytes" ? bytes.Length - 200 - 1500 : bytes.Length - 10;
        // If the packed text takes p bytes at the end, the noise ends at Length - p, so Length -
        // 1700 falls inside it while p is under 1700. The 2600 bytes of repeated text pack far
        // below that, and Length - 10 falls inside the packed text.
        Assert.True(at > 0);
        // Loading an undamaged copy first shows that the asset name and data are good, so the null
        // further down can only come from the flipped byte.
        var good = AssetBundle.LoadFromMemory((byte[])bytes.Clone(), "good")!;
        Assert.NotNull(good.LoadAsset<TextAsset>(asset));
        bytes[at] ^= 0xFF;

        // The bundle still opens, since the table is intact; the asset's own check fails when it
        // is loaded.
        var b = AssetBundle.LoadFromMemory(bytes, "damaged.vexa3d")!;
        Assert.Null(b.LoadAsset<TextAsset>(asset));
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("bundle 'damaged.vexa3d'") && m.Contains($"asset '{asset}' is corrupt"));
    }

    /// <summary>
    /// The fixed seed makes a failure repeatable. Any outcome passes except an exception or a
    /// missing bundle without an error.
    /// </summary>
    [Fact]
    public void Random_damage_never_throws_from_the_loaders()
    {
        var clean = Sample();
        var rng = new Random(11);
        for (int i = 0; i < 300; i++)
        {
            var bytes = (byte[])clean.Clone();
            // Offsets start at 8 to keep the magic, or the loader would stop at "not a bundle"
            // without reaching the deeper checks. Masks start at 1 because xor with 0 changes
            // nothing.
            for (int k = 0; k < 3; k++) bytes[rng.Next(8, bytes.Length)] ^= (byte)rng.Next(1, 256);
            var r = AssetBundle.TryLoadFromMemory(bytes, "fuzz");
            // Damage that falls only in asset data leaves the table valid, so the bundle opens and
            // loading its assets has to cope with the bad bytes.
            if (r.Bundle is { } b)
            {
                foreach (var n in b.GetAllAssetNames()) b.LoadAsset(n);
                b.Unload(true);
            }
            else Assert.NotEqual(BundleLoadError.None, r.Error);
        }
    }

    [Fact]
    public void Loading_from_a_file_names_the_file_in_errors()
    {
        var dir = Directory.CreateTempSubdirectory("vexa-bundle-");
        try
        {
            var good = Path.Combine(dir.FullName, "good.vexa3d");
            File.WriteAllBytes(good, Sample());
            var bad = Path.Combine(dir.FullName, "bad.vexa3d");
            // Forty bytes keep the magic and the preamble but end inside the table.
            File.WriteAllBytes(bad, Sample()[..40]);
            Assert.Equal(good, AssetBundle.LoadFromFile(good)!.FilePath);
            var r = AssetBundle.TryLoadFromFile(bad);
            Assert.Equal(BundleLoadError.Truncated, r.Error);
            Assert.Contains(bad, r.Message);
            var missing = AssetBundle.TryLoadFromFile(Path.Combine(dir.FullName, "none.vexa3d"));
            Assert.Equal(BundleLoadError.Unreadable, missing.Error);
            Assert.Contains("none.vexa3d", missing.Message);
        }
        finally { dir.Delete(true); }
    }
}
