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

    /// <summary>Names the object that receives the native side's answers as named messages (and that `saveToAlbum` reports to).</summary>
    [LuaMember]
    public void setGameObjectNameForInternal(string gameObjectName)
    {
        this.gameObjectName = gameObjectName;
        if (OnDevice) Native.setGameObjectName(gameObjectName);
    }

    /// <summary>Shows a native alert with this message.</summary>
    [LuaMember]
    public void popAlertDialog(string message) { if (OnDevice) Native.popAlertDialog(message); }
    /// <summary>Shows the native "no network" alert.</summary>
    [LuaMember]
    public void showNetworkAlert() { if (OnDevice) Native.showNetworkAlertDlg(); }
    /// <summary>Whether the device is online, as the native side says; false without a native layer.</summary>
    [LuaMember]
    public bool checkNetworkAvailable() => OnDevice && Native.checkNetworkAvailable();
    /// <summary>Whether the device is a tablet; false without a native layer.</summary>
    [LuaMember]
    public bool isTablet() => OnDevice && Native.isTablet();
    /// <summary>Opens the native more-games page.</summary>
    [LuaMember]
    public void showMoreGames() { if (OnDevice) Native.showMoreGame(); }
    /// <summary>Opens the native news page.</summary>
    [LuaMember]
    public void doNewsBlast() { if (OnDevice) Native.doNewsBlast(); }
    /// <summary>Asks the device's photo library to pick up new files in this folder.</summary>
    [LuaMember]
    public void refreshDCIM(string sFileDir) { if (OnDevice) Native.refreshDCIM(sFileDir); }
    /// <summary>The device's external storage folder; "" without a native layer.</summary>
    [LuaMember]
    public string getSDCardPath() => OnDevice ? Native.getSdCardPath() : "";
    /// <summary>A file path of the app's icon; "" without a native layer.</summary>
    [LuaMember]
    public string getAppIconPath() => OnDevice ? Native.getAppIconPath() : "";
    /// <summary>The app's display name; "" without a native layer.</summary>
    [LuaMember]
    public string getAppName() => OnDevice ? Native.getAppName() : "";
    /// <summary>Shows a short native notice with this message.</summary>
    [LuaMember]
    public void makeToast(string message) { if (OnDevice) Native.makeToast(message); }
    /// <summary>How many packaged files the native side finds under this path; 0 without a native layer.</summary>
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

    /// <summary>The screen's density scale as the native side reports it (on the desktop, the dpi over 96); 0 without a native layer.</summary>
    [LuaMember]
    public float densityScale() => OnDevice ? Native.densityScale() : 0f;
    /// <summary>Opens the native rating prompt.</summary>
    [LuaMember]
    public void rateUs() { if (OnDevice) Native.rateUs(); }
    /// <summary>Opens the device's mail composer with this subject and body.</summary>
    [LuaMember]
    public void sendEmail(string subject, string body) { if (OnDevice) Native.sendMailByIntent(subject, body); }
    /// <summary>Opens the device's mail composer with this subject, message and the picture file attached.</summary>
    [LuaMember]
    public void sendEmailAndFilePic(string subject, string message, string fileName)
    {
        if (OnDevice) Native.sendEmailAndFilePic(subject, message, fileName);
    }
    /// <summary>Tells the native side that the play session has ended.</summary>
    [LuaMember]
    public void endSession() { if (OnDevice) Native.endSession(); }
    /// <summary>Shows the native loading overlay, until `removeLoadingView`.</summary>
    [LuaMember]
    public void showLoadingView() { if (OnDevice) Native.showLoadingView(); }
    /// <summary>Hides the native loading overlay.</summary>
    [LuaMember]
    public void removeLoadingView() { if (OnDevice) Native.closeLoadingView(); }
    /// <summary>The user's saved data as JSON text; "" without a native layer.</summary>
    [LuaMember]
    public string getUserData() => OnDevice ? Native.getUserData() : "";

    /// <summary>Hands the user's data (JSON text) to the native side to save; false without a native layer, else true.</summary>
    [LuaMember]
    public bool setUserData(string jsonData)
    {
        if (!OnDevice) return false;
        Native.updateUserData(jsonData);
        return true;
    }

    /// <summary>Asks the native side to sync the user's data with the account.</summary>
    [LuaMember]
    public void dataSyncForAndroid() { if (OnDevice) Native.userDataSync(); }
    /// <summary>Asks the native side to restore the data of this user id.</summary>
    [LuaMember]
    public void dataSyncByUserid(string userid) { if (OnDevice) Native.dataManualRestore(userid); }
    /// <summary>Whether a user account is signed in on the device; false without a native layer.</summary>
    [LuaMember]
    public bool isAccountAvailable() => OnDevice && Native.isAccountLoggedin();
    /// <summary>The signed-in user's id; "" without a native layer.</summary>
    [LuaMember]
    public string getUserID() => OnDevice ? Native.getUserId() : "";
    /// <summary>Opens the device's add-account settings.</summary>
    [LuaMember]
    public void goAccountSetting() { if (OnDevice) Native.goAddAccountSetting(); }
    /// <summary>Opens the device's network settings.</summary>
    [LuaMember]
    public void goNetworkSetting() { if (OnDevice) Native.goNetworkSetting(); }
    /// <summary>Whether the system allows this app's notifications; false without a native layer.</summary>
    [LuaMember]
    public bool isSysNotificationEnabled() => OnDevice && Native.isSystemNotificationAvailable();
    /// <summary>Whether the user has this app's notifications on; false without a native layer.</summary>
    [LuaMember]
    public bool isUserNotificationEnabled() => OnDevice && Native.getUserNotificationStatus();

    /// <summary>Turns this app's notifications on (true) or off (false).</summary>
    [LuaMember]
    public void switchNotificationStatus(bool enabled)
    {
        if (!OnDevice) return;
        if (enabled) Native.enableNotification();
        else Native.disableNotificaton();
    }

    /// <summary>Free storage space as the native side reports it (on the desktop, megabytes on the data folder's disk); 0 without a native layer.</summary>
    [LuaMember]
    public int getFreeSpaceSize() => OnDevice ? Native.getFreeSpace() : 0;
    /// <summary>Opens the address in a page inside the app.</summary>
    [LuaMember]
    public void openUrlInApp(string url) { if (OnDevice) Native.openUrlInAPP(url); }

    /// <summary>Off the device a build counts as a test build.</summary>
    [LuaMember]
    public bool isTestMode() => !OnDevice || Native.isDebug();

    /// <summary>Opens the in-app rating prompt.</summary>
    [LuaMember]
    public void startAutoRateUs() { if (OnDevice) Native.rateUsInApp(); }
    /// <summary>Opens the device's notification settings for this app.</summary>
    [LuaMember]
    public void goToNotificationSettings() { if (OnDevice) Native.goNotificationSetting(); }

    /// <summary>The answer comes later as the message OnNeedUpgradeVersion.</summary>
    [LuaMember]
    public void checkVersion() { if (OnDevice) Native.checkAppVersion(); }

    /// <summary>Opens the app's page in the store; always answers false.</summary>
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

    /// <summary>Whether the device is set to mainland China; false without a native layer.</summary>
    [LuaMember]
    public bool isInCN() => OnDevice && Native.isCN();
    /// <summary>The number of the store the app came from; 0 without a native layer.</summary>
    [LuaMember]
    public int getAppStoreCode() => OnDevice ? Native.getAppStoreCode() : 0;
    /// <summary>The name of the store the app came from; "AppStore" without a native layer.</summary>
    [LuaMember]
    public string getAppStoreName() => OnDevice ? Native.getAppStoreName() : "AppStore";
    /// <summary>The privacy policy's address; "" without a native layer.</summary>
    [LuaMember]
    public string getPrivacyUrl() => OnDevice ? Native.getPrivacyUrl() : "";
    /// <summary>The terms of use's address; "" without a native layer.</summary>
    [LuaMember]
    public string getTermOfUseUrl() => OnDevice ? Native.getTermOfUseUrl() : "";
    /// <summary>The contact page's address; "" without a native layer.</summary>
    [LuaMember]
    public string getContactUsUrl() => OnDevice ? Native.getContactUsUrl() : "";

    /// <summary>The answer comes later as the message OnPickImageFinished.</summary>
    [LuaMember]
    public void pickImageFromAlbum() { if (OnDevice) Native.selectImageFromAlbum(); }

    /// <summary>The main app's dynamic addresses as the native side gives them; "" without a native layer.</summary>
    [LuaMember]
    public string getMainAppUrls() => OnDevice ? Native.getMainAppDynamicUrls() : "";

    /// <summary>Triggers an in-app message event of this name; nil or "" does nothing.</summary>
    [LuaMember]
    public void messageTriggerEvent(string eventName)
    {
        if (OnDevice && !string.IsNullOrEmpty(eventName)) Native.inAppMsgTriggerEvent(eventName);
    }

    /// <summary>The native side's common key-value text; "" without a native layer.</summary>
    [LuaMember]
    public string getCommonValue() => OnDevice ? Native.getCommonKeyValue() : "";
    /// <summary>The common value at this index; "" without a native layer.</summary>
    [LuaMember]
    public string getCommonValueByIndex(int index) => OnDevice ? Native.getCommonKeyValueByIndex(index) : "";
    /// <summary>The device's country code; "" without a native layer.</summary>
    [LuaMember]
    public string getCountryCode() => OnDevice ? Native.getCountryCode() : "";

    /// <summary>Answers come as MicrophoneStatusInfo messages until stopped.</summary>
    [LuaMember]
    public void startToCheckMicrophone() { if (OnDevice) Native.startToCheckMicrophone(); }
    /// <summary>Stops the microphone messages `startToCheckMicrophone` began.</summary>
    [LuaMember]
    public void stopCheckingMicrophone() { if (OnDevice) Native.stopCheckingMicrophone(); }

    // No native counterpart on the device platforms.
    /// <summary>Does nothing: no native counterpart.</summary>
    [LuaMember]
    public void startToCheckNetwork() { }
    /// <summary>Does nothing: no native counterpart.</summary>
    [LuaMember]
    public void registerNotification() { }
    /// <summary>Does nothing: no native counterpart.</summary>
    [LuaMember]
    public void setLanguage(string language) { }
    /// <summary>Does nothing: no native counterpart.</summary>
    [LuaMember]
    public void SignInWithApple() { }
    /// <summary>Does nothing: no native counterpart.</summary>
    [LuaMember]
    public void SignInWithFacebook() { }
    /// <summary>Does nothing: no native counterpart.</summary>
    [LuaMember]
    public void SignInWithWeChat() { }
    /// <summary>Does nothing: no native counterpart.</summary>
    [LuaMember]
    public void OpenStore(string storeId, bool inapp, string ct, string pt, float offsetY) { }
    /// <summary>Always -1: no native counterpart.</summary>
    [LuaMember]
    public int IsSignedIn() => -1;
    /// <summary>Always false: no native counterpart.</summary>
    [LuaMember]
    public bool IsFinishedSignIn() => false;
    /// <summary>Always false: no native counterpart.</summary>
    [LuaMember]
    public bool HasInstalledApp(string token) => false;
    /// <summary>Always false: no native counterpart.</summary>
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
