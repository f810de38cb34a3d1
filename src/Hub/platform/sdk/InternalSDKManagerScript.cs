using VexaEngine.Lua;
using Hub.Platform;
using VexaEngine;

/// <summary>
/// The app-facing internal services. Every method reaches the native side only when a native layer
/// is attached; otherwise it does nothing and answers its fixed default.
/// </summary>
[LuaBind]
public class InternalSDKManagerScript
{
    public string? gameObjectName;

    static bool OnDevice => NativeBridge.IsAttached;
    static QuelInternalAdapter Native => QuelInternalAdapter.Instance;

    [LuaMember]
    public void setGameObjectNameForInternal(string gameObjectName)
    {
        this.gameObjectName = gameObjectName;
        if (OnDevice) Native.setGameObjectName(gameObjectName);
    }

    [LuaMember]
    public void popAlertDialog(string message) { if (OnDevice) Native.popAlertDialog(message); }
    [LuaMember]
    public void showNetworkAlert() { if (OnDevice) Native.showNetworkAlertDlg(); }
    [LuaMember]
    public bool checkNetworkAvailable() => OnDevice && Native.checkNetworkAvailable();
    [LuaMember]
    public bool isTablet() => OnDevice && Native.isTablet();
    [LuaMember]
    public void showMoreGames() { if (OnDevice) Native.showMoreGame(); }
    [LuaMember]
    public void doNewsBlast() { if (OnDevice) Native.doNewsBlast(); }
    [LuaMember]
    public void refreshDCIM(string sFileDir) { if (OnDevice) Native.refreshDCIM(sFileDir); }
    [LuaMember]
    public string getSDCardPath() => OnDevice ? Native.getSdCardPath() : "";
    [LuaMember]
    public string getAppIconPath() => OnDevice ? Native.getAppIconPath() : "";
    [LuaMember]
    public string getAppName() => OnDevice ? Native.getAppName() : "";
    [LuaMember]
    public void makeToast(string message) { if (OnDevice) Native.makeToast(message); }
    [LuaMember]
    public int listAssetFiles(string path) => OnDevice ? Native.listAssetFiles(path) : 0;

    /// <summary>Saves the picture and tells the registered receiver how it went.</summary>
    [LuaMember]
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

    [LuaMember]
    public float densityScale() => OnDevice ? Native.densityScale() : 0f;
    [LuaMember]
    public void rateUs() { if (OnDevice) Native.rateUs(); }
    [LuaMember]
    public void sendEmail(string subject, string body) { if (OnDevice) Native.sendMailByIntent(subject, body); }
    [LuaMember]
    public void sendEmailAndFilePic(string subject, string message, string fileName)
    {
        if (OnDevice) Native.sendEmailAndFilePic(subject, message, fileName);
    }
    [LuaMember]
    public void endSession() { if (OnDevice) Native.endSession(); }
    [LuaMember]
    public void showLoadingView() { if (OnDevice) Native.showLoadingView(); }
    [LuaMember]
    public void removeLoadingView() { if (OnDevice) Native.closeLoadingView(); }
    [LuaMember]
    public string getUserData() => OnDevice ? Native.getUserData() : "";

    [LuaMember]
    public bool setUserData(string jsonData)
    {
        if (!OnDevice) return false;
        Native.updateUserData(jsonData);
        return true;
    }

    [LuaMember]
    public void dataSyncForAndroid() { if (OnDevice) Native.userDataSync(); }
    [LuaMember]
    public void dataSyncByUserid(string userid) { if (OnDevice) Native.dataManualRestore(userid); }
    [LuaMember]
    public bool isAccountAvailable() => OnDevice && Native.isAccountLoggedin();
    [LuaMember]
    public string getUserID() => OnDevice ? Native.getUserId() : "";
    [LuaMember]
    public void goAccountSetting() { if (OnDevice) Native.goAddAccountSetting(); }
    [LuaMember]
    public void goNetworkSetting() { if (OnDevice) Native.goNetworkSetting(); }
    [LuaMember]
    public bool isSysNotificationEnabled() => OnDevice && Native.isSystemNotificationAvailable();
    [LuaMember]
    public bool isUserNotificationEnabled() => OnDevice && Native.getUserNotificationStatus();

