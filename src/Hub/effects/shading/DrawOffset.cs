using System.Numerics;
using Hub.Toolkit.Input;
using VexaEngine;

/// <summary>
/// Paints a displacement field into a render texture where the finger drags over a 3D object (at the
/// texture coordinate the pointer ray hits), in the direction of the drag, and lets it relax back to
/// the neutral grey every frame.
/// </summary>
public class DrawOffset : Component
{
    /// <summary>The neutral offset a cleared texture holds.</summary>
    public static readonly Color Neutral = new(0.5f, 0.5f, 0.5f, 1);
    const float SamePointSquared = 9.9999994e-11f;

    public RenderTexture? drawRT;
    [NonSerialized] public RenderTexture? tempRT;
    public Shader? drawShader;
    public Shader? falloffShader;
    public float drawRadius = 0.2f;
    public float drawIntensity = 1f;
    /// <summary>How fast the offset relaxes: the share of the whole range per second (0: it stays).</summary>
    public float falloffSpeed;
    [NonSerialized] public Material? drawMat;
    [NonSerialized] public Material? falloffMat;
    [NonSerialized] Camera? _camera;
    [NonSerialized] public Vector2 _lastPos;
    [NonSerialized] public Vector3 _drawDir;
    // The texture made at start: drawing swaps it with the one assigned, so which field holds it varies.
    [NonSerialized] RenderTexture? made;

    protected override void OnFirstFrame()
    {
        _camera = Camera.Main;
        if (drawRT == null)
        {
            Log.Warning($"DrawOffset on '{Name}' has no render texture to draw into");
            return;
        }
        tempRT = made = new RenderTexture(drawRT.Width, drawRT.Height, drawRT.Depth, drawRT.Format, drawRT.HasMipmaps) { Name = drawRT.Name + " (drawing)" };
        var draw = EffectShaders.OrBuiltIn(drawShader, EffectShaders.OffsetDraw);
        var falloff = EffectShaders.OrBuiltIn(falloffShader, EffectShaders.OffsetFalloff);
        if (draw != null) drawMat = new Material(draw) { Name = "offset draw" };
        if (falloff != null) falloffMat = new Material(falloff) { Name = "offset falloff" };
        Clear();
    }

    // The texture made at start goes with the component; the assigned one is handed back in drawRT.
    protected override void OnDestroyed()
    {
        if (made == null) return;
        if (drawRT == made) (drawRT, tempRT) = (tempRT, drawRT);
        made.Dispose();
        made = tempRT = null;
    }

    /// <summary>Clears the offset texture to the neutral grey, colour and depth.</summary>
    public void Clear()
    {
        if (drawRT == null) return;
        var previous = RenderTexture.Active;
        RenderTexture.Active = drawRT;
        Render.Clear(Neutral);
        RenderTexture.Active = previous;
    }

    protected override void OnFrame()
    {
        if (drawRT == null || tempRT == null) return;
        PointerPoints.Primary(out var screen, out _, out bool up, out bool held);
        if (held && _camera != null && Physics3D.Raycast(_camera.RayThroughScreen(new Vector3(screen, 0))) is { } hit)
            Sample(hit.TextureCoord, Time.DeltaTime);
        if (up)
        {
            _lastPos = Vector2.Zero;
            _drawDir = Vector3.Zero;
        }
        if (falloffMat != null)
        {
            falloffMat.SetTexture("_SourceTex", drawRT);
            falloffMat.SetFloat("_Speed", falloffSpeed);
            Render.DrawFullScreen(falloffMat, tempRT);
            Render.CopyTexture(tempRT, drawRT);
        }
    }

    /// <summary>
    /// One drag sample at texture coordinate t: the same point again only moves the last position;
    /// otherwise the drag's direction (across the movement, its speed in units per second × 100) is
    /// added up and drawn there.
    /// </summary>
    public void Sample(Vector2 t, float dt)
    {
        if (Vector2.DistanceSquared(t, _lastPos) < SamePointSquared)
        {
            _lastPos = t;
            return;
        }
        var delta = t - _lastPos;
        float s = delta.Length() / MathF.Max(dt, 1e-6f) * 100;
        _drawDir += Vector3.Normalize(new Vector3(-s * delta.Y, -0.1f, s * delta.X));
        _lastPos = t;
        DrawAt(t.X, t.Y, drawRadius, _drawDir);
    }

    /// <summary>Draws the offset at texture coordinate (x, y) with radius r in direction dir; the drawn texture becomes drawRT.</summary>
    public void DrawAt(float x, float y, float r, Vector3 dir)
    {
        if (drawRT == null || tempRT == null || drawMat == null) return;
        drawMat.SetTexture("_SourceTex", drawRT);
        drawMat.SetVector("_Pos", new Vector4(x, y, r, 0));
        drawMat.SetVector("_Dirction", new Vector4(dir, 0));
        drawMat.SetFloat("_Intensity", drawIntensity);
        Render.DrawFullScreen(drawMat, tempRT);
        (drawRT, tempRT) = (tempRT, drawRT);
    }
}
