namespace VexaEngine;

public enum PlatformKind { Desktop, Android, IPhone, Editor }

/// <summary>Where the app reads shipped files and keeps its own; each path is overridable (tests, portable runs).</summary>
public static class AppPaths
{
    static string? packaged, persistent, cache;

    /// <summary>The app key names the per-user folders.</summary>
    public static string AppKey { get; set; } = "vexa-hub";

    public static PlatformKind PlatformKind { get; set; } = PlatformKind.Desktop;

    public static string PackagedAssets
    {
        get => packaged ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set => packaged = value;
    }

    public static string PersistentData
    {
        get => persistent ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), AppKey);
        set => persistent = value;
    }

    public static string TemporaryCache
    {
        get => cache ?? Path.Combine(Path.GetTempPath(), AppKey + "-cache");
        set => cache = value;
    }

    /// <summary>Drops every override (tests call this between cases).</summary>
    public static void ResetOverrides() { packaged = persistent = cache = null; }
}
