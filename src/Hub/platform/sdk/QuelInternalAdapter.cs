/*
 * Gives the news, rating and sharing scripts one shared route to the native internal object.
 * Nearly every method is a single native call, found by its name string, and the scripts test
 * NativeBridge.IsAttached first because nothing here does. The exception is saveImageToAlbum,
 * which does its file work in C#: it asks the native side for the picture folder, checks the
 * folder name with StaysInside, writes through WriteNew, then reports the file with refreshDCIM.
 */
using System.Globalization;
using Hub.Platform;
using VexaEngine;
using static Hub.Platform.NativeValue;

/// <summary>The internal services: alerts, toasts, album, user data, notifications, rating, sharing, microphone.</summary>
public sealed class QuelInternalAdapter
{
    static QuelInternalAdapter? instance;

    public static QuelInternalAdapter Instance => instance ??= new QuelInternalAdapter();

    /// <summary>The clock that names saved pictures; tests set it.</summary>
    internal static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    static NativeObject Obj => AndroidHelper.InternalJavaObj;

    /// <summary>
    /// The news, rating and sharing scripts all call this on the same native object, each with the
    /// name of its own receiver.
    /// </summary>
    public void setGameObjectName(string name) => Obj.Call("setGameObjectName", Of(name));
    public void popAlertDialog(string message) => Obj.Call("popAlertDialog", Of(message));
    public void showNetworkAlertDlg() => Obj.Call("showNetworkAlertDlg");
    public bool checkNetworkAvailable() => Obj.CallBool("checkNetworkAvailable");
    public bool isTablet() => Obj.CallBool("isTablet");
    public void showMoreGame() => Obj.Call("showMoreGame");
    public void doNewsBlast() => Obj.Call("doNewsBlast");
    public void refreshDCIM(string filePath) => Obj.Call("refreshDCIM", Of(filePath));
    public string getSdCardPath() => Obj.CallString("getSdCardPath");
    public string getAppIconPath() => Obj.CallString("getAppIconPath");
    public string getAppName() => Obj.CallString("getAppName");
    public void makeToast(string message) => Obj.Call("makeToast", Of(message));
    public int listAssetFiles(string path) => Obj.CallInt("listAssetFiles", Of(path));
    public float densityScale() => Obj.CallFloat("densityScale");
    public void rateUs() => Obj.Call("rateUs");
    public bool isRate() => Obj.CallBool("isRate");
    public void openUrl(string url) => Obj.Call("openUrl", Of(url));
    public void sendMailByIntent(string subject, string body) => Obj.Call("sendMailByIntent", Of(subject), Of(body));
    /// <summary>
    /// ShareControllerScript sends all its shares through here; only ShareToEmail passes a subject,
    /// the others pass an empty one.
    /// </summary>
    public void sendEmailAndFilePic(string subject, string message, string imagePath)
        => Obj.Call("sendEmailAndFilePic", Of(subject), Of(message), Of(imagePath));
    public void endSession() => Obj.Call("endSession");
    public void showLoadingView() => Obj.Call("showLoadingView");
    public void closeLoadingView() => Obj.Call("closeLoadingView");
    public string getUserData() => Obj.CallString("getUserData");
    public void updateUserData(string jsonData) => Obj.Call("updateUserData", Of(jsonData));
    public void userDataSync() => Obj.Call("userDataSync");
    public void dataManualRestore(string userid) => Obj.Call("dataManualRestore", Of(userid));
    public bool isAccountLoggedin() => Obj.CallBool("isAccountLoggedin");
    public string getUserId() => Obj.CallString("getUserId");
    public void goAddAccountSetting() => Obj.Call("goAddAccountSetting");
    public void goNetworkSetting() => Obj.Call("goNetworkSetting");
    public bool isSystemNotificationAvailable() => Obj.CallBool("isSystemNotificationAvailable");
    public bool getUserNotificationStatus() => Obj.CallBool("getUserNotificationStatus");
    public void enableNotification() => Obj.Call("enableNotification");
    // The native method is spelled this way; the name is the contract.
    public void disableNotificaton() => Obj.Call("disableNotificaton");
    public int getFreeSpace() => Obj.CallInt("getFreeSpace");
    public void openUrlInAPP(string url) => Obj.Call("openUrlInAPP", Of(url));
    public bool isDebug() => Obj.CallBool("isDebug");
    public void rateUsInApp() => Obj.Call("rateUsInApp");
    public void goNotificationSetting() => Obj.Call("goNotificationSetting");
    public void checkAppVersion() => Obj.Call("checkAppVersion");
    public void go2MarketDetail() => Obj.Call("go2MarketDetail");
    public void recordVexaException(string name, string message, string stackTrace)
        => Obj.Call("recordVexaException", Of(name), Of(message), Of(stackTrace));
    public bool isCN() => Obj.CallBool("isCN");
    public int getAppStoreCode() => Obj.CallInt("getAppStoreCode");
    public string getAppStoreName() => Obj.CallString("getAppStoreName");
    public string getPrivacyUrl() => Obj.CallString("getPrivacyUrl");
    public string getTermOfUseUrl() => Obj.CallString("getTermOfUseUrl");
    public string getContactUsUrl() => Obj.CallString("getContactUsUrl");
    public void selectImageFromAlbum() => Obj.Call("selectImageFromAlbum");
    public string getMainAppDynamicUrls() => Obj.CallString("getMainAppDynamicUrls");
    public void inAppMsgTriggerEvent(string eventName) => Obj.Call("inAppMsgTriggerEvent", Of(eventName));
    public string getCommonKeyValue() => Obj.CallString("getCommonKeyValue");
    public string getCommonKeyValueByIndex(int index) => Obj.CallString("getCommonKeyValueByIndex", Of(index));
    public string getCountryCode() => Obj.CallString("getCountryCode");
    public void startToCheckMicrophone() => Obj.Call("startToCheckMicrophone");
    public void stopCheckingMicrophone() => Obj.Call("stopCheckingMicrophone");

