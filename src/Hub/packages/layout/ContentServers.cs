namespace Hub.Packages;

/// <summary>The content-server base addresses of this build, one for the China region and two elsewhere.</summary>
public static class ContentServers
{
    public static string ChinaUrl = "https://cdn-cn.vexa-hub.example/";
    public static string[] GlobalUrls = ["https://cdn1.vexa-hub.example/", "https://cdn2.vexa-hub.example/"];

    /// <summary>The built-in list: every entry with "/" as separator and no suffix, the same for production and test.</summary>
    public static AppUpdateAndDownloader.RemoteConfig BuiltIn(bool inChina)
    {
        var bases = inChina ? [ChinaUrl] : GlobalUrls;
        return AppUpdateAndDownloader.RemoteConfig.Of(bases.Select(b => new AppUpdateAndDownloader.ConfigUrls(b)));
    }

    internal static void Reset()
    {
        ChinaUrl = "https://cdn-cn.vexa-hub.example/";
        GlobalUrls = ["https://cdn1.vexa-hub.example/", "https://cdn2.vexa-hub.example/"];
    }
}
