using VexaEngine.Lua;
using Hub.Platform;

/// <summary>Runtime permission requests; answers come as onPermissionGranted / onPermissionDenied with the request code.</summary>
[LuaBind]
public class RuntimePermissionScript
{
    static RuntimePermissionScript? instance;

    /// <summary>The one permission service, made on first use.</summary>
    [LuaMember]
    public static RuntimePermissionScript getInstance() => instance ??= new RuntimePermissionScript();

    static bool OnDevice => NativeBridge.IsAttached;
    static QuelPermissionAdapter Native => QuelPermissionAdapter.Instance;

    /// <summary>Names the object that receives the permission answers as named messages.</summary>
    [LuaMember]
    public void setGameObjectName(string name) { if (OnDevice) Native.setGameObjectName(name); }

    /// <summary>Asks for the permissions of this set; the answer comes back with the request code.</summary>
    [LuaMember]
    public void requestRuntimePermissions(int requestCode, PERMISSION permission)
    {
        if (OnDevice) Native.requestRuntimePermissionsForVexa3D(requestCode, (long)permission);
    }
}
