using System.Numerics;
using Hub.Painting;
using VexaEngine;
using VexaEngine.Lua;

namespace KivoPainter;

/// <summary>
/// Finger painting into a render texture shown on a flat quad of the 2D scene: a pen, a colour-cycling
/// pen, a tinted covering layer, or scribble (which reveals the source picture), each turned into an
/// eraser by the erase switch. Strokes are stamped brush images or solid disc-capped segments. The
/// painter owns its render texture, its two materials and the quad's mesh components.
/// </summary>
[LuaBind]
public class RenderTexturePainter : Component
{
    internal string m_SortingLayerName = "Default";
    internal int m_SortingOrder;
    /// <summary>At Init, take the canvas size from the source picture.</summary>
    [LuaMember] public bool useSourceTexSize = true;
    internal int m_canvasWidth = 512, m_canvasHeight = 512;
    internal Color m_canvasColor = new(1, 1, 1, 0);
    /// <summary>What the painter does (Scribble by default); read by `Init`.</summary>
    [LuaMember] public PaintType paintType = PaintType.Scribble;
    /// <summary>Solid segments instead of stamped brush images for <c>Drawing</c>.</summary>
    [LuaMember] public bool useVectorGraphic = true;
    /// <summary>The brush image stamped in stamp mode and by <c>ClickDraw</c>.</summary>
    [LuaMember] public Texture? penTex;
    internal Texture? m_sourceTex;
    internal Texture? m_maskTex;
    internal Shader? m_paintShader;
    internal Shader? m_scribbleShader;
    /// <summary>Face culling of both materials: 0 none, 1 front faces, 2 back faces.</summary>
    internal int m_cullMode = 2;
    internal Color m_penColor = new(1, 0, 0, 1);
    /// <summary>Stamp size = brush image size × this, in canvas pixels.</summary>
    [LuaMember] public float brushScale = 1;
    /// <summary>Stamp spacing as a fraction of the smaller stamp side.</summary>
    [LuaMember] public float drawLerpDamp = 0.02f;
    internal bool m_isEraser;
    /// <summary>The colour cycle of <c>DrawColorfulLine</c> (at least two colours).</summary>
    [LuaMember] public Color[]? paintColorful;
    /// <summary>Cycle steps per second.</summary>
    [LuaMember] public float colorChangeRate = 1;
    /// <summary>When true, `Init` runs on the first frame (false by default).</summary>
    [LuaMember] public bool isAutoInit;
    /// <summary>When true (the default), destroying the component runs `Dispose`.</summary>
    [LuaMember] public bool isAutoDestroy = true;
    /// <summary>At Init, start from the source picture instead of a cleared canvas.</summary>
    [LuaMember] public bool isShowSource;
    [NonSerialized] internal RenderTexture? m_rt;
    [NonSerialized] internal bool m_inited;
    [NonSerialized] internal Material? m_penMat, m_canvasMat;
    [NonSerialized] internal readonly PenStroke m_stroke = new();
    internal Rect m_uv = new(0, 0, 1, 1);
    [NonSerialized] readonly PaintReports reports = new();
    // The mesh components Dispose queued for destruction: a later Init makes new ones.
    [NonSerialized] MeshFilter? m_disposedFilter;
    [NonSerialized] MeshRenderer? m_disposedRenderer;

    /// <summary>The sorting layer the canvas quad draws in.</summary>
    [LuaMember] public string sortingLayerName
    {
        get => m_SortingLayerName;
        set { m_SortingLayerName = value; if (QuadRenderer is { } r) r.SortingLayerName = value; }
    }

    /// <summary>Draw order of the canvas quad within its sorting layer; higher draws on top.</summary>
    [LuaMember] public int sortingOrder
    {
        get => m_SortingOrder;
        set { m_SortingOrder = value; if (QuadRenderer is { } r) r.SortingOrder = value; }
    }

    /// <summary>The canvas the strokes go into; nil before `Init` and after `Dispose`.</summary>
    [LuaMember] public RenderTexture? renderTexture => m_rt;
    /// <summary>Whether `Init` has run (and `Dispose` has not since).</summary>
    [LuaMember] public bool isInited => m_inited;
    /// <summary>The material the pen draws with; nil before `Init`.</summary>
    [LuaMember] public Material? penMat => m_penMat;
    /// <summary>The material that shows the canvas on the quad; nil before `Init`.</summary>
    [LuaMember] public Material? canvasMat => m_canvasMat;

