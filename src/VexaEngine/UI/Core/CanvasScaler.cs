using System.Numerics;

namespace VexaEngine;

/// <summary>Sets the scale factor of the root canvas on its object, once per UI layout pass.</summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode UIScaleMode { get; set; } = ScaleMode.ConstantPixelSize;
    /// <summary>Used with constant pixel size.</summary>
    public float ScaleFactor { get; set; } = 1;
    public Vector2 ReferenceResolution { get; set; } = new(800, 600);
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height, between blends the two logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }
    /// <summary>Used with constant physical size: the dpi at which one UI pixel is one screen pixel.</summary>
    public float DefaultDpi { get; set; } = 96;
    public float ReferencePixelsPerUnit { get; set; } = 100;

    /// <summary>The factor for a screen of this size.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        switch (UIScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
                var r = ReferenceResolution;
                if (!(r.X > 0) || !(r.Y > 0)) return 1;
                float w = screen.X / r.X, h = screen.Y / r.Y;
                return MatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(w, h),
                    ScreenMatchMode.Shrink => MathF.Max(w, h),
                    _ => MathF.Pow(2, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(MatchWidthOrHeight, 0, 1))),
                };
            case ScaleMode.ConstantPhysicalSize:
                return Screen.Dpi > 0 && DefaultDpi > 0 ? Screen.Dpi / DefaultDpi : 1;
            default:
                return ScaleFactor > 0 ? ScaleFactor : 1;
        }
    }

    internal void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.IsRootCanvas || canvas.RenderMode == CanvasRenderMode.World) return;
        canvas.ScaleFactor = ComputeScaleFactor(new Vector2(Screen.Width, Screen.Height));
    }

    protected internal override void OnEnabled() => Apply();
}
