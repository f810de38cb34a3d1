using VexaEngine;
using static Hub.Platform.NativeType;

namespace Hub.Platform.Desktop;

/// <summary>The app's activity on the desktop: quitting asks the player to close its window.</summary>
internal sealed class DesktopActivity : DesktopService
{
    public const string ActivityClassName = "desktop.PlayerActivity";

    public DesktopActivity(Func<Action?> quit) : base(ActivityClassName)
    {
        OnVoid("quitGame", None, _ =>
        {
            var q = quit();
            if (q == null) Log.Warning("desktop native: quitGame with no window to close");
            else q();
        });
        OnVoid("setCanShowAd", Args(Bool), a => CanShowAd = a[0].AsBool());
    }

    public bool CanShowAd { get; private set; } = true;
}
