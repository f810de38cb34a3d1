/*
 * Checks the JSON form of the fault settings, which maps request paths to faults. Parse turns text
 * into pairs of path and Fault, and the first test compares these with faults made directly in
 * code. The others check that bad text and a missing file both surface as FormatException with a
 * message that names the file. No server is needed.
 */
using Vexa.ContentServer;

namespace Tools.Tests.ContentServer;

public sealed class FaultFileTests
{
    [Fact]
    public void Every_setting_reaches_its_fault()
    {
        // The text has a comment and a trailing comma, which strict JSON forbids, so the parser
        // must allow both.
        var faults = FaultFile.Parse("""
            {
              // comments are allowed
              "/a.zip": { "truncate": 100, "delayMs": 250 },
              "/b.txt": { "status": 500, "times": 2 },
              "/c": { "drop": true },
              "/d": { "chunked": true, "chunkSize": 10, "corrupt": 4, "corruptCount": 2 },
              "/e": { "stall": 7 },
              "/f": { "shorten": 9 },
            }
            """).ToDictionary(f => f.Path, f => f.Fault);

        // The faults are compared as whole values, so a setting that was wrongly filled in fails
        // as surely as one that was lost.
        Assert.Equal(Fault.Truncate(100) with { DelayBefore = TimeSpan.FromMilliseconds(250) }, faults["/a.zip"]);
        Assert.Equal(Fault.Status(500).Times(2), faults["/b.txt"]);
        Assert.Equal(Fault.Drop(), faults["/c"]);
        // chunkSize becomes the argument of Chunked, and corrupt and corruptCount become the
        // offset 4 and the count 2.
        Assert.Equal(Fault.Chunked(10) with { CorruptOffset = 4, CorruptCount = 2 }, faults["/d"]);
        Assert.Equal(Fault.Stall(7), faults["/e"]);
        Assert.Equal(Fault.Shorten(9), faults["/f"]);
    }

    /// <summary>
    /// The rows run from broken text, through a wrong shape, name or type, to well-formed values
    /// that make no sense as a fault, such as status 42. Rows with "/a:" also require the message
    /// to name the entry.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "expected an object")]
    [InlineData("""{"a.zip": {"drop": true}}""", "must start with /")]
    [InlineData("""{"/a": 5}""", "/a: expected an object")]
    [InlineData("""{"/a": {"trunc": 5}}""", "unknown setting 'trunc'")]
    [InlineData("""{"/a": {"status": "500"}}""", "status must be a whole number")]
    [InlineData("""{"/a": {"status": 1.5}}""", "status must be a whole number")]
    [InlineData("""{"/a": {"drop": 1}}""", "drop must be true or false")]
    [InlineData("""{"/a": {"status": 42}}""", "/a: status 42")]
    [InlineData("""{"/a": {"truncate": 1, "stall": 2}}""", "cannot both")]
    [InlineData("""{"/a": {"shorten": -1}}""", "shorten needs")]
    public void Bad_files_say_where_and_what(string json, string message)
    {
        // The second argument is only a name to put in front of messages. No such file is read.
        var e = Assert.Throws<FormatException>(() => FaultFile.Parse(json, "faults.json"));
        Assert.StartsWith("faults.json", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Missing_file_is_a_format_error_naming_it()
    {
        // The random part makes sure that no file of this name exists.
        var path = Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N") + ".json");
        // Load must turn the file system's own error into a FormatException, so callers have one
        // type to catch for unusable fault files.
        var e = Assert.Throws<FormatException>(() => FaultFile.Load(path));
        Assert.Contains(path, e.Message);
    }
}
