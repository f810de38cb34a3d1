namespace VexaEngine;

/// <summary>
/// Named sorting layers in draw order; "Default" always exists. Unknown names sort as "Default"
/// and are reported once each.
/// </summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";
    static readonly List<string> Names = [DefaultName];
    static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> All => Names;

    /// <summary>Changes whenever the list does, so renderers know to look their layer up again.</summary>
    internal static int Generation { get; private set; }

    /// <summary>Adds a layer drawn after all existing ones; adding an existing name does nothing.</summary>
    public static void Add(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!Names.Contains(name)) { Names.Add(name); Generation++; }
    }

    /// <summary>Draw position of the layer; that of "Default" for names never added.</summary>
    public static int OrderOf(string name)
    {
        int i = Names.IndexOf(name);
        if (i >= 0) return i;
        if (Reported.Add(name)) Log.Warning($"sorting layer '{name}' does not exist; it sorts as '{DefaultName}'");
        return Names.IndexOf(DefaultName);
    }

    internal static void Reset() { Names.Clear(); Names.Add(DefaultName); Reported.Clear(); Generation++; }
}
