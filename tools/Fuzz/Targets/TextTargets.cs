/*
 * Builds random documents in several text formats, feeds them to the program's parsers and judges
 * what comes back. TextTarget turns bytes into strings and back, so a concrete target only writes
 * a valid document in GenerateText and checks the parse in RunText. When no mutation was applied,
 * wellFormed is true and most targets also compare the result with the input; mutated text only
 * has to keep the parser's basic promises. Refuse means the parser turned the text down, Broken
 * means a promise failed, and an exception that RunText does not catch passes on to the caller.
 */
using System.Text;
using System.Text.Json;
using Hub.Packages;
using Hub.Platform.Desktop;
using KivoUtils;

namespace Vexa.Fuzz;

/// <summary>A target whose input is UTF-8 text.</summary>
public abstract class TextTarget : FuzzTarget
{
    public override IReadOnlyList<Mutation> Mutations => Mutator.Text;
    public sealed override byte[] Generate(FuzzRandom r) => Encoding.UTF8.GetBytes(GenerateText(r));
    protected abstract string GenerateText(FuzzRandom r);
    /// <summary>
    /// Decoding does not throw on invalid UTF-8: bad bytes become U+FFFD, so a parser receives a
    /// string whatever the mutation did.
    /// </summary>
    public sealed override Outcome Run(byte[] input, Mutation mutation) => RunText(Encoding.UTF8.GetString(input), mutation == Mutation.None);
    /// <param name="wellFormed">The input is as generated: the reader must give back exactly what was put in.</param>
    protected abstract Outcome RunText(string text, bool wellFormed);
}

/// <summary>File lists: "path|md5" lines, and whether each listed path stays inside the package.</summary>
public sealed class FileListTarget : TextTarget
{
    public override string Name => "filelist";
    public override string What => "package file lists (FileList.Parse, FileList.IsInside)";
    /// <summary>
    /// Has no trailing separator; the prefix check in RunText adds one. The path is only used for
    /// comparing, and nothing here creates the folder.
    /// </summary>
    static readonly string Root = Path.Combine(Path.GetTempPath(), "vexa-fuzz-root");

    protected override string GenerateText(FuzzRandom r)
    {
        var sb = new StringBuilder();
        for (int i = r.Size(20, 400); i > 0; i--)
        {
            var segments = Enumerable.Range(0, r.Int(1, 5)).Select(_ => r.Word());
            // Both line endings are mixed within one list, so the parser has to strip a '\r' from
            // some lines and not from others.
            sb.Append(string.Join('/', segments)).Append('|').Append(r.Hex(32)).Append(r.Chance(0.2) ? "\r\n" : "\n");
        }
        return sb.ToString();
    }

    protected override Outcome RunText(string text, bool wellFormed)
    {
        var entries = FileList.Parse(text);
        foreach (var e in entries)
        {
            // A path that IsInside refuses is not a failure; only the ones it lets through are
            // checked.
            if (!FileList.IsInside(Root, e.RelativePath)) continue;
            // What IsInside lets through must really land under the root.
            var full = Path.GetFullPath(Path.Combine(Root, e.RelativePath));
            // The separator after Root stops a sibling such as "vexa-fuzz-root2/x" from matching
            // as a prefix. The second test is stricter than the landing place: "a/../b" resolves
            // inside the root but still counts as broken. It splits on both slashes because '\\'
            // is an ordinary character to Path on Unix, and trims so that ".. " is caught too.
            if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || e.RelativePath.Split('/', '\\').Any(s => s.Trim() == ".."))
                return Outcome.Broken($"'{e.RelativePath}' passes IsInside but lands at {full}");
        }
        if (wellFormed)
        {
            // Drops the empty piece after the last '\n'. Generated lines are longer than three
            // characters, so line i and entry i must belong together.
            var lines = text.Split('\n').Where(l => l.Length >= 3).ToList();
            if (entries.Count != lines.Count) return Outcome.Broken($"{lines.Count} lines gave {entries.Count} entries");
            for (int i = 0; i < lines.Count; i++)
                if (lines[i].TrimEnd('\r') != entries[i].RelativePath + "|" + entries[i].Digest) return Outcome.Broken($"line {i} came back as {entries[i]}");
        }
        return entries.Count > 0 ? Outcome.Accept("entries read") : Outcome.Refuse("no entries");
    }
}

