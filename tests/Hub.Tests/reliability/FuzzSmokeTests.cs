using System.Text.Json;
using Vexa.Fuzz;

namespace Hub.Tests.Reliability;

/// <summary>
/// A short fuzz of every target, with a fixed seed, as part of every test run: a few hundred damaged
/// inputs each, none of which may crash, hang, throw, break a property or allocate out of proportion.
/// The long run is ./vexa fuzz all --seconds 600.
/// </summary>
public class FuzzSmokeTests
{
    public static TheoryData<string> Names => new(Targets.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void A_short_fuzz_finds_nothing(string target)
    {
        var (code, output) = FuzzTool.Run("worker", target, "--seed", "1", "--cases", "250");
        Assert.True(code == 0, $"the worker ended with exit code {code}:\n{Tail(output)}");
        var line = output.Split('\n').Last(l => l.StartsWith("result ", StringComparison.Ordinal));
        var result = JsonSerializer.Deserialize<TargetResult>(line["result ".Length..])!;
        Assert.Equal(250, result.Cases);
        Assert.True(result.Findings.Count == 0, string.Join("\n", result.Findings.Select(f => $"case {f.Case} {f.Kind} ({f.Mutation}): {f.Detail}")));
        // The mutations reach the reader: some inputs are taken and some refused, for most targets both.
        Assert.True(result.Outcomes.Count >= 5, $"only {result.Outcomes.Count} mutations were tried");
    }

    /// <summary>Inputs the fuzzing found, each once a crash or an escaped exception, fed to their readers again.</summary>
    public static TheoryData<string, string> Found => new()
    {
        { "ogg", "ogg-page-checksum-right.ogg" },  // the device's decoder segfaulted on pages with right checksums
        { "ogg", "ogg-invalid-free.ogg" },         // the same decoder freed an invalid pointer on a damaged page
        { "ogg", "ogg-segfault.ogg" },
        { "player-settings", "player-settings-lone-surrogate.json" }, // a lone surrogate escape threw out of the settings reader
        { "templates", "template-lone-surrogate.json" },             // ... and out of the template reader
        { "templates", "template-infinite-size.json" },              // a size of 1e309 threw out of the builder
        { "native-payloads", "native-payload-lone-surrogate.txt" },  // a lone surrogate escape in an album pick's path
    };

    [Theory]
    [MemberData(nameof(Found))]
    public void An_input_that_once_failed_is_answered(string target, string file)
    {
        var (code, output) = FuzzTool.Run("run", target, "--input", Path.Combine(AppContext.BaseDirectory, "reliability", "found", file));
        Assert.True(code == 0, $"exit code {code}:\n{Tail(output)}");
        Assert.Contains("outcome: ", output);
    }

    static string Tail(string s) => s.Length > 4000 ? s[^4000..] : s;
}
