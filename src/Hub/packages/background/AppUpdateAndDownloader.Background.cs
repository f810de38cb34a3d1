using VexaEngine.Lua;
using System.Globalization;
using VexaEngine;

public partial class AppUpdateAndDownloader
{
    /// <summary>
    /// Starts a background batch from the scripts' two arrays of names and versions. The same names
    /// in the same order as the running batch change nothing, so scripts may repeat the call.
    /// </summary>
    public void BGDDownloadSonApp(string[] subAppListName, string[] subAppListVersion, int downloadFileType, string fileExPathAB, string fileExPathRaw)
    {
        ArgumentNullException.ThrowIfNull(subAppListName);
        ArgumentNullException.ThrowIfNull(subAppListVersion);
        if (subAppListName.Length != subAppListVersion.Length)
            throw new ArgumentException("BGDDownloadSonApp: " + subAppListName.Length + " names but " + subAppListVersion.Length + " versions");
        var bg = AppBackgroundDownload.Instance;
        var running = bg.getDownloadSubappList();
        if (running != null && running.Count == subAppListName.Length
            && running.Select(e => e._ProjectName).SequenceEqual(subAppListName))
            return;
        var list = new List<SubAppConfig>();
        for (int i = 0; i < subAppListName.Length; i++)
        {
            if (!int.TryParse(subAppListVersion[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            {
                Log.Error("BGDDownloadSonApp: version '" + subAppListVersion[i] + "' of " + subAppListName[i] + " is not a whole number; batch not started");
                return;
            }
            list.Add(new SubAppConfig(subAppListName[i], v));
        }
        bg.BGDDownloadSonApp(list, (DownloadFileEnum)downloadFileType, fileExPathAB ?? "", fileExPathRaw ?? "");
    }

    /// <summary>The scripts' form: two Lua arrays, each entry read as text (versions are often numbers there).</summary>
    [LuaMember(Name = "BGDDownloadSonApp")]
    public void BGDDownloadSonAppFromLua(LuaTable subAppListName, LuaTable subAppListVersion, int downloadFileType, string fileExPathAB, string fileExPathRaw)
    {
        ArgumentNullException.ThrowIfNull(subAppListName);
        ArgumentNullException.ThrowIfNull(subAppListVersion);
        BGDDownloadSonApp(subAppListName.ToArray().Select(Util.LuaText).ToArray(), subAppListVersion.ToArray().Select(Util.LuaText).ToArray(),
            downloadFileType, fileExPathAB, fileExPathRaw);
    }

    /// <summary>Stops the background download of sub apps, if one is running.</summary>
    [LuaMember]
    public void BGDCancelDownload()
    {
        if (AppBackgroundDownload.IsInited()) AppBackgroundDownload.Instance.BGDCancelDownload();
    }
}
