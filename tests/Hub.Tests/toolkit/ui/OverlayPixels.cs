using System.Numerics;
using VexaEngine;
using VexaEngine.Tests.Rendering;

namespace Hub.Tests.Toolkit.UI;

/// <summary>An overlay canvas on the test window: build it, draw it on black, read it back by fractions of the window (0, 0 at the bottom left).</summary>
internal static class OverlayPixels
{
    public static void Check(Action<Canvas> build, Action<Func<float, float, Color32>> check) => RenderThread.Run(() =>
    {
        using var host = new HeadlessHost();
        var window = RaylibWindow.Current!;
        Screen.SetSize(window.Width, window.Height);
        UIDrawing.Drawer = new UIRenderDrawer();
        try
        {
            build(new SceneObject("canvas", typeof(UIRect)).AddComponent<Canvas>());
            for (int i = 0; i < 2; i++)
            {
                Render.Clear(Color.Black);
                host.RunFrames(1);
            }
            var px = window.ReadPixels(out int w, out int h);
            check((x, y) => px[Math.Min(h - 1, (int)(y * h)) * w + Math.Min(w - 1, (int)(x * w))]);
        }
        finally { UIDrawing.Drawer = null; }
    });

    /// <summary>An image stretched over the whole canvas.</summary>
    public static Image FullImage(Canvas canvas) => Stretched<Image>(canvas);

    public static T Stretched<T>(Canvas canvas) where T : Component
    {
        var o = new SceneObject(typeof(T).Name, typeof(UIRect));
        var r = (UIRect)o.Transform;
        r.SetParent(canvas.Rect, false);
        r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.SizeDelta = Vector2.Zero;
        return o.AddComponent<T>();
    }
}
