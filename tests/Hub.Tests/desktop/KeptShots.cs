using System.Reflection;
using Xunit.Sdk;

namespace Hub.Tests.Desktop;

/// <summary>
/// VEXA_KEEP_SHOTS=DIR keeps the screenshots window tests take, to look at them: each test's in a
/// folder of its own, DIR/Class.Method, and a theory's further rows or a later run beside it
/// (Class.Method-2, -3, ...), so no test's shots meet another's. A window test class carries
/// <see cref="KeepsShotsAttribute"/>, which names the test that runs.
/// </summary>
public static class KeptShots
{
    // Tests of this assembly run one at a time, so the test running is one name.
    internal static string? CurrentTest;

    /// <summary>Copies a test's screenshot folder into the kept ones when asked to; where it went, or null.</summary>
    public static string? Keep(string shots) => Keep(shots, Environment.GetEnvironmentVariable("VEXA_KEEP_SHOTS"), CurrentTest ?? "window-test");

    internal static string? Keep(string shots, string? keep, string test)
    {
        if (string.IsNullOrEmpty(keep) || !Directory.Exists(shots)) return null;
        var to = Path.Combine(keep, test);
        for (int n = 2; Directory.Exists(to); n++) to = Path.Combine(keep, test + "-" + n);
        PlayerRun.CopyTree(shots, to);
        return to;
    }
}

/// <summary>Names the running test for <see cref="KeptShots"/>.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class KeepsShotsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => KeptShots.CurrentTest = methodUnderTest.ReflectedType?.Name + "." + methodUnderTest.Name;
}