/// <summary>Zip meta files: "md5|size".</summary>
public sealed class ZipMetaTarget : TextTarget
{
    public override string Name => "zipmeta";
    public override string What => "zip meta files (ZipMeta.Parse)";

    protected override string GenerateText(FuzzRandom r) => r.Hex(32) + "|" + r.Int(0, int.MaxValue);

    protected override Outcome RunText(string text, bool wellFormed)
    {
        var meta = ZipMeta.Parse(text);
        // Digest and size joined again must equal the text character for character; a null result
        // for generated text is broken as well.
        if (wellFormed && (meta is not { } m || m.Digest + "|" + m.Size != text)) return Outcome.Broken($"'{text}' came back as {meta}");
        // Only mutated text gets here with a negative size, because generated sizes start at 0. It
        // is accepted under its own label.
        if (meta is { Size: < 0 }) return Outcome.Accept("accepted a negative size");
        return meta == null ? Outcome.Refuse("not a meta line") : Outcome.Accept();
    }
}

/// <summary>JSON with the wrong kinds of values and deep nesting, for the JSON readers.</summary>
public abstract class JsonTarget : TextTarget
{
    static readonly string[] Odd = ["null", "true", "0", "-1", "1e400", "\"\"", "[]", "{}", "[[[[[[[[[[]]]]]]]]]]", "\"\\u0000\"", "\"\\ud800\"", "12345678901234567890123"];

    public override IReadOnlyList<Mutation> Mutations =>
    [
        .. Mutator.Text,
        new("JSON of the wrong kinds", 4, (b, r) =>
        {
            var s = Encoding.UTF8.GetString(b);
            // Replace a value after a colon with a value of another kind.
            int colon = s.IndexOf(':', r.Int(Math.Max(1, s.Length)));
            // The random start may lie after the last colon, so the search falls back to the first
            // one. Text without a colon is returned unchanged.
            if (colon < 0) colon = s.IndexOf(':');
            if (colon < 0) return b;
            int end = colon + 1;
            // Finds where the value ends: the first comma or closing bracket at depth 0. In
            // {"a":[1,2],"b":3} with the first colon chosen, the comma inside the array is at
            // depth 1 and is passed over, so picking null gives {"a":null,"b":3}. Quotes are not
            // tracked, so a colon or comma inside a string counts too and some results are no
            // longer JSON.
            int depth = 0;
            for (; end < s.Length; end++)
            {
                char c = s[end];
                if (c is '{' or '[') depth++;
                else if (c is '}' or ']') { if (depth == 0) break; depth--; }
                else if (c == ',' && depth == 0) break;
            }
            return Encoding.UTF8.GetBytes(s[..(colon + 1)] + r.Pick(Odd) + s[end..]);
        }),
        new("deep nesting", 1, (b, r) =>
        {
            // System.Text.Json's default depth limit of 64 lies within this range, so nesting both
            // below and above it is produced.
            int n = r.Int(50, 5000);
            return Encoding.UTF8.GetBytes(new string('[', n) + Encoding.UTF8.GetString(b) + new string(']', n));
        }),
    ];

    /// <summary>
    /// Adds the quotes and escapes the content, so a random word is always a valid JSON string
    /// literal.
    /// </summary>
    protected static string Quote(string s) => JsonSerializer.Serialize(s);
}

/// <summary>The content-server list the native layer answers with.</summary>
public sealed class RemoteConfigTarget : JsonTarget
{
    public override string Name => "remote-config";
    public override string What => "the remote content-server list (AppUpdateAndDownloader.RemoteConfig.Parse)";

