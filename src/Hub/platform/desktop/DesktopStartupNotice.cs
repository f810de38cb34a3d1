using System.Net.NetworkInformation;

namespace Hub.Platform.Desktop;

/// <summary>
/// The start-up notice. On a phone the native side answers it with the network check; here the
/// machine's network interfaces are looked at and the answer goes to the receiver the ad layer registered.
/// </summary>
internal sealed class DesktopStartupNotice : DesktopService
{
    public const string Available = "available";
    public const string Unavailable = "unavailable";

    public DesktopStartupNotice(DesktopAds ads, Func<bool> networkProbe) : base(AndroidHelper.VornSDKClassName)
    {
        OnVoid("vexaIsReady", None, _ =>
        {
            Receiver = ads.Receiver;
            Answer("OnNetworkIsReady", networkProbe() ? Available : Unavailable);
        });
    }

    public static bool MachineHasNetwork() => NetworkInterface.GetIsNetworkAvailable();
}
