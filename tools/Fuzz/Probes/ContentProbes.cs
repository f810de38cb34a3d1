namespace Vexa.Fuzz;

/// <summary>Content files that are not what they claim to be.</summary>
internal static class ContentProbes
{
    public static IEnumerable<Probe> All => [];
}
