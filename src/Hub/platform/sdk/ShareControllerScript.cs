using VexaEngine.Lua;
using Hub.Platform;

/// <summary>Sharing and saving pictures, through the internal services.</summary>
[LuaBind]
public class ShareControllerScript
{
    public string? gameObjectName;

    static bool OnDevice => NativeBridge.IsAttached;
    static QuelInternalAdapter Native => QuelInternalAdapter.Instance;

    /// <summary>Names the object that receives the share answers (and the save reports) as named messages.</summary>
    [LuaMember]
    public void SetGameObjectNameForShare(string gameObjectName)
    {
        this.gameObjectName = gameObjectName;
        if (OnDevice) Native.setGameObjectName(gameObjectName);
    }

    /// <summary>Opens the native share sheet with the message and picture file.</summary>
    [LuaMember]
    public void ShareToAll(string message, string imagePath) { if (OnDevice) Native.sendEmailAndFilePic("", message, imagePath); }
    /// <summary>Opens the native share sheet with the message and picture file, as `ShareToAll`.</summary>
    [LuaMember]
    public void ShareToFacebook(string message, string imagePath) { if (OnDevice) Native.sendEmailAndFilePic("", message, imagePath); }
    /// <summary>Opens the native share sheet with the message and picture file, as `ShareToAll`.</summary>
    [LuaMember]
    public void ShareToTwitter(string message, string imagePath) { if (OnDevice) Native.sendEmailAndFilePic("", message, imagePath); }

    /// <summary>Opens the native share sheet with the subject, message and picture file.</summary>
    [LuaMember]
    public void ShareToEmail(string subject, string message, string imagePath)
    {
        if (OnDevice) Native.sendEmailAndFilePic(subject, message, imagePath);
    }

    /// <summary>Saves the picture under folder <paramref name="path"/>, tells the receiver, returns the file path or null.</summary>
    [LuaMember]
    public string? SaveImage(string path, byte[]? imageBytes, int length)
    {
        if (!OnDevice) return null;
        var saved = Native.saveImageToAlbum(path, imageBytes);
        if (!string.IsNullOrEmpty(gameObjectName))
        {
            if (saved == null) NativeMessages.Send(gameObjectName, "OnSaveImageFailed", "saved failed");
            else NativeMessages.Send(gameObjectName, "OnSaveImageSuccessed", "saved successfully");
        }
        return saved;
    }
}
