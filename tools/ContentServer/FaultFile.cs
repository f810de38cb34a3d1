/*
 * Turns a JSON fault description into validated Fault records paired with their request paths,
 * ready to be put into a FaultTable. Load reads the text from disk and hands it to Parse, which
 * builds one Fault per path entry, setting by setting. Unreadable files, bad JSON, unknown
 * settings, wrong value types and values that Fault.Validate rejects are reported as
 * FormatException with the source name in front, so a caller needs one catch. The first problem
 * ends the parse and no partial list is returned.
 */
using System.Text.Json;

namespace Vexa.ContentServer;

/// <summary>
/// Reads faults from JSON: an object from request path to settings, for example
/// {"/mainapp.zip": {"truncate": 100}, "/mainapp.txt": {"status": 500, "times": 2}}.
/// Settings: status, delayMs, drop, truncate, stall, shorten, chunked, chunkSize, corrupt, corruptCount, times.
/// </summary>
public static class FaultFile
{
    /// <summary>
    /// Only feeds the error text for an unknown setting. The switch in Parse decides what is
    /// accepted, so a new setting has to be added in both places.
    /// </summary>
    static readonly string[] Known = { "status", "delayMs", "drop", "truncate", "stall", "shorten", "chunked", "chunkSize", "corrupt", "corruptCount", "times" };

    public static IReadOnlyList<(string Path, Fault Fault)> Load(string file)
    {
        string json;
        try { json = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{file}: cannot read ({e.Message})");
        }
        return Parse(json, file);
    }

    /// <summary>
    /// The name only labels error messages; Load passes the file path.
    /// </summary>
    public static IReadOnlyList<(string Path, Fault Fault)> Parse(string json, string name = "faults")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"{name}: not valid JSON ({e.Message})"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"{name}: expected an object from path to fault settings");
            // A list keeps a path that appears twice as two entries in file order. When they are
            // applied in turn with FaultTable.Set, the later one wins.
            var result = new List<(string, Fault)>();
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                string where = $"{name}: {entry.Name}";
                if (!entry.Name.StartsWith('/')) throw new FormatException($"{where}: a path must start with /");
                if (entry.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: expected an object of settings");
                var f = new Fault();
                foreach (var s in entry.Value.EnumerateObject())
                {
                    // Each step copies the record with one more setting, so the order of settings
                    // does not matter, and a repeated setting takes its last value.
                    f = s.Name switch
                    {
                        "status" => f with { StatusCode = Int(s, where) },
                        "delayMs" => f with { DelayBefore = TimeSpan.FromMilliseconds(Long(s, where)) },
                        "drop" => f with { DropConnection = Bool(s, where) },
                        "truncate" => f with { TruncateAfter = Long(s, where) },
                        "stall" => f with { StallAfter = Long(s, where) },
                        "shorten" => f with { ShortenTo = Long(s, where) },
                        "chunked" => f with { ChunkedTransfer = Bool(s, where) },
                        "chunkSize" => f with { ChunkSize = Int(s, where) },
                        "corrupt" => f with { CorruptOffset = Long(s, where) },
                        "corruptCount" => f with { CorruptCount = Int(s, where) },
                        "times" => f with { Uses = Int(s, where) },
                        _ => throw new FormatException($"{where}: unknown setting '{s.Name}' (known: {string.Join(", ", Known)})"),
                    };
                }
                // Checked only after all settings are in, because one rule spans two of them:
                // truncate and stall together are refused.
                try { f.Validate(); }
                catch (ArgumentException e) { throw new FormatException($"{where}: {e.Message}"); }
                result.Add((entry.Name, f));
            }
            return result;
        }
    }

    /// <summary>
    /// The kind is tested first because TryGetInt64 throws on a value that is not a number. Both
    /// "5" in quotes and 1.5 end in the FormatException.
    /// </summary>
    static long Long(JsonProperty p, string where) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out var v) ? v
            : throw new FormatException($"{where}: {p.Name} must be a whole number");

    /// <summary>
    /// Same as Long with a 32-bit range, so 3000000000 is refused here too.
    /// </summary>
    static int Int(JsonProperty p, string where) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v) ? v
            : throw new FormatException($"{where}: {p.Name} must be a whole number");

    static bool Bool(JsonProperty p, string where) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"{where}: {p.Name} must be true or false"),
    };
}
