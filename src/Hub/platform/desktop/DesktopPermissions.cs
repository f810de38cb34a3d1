using static Hub.Platform.NativeType;

namespace Hub.Platform.Desktop;

/// <summary>A desktop has no runtime permissions to ask for, so every request is granted.</summary>
internal sealed class DesktopPermissions : DesktopService
{
    public DesktopPermissions() : base(AndroidHelper.PermissionClassName)
    {
        OnVoid("setGameObjectName", Args(Str), a => Receiver = a[0].AsString());
        OnVoid("requestRuntimePermissionsForVexa3D", Args(Int, Long),
            a => Answer("onPermissionGranted", a[0].AsInt().ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}