    /// <summary>
    /// Writes <paramref name="data"/> as a new picture under the native picture folder and tells the
    /// gallery about it. Returns the file path, or null when there is no data, no picture folder, a
    /// folder name that would leave the picture folder, or an I/O error. Native failures are not caught.
    /// </summary>
    public string? saveImageToAlbum(string? dir, byte[]? data)
    {
        // The folder is asked for before the data is checked, so the native call happens even when
        // data is null. An empty array is not null and goes on to make a file of zero bytes.
        var sd = getSdCardPath();
        if (data == null || string.IsNullOrEmpty(sd)) return null;
        dir ??= "";
        // This comes before CreateDirectory so that a refused name leaves no folder behind.
        if (!StaysInside(dir))
        {
            Log.Warning("QuelInternalAdapter>> saveImageToAlbum: folder name leaves the picture folder: " + dir);
            return null;
        }
        string file;
        try
        {
            var folder = sd + "/" + dir;
            // Makes missing parent folders as well, and does nothing when the folder already
            // exists.
            Directory.CreateDirectory(folder);
            // The invariant culture keeps the stamp in Gregorian digits whatever the device's
            // language. The time is on the 24-hour clock, so nine seconds past 14:07 ends the name
            // in 140709.
            file = WriteNew(folder, Now().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("QuelInternalAdapter>> saveImageToAlbum: " + e.Message);
            return null;
        }
        // Stands outside the try, after the file is closed: a native failure here reaches the
        // caller, and the picture stays on disk.
        refreshDCIM(file);
        return file;
    }

    // Two saves in one second would share a name; the later one gets a suffix instead of replacing the earlier picture.
    static string WriteNew(string folder, string stamp, byte[] data)
    {
        // Names run stamp.png, stamp_1.png, stamp_2.png and so on, until one is free. The loop
        // ends only by returning or throwing.
        for (int n = 0; ; n++)
        {
            var file = folder + "/" + stamp + (n == 0 ? "" : "_" + n.ToString(CultureInfo.InvariantCulture)) + ".png";
            FileStream stream;
            // CreateNew checks for the file and creates it in one step, so an existing picture is
            // never opened for writing. The filter retries only when the name is taken; other I/O
            // errors, such as a missing folder, go straight out. If stamp_1000.png is taken as
            // well, the exception passes to saveImageToAlbum, which returns null.
            try { stream = new FileStream(file, FileMode.CreateNew, FileAccess.Write); }
            catch (IOException) when (File.Exists(file) && n < 1000) { continue; }
            try
            {
                // The stream is closed before the catch block runs, so the delete does not meet a
                // file still held open here. An error while flushing on close is caught too.
                using (stream) stream.Write(data);
            }
            catch
            {
                // A half-written picture is worse than none.
                File.Delete(file);
                // Passes the first error on, so that saveImageToAlbum can log it and return null
                // for I/O errors.
                throw;
            }
            return file;
        }
    }

    /// <summary>
    /// Judges the text of the name alone, without touching the disk. An empty name passes and means
    /// the picture folder itself.
    /// </summary>
    static bool StaysInside(string dir)
    {
        // A rooted name such as /x is refused, and so is a colon anywhere, which covers drive
        // forms such as C:x.
        if (Path.IsPathRooted(dir) || dir.Contains(':')) return false;
        // Both slashes split the name on every platform, and whole parts are compared: a..b
        // passes, while a/../b is refused even though it would end up inside.
        return dir.Split('/', '\\').All(part => part != "..");
    }
}
