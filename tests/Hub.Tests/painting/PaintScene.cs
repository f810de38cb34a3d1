using System.Numerics;
using VexaEngine;

namespace Hub.Tests.Painting;

/// <summary>
/// A headless host with an orthographic main camera that shows one screen pixel per canvas pixel: a
/// painter at the origin with a canvas the screen's size maps canvas (x, y) (origin top left, y down)
/// to screen (x, height − y). Made inside <see cref="VexaEngine.Tests.Rendering.RenderThread.Run"/> for pixel tests.
/// </summary>
public sealed class PaintScene : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Camera Camera;
    public readonly LogCapture Logs;
    readonly Action<LogEntry>? sink;
    public int Width { get; }
    public int Height { get; }

    public PaintScene(int width = 128, int height = 128)
    {
        sink = Log.Sink;
        Log.Sink = null;
        Logs = Log.Capture();
        Host = new HeadlessHost { FrameDelta = 0.25f };
        Width = width; Height = height;
        VexaEngine.Screen.SetSize(width, height);
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0, 0, -10);
        Camera = eye.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = height / 200f;
        Camera.ClearMode = CameraClearMode.Color;
        Camera.BackgroundColor = Color.Black;
    }

    /// <summary>The screen point over canvas pixel (x, y) of a canvas the screen's size at the origin.</summary>
    public Vector3 Screen(float x, float y) => new(x, Height - y, 10);

    /// <summary>Canvas pixel (x, y), origin top left, of a render texture's read-back (bottom-up rows).</summary>
    public static Color32 At(Color32[] pixels, int width, int x, int y) => pixels[(pixels.Length / width - 1 - y) * width + x];

    public static Color32 At(RenderTexture rt, int x, int y) => At(rt.ReadPixels(), rt.Width, x, y);

    /// <summary>A picture of one colour, point-sampled.</summary>
    public static Texture2D Solid(int width, int height, Color32 color)
    {
        var px = new Color32[width * height];
        Array.Fill(px, color);
        var t = Texture2D.FromPixels(width, height, px);
        t.FilterMode = FilterMode.Point;
        return t;
    }

    /// <summary>An opaque white disc on transparent, edge pixels cut hard.</summary>
    public static Texture2D Disc(int size)
    {
        var px = new Color32[size * size];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) <= r ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0);
        var t = Texture2D.FromPixels(size, size, px);
        t.FilterMode = FilterMode.Point;
        return t;
    }

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        Log.Sink = sink;
    }
}
