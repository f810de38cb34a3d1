namespace Vexa.ContentBuilder;

/// <summary>Puts finished outputs in place of the old ones, so a failed build leaves the good ones untouched.</summary>
internal static class OutputSwap
{
    public static void Replace(string built, string target)
    {
        string? old = null;
        if (Directory.Exists(target))
        {
            old = target + ".old-" + Guid.NewGuid().ToString("N")[..8];
            Directory.Move(target, old);
        }
        try { Directory.Move(built, target); }
        catch
        {
            if (old is not null) Directory.Move(old, target);
            throw;
        }
        if (old is not null) Directory.Delete(old, recursive: true);
    }
}
