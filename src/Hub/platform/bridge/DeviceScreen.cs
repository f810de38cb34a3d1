namespace Hub.Platform;

/// <summary>The screen size in pixels as the platform code sees it; (0, 0) until the engine's screen is plugged in.</summary>
public static class DeviceScreen
{
    public static Func<(int Width, int Height)> Size { get; set; } = () => (0, 0);
}
