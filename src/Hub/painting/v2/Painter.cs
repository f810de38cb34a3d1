using System.Numerics;
using Hub.Painting;
using VexaEngine;
using VexaEngine.Lua;

namespace KivoPainterV2;

/// <summary>
/// The second-generation painter: strokes as the render-texture painter lays them, with assigned
/// pen and canvas materials, on a 2D quad, on a UI image, or on mesh colliders hit by a ray (through
/// their texture coordinates). <c>ScribbleOverlay</c> keeps the reveal in a second layer.
/// </summary>
[LuaBind]
public class Painter : Component
{
    /// <summary>What the painter does (Scribble by default); read by `Init`.</summary>
    [LuaMember] public PaintType paintType = PaintType.Scribble;
    /// <summary>Solid segments instead of stamped brush images for <c>Drawing</c>.</summary>
    [LuaMember] public bool useVectorGraphic = true;
    internal bool m_renderTexMipmap;
    internal Texture? m_sourceTex;
    internal int m_renderTexWidth = 256, m_renderTexHeight = 256;
    internal Color m_penColor = Color.White;
    /// <summary>Stamp size = brush image (the pen material's main texture) size × this, in canvas pixels.</summary>
    [LuaMember] public float brushScale = 1;
    /// <summary>Stamp spacing as a fraction of the smaller stamp side.</summary>
    [LuaMember] public float drawLerpDamp = 0.02f;
    internal bool m_isEraser;
    /// <summary>The painter is a UI image: its raw image shows the canvas.</summary>
    internal bool m_isUGUI;
    /// <summary>The colour cycle of <c>DrawColorfulLine</c> (at least two colours).</summary>
    [LuaMember] public Color[]? paintColorful;
    /// <summary>Cycle steps per second.</summary>
    [LuaMember] public float colorChangeRate = 1;
    /// <summary>When true, `Init` runs on the first frame (false by default).</summary>
    [LuaMember] public bool isAutoInit;
    /// <summary>Kept for scripts that set it; render textures live as long as the component.</summary>
    [LuaMember] public bool isAutoDestroy = true;
    /// <summary>At Init, start from the source picture instead of a cleared canvas.</summary>
    [LuaMember] public bool isShowSource;
    /// <summary>Draws strokes; its main texture is the brush image.</summary>
    [LuaMember] public Material? penMat;
    /// <summary>Shows the canvas.</summary>
    [LuaMember] public Material? canvasMat;
    /// <summary>Shows the second layer of <c>ScribbleOverlay</c>.</summary>
    [LuaMember] public Material? canvasMat2;
    [NonSerialized] internal RenderTexture? m_rt, m_rt2;
    [NonSerialized] internal bool m_inited;
    [NonSerialized] internal readonly PenStroke m_stroke = new();
    internal Rect m_uv = new(0, 0, 1, 1);
    internal Color m_canvasColor = new(1, 1, 1, 0);
    /// <summary>When set, strokes land where a camera ray hits one of these colliders.</summary>
    internal MeshCollider[]? m_colliders;
    [NonSerialized] readonly PaintReports reports = new();

    /// <summary>The picture to reveal: "_SourceTex" of the second canvas material, else of the first.</summary>
    [LuaMember] public Texture? sourceTex
    {
        get => m_sourceTex;
        set
        {
            m_sourceTex = value;
            if (canvasMat2 != null) canvasMat2.SetTexture("_SourceTex", value);
            else canvasMat?.SetTexture("_SourceTex", value);
        }
    }

    /// <summary>Width in pixels of the canvases `Init` makes (256 by default).</summary>
    [LuaMember] public int renderTexWidth => m_renderTexWidth;
    /// <summary>Height in pixels of the canvases `Init` makes (256 by default).</summary>
    [LuaMember] public int renderTexHeight => m_renderTexHeight;
    /// <summary>Whether `Init` has run.</summary>
    [LuaMember] public bool isInited => m_inited;

    /// <summary>The canvas the strokes go into; setting it also hands it to the canvas material as "_RenderTex". `Init` makes one when none is set.</summary>
    [LuaMember] public RenderTexture? renderTexture
    {
        get => m_rt;
        set { m_rt = value; canvasMat?.SetTexture("_RenderTex", value); }
    }

    /// <summary>The second layer of ScribbleOverlay; setting it also hands it to the second canvas material as "_RenderTex".</summary>
    [LuaMember] public RenderTexture? renderTexture2
    {
        get => m_rt2;
        set { m_rt2 = value; canvasMat2?.SetTexture("_RenderTex", value); }
    }

    /// <summary>The pen's colour (white by default); a colour-cycling pen changes it as it draws.</summary>
    [LuaMember] public Color penColor { get => m_penColor; set => m_penColor = value; }

