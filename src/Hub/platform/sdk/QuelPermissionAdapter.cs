/*
 * Passes permission requests from RuntimePermissionScript to the native permission object, after
 * that script has found a native layer attached.
 */
using Hub.Platform;
using static Hub.Platform.NativeValue;

/// <summary>The native runtime-permission helper.</summary>
public sealed class QuelPermissionAdapter
{
    static QuelPermissionAdapter? instance;

    public static QuelPermissionAdapter Instance => instance ??= new QuelPermissionAdapter();

    static NativeObject Obj => AndroidHelper.PermissonManagerJavaObj;

    public void setGameObjectName(string name) => Obj.Call("setGameObjectName", Of(name));

    /// <summary>
    /// The permissions are the bits of PERMISSION added together: camera (4) with microphone (256)
    /// is sent as 260.
    /// </summary>
    public void requestRuntimePermissionsForVexa3D(int requestCode, long permissions)
        => Obj.Call("requestRuntimePermissionsForVexa3D", Of(requestCode), Of(permissions));
}