    protected override string GenerateText(FuzzRandom r)
    {
        // Each call builds a separate list, which may be empty, and about one entry in ten is
        // null, so null entries are part of well-formed input.
        string List() => "[" + string.Join(",", Enumerable.Range(0, r.Int(0, 4)).Select(_ => r.Chance(0.1) ? "null"
            : $"{{\"url\":{Quote("https://" + r.Word() + ".example/" + r.Word())},\"slash\":{Quote(r.Chance(0.5) ? "/" : "%2F")},\"suffix\":{Quote(r.Chance(0.5) ? "" : "?v=" + r.Int(100))}}}")) + "]";
        return $"{{\"urls\":{List()},\"test_urls\":{List()}}}";
    }

    protected override Outcome RunText(string text, bool wellFormed)
    {
        AppUpdateAndDownloader.RemoteConfig c;
        // JsonException is the only accepted way to refuse; any other exception type escapes.
        try { c = AppUpdateAndDownloader.RemoteConfig.Parse(text); }
        catch (JsonException) { return Outcome.Refuse("not a server list"); }
        // Holds for mutated text as well: {"urls":null} must still give a list, not null.
        if (c.urls == null || c.test_urls == null) return Outcome.Broken("a list came back null");
        // Entries and their fields may be null: the server choice skips those.
        return c.urls.Concat(c.test_urls).Any(u => !string.IsNullOrEmpty(u?.url)) ? Outcome.Accept("servers read") : Outcome.Accept("no usable server");
    }
}

/// <summary>The packaged config.json.</summary>
public sealed class ConfigTarget : JsonTarget
{
    public override string Name => "config";
    public override string What => "config.json (Config.Parse)";

    protected override string GenerateText(FuzzRandom r)
        => $"{{\"wrapVersion\":{r.Int(0, 100)},\"resVersion\":{r.Int(0, 100)},\"prelaunch\":{(r.Chance(0.5) ? "true" : "false")},\"testLocalUrl\":false,\"iosLocalPro\":{Quote(r.Word())},\"androidLocalPro\":{Quote(r.Word() + "," + r.Word())}}}";

    protected override Outcome RunText(string text, bool wellFormed)
    {
        Config c;
        try { c = Config.Parse(text); }
        catch (JsonException) { return Outcome.Refuse("not a config"); }
        if (c.iosLocalPro == null || c.androidLocalPro == null) return Outcome.Broken("a text field came back null");
        if (wellFormed)
        {
            // Reads the same text independently with JsonDocument and compares one number and one
            // string with what Config.Parse stored.
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.GetProperty("wrapVersion").GetInt32() != c.wrapVersion || doc.RootElement.GetProperty("iosLocalPro").GetString() != c.iosLocalPro)
                return Outcome.Broken("fields did not come back as written");
        }
        return Outcome.Accept();
    }
}

/// <summary>player-settings.json, read from a file as the player reads it.</summary>
public sealed class PlayerSettingsTarget : JsonTarget
{
    public override string Name => "player-settings";
    public override string What => "player-settings.json (DesktopNativeSettings.Load)";
    /// <summary>
    /// The process id keeps parallel fuzzing processes apart. Targets within one process share the
    /// path, so their runs must not overlap.
    /// </summary>
    readonly string file = Path.Combine(Path.GetTempPath(), $"vexa-fuzz-settings-{Environment.ProcessId}.json");

    protected override string GenerateText(FuzzRandom r)
    {
        var modes = new[] { "ready", "notReady", "fail" };
        // With $$ a hole needs double braces and single braces are plain JSON. The comment and the
        // trailing comma are deliberately part of the well-formed text, so a reader that rejects
        // either fails the appId check in RunText.
        return $$"""
            { "appId": {{Quote("com." + r.Word())}}, "testMode": {{(r.Chance(0.5) ? "true" : "false")}}, "inChina": false, "countryCode": {{Quote(r.Word())}},
              "serverGlobal": [{{Quote("http://127.0.0.1:" + r.Int(1, 65536) + "/")}}], "serverChina": "http://127.0.0.1:8765/",
              "contentServers": {"urls": []}, "bannerAds": "{{r.Pick(modes)}}", "rewardedAds": "{{r.Pick(modes)}}", "rewardedSeconds": {{r.Int(0, 100)}},
              // a comment, as people write them
              "picturesFolder": {{Quote("/tmp/" + r.Word())}}, }
            """;
    }

    protected override Outcome RunText(string text, bool wellFormed)
    {
        File.WriteAllText(file, text);
        var s = DesktopNativeSettings.Load(file);
        if (s.ServerGlobal == null || s.CountryCode == null || s.AppId == null) return Outcome.Broken("a setting came back null");
        // NaN fails both range comparisons, so IsFinite is needed to catch it.
        if (s.RewardedSeconds is < 0 or > 3600 || !float.IsFinite(s.RewardedSeconds)) return Outcome.Broken($"rewardedSeconds {s.RewardedSeconds} kept");
        // Generated ids start with "com.", so anything else shows that Load fell back to other
        // values.
        if (wellFormed && !s.AppId.StartsWith("com.", StringComparison.Ordinal)) return Outcome.Broken("the well-formed file was not read");
        return s.AppId.Length > 0 ? Outcome.Accept("read") : Outcome.Refuse("defaults kept");
    }
}

/// <summary>The localisation tables: key=value lines.</summary>
public sealed class LocalisationTarget : TextTarget
{
    public override string Name => "localisation";
    public override string What => "localisation tables pluginmanager_en/zh (PluginManager.ParseTable)";

