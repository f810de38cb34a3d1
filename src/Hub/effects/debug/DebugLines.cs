using System.Numerics;
using VexaEngine;

/// <summary>
/// Debugging aids drawn over the main camera's view after the cameras have rendered: lines and
/// quads in world space, given each frame while <see cref="Enabled"/> is on, forgotten after drawing.
/// </summary>
public static class DebugLines
{
    /// <summary>Line width in pixels of the main camera's view.</summary>
    const float WidthPixels = 2f;

    /// <summary>The setting: off unless turned on (by a developer, or VEXA_DEBUG_LINES=1 in the environment).</summary>
    public static bool Enabled { get; set; } = Environment.GetEnvironmentVariable("VEXA_DEBUG_LINES") == "1";

    static readonly List<(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color Color)> Pending = new();
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineHost, object> Hooked = new();
    static Material? material;

    /// <summary>Quads waiting for this frame's drawing.</summary>
    public static int PendingCount => Pending.Count;

    /// <summary>A line from a to b, drawn this frame as a thin band facing the main camera.</summary>
    public static void Line(Vector3 a, Vector3 b, Color color)
    {
        if (!Enabled || !Hook()) return;
        var camera = Camera.Main;
        var toEye = camera == null ? -Vector3.UnitZ : camera.Transform.Position - (a + b) * 0.5f;
        var side = Vector3.Cross(b - a, toEye);
        if (side == Vector3.Zero) side = Vector3.Cross(b - a, Vector3.UnitY);
        if (side == Vector3.Zero) side = Vector3.UnitX;
        side = Vector3.Normalize(side) * (WorldPerPixel(camera, toEye.Length()) * WidthPixels / 2);
        Pending.Add((a - side, a + side, b + side, b - side, color));
    }

    static float WorldPerPixel(Camera? camera, float distance)
    {
        if (camera == null || camera.PixelHeight <= 0) return 0.01f;
        float height = camera.Orthographic ? 2 * camera.OrthographicSize : 2 * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return height / camera.PixelHeight;
    }

    /// <summary>A flat quad through four corners in order, drawn this frame (both faces).</summary>
    public static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        if (!Enabled || !Hook()) return;
        Pending.Add((a, b, c, d, color));
    }

    /// <summary>Makes sure the running host draws the lines (components that draw some call it when made).</summary>
    public static void Prepare() => Hook();

    static bool Hook()
    {
        var host = EngineHost.Current;
        if (host == null) return false;
        if (Hooked.TryAdd(host, Hooked)) host.Systems.Add(FramePhase.CameraRendering, 1000, _ => Draw(), "debug lines");
        return true;
    }

    static void Draw()
    {
        if (Pending.Count == 0) return;
        var camera = Camera.Main;
        if (camera != null && Enabled)
        {
            material ??= new Material(Shader.Find(Shader.DefaultName)!) { Name = "debug lines" };
            material.SetFloat("_CullMode", 0);
            RenderTexture.Active = camera.Target;
            Render.PushViewProjection(camera.ViewProjection);
            ImmediateDraw.SetMaterial(material);
            ImmediateDraw.Begin(ImmediatePrimitive.Quads);
            foreach (var (a, b, c, d, color) in Pending)
            {
                ImmediateDraw.Color(color);
                ImmediateDraw.Vertex(a);
                ImmediateDraw.Vertex(b);
                ImmediateDraw.Vertex(c);
                ImmediateDraw.Vertex(d);
            }
            ImmediateDraw.End();
            Render.PopViewProjection();
            RenderTexture.Active = null;
        }
        Pending.Clear();
    }
}
