/*
 * Moves the 3D camera and scales the background once, at creation, by the screen's height-to-width
 * ratio and the answers of HasNotch and IsAndroidTablet; a shape that matches no case keeps the
 * position and scale it already had.
 */
using System.Numerics;
using VexaEngine;

/// <summary>Fits a 3D page (background and camera) to the screen's shape when created.</summary>
public class LoadingArrangeContainer : Component
{
    public Transform? bg;
    public Transform? camera3d;

    protected override void OnCreated() => Arrange(Screen.Width, Screen.Height, AppPaths.PlatformKind);

    internal void Arrange(int width, int height, PlatformKind platform)
    {
        float r = (float)height / width;
        // The bounds are strict and take in a 4:3 portrait screen: 2048 / 1536 = 1.33 is squarish,
        // 1920 / 1080 = 1.78 is not.
        bool squarish = r > 1.3f && r < 1.4f;
        bool notch = HasNotch(width, height, platform);
        if (platform == PlatformKind.Android)
        {
            if (squarish || IsAndroidTablet(width, height, platform)) return;
            if (notch) Notched();
            return;
        }
        // Runs before the squarish case, whose camera position and scale replace these when both
        // hold.
        if (notch) Notched();
        if (squarish)
        {
            if (camera3d is not null) camera3d.LocalPosition = new Vector3(0, -0.012f, 0.53f);
            if (bg is not null) bg.LocalScale = new Vector3(0.92f);
        }
    }

    void Notched()
    {
        if (camera3d is not null) camera3d.LocalPosition = new Vector3(0, -0.02f, 0.72f);
        if (bg is not null) bg.LocalScale = Vector3.One;
    }

    internal static bool HasNotch(int width, int height, PlatformKind platform)
    {
        if (platform is PlatformKind.IPhone or PlatformKind.Editor)
            return new InternalSDKManagerScript().hasNotch();
        // Either orientation counts: 2400 / 1080 = 2.22 passes, exactly 2:1 does not.
        return (float)height / width > 2f || (float)width / height > 2f;
    }

    internal static bool IsAndroidTablet(int width, int height, PlatformKind platform) => platform switch
    {
        PlatformKind.Android => new InternalSDKManagerScript().isTablet(),
        PlatformKind.Editor => (width, height) is (1600, 2560) or (1200, 1920) or (1200, 2000),
        _ => false,
    };
}