    [LuaMember]
    public void switchNotificationStatus(bool enabled)
    {
        if (!OnDevice) return;
        if (enabled) Native.enableNotification();
        else Native.disableNotificaton();
    }

    [LuaMember]
    public int getFreeSpaceSize() => OnDevice ? Native.getFreeSpace() : 0;
    [LuaMember]
    public void openUrlInApp(string url) { if (OnDevice) Native.openUrlInAPP(url); }

    /// <summary>Off the device a build counts as a test build.</summary>
    [LuaMember]
    public bool isTestMode() => !OnDevice || Native.isDebug();

    [LuaMember]
    public void startAutoRateUs() { if (OnDevice) Native.rateUsInApp(); }
    [LuaMember]
    public void goToNotificationSettings() { if (OnDevice) Native.goNotificationSetting(); }

    /// <summary>The answer comes later as the message OnNeedUpgradeVersion.</summary>
    [LuaMember]
    public void checkVersion() { if (OnDevice) Native.checkAppVersion(); }

    [LuaMember]
    public bool goToAppStore()
    {
        if (OnDevice) Native.go2MarketDetail();
        return false;
    }

    public void RecordCustomException(string name, string message, string stackTrace)
    {
        if (OnDevice) Native.recordVexaException(name, message, stackTrace);
    }

    [LuaMember]
    public bool isInCN() => OnDevice && Native.isCN();
    [LuaMember]
    public int getAppStoreCode() => OnDevice ? Native.getAppStoreCode() : 0;
    [LuaMember]
    public string getAppStoreName() => OnDevice ? Native.getAppStoreName() : "AppStore";
    [LuaMember]
    public string getPrivacyUrl() => OnDevice ? Native.getPrivacyUrl() : "";
    [LuaMember]
    public string getTermOfUseUrl() => OnDevice ? Native.getTermOfUseUrl() : "";
    [LuaMember]
    public string getContactUsUrl() => OnDevice ? Native.getContactUsUrl() : "";

    /// <summary>The answer comes later as the message OnPickImageFinished.</summary>
    [LuaMember]
    public void pickImageFromAlbum() { if (OnDevice) Native.selectImageFromAlbum(); }

    [LuaMember]
    public string getMainAppUrls() => OnDevice ? Native.getMainAppDynamicUrls() : "";

    [LuaMember]
    public void messageTriggerEvent(string eventName)
    {
        if (OnDevice && !string.IsNullOrEmpty(eventName)) Native.inAppMsgTriggerEvent(eventName);
    }

    [LuaMember]
    public string getCommonValue() => OnDevice ? Native.getCommonKeyValue() : "";
    [LuaMember]
    public string getCommonValueByIndex(int index) => OnDevice ? Native.getCommonKeyValueByIndex(index) : "";
    [LuaMember]
    public string getCountryCode() => OnDevice ? Native.getCountryCode() : "";

    /// <summary>Answers come as MicrophoneStatusInfo messages until stopped.</summary>
    [LuaMember]
    public void startToCheckMicrophone() { if (OnDevice) Native.startToCheckMicrophone(); }
    [LuaMember]
    public void stopCheckingMicrophone() { if (OnDevice) Native.stopCheckingMicrophone(); }

    // No native counterpart on the device platforms.
    [LuaMember]
    public void startToCheckNetwork() { }
    [LuaMember]
    public void registerNotification() { }
    [LuaMember]
    public void setLanguage(string language) { }
    [LuaMember]
    public void SignInWithApple() { }
    [LuaMember]
    public void SignInWithFacebook() { }
    [LuaMember]
    public void SignInWithWeChat() { }
    [LuaMember]
    public void OpenStore(string storeId, bool inapp, string ct, string pt, float offsetY) { }
    [LuaMember]
    public int IsSignedIn() => -1;
    [LuaMember]
    public bool IsFinishedSignIn() => false;
    [LuaMember]
    public bool HasInstalledApp(string token) => false;
    [LuaMember]
    public bool OpenApp(string token) => false;

    /// <summary>On a device the native side insets the view itself; elsewhere a very tall or wide screen counts as notched.</summary>
    [LuaMember]
    public bool hasNotch()
    {
        if (OnDevice) return false;
        int w = Screen.Width, h = Screen.Height;
        if (w <= 0 || h <= 0) return false;
        return (float)w / h > 2.0f || (float)h / w > 2.0f;
    }
}
