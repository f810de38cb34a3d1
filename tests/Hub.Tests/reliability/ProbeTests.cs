using Vexa.Fuzz;

namespace Hub.Tests.Reliability;

/// <summary>
/// Each scenario that once took the whole process down (a stack overflow, a Lua panic, a hang, memory
/// exhausted) runs in a process of its own and must come through with the sound outcome.
/// </summary>
public class ProbeTests
{
    public static TheoryData<string> Names => new(Probes.All.Select(p => p.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void The_process_survives_with_the_sound_outcome(string probe)
    {
        var (code, output) = FuzzTool.Run("probe", probe);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.Contains($"probe {probe}: sound: ", output);
    }
}
