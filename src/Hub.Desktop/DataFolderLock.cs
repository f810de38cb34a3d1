using System.Globalization;
using VexaEngine;

namespace Hub.Desktop;

/// <summary>
/// One player per data folder. The player holds an exclusive lock on "player.lock" in the folder for
/// as long as it runs (the system drops it when the process ends, however it ends) and writes its
/// process id there; a second player on the same folder finds the lock taken, names the owner and quits.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "player.lock";

    readonly FileStream? stream;

    DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>True when this player holds the lock (false when the folder is read-only and none could be made).</summary>
    public bool Held => stream != null;

    /// <summary>
    /// Takes the lock, or returns null with the process id the folder's lock file names (0 when it
    /// names none) when another player holds it. A read-only folder cannot be written by anyone, so
    /// there the player runs without the lock.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out int owner)
    {
        owner = 0;
        var path = Path.Combine(folder, FileName);
        try
        {
            var s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            s.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            s.Write(pid);
            s.Flush(flushToDisk: true);
            return new DataFolderLock(s);
        }
        catch (IOException e) when (IsHeld(e))
        {
            owner = ReadOwner(path);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            // A folder we may not write: lock the file that is there, or run without one.
            try { return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None)); }
            catch (IOException e) when (IsHeld(e))
            {
                owner = ReadOwner(path);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"vexa-hub: the data folder {folder} cannot be written; running without the player lock");
                return new DataFolderLock(null);
            }
        }
    }

    // EWOULDBLOCK from the lock, or the sharing violation other systems report.
    static bool IsHeld(IOException e) => e.HResult == 11 || (e.HResult & 0xFFFF) == 32;

    static int ReadOwner(string path)
    {
        try
        {
            // Read past the lock: ContentFile opens without taking one.
            var text = ContentFile.ReadAllText(path, 64).Trim();
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var pid) ? pid : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    public void Dispose() => stream?.Dispose();
}
