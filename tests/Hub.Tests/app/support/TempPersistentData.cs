using VexaEngine;

namespace Hub.Tests.App;

/// <summary>A fresh persistent data folder for one test; the store and path overrides are reset around it.</summary>
public sealed class TempPersistentData : IDisposable
{
    public string Dir { get; }

    public TempPersistentData()
    {
        Dir = Path.Combine(Path.GetTempPath(), "vexa-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        SQLite.ResetInstance();
        AppPaths.PersistentData = Dir;
    }

    public string DbPath => Dir + "/data.db";

    public void Dispose()
    {
        SQLite.ResetInstance();
        AppPaths.ResetOverrides();
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
