namespace Hub.Platform.Desktop;

/// <summary>Small files the desktop native layer keeps in the data folder.</summary>
internal static class DesktopFiles
{
    /// <summary>Writes beside the file, then moves it into place, so a crash leaves the old text or the new, never half.</summary>
    public static void WriteAtomically(string path, string text)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp-" + Environment.ProcessId;
        try
        {
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