    /// <summary>The erase switch: any paint type becomes an eraser of what the canvas holds.</summary>
    [LuaMember] public bool isErase
    {
        get => m_isEraser;
        set
        {
            if (value == m_isEraser) return;
            m_isEraser = value;
            if (!m_inited || penMat == null) return;
            penMat.SetFloat("_Cutoff", 0);
            if (IsLineType) penMat.SetFloat("_FactorA", value ? 0 : 1);
            if (value) PaintBlend.Set(penMat, 0, 10);
            else PaintBlend.Set(penMat, 5, IsLineType ? 10 : paintType == PaintType.None ? 5 : 1);
        }
    }

    bool IsLineType => paintType is PaintType.DrawLine or PaintType.DrawColorfulLine;

    protected override void OnFirstFrame()
    {
        if (isAutoInit) Init();
    }

    /// <summary>Builds the render textures and sets up the assigned materials; runs once.</summary>
    [LuaMember] public void Init()
    {
        if (m_inited) return;
        if (penMat == null || canvasMat == null)
        {
            Log.Error("Pen And CanvasMat is Null.");
            return;
        }
        if (paintType == PaintType.ScribbleOverlay && canvasMat2 == null)
        {
            // Left uninitialised, so a later Init (with the material assigned) builds the layers.
            Log.Error("canvasMat2 is Null.");
            return;
        }
        m_inited = true;
        reports.Forget();
        if (canvasMat.HasProperty(Material.ColorProperty)) m_canvasColor = canvasMat.Color;
        if (paintType == PaintType.ScribbleOverlay)
        {
            m_rt ??= NewTexture("canvas");
            canvasMat.MainTex = m_rt;
            if (m_rt2 == null)
            {
                m_rt2 = NewTexture("reveal");
                PaintStrokes.Clear(m_rt2, Color.Clear);
            }
            canvasMat2!.SetTexture("_SourceTex", m_sourceTex);
            canvasMat2.SetTexture("_RenderTex", m_rt2);
            PaintBlend.Set(penMat, 5, 10);
            PaintBlend.Set(canvasMat2, 1, 0);
        }
        else
        {
            m_rt ??= NewTexture("canvas");
            if (paintType == PaintType.Scribble)
            {
                canvasMat.SetTexture("_SourceTex", m_sourceTex);
                canvasMat.SetTexture("_RenderTex", m_rt);
            }
            else canvasMat.MainTex = m_rt;
            isErase = !m_isEraser;
            isErase = !m_isEraser;
        }
        if (m_isUGUI) ShowOnImage();
        if (isShowSource) { if (m_sourceTex != null) Render.CopyTexture(m_sourceTex, m_rt); }
        else ResetCanvas();
    }

    RenderTexture NewTexture(string what)
        => new(m_renderTexWidth, m_renderTexHeight, 0, RenderTextureFormat.ARGB32, m_renderTexMipmap) { Name = $"{Name} {what}", FilterMode = FilterMode.Bilinear, Flags = ObjectFlags.NotSaved };

    // The raw image shows the canvas; one with no material of its own shows it through the canvas material.
    void ShowOnImage()
    {
        var image = GetComponent<RawImage>();
        if (image == null)
        {
            reports.Once(this, "image", "the painter is a UI image, but its object has no raw image to show the canvas");
            return;
        }
        image.Texture = m_rt;
        image.Material ??= canvasMat;
    }

    /// <summary>Copies a picture (scaled) into the canvas.</summary>
    [LuaMember] public void ShowTexture(Texture texture)
    {
        if (m_rt != null && texture != null) Render.CopyTexture(texture, m_rt);
    }

    /// <summary>
    /// One stroke sample, at a screen position (through the camera, or the colliders' texture
    /// coordinates), or at a local point of the painter when <paramref name="posIsUV"/> is set; drawn into
    /// <paramref name="rt"/>. The first sample of a stroke only sets its start.
    /// </summary>
    [LuaMember] public void Drawing(Vector3 screenPosOrUV, Camera camera, RenderTexture rt, bool drawOutside = false, bool posIsUV = false)
    {
        if (!m_inited) { reports.Once(this, "init", "Drawing before Init; nothing is drawn"); return; }
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(rt);
        if (!SurfacePoint(screenPosOrUV, camera, posIsUV, out var uv)) return;
        float w = m_renderTexWidth, h = m_renderTexHeight;
        var p = PaintStrokes.CanvasPoint(uv, w, h);
        m_penColor = m_stroke.Begin(p, m_penColor, paintColorful, paintType == PaintType.DrawColorfulLine, colorChangeRate, reports, this);
        if (IsLineType) penMat!.Color = m_penColor;
        m_stroke.Draw(rt, p, new StrokePen(penMat!, penMat!.MainTex, brushScale, drawLerpDamp, useVectorGraphic, m_penColor,
            drawOutside ? null : new Rect(0, 0, w, h)), reports, this);
    }

