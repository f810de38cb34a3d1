using static Hub.Platform.NativeType;

namespace Hub.Platform.Desktop;

/// <summary>The internal services on the desktop: network state, test mode, region, servers, the picture folder, alerts, toasts and the loading view are real; the rest answers defaults.</summary>
internal sealed class DesktopInternalServices : DesktopService
{
    public DesktopInternalServices(DesktopNativeSettings settings, Func<bool> networkProbe, DesktopDialogs dialogs)
        : base(AndroidHelper.InternalClassName)
    {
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
        Unbuilt("showMoreGame", None, NoResult);
        Unbuilt("doNewsBlast", None, NoResult);
        Unbuilt("getAppIconPath", None, Str);
        Unbuilt("getAppName", None, Str);
        Unbuilt("listAssetFiles", Args(Str), Int);
        Unbuilt("densityScale", None, Float);
        Unbuilt("rateUs", None, NoResult);
        Unbuilt("isRate", None, Bool);
        Unbuilt("openUrl", Args(Str), NoResult);
        Unbuilt("sendMailByIntent", Args(Str, Str), NoResult);
        Unbuilt("sendEmailAndFilePic", Args(Str, Str, Str), NoResult);
        Unbuilt("endSession", None, NoResult);
        Unbuilt("getUserData", None, Str);
        Unbuilt("updateUserData", Args(Str), NoResult);
        Unbuilt("userDataSync", None, NoResult);
        Unbuilt("dataManualRestore", Args(Str), NoResult);
        Unbuilt("isAccountLoggedin", None, Bool);
        Unbuilt("getUserId", None, Str);
        Unbuilt("goAddAccountSetting", None, NoResult);
        Unbuilt("goNetworkSetting", None, NoResult);
        Unbuilt("isSystemNotificationAvailable", None, Bool);
        Unbuilt("getUserNotificationStatus", None, Bool);
        Unbuilt("enableNotification", None, NoResult);
        Unbuilt("disableNotificaton", None, NoResult);
        Unbuilt("getFreeSpace", None, Int);
        Unbuilt("openUrlInAPP", Args(Str), NoResult);
        Unbuilt("rateUsInApp", None, NoResult);
        Unbuilt("goNotificationSetting", None, NoResult);
        Unbuilt("go2MarketDetail", None, NoResult);
        Unbuilt("recordVexaException", Args(Str, Str, Str), NoResult);
        Unbuilt("getAppStoreCode", None, Int);
        Unbuilt("getAppStoreName", None, Str);
        Unbuilt("getPrivacyUrl", None, Str);
        Unbuilt("getTermOfUseUrl", None, Str);
        Unbuilt("getContactUsUrl", None, Str);
        Unbuilt("selectImageFromAlbum", None, NoResult);
        Unbuilt("inAppMsgTriggerEvent", Args(Str), NoResult);
        Unbuilt("getCommonKeyValue", None, Str);
        Unbuilt("getCommonKeyValueByIndex", Args(Int), Str);
        Unbuilt("startToCheckMicrophone", None, NoResult);
        Unbuilt("stopCheckingMicrophone", None, NoResult);
    }
}