    /// <summary>The erase switch: any paint type becomes an eraser of what the canvas holds.</summary>
    [LuaMember] public bool isErase
    {
        get => m_isEraser;
        set
        {
            if (value == m_isEraser) return;
            m_isEraser = value;
            if (!m_inited || m_penMat == null) return;
            var pen = m_penMat;
            pen.SetFloat("_Cutoff", 0);
            if (IsLineType) pen.SetFloat("_FactorA", value ? 0 : 1);
            if (value) PaintBlend.Set(pen, 0, 10);
            else PaintBlend.Set(pen, 5, IsLineType ? 10 : paintType == PaintType.None ? 5 : 1);
        }
    }

    /// <summary>The pen's colour; it reaches the pen material when a line is drawn or a stamp clicked.</summary>
    [LuaMember] public Color penColor { get => m_penColor; set => m_penColor = value; }

    /// <summary>Tint of the canvas as shown (transparent white by default; line types start white at `Init`).</summary>
    [LuaMember] public Color canvasColor
    {
        get => m_canvasColor;
        set { m_canvasColor = value; m_canvasMat?.SetColor(Material.ColorProperty, value); }
    }

    /// <summary>Overall opacity of the canvas as shown, 0 to 1.</summary>
    [LuaMember] public float canvasAlpha
    {
        get => m_canvasColor.A;
        set { m_canvasColor.A = value; m_canvasMat?.SetFloat("_Alpha", value); }
    }

    /// <summary>The picture a scribble reveals (and, with `useSourceTexSize`, the canvas size).</summary>
    [LuaMember] public Texture? sourceTexture
    {
        get => m_sourceTex;
        set { m_sourceTex = value; m_canvasMat?.SetTexture("_SourceTex", value); }
    }

    /// <summary>A picture whose alpha limits where the canvas shows; nil shows it everywhere.</summary>
    [LuaMember] public Texture? maskTexture
    {
        get => m_maskTex;
        set { m_maskTex = value; m_canvasMat?.SetTexture("_MaskTex", value); }
    }

    /// <summary>Canvas width in pixels; values below 2 are ignored. An existing canvas is resized (the quad is not).</summary>
    [LuaMember] public int canvasWidth
    {
        get => m_canvasWidth;
        set { if (value < 2) return; m_canvasWidth = value; m_rt?.Resize(value, m_rt.Height); }
    }

    /// <summary>Canvas height in pixels (512 by default); values below 2 are ignored. An existing canvas is resized (the quad is not).</summary>
    [LuaMember] public int canvasHeight
    {
        get => m_canvasHeight;
        set { if (value < 2) return; m_canvasHeight = value; m_rt?.Resize(m_rt.Width, value); }
    }

    /// <summary>The shader of the pen and of non-scribble canvases; nil uses "Vexa/Paint". Read by `Init`.</summary>
    [LuaMember] public Shader? paintShader { get => m_paintShader; set => m_paintShader = value; }
    /// <summary>The shader of a scribble canvas; nil uses "Vexa/Scribble". Read by `Init`.</summary>
    [LuaMember] public Shader? scribbleShader { get => m_scribbleShader; set => m_scribbleShader = value; }

    bool IsLineType => paintType is PaintType.DrawLine or PaintType.DrawColorfulLine;

    MeshRenderer? QuadRenderer => IsDestroyed ? null : GetComponent<MeshRenderer>() is { } r && r != m_disposedRenderer ? r : null;

    protected override void OnFirstFrame()
    {
        if (isAutoInit) Init();
    }

    protected override void OnDestroyed()
    {
        if (isAutoDestroy) Dispose();
    }