    protected override string GenerateText(FuzzRandom r)
    {
        var sb = new StringBuilder();
        // The countdown makes each key unique, so no later line can replace an earlier value. The
        // space inside the value must survive parsing.
        for (int i = r.Size(20, 500); i > 0; i--) sb.Append("key_").Append(i).Append('=').Append(r.Word()).Append(' ').Append(r.Word()).Append('\n');
        return sb.ToString();
    }

    protected override Outcome RunText(string text, bool wellFormed)
    {
        var map = PluginManager.ParseTable(text);
        if (wellFormed)
            foreach (var line in text.Split('\n').Where(l => l.Length > 1))
            {
                // Relies on generated words containing no '=', since only the part up to a second
                // one would be compared.
                var kv = line.Split('=');
                if (!map.TryGetValue(kv[0], out var v) || v != kv[1]) return Outcome.Broken($"line '{line}' did not come back");
            }
        return map.Count > 0 ? Outcome.Accept("keys read") : Outcome.Refuse("no keys");
    }
}

/// <summary>Sprite atlas descriptions (XML).</summary>
public sealed class AtlasTarget : TextTarget
{
    public override string Name => "atlas";
    public override string What => "sprite atlas XML (ResManager's atlas description)";

    /// <summary>
    /// The first declares entity e as an external file. The second nests entities so that c expands
    /// to 10 x 10 x 10 = 1000 characters.
    /// </summary>
    static readonly string[] Hostile =
    [
        "<!DOCTYPE a [<!ENTITY e SYSTEM \"file:///etc/passwd\">]>",
        "<!DOCTYPE a [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]>",
        "<?xml-stylesheet href=\"http://127.0.0.1:1/x\"?>",
    ];

    /// <summary>
    /// The added mutation puts a hostile prolog first and refers to e and c in each name. No single
    /// prolog declares both, so at least one reference is undefined.
    /// </summary>
    public override IReadOnlyList<Mutation> Mutations =>
    [
        .. Mutator.Text,
        new("entities and DTDs", 2, (b, r) => Encoding.UTF8.GetBytes(r.Pick(Hostile) + Encoding.UTF8.GetString(b).Replace("name=\"", "name=\"&e;&c;", StringComparison.Ordinal))),
    ];

    protected override string GenerateText(FuzzRandom r)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<TextureAtlas imagePath=\"atlas.png\">\n");
        // Names contain a '/' on purpose: RunText requires that no parsed frame name still has
        // one.
        for (int i = r.Size(10, 300); i > 0; i--)
            sb.Append($"  <sprite name=\"{System.Security.SecurityElement.Escape(r.Word())}/{i}\" x=\"{r.Int(0, 2048)}\" y=\"{r.Int(0, 2048)}\" width=\"{r.Int(1, 512)}\" height=\"{r.Int(1, 512)}\"/>\n");
        return sb.Append("</TextureAtlas>\n").ToString();
    }

    protected override Outcome RunText(string text, bool wellFormed)
    {
        var frames = AtlasDescription.Parse(text, out var error);
        // The reason is recognised by the wording of the error, so changing a message in
        // AtlasDescription.Parse moves its inputs to "not XML" unless these prefixes change too.
        if (frames == null)
            return Outcome.Refuse(error.StartsWith("the root element", StringComparison.Ordinal) ? "not an atlas"
                : error.StartsWith("a <", StringComparison.Ordinal) ? "a frame without a name"
                : error.StartsWith("frame \"", StringComparison.Ordinal) ? "a frame without its numbers"
                : error.Contains("DTD", StringComparison.Ordinal) ? "a DTD refused" : "not XML");
        // An infinity or NaN in any of the four numbers carries into the sum, so one test covers
        // them all.
        if (frames.Any(f => f.Name.Contains('/') || !float.IsFinite(f.X + f.Y + f.Width + f.Height))) return Outcome.Broken("a frame kept a '/' or a number that is not finite");
        // Splitting gives one piece more than there are sprites. Escaped names cannot contain '<',
        // so only real elements are counted.
        if (wellFormed && frames.Count != text.Split("<sprite ").Length - 1) return Outcome.Broken($"{frames.Count} frames from {text.Split("<sprite ").Length - 1} sprites");
        return Outcome.Accept("frames read");
    }
}
