namespace Hub.Packages;

/// <summary>
/// Where an installation stands, reported after each entry extracted ("extract") and each file
/// moved into place ("move") with a running count. The crash tests stop the process at a chosen
/// step; nothing else listens.
/// </summary>
internal static class InstallSteps
{
    internal static Action<string, int>? Reached;

    internal static void Report(string step, int count) => Reached?.Invoke(step, count);
}
