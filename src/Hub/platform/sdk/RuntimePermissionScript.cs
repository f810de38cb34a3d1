using VexaEngine.Lua;
using Hub.Platform;

/// <summary>Runtime permission requests; answers come as onPermissionGranted / onPermissionDenied with the request code.</summary>
[LuaBind]
public class RuntimePermissionScript
{
    static RuntimePermissionScript? instance;

    [LuaMember]
    public static RuntimePermissionScript getInstance() => instance ??= new RuntimePermissionScript();

    static bool OnDevice => NativeBridge.IsAttached;
    static QuelPermissionAdapter Native => QuelPermissionAdapter.Instance;

    [LuaMember]
    public void setGameObjectName(string name) { if (OnDevice) Native.setGameObjectName(name); }

    [LuaMember]
    public void requestRuntimePermissions(int requestCode, PERMISSION permission)
    {
        if (OnDevice) Native.requestRuntimePermissionsForVexa3D(requestCode, (long)permission);
    }
}