    /// <summary>Builds the canvas, its materials and the quad; runs once until <c>Dispose</c>.</summary>
    [LuaMember] public void Init()
    {
        if (m_inited) return;
        m_inited = true;
        reports.Forget();
        if (useSourceTexSize && m_sourceTex != null)
        {
            m_canvasWidth = m_sourceTex.Width;
            m_canvasHeight = m_sourceTex.Height;
        }
        m_rt = new RenderTexture(m_canvasWidth, m_canvasHeight, 0, RenderTextureFormat.ARGB32) { Name = Name + " canvas", FilterMode = FilterMode.Trilinear, Flags = ObjectFlags.NotSaved };

        var paint = m_paintShader ?? Shader.Find(Shader.PaintName)!;
        if (IsLineType)
        {
            m_canvasColor = Color.White;
            m_canvasMat = CreateMat(paint, m_canvasColor, 1, 10, 1, 0);
            m_canvasMat.MainTex = m_rt;
        }
        else if (paintType == PaintType.Scribble)
        {
            m_canvasMat = CreateMat(m_scribbleShader ?? Shader.Find(Shader.ScribbleName)!, m_canvasColor, 5, 10, 1, 0.02f);
            m_canvasMat.SetTexture("_RenderTex", m_rt);
            m_canvasMat.SetTexture("_SourceTex", m_sourceTex);
        }
        else
        {
            m_canvasMat = CreateMat(paint, m_canvasColor, 5, 10, 1, 0.02f);
            m_canvasMat.MainTex = m_rt;
        }
        m_canvasMat.Name = Name + " canvas";
        m_canvasMat.Flags = ObjectFlags.NotSaved;
        BuildQuad(m_canvasMat);
        if (m_maskTex != null) m_canvasMat.SetTexture("_MaskTex", m_maskTex);

        if (m_isEraser)
        {
            m_penMat = CreateMat(paint, m_penColor, 0, 10, 1, 0.01f);
            m_canvasColor.A = 1;
        }
        else if (IsLineType) m_penMat = CreateMat(paint, m_penColor, 5, 10, m_penColor.A, 0);
        else if (paintType == PaintType.None) m_penMat = CreateMat(paint, m_penColor, 5, 10, 1, 0.01f);
        else
        {
            m_penMat = CreateMat(paint, m_penColor, 5, 1, 1, 0.01f);
            m_canvasColor.A = 0;
        }
        m_penMat.Name = Name + " pen";
        m_penMat.Flags = ObjectFlags.NotSaved;

        if (!isShowSource) ResetCanvas();
        else if (m_sourceTex != null) Render.CopyTexture(m_sourceTex, m_rt);
    }

