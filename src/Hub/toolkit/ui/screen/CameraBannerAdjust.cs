using System.Numerics;
using VexaEngine;

/// <summary>
/// Squeezes its camera's picture into the part of the screen above a showing banner ad, easing
/// there and back, and paints the strip under it black (the strip takes the touches on it). Works
/// on phones, or anywhere with <see cref="debug"/> set.
/// </summary>
public class CameraBannerAdjust : Component
{
    /// <summary>A notch pushes a bottom banner up by this many pixels.</summary>
    public const float NotchPixels = 34;

    public bool debug;
    public Camera? m_Camera;
    /// <summary>The fraction of the screen height the picture may use.</summary>
    public float m_HeightScale = 1;
    /// <summary>The fraction used now, easing toward <see cref="m_HeightScale"/>.</summary>
    public float m_CurrHeightScale = 1;
    public float m_OffsetY;

    public static UIRect? _Bottom;
    public static readonly List<CameraBannerAdjust> _instances = new();

    public Camera? cam => m_Camera;

    protected override void OnFirstFrame()
    {
        var platform = AppPaths.PlatformKind;
        if (platform is not (PlatformKind.Android or PlatformKind.IPhone) && !debug) return;
        m_Camera = GetComponent<Camera>();
        _instances.Add(this);
    }

    protected override void OnFrame()
    {
        if (m_Camera == null) return;
        m_HeightScale = Target(m_HeightScale);
        if (m_CurrHeightScale != m_HeightScale)
        {
            m_CurrHeightScale += (m_HeightScale - m_CurrHeightScale) * MathF.Min(1, Time.DeltaTime * 3);
            ApplyMatrix();
        }
    }

    /// <summary>The fraction of the screen the picture may use: under 1 while the banner shows.</summary>
    static float Target(float current)
    {
        if (!PluginManager.IsInited || !PluginManager.Instance.CheckAdIsShowed(AdType.AdTypeBannerAds)) return 1;
        if (current < 1) return current;
        var size = PluginManager.Instance.adsPlugin.GetBannerSize();
        bool notch = PluginManager.Instance.internalSDk.hasNotch();
        return BannerFraction(size.Y, notch, Screen.Height);
    }

    /// <summary>1 − banner height over screen height; a notch adds <see cref="NotchPixels"/>; no banner, no reduction.</summary>
    public static float BannerFraction(float bannerHeight, bool notch, int screenHeight)
    {
        if (bannerHeight <= 0 || screenHeight <= 0) return 1;
        float b = bannerHeight + (notch ? NotchPixels : 0);
        return 1 - b / screenHeight;
    }

    /// <summary>Draws the picture into the top fraction of the screen and sizes the black strip under it.</summary>
    public void ApplyMatrix()
    {
        if (m_Camera == null) return;
        m_Camera.ResetProjection();
        m_OffsetY = 1 - m_CurrHeightScale;
        var p = m_Camera.ProjectionMatrix;
        Matrices.Set(ref p, 1, 1, Matrices.Get(p, 1, 1) * m_CurrHeightScale);
        Matrices.Set(ref p, 1, 3, Matrices.Get(p, 1, 3) + m_OffsetY);
        m_Camera.ProjectionMatrix = p;
        var strip = Strip();
        strip.SizeDelta = new Vector2(0, m_OffsetY * Screen.Height);
    }

    /// <summary>Shows the strip and puts every registered camera's squeeze back.</summary>
    public static void Enable()
    {
        StripCanvas().SetActive(true);
        foreach (var a in Live())
        {
            if (a.m_Camera == null) continue;
            a.Enabled = true;
            a.ApplyMatrix();
        }
    }

    /// <summary>Gives every registered camera its full screen back and hides the strip.</summary>
    public static void Disable()
    {
        foreach (var a in Live())
        {
            if (a.m_Camera == null) continue;
            a.Enabled = false;
            a.m_Camera.ResetProjection();
        }
        StripCanvas().SetActive(false);
    }

    static List<CameraBannerAdjust> Live()
    {
        _instances.RemoveAll(a => a == null);
        return _instances.ToList();
    }

    protected override void OnDestroyed()
    {
        _instances.Remove(this);
        _instances.RemoveAll(a => a == null);
    }

    static SceneObject StripCanvas() => Strip().Parent!.SceneObject;

    /// <summary>The black strip at the bottom of the screen, made once (again only after its object was destroyed).</summary>
    static UIRect Strip()
    {
        if (_Bottom != null) return _Bottom;
        var root = new SceneObject("__BottomCanvas__", typeof(UIRect)) { Flags = ObjectFlags.Hidden, KeepAcrossLoads = true };
        root.Transform.LocalPosition = Vector3.Zero;
        root.Transform.LocalScale = Vector3.One;
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Overlay;
        canvas.SortingOrder = 9999;
        if (root.GetComponent<GraphicRayCaster>() == null) root.AddComponent<GraphicRayCaster>();
        var img = new SceneObject("__Img__", typeof(UIRect));
        var r = (UIRect)img.Transform;
        r.SetParent(root.Transform, false);
        r.AnchorMin = new Vector2(0, 0);
        r.AnchorMax = new Vector2(1, 0);
        r.Pivot = new Vector2(0.5f, 0);
        r.AnchoredPosition = Vector2.Zero;
        r.OffsetMin = Vector2.Zero;
        img.AddComponent<Image>().Color = Color.Black;
        return _Bottom = r;
    }
}
