using System.Text;
using VexaEngine;

namespace Hub.Packages;

/// <summary>
/// Writes the installed file list of a package. A list is replaced in one step (a unique temporary
/// file beside it, then a rename), so a reader or a killed process never sees half of one, and it
/// is left alone when its text would not change.
/// </summary>
public static class InstalledList
{
    /// <summary>The temporary files of writes cut short end with this.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Writes one line per entry line, each followed by "\n"; false when the text was already there.</summary>
    public static bool Write(string listPath, IEnumerable<string> lines)
    {
        var sb = new StringBuilder();
        foreach (var line in lines) sb.Append(line).Append('\n');
        return WriteText(listPath, sb.ToString());
    }

    public static bool WriteText(string listPath, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (File.Exists(listPath) && SameBytes(listPath, bytes)) return false;
        var dir = Path.GetDirectoryName(listPath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = listPath + "." + Guid.NewGuid().ToString("N")[..12] + TempSuffix;
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, listPath, true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        return true;
    }

    /// <summary>
    /// Drops the lines of the installed list that name <paramref name="paths"/> (normalised, see
    /// <see cref="FileList.Normalize"/>), before those files are replaced: the list then stays true
    /// while they change, and a start after a kill fetches them again. Nothing happens without a list.
    /// </summary>
    public static void Forget(string root, string listPath, IReadOnlySet<string> paths)
    {
        if (paths.Count == 0 || !File.Exists(listPath)) return;
        var kept = new List<string>();
        bool dropped = false;
        foreach (var line in File.ReadAllText(listPath).Split('\n'))
        {
            if (FileList.ParseLine(line) is not { } e) continue;
            if (FileList.IsInside(root, e.RelativePath) && paths.Contains(FileList.Normalize(root, e.RelativePath))) { dropped = true; continue; }
            kept.Add(line);
        }
        if (dropped) Write(listPath, kept);
    }

    static bool SameBytes(string file, byte[] bytes)
    {
        try
        {
            var info = new FileInfo(file);
            if (info.Length != bytes.Length) return false;
            return File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Removes temporary list files that a killed write left in <paramref name="root"/>.</summary>
    internal static void SweepTemporaries(string root)
    {
        if (!Directory.Exists(root)) return;
        foreach (var f in Directory.EnumerateFiles(root, "*.txt.*" + TempSuffix))
        {
            try { File.Delete(f); }
            catch (IOException e) { Log.Warning("InstalledList: cannot remove " + f + ": " + e.Message); }
            catch (UnauthorizedAccessException e) { Log.Warning("InstalledList: cannot remove " + f + ": " + e.Message); }
        }
    }
}
