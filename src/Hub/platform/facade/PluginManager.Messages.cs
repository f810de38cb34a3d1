/*
 * Receives the native answers that are not about ads and hands them to the callbacks set on the
 * manager, or keeps them as flags. Each method takes the message text, and the callbacks are
 * called directly rather than through `Raise`, so an exception from one leaves the method.
 */
using VexaEngine;

public partial class PluginManager
{
    public void OnNetworkIsReady(string message)
    {
        // The field is emptied before the call, so the callback hears one answer only, and a new
        // one it registers while running is not wiped out.
        var cb = _OnNetworkSuccess;
        _OnNetworkSuccess = null;
        cb?.Invoke(message);
    }

    public void OnUserDataIsReady(string message)
    {
        // Taken out before the call for the same reason as the network callback.
        var cb = _OnUserSuccess;
        _OnUserSuccess = null;
        cb?.Invoke(message);
    }

    public void OnRestoreUserDataSuccessfully(string message) => OnRestoreUserSuccess?.Invoke(message);
    public void OnRestoreUserDataFailed(string message) => OnRestoreUserFail?.Invoke(message);

    public void MicrophoneStatusInfo(string message)
    {
        Log.Info("PluginManager>>MicrophoneStatusInfo: " + message);
        if (MicrophoneStatus.Read(nameof(MicrophoneStatusInfo), message) is not { } info) return;
        Log.Info("PluginManager>>info.volume: " + info.volume);
        // A status with an empty state is dropped and the check goes on.
        if (string.IsNullOrEmpty(info.state)) return;
        Log.Info("PluginManager>>info.state: " + info.state);
        switch (info.state)
        {
            case "OK": OnBlowing?.Invoke(info.volume); break;
            case "BLOWED": OnBlowSuccessfully?.Invoke(); break;
            // Any state other than the two above counts as a failure. The check is stopped before
            // the callback runs, so a handler may start a new one without having it stopped again.
            default:
                Log.Info("PluginManager>>info.error: " + info.error);
                StopCheckingMicrophone();
                OnBlowFailed?.Invoke(info.error);
                break;
        }
    }

    public void OnShareSuccessed(string message) => OnShareDidSuccessed?.Invoke();
    public void OnShareFailed(string message) => OnShareDidFailed?.Invoke();
    public void OnSaveImageSuccessed(string message) => OnImageSaveSuccessed?.Invoke();
    public void OnSaveImageFailed(string message) => OnImageSaveFailed?.Invoke();

    public void OnPickImageFinished(string message)
    {
        // An empty message means no picture was picked: only the texture callback is told, with
        // null.
        if (string.IsNullOrEmpty(message)) { OnPickTextureFromAlbum?.Invoke(null); return; }
        // A pick that cannot be read is a failed pick: the texture callback learns it, as for a bad file.
        if (PickImageFinished.Read(nameof(OnPickImageFinished), message) is not { } pick) { OnPickTextureFromAlbum?.Invoke(null); return; }
        // Doubled slashes are joined, so "/a//b.png" becomes "/a/b.png" for both the callback and
        // the file read.
        var path = pick.path.Replace("//", "/", StringComparison.Ordinal);
        OnPickImageFromAlbum?.Invoke(path);
        // Without a texture callback the file is neither read nor decoded.
        if (OnPickTextureFromAlbum == null) return;
        object? texture = null;
        // A listed read error leaves the texture null, as does a file that is no picture, so the
        // callback still gets its answer.
        try { texture = DecodeTexture(ContentFile.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            Log.Warning($"PluginManager: picked image {path} unreadable: {e.Message}");
        }
        OnPickTextureFromAlbum?.Invoke(texture);
    }

    public void onPermissionGranted(string requestCode) => OnPermissionAction?.Invoke(true, requestCode);
    public void onPermissionDenied(string requestCode) => OnPermissionAction?.Invoke(false, requestCode);

    /// <summary>
    /// Only the exact text "true" asks for an upgrade; "True" or "1" counts as no.
    /// </summary>
    public void OnNeedUpgradeVersion(string message) => OnUpgradeAction?.Invoke(message == "true");

    /// <summary>
    /// These messages are what changes the two flags behind `newsblastIsShow` and `isShowRate`;
    /// confirming and cancelling the news page both clear the first.
    /// </summary>
    public void NBViewDidShow(string message) => m_newsblastIsShow = true;
    public void NBViewDidNotShow(string message) => m_newsblastIsShow = false;
    public void NBViewDidClickCancel(string message) => m_newsblastIsShow = false;
    public void viewDidClickOK(string message) => m_newsblastIsShow = false;
    public void willShowStoreProductViewController(string message) => m_isShowRate = true;
    public void dismissedStoreProductViewController(string message) => m_isShowRate = false;
}