    /// <summary>Ends the stroke: the next sample starts a new one.</summary>
    [LuaMember] public void EndDraw() => m_stroke.End();

    /// <summary>
    /// One stamp of the pen image where the point falls on the canvas. Missing arguments: the main
    /// camera, the pen material's main texture, the pen material and the canvas.
    /// </summary>
    [LuaMember] public void ClickDraw(Vector3 screenPosOrUV, Camera? camera = null, Texture? pen = null, float penScale = 1, Material? drawMat = null, RenderTexture? rt = null, bool posIsUV = false)
    {
        camera ??= Camera.Main;
        pen ??= penMat?.MainTex;
        drawMat ??= penMat;
        rt ??= m_rt;
        if (pen == null || drawMat == null || rt == null)
        {
            reports.Once(this, "click", "ClickDraw needs a pen image, a material and a render texture; nothing is drawn");
            return;
        }
        if (camera == null && (!posIsUV || m_colliders is { Length: > 0 }))
        {
            reports.Once(this, "camera", "there is no camera to turn screen points into canvas points; nothing is drawn");
            return;
        }
        if (!SurfacePoint(screenPosOrUV, camera!, posIsUV, out var uv) || !m_uv.Contains(uv)) return;
        penMat?.SetColor(Material.ColorProperty, m_penColor);
        PaintStrokes.StampAtUv(rt, uv, pen, penScale, drawMat);
    }

    /// <summary>Draws the whole of one render texture into another through a material (the pen material when none is given).</summary>
    [LuaMember] public void DrawRT2OtherRT(RenderTexture rt, RenderTexture otherRt, Material? drawMat = null) => PaintStrokes.DrawWhole(rt, otherRt, drawMat ?? penMat);

    /// <summary>Clears a canvas (the first when none is given) to its starting state: the opaque canvas colour while erasing, transparent otherwise.</summary>
    [LuaMember] public void ResetCanvas(RenderTexture? rt = null)
    {
        rt ??= m_rt;
        if (rt == null) return;
        var c = m_canvasColor;
        PaintStrokes.Clear(rt, m_isEraser ? new Color(c.R, c.G, c.B, 1) : IsLineType ? Color.Clear : new Color(c.R, c.G, c.B, 0));
    }

    /// <summary>Clears a canvas (the first when none is given) to transparent black.</summary>
    [LuaMember] public void ClearCanvas(RenderTexture? rt = null)
    {
        rt ??= m_rt;
        if (rt != null) PaintStrokes.Clear(rt, Color.Clear);
    }

    /// <summary>Completes a reveal at once (scribble and covering layers only).</summary>
    [LuaMember] public void ShowScribbleComplete()
    {
        if (paintType is not (PaintType.Scribble or PaintType.ScribbleOverlay or PaintType.None) || m_rt == null) return;
        if (m_isEraser) PaintStrokes.Clear(m_rt, new Color(m_canvasColor.R, m_canvasColor.G, m_canvasColor.B, 0));
        else if (m_sourceTex != null) Render.CopyTexture(m_sourceTex, m_rt);
    }

    /// <summary>
    /// The texture coordinate a sample paints at: a collider's hit, else the local point of the quad or
    /// UI image. A ray that hits nothing ends the stroke; a hit on another collider changes nothing.
    /// </summary>
    bool SurfacePoint(Vector3 at, Camera camera, bool posIsUV, out Vector2 uv)
    {
        uv = default;
        if (m_colliders is { Length: > 0 })
        {
            var hit = Physics3D.Raycast(camera.RayThroughScreen(at));
            if (hit == null)
            {
                m_stroke.End();
                return false;
            }
            if (Array.IndexOf(m_colliders, hit.Collider as MeshCollider) < 0) return false;
            uv = hit.TextureCoord;
            return true;
        }
        var local = posIsUV ? at : Transform.InverseTransformPoint(camera.ScreenToWorld(at));
        if (!m_isUGUI)
        {
            uv = PainterQuad.LocalToUv(local, m_renderTexWidth, m_renderTexHeight);
            return true;
        }
        var pivot = Transform is UIRect rect ? rect.Pivot : new Vector2(0.5f, 0.5f);
        uv = new Vector2((local.X + pivot.X * m_renderTexWidth) / m_renderTexWidth, (local.Y + pivot.Y * m_renderTexHeight) / m_renderTexHeight);
        return true;
    }
}
