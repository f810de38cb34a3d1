using Hub.Platform;
using VexaEngine;

/// <summary>
/// The app-facing internal services. Every method reaches the native side only when a native layer
/// is attached; otherwise it does nothing and answers its fixed default.
/// </summary>
public class InternalSDKManagerScript
{
    public string? gameObjectName;

    static bool OnDevice => NativeBridge.IsAttached;
    static QuelInternalAdapter Native => QuelInternalAdapter.Instance;

    public void setGameObjectNameForInternal(string gameObjectName)
    {
        this.gameObjectName = gameObjectName;
        if (OnDevice) Native.setGameObjectName(gameObjectName);
    }

    public void popAlertDialog(string message) { if (OnDevice) Native.popAlertDialog(message); }
    public void showNetworkAlert() { if (OnDevice) Native.showNetworkAlertDlg(); }
    public bool checkNetworkAvailable() => OnDevice && Native.checkNetworkAvailable();
    public bool isTablet() => OnDevice && Native.isTablet();
    public void showMoreGames() { if (OnDevice) Native.showMoreGame(); }
    public void doNewsBlast() { if (OnDevice) Native.doNewsBlast(); }
    public void refreshDCIM(string sFileDir) { if (OnDevice) Native.refreshDCIM(sFileDir); }
    public string getSDCardPath() => OnDevice ? Native.getSdCardPath() : "";
    public string getAppIconPath() => OnDevice ? Native.getAppIconPath() : "";
    public string getAppName() => OnDevice ? Native.getAppName() : "";
    public void makeToast(string message) { if (OnDevice) Native.makeToast(message); }
    public int listAssetFiles(string path) => OnDevice ? Native.listAssetFiles(path) : 0;

    /// <summary>Saves the picture and tells the registered receiver how it went.</summary>
    public void saveToAlbum(byte[]? imageBytes, int dataLength, string dir)
    {
        if (!OnDevice) return;
        var path = Native.saveImageToAlbum(dir, imageBytes);
        if (string.IsNullOrEmpty(gameObjectName)) return;
        if (string.IsNullOrEmpty(path))
            NativeMessages.Send(gameObjectName, "OnSaveImageFailed", "saved failed");
        else
            NativeMessages.Send(gameObjectName, "OnSaveImageSuccessed", "saved successfully");
    }

    public float densityScale() => OnDevice ? Native.densityScale() : 0f;
    public void rateUs() { if (OnDevice) Native.rateUs(); }
    public void sendEmail(string subject, string body) { if (OnDevice) Native.sendMailByIntent(subject, body); }
    public void sendEmailAndFilePic(string subject, string message, string fileName)
    {
        if (OnDevice) Native.sendEmailAndFilePic(subject, message, fileName);
    }
    public void endSession() { if (OnDevice) Native.endSession(); }
    public void showLoadingView() { if (OnDevice) Native.showLoadingView(); }
    public void removeLoadingView() { if (OnDevice) Native.closeLoadingView(); }
    public string getUserData() => OnDevice ? Native.getUserData() : "";

    public bool setUserData(string jsonData)
    {
        if (!OnDevice) return false;
        Native.updateUserData(jsonData);
        return true;
    }

    public void dataSyncForAndroid() { if (OnDevice) Native.userDataSync(); }
    public void dataSyncByUserid(string userid) { if (OnDevice) Native.dataManualRestore(userid); }
    public bool isAccountAvailable() => OnDevice && Native.isAccountLoggedin();
    public string getUserID() => OnDevice ? Native.getUserId() : "";
    public void goAccountSetting() { if (OnDevice) Native.goAddAccountSetting(); }
    public void goNetworkSetting() { if (OnDevice) Native.goNetworkSetting(); }
    public bool isSysNotificationEnabled() => OnDevice && Native.isSystemNotificationAvailable();
    public bool isUserNotificationEnabled() => OnDevice && Native.getUserNotificationStatus();

    public void switchNotificationStatus(bool enabled)
    {
        if (!OnDevice) return;
        if (enabled) Native.enableNotification();
        else Native.disableNotificaton();
    }

    public int getFreeSpaceSize() => OnDevice ? Native.getFreeSpace() : 0;
    public void openUrlInApp(string url) { if (OnDevice) Native.openUrlInAPP(url); }

    /// <summary>Off the device a build counts as a test build.</summary>
    public bool isTestMode() => !OnDevice || Native.isDebug();

    public void startAutoRateUs() { if (OnDevice) Native.rateUsInApp(); }
    public void goToNotificationSettings() { if (OnDevice) Native.goNotificationSetting(); }

    /// <summary>The answer comes later as the message OnNeedUpgradeVersion.</summary>
    public void checkVersion() { if (OnDevice) Native.checkAppVersion(); }

    public bool goToAppStore()
    {
        if (OnDevice) Native.go2MarketDetail();
        return false;
    }

    public void RecordCustomException(string name, string message, string stackTrace)
    {
        if (OnDevice) Native.recordVexaException(name, message, stackTrace);
    }

    public bool isInCN() => OnDevice && Native.isCN();
    public int getAppStoreCode() => OnDevice ? Native.getAppStoreCode() : 0;
    public string getAppStoreName() => OnDevice ? Native.getAppStoreName() : "AppStore";
    public string getPrivacyUrl() => OnDevice ? Native.getPrivacyUrl() : "";
    public string getTermOfUseUrl() => OnDevice ? Native.getTermOfUseUrl() : "";
    public string getContactUsUrl() => OnDevice ? Native.getContactUsUrl() : "";

    /// <summary>The answer comes later as the message OnPickImageFinished.</summary>
    public void pickImageFromAlbum() { if (OnDevice) Native.selectImageFromAlbum(); }

    public string getMainAppUrls() => OnDevice ? Native.getMainAppDynamicUrls() : "";

    public void messageTriggerEvent(string eventName)
    {
        if (OnDevice && !string.IsNullOrEmpty(eventName)) Native.inAppMsgTriggerEvent(eventName);
    }

    public string getCommonValue() => OnDevice ? Native.getCommonKeyValue() : "";
    public string getCommonValueByIndex(int index) => OnDevice ? Native.getCommonKeyValueByIndex(index) : "";
    public string getCountryCode() => OnDevice ? Native.getCountryCode() : "";

    /// <summary>Answers come as MicrophoneStatusInfo messages until stopped.</summary>
    public void startToCheckMicrophone() { if (OnDevice) Native.startToCheckMicrophone(); }
    public void stopCheckingMicrophone() { if (OnDevice) Native.stopCheckingMicrophone(); }

    // No native counterpart on the device platforms.
    public void startToCheckNetwork() { }
    public void registerNotification() { }
    public void setLanguage(string language) { }
    public void SignInWithApple() { }
    public void SignInWithFacebook() { }
    public void SignInWithWeChat() { }
    public void OpenStore(string storeId, bool inapp, string ct, string pt, float offsetY) { }
    public int IsSignedIn() => -1;
    public bool IsFinishedSignIn() => false;
    public bool HasInstalledApp(string token) => false;
    public bool OpenApp(string token) => false;

    /// <summary>On a device the native side insets the view itself; elsewhere a very tall or wide screen counts as notched.</summary>
    public bool hasNotch()
    {
        if (OnDevice) return false;
        int w = Screen.Width, h = Screen.Height;
        if (w <= 0 || h <= 0) return false;
        return (float)w / h > 2.0f || (float)h / w > 2.0f;
    }
}
