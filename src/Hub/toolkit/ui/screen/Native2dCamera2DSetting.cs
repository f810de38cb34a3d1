using VexaEngine;

namespace KivoSprite;

/// <summary>
/// Sizes the orthographic camera on its object (else the main one) when created so that the
/// design width spans the screen exactly; the visible height follows the screen's shape.
/// </summary>
public class Native2dCamera2DSetting : Component
{
    public enum FixType { FixWidth = 0, FixHeight = 1 }

    public int designWidth, designHeight;
    /// <summary>Only FixWidth changes the camera.</summary>
    public FixType fixType = FixType.FixWidth;

    protected override void OnCreated()
    {
        if (fixType != FixType.FixWidth) return;
        var camera = GetComponent<Camera>() ?? Camera.Main;
        if (camera == null || designWidth <= 0 || designHeight <= 0 || Screen.Width <= 0 || Screen.Height <= 0) return;
        camera.OrthographicSize = OrthographicSizeFor(designWidth, designHeight, Screen.Width, Screen.Height);
    }

    /// <summary>Half the design width over the screen's aspect, in world units of 100 pixels.</summary>
    public static float OrthographicSizeFor(int designWidth, int designHeight, int screenWidth, int screenHeight)
        => (float)designWidth / designHeight / ((float)screenWidth / screenHeight) * designHeight * 0.005f;
}