    void BuildQuad(Material material)
    {
        var filter = GetComponent<MeshFilter>();
        if (filter == null || filter == m_disposedFilter) filter = SceneObject.AddComponent<MeshFilter>();
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null || renderer == m_disposedRenderer) renderer = SceneObject.AddComponent<MeshRenderer>();
        m_disposedFilter = null;
        m_disposedRenderer = null;
        filter.Mesh = PainterQuad.Build(m_canvasWidth, m_canvasHeight);
        renderer.Material = material;
        renderer.SortingLayerName = m_SortingLayerName;
        renderer.SortingOrder = m_SortingOrder;
    }

    /// <summary>
    /// One touch sample of a stroke (screen pixels; z is the distance from the camera, the main camera
    /// when none is given). The first sample of a stroke only sets its start.
    /// </summary>
    [LuaMember] public void Drawing(Vector3 screenPos, Camera? camera = null, bool drawOutside = false)
    {
        if (!Ready("Drawing")) return;
        if (!ToCanvas(screenPos, camera, out var p)) return;
        m_penColor = m_stroke.Begin(p, m_penColor, paintColorful, paintType == PaintType.DrawColorfulLine, colorChangeRate, reports, this);
        if (IsLineType) m_penMat!.Color = m_penColor;
        m_stroke.Draw(m_rt!, p, new StrokePen(m_penMat!, penTex, brushScale, drawLerpDamp, useVectorGraphic, m_penColor,
            drawOutside ? null : new Rect(0, 0, m_canvasWidth, m_canvasHeight)), reports, this);
    }

    /// <summary>Ends the stroke: the next sample starts a new one.</summary>
    [LuaMember] public void EndDraw() => m_stroke.End();

    /// <summary>
    /// One stamp of the pen image where the screen point falls on the canvas (nothing outside it).
    /// Missing arguments: the main camera, <c>penTex</c>, the pen material and the canvas.
    /// </summary>
    [LuaMember] public void ClickDraw(Vector3 screenPos, Camera? camera = null, Texture? pen = null, float penScale = 1, Material? drawMat = null, RenderTexture? rt = null)
    {
        if (!Ready("ClickDraw")) return;
        pen ??= penTex;
        drawMat ??= m_penMat!;
        rt ??= m_rt!;
        if (pen == null) { reports.Once(this, "brush", "ClickDraw needs a pen image, and there is none; nothing is drawn"); return; }
        if (!ToUv(screenPos, camera, out var uv) || !m_uv.Contains(uv)) return;
        float w = m_canvasWidth, h = m_canvasHeight;
        float pw = pen.Width * penScale, ph = pen.Height * penScale;
        var rect = new Rect(uv.X * w - pw / 2, h - uv.Y * h - ph / 2, pw, ph);
        if (!rect.Overlaps(new Rect(0, 0, w, h))) return;
        m_penMat!.Color = m_penColor;
        using (new PaintStrokes.CanvasScope(rt, w, h)) PaintStrokes.DrawImage(rect, pen, drawMat);
    }

    /// <summary>Clears the canvas to its starting state: the opaque canvas colour while erasing, transparent otherwise.</summary>
    [LuaMember] public void ResetCanvas()
    {
        if (m_rt == null) return;
        var c = m_canvasColor;
        PaintStrokes.Clear(m_rt, m_isEraser ? new Color(c.R, c.G, c.B, 1) : IsLineType ? Color.Clear : new Color(c.R, c.G, c.B, 0));
    }

    /// <summary>Clears the canvas to transparent black.</summary>
    [LuaMember] public void ClearCanvas()
    {
        if (m_rt != null) PaintStrokes.Clear(m_rt, Color.Clear);
    }

    /// <summary>Completes a reveal at once (scribble and covering layers only): the covering layer wiped, or the source copied in.</summary>
    [LuaMember] public void ShowScribbleComplete()
    {
        if (paintType is not (PaintType.None or PaintType.Scribble) || m_rt == null) return;
        if (m_isEraser) PaintStrokes.Clear(m_rt, new Color(m_canvasColor.R, m_canvasColor.G, m_canvasColor.B, 0));
        else if (m_sourceTex != null) Render.CopyTexture(m_sourceTex, m_rt);
    }

    /// <summary>A new material of the shader with blend factor codes, colour, opacity, cut-off and this painter's culling.</summary>
    [LuaMember] public Material CreateMat(Shader shader, Color c, int src, int dst, float alpha = 1, float cutoff = 0)
    {
        ArgumentNullException.ThrowIfNull(shader);
        var m = new Material(shader);
        PaintBlend.Set(m, src, dst);
        m.SetColor(Material.ColorProperty, c);
        m.SetFloat("_Cutoff", cutoff);
        m.SetFloat("_Alpha", alpha);
        m.SetFloat("_CullMode", m_cullMode);
        return m;
    }

    /// <summary>Releases the canvas, both materials and the quad's mesh components; <c>Init</c> may build them again.</summary>
    [LuaMember] public void Dispose()
    {
        m_inited = false;
        m_stroke.End();
        if (m_rt != null)
        {
            // Released without clearing it first: nothing can show a released canvas, and at shutdown
            // the device it was drawn on may be gone already.
            if (RenderTexture.Active == m_rt) RenderTexture.Active = null;
            m_rt.Release();
            m_rt = null;
        }
        if (!IsDestroyed)
        {
            if (GetComponent<MeshFilter>() is { } f && f != m_disposedFilter) { SceneObject.Destroy(f); m_disposedFilter = f; }
            if (GetComponent<MeshRenderer>() is { } r && r != m_disposedRenderer) { SceneObject.Destroy(r); m_disposedRenderer = r; }
        }
        m_canvasMat = null;
        m_penMat = null;
    }

    bool Ready(string what)
    {
        if (m_inited && m_rt != null && m_penMat != null) return true;
        reports.Once(this, "init", $"{what} before Init; nothing is drawn");
        return false;
    }

    bool ToUv(Vector3 screenPos, Camera? camera, out Vector2 uv)
    {
        uv = default;
        camera ??= Camera.Main;
        if (camera == null) { reports.Once(this, "camera", "there is no camera to turn screen points into canvas points; nothing is drawn"); return false; }
        var local = Transform.InverseTransformPoint(camera.ScreenToWorld(screenPos));
        uv = PainterQuad.LocalToUv(local, m_canvasWidth, m_canvasHeight);
        return true;
    }

    bool ToCanvas(Vector3 screenPos, Camera? camera, out Vector3 p)
    {
        p = default;
        if (!ToUv(screenPos, camera, out var uv)) return false;
        p = PaintStrokes.CanvasPoint(uv, m_canvasWidth, m_canvasHeight);
        return true;
    }
}
