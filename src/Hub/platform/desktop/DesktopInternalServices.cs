using static Hub.Platform.NativeType;

namespace Hub.Platform.Desktop;

/// <summary>
/// The internal services on the desktop: network state, test mode, region, servers, the picture
/// folder, alerts, toasts and the loading view; the pages for rating, sharing, links, more games,
/// news and album picking; user data kept in the data folder; a simulated microphone; the
/// display's density and the data disk's free space. The rest answers defaults.
/// </summary>
internal sealed class DesktopInternalServices : DesktopService
{
    public const string UserDataFile = "user-data.json";

    readonly Func<string> dataFolder;

    public DesktopInternalServices(DesktopNativeSettings settings, Func<bool> networkProbe, DesktopDialogs dialogs, Func<string> dataFolder)
        : base(AndroidHelper.InternalClassName)
    {
        this.dataFolder = dataFolder;
        var pages = Pages = new DesktopPages(settings, dataFolder, Answer);
        var microphone = Microphone = new DesktopMicrophone(Answer);
        OnVoid("setGameObjectName", Args(Str), a => Receiver = a[0].AsString());
        On("checkNetworkAvailable", None, Bool, _ => NativeValue.Of(networkProbe()));
        On("isTablet", None, Bool, _ => NativeValue.Of(false));
        On("getSdCardPath", None, Str, _ => NativeValue.Of(settings.ResolvedPicturesFolder));
        // The picture is a plain file in the folder already; there is no gallery index to update.
        OnVoid("refreshDCIM", Args(Str), _ => { });
        On("isDebug", None, Bool, _ => NativeValue.Of(settings.TestMode));
        On("isCN", None, Bool, _ => NativeValue.Of(settings.InChina));
        On("getCountryCode", None, Str, _ => NativeValue.Of(settings.CountryCode));
        On("getMainAppDynamicUrls", None, Str, _ => NativeValue.Of(settings.ContentServers));
        // A desktop build is updated with its content, never through a store.
        OnVoid("checkAppVersion", None, _ => Answer("OnNeedUpgradeVersion", "false"));

        OnVoid("popAlertDialog", Args(Str), a => dialogs.Alert(a[0].AsString() ?? ""));
        OnVoid("showNetworkAlertDlg", None, _ => dialogs.Alert(dialogs.NetworkAlertText));
        OnVoid("makeToast", Args(Str), a => dialogs.Toast(a[0].AsString() ?? ""));
        OnVoid("showLoadingView", None, _ => dialogs.ShowLoadingView());
        OnVoid("closeLoadingView", None, _ => dialogs.CloseLoadingView());

        OnVoid("rateUs", None, _ => pages.ShowRating());
        OnVoid("rateUsInApp", None, _ => pages.ShowRating());
        On("isRate", None, Bool, _ => NativeValue.Of(pages.Rated));
        OnVoid("openUrl", Args(Str), a => pages.ShowLink(a[0].AsString() ?? ""));
        OnVoid("openUrlInAPP", Args(Str), a => pages.ShowLink(a[0].AsString() ?? ""));
        OnVoid("sendMailByIntent", Args(Str, Str), a => pages.ShowShare(a[0].AsString() ?? "", a[1].AsString() ?? "", null));
        OnVoid("sendEmailAndFilePic", Args(Str, Str, Str), a => pages.ShowShare(a[0].AsString() ?? "", a[1].AsString() ?? "", a[2].AsString()));
        OnVoid("showMoreGame", None, _ => pages.ShowMoreGames());
        OnVoid("doNewsBlast", None, _ => pages.ShowNews());
        OnVoid("selectImageFromAlbum", None, _ => pages.ShowAlbum());
        OnVoid("startToCheckMicrophone", None, _ => microphone.Start());
        OnVoid("stopCheckingMicrophone", None, _ => microphone.Stop());

        On("getUserData", None, Str, _ => NativeValue.Of(ReadUserData() ?? ""));
        OnVoid("updateUserData", Args(Str), a => WriteUserData(a[0].AsString() ?? ""));
        // The data lives on this computer, so a sync or a restore answers at once with what is kept.
        OnVoid("userDataSync", None, _ => Answer("OnUserDataIsReady", ReadUserData() ?? ""));
        OnVoid("dataManualRestore", Args(Str), _ =>
        {
            var kept = ReadUserData();
            if (kept == null) Answer("OnRestoreUserDataFailed", "no user data is kept on this computer");
            else Answer("OnRestoreUserDataSuccessfully", kept);
        });

        On("densityScale", None, Float, _ => NativeValue.Of(DensityScale()));
        On("getFreeSpace", None, Int, _ => NativeValue.Of(FreeMegabytes()));

        Unbuilt("getAppIconPath", None, Str);
        Unbuilt("getAppName", None, Str);
        Unbuilt("listAssetFiles", Args(Str), Int);
        Unbuilt("endSession", None, NoResult);
        Unbuilt("isAccountLoggedin", None, Bool);
        Unbuilt("getUserId", None, Str);
        Unbuilt("goAddAccountSetting", None, NoResult);
        Unbuilt("goNetworkSetting", None, NoResult);
        Unbuilt("isSystemNotificationAvailable", None, Bool);
        Unbuilt("getUserNotificationStatus", None, Bool);
        Unbuilt("enableNotification", None, NoResult);
        Unbuilt("disableNotificaton", None, NoResult);
        Unbuilt("goNotificationSetting", None, NoResult);
        Unbuilt("go2MarketDetail", None, NoResult);
        Unbuilt("recordVexaException", Args(Str, Str, Str), NoResult);
        Unbuilt("getAppStoreCode", None, Int);
        Unbuilt("getAppStoreName", None, Str);
        Unbuilt("getPrivacyUrl", None, Str);
        Unbuilt("getTermOfUseUrl", None, Str);
        Unbuilt("getContactUsUrl", None, Str);
        Unbuilt("inAppMsgTriggerEvent", Args(Str), NoResult);
        Unbuilt("getCommonKeyValue", None, Str);
        Unbuilt("getCommonKeyValueByIndex", Args(Int), Str);
    }

    public DesktopPages Pages { get; }
    public DesktopMicrophone Microphone { get; }

    string UserDataPath => Path.Combine(dataFolder(), UserDataFile);

    /// <summary>The user data as the scripts last stored it; null when none is kept (or it cannot be read).</summary>
    string? ReadUserData()
    {
        try { return File.Exists(UserDataPath) ? File.ReadAllText(UserDataPath) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VexaEngine.Log.Warning($"desktop native: user data {UserDataPath} cannot be read: {e.Message}");
            return null;
        }
    }

    void WriteUserData(string json)
    {
        // Kept as the scripts gave it; a failed write is a native failure the scripts hear of.
        try { DesktopFiles.WriteAtomically(UserDataPath, json); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new NativeCallException($"updateUserData: {UserDataPath} cannot be written: {e.Message}");
        }
    }

    /// <summary>The display's density against the ordinary 96 dpi of a desktop screen (2 on a double-density one).</summary>
    static float DensityScale() => VexaEngine.Screen.Dpi > 0 ? VexaEngine.Screen.Dpi / 96f : 1f;

    /// <summary>Free megabytes on the disk of the data folder.</summary>
    int FreeMegabytes()
    {
        try
        {
            var folder = dataFolder();
            Directory.CreateDirectory(folder);
            return (int)Math.Min(int.MaxValue, new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace / (1024 * 1024));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            VexaEngine.Log.Warning($"desktop native: free space of {dataFolder()} unknown: {e.Message}");
            return 0;
        }
    }
}
