/*
 * Paints strokes and single stamps into render textures at the texture coordinate where a camera
 * ray meets a mesh. DoInit has to succeed before strokes draw anything: it creates missing
 * textures, binds them to the canvas materials and sets the pen's blend state. A stroke sample
 * then goes from DoDrawing (by ray) or DoDrawing2 (known coordinate) through Target, which picks
 * the texture, to Sample, which draws on from the previous point kept in m_stroke. Click stamps,
 * clears and copies bypass that stroke state.
 */
using System.Numerics;
using KivoPainter;
using VexaEngine;

namespace Hub.Painting;

/// <summary>
/// What the two mesh painters share: strokes where a camera ray hits the object's mesh collider,
/// drawn into the render texture a canvas material holds, as the render-texture painter draws into
/// its canvas. The materials are assigned; the painter makes and clears the render textures and sets
/// the pen's blend state. The siblings differ where <see cref="MeshPainterRules"/> says.
/// </summary>
public abstract class MeshPainter : Component
{
    internal PaintType paintType = PaintType.Scribble;
    internal bool useVectorGraphic = true;
    internal bool m_renderTexMipmap;
    internal Texture? m_sourceTex;
    /// <summary>
    /// Read only when a texture is created, so a later change does not resize an existing one;
    /// strokes take their size from the target itself.
    /// </summary>
    internal int m_renderTexWidth = 256, m_renderTexHeight = 256;
    internal Color m_penColor = Color.White;
    internal float brushScale = 1;
    internal float drawLerpDamp = 0.02f;
    internal bool m_isEraser;
    internal Color[]? paintColorful;
    internal float colorChangeRate = 1;
    internal bool isAutoInit;
    internal bool isAutoDestroy = true;
    internal bool isShowSource;
    internal Material? penMat, canvasMat, canvasMat2;
    [NonSerialized] internal RenderTexture? m_rt, m_rt2;
    [NonSerialized] internal bool m_inited;
    [NonSerialized] internal readonly PenStroke m_stroke = new();
    internal MeshCollider? m_Collider;
    [NonSerialized] readonly PaintReports reports = new();
    readonly MeshPainterRules rules;

    private protected MeshPainter(MeshPainterRules rules) => this.rules = rules;

    /// <summary>
    /// A required collider that is missing also stops the automatic Init; DoInit itself does not
    /// check for one.
    /// </summary>
    protected override void OnFirstFrame()
    {
        m_Collider ??= GetComponent<MeshCollider>();
        if (m_Collider == null && rules.NeedsCollider)
        {
            Log.Error($"{GetType().Name} on '{Name}': the mesh collider must not be null; add one to the object or assign m_Collider");
            return;
        }
        if (isAutoInit) DoInit();
    }

    private protected void SetSource(Texture? value)
    {
        m_sourceTex = value;
        if (canvasMat2 != null) canvasMat2.SetTexture("_SourceTex", value);
        else if (rules.SourceOnFirstCanvas) canvasMat?.SetTexture("_SourceTex", value);
    }

    /// <summary>
    /// The material is updated along with the field because strokes find their target in the
    /// material's "_RenderTex", not in m_rt.
    /// </summary>
    private protected void SetRenderTexture(RenderTexture? value)
    {
        m_rt = value;
        canvasMat?.SetTexture("_RenderTex", value);
    }

    private protected void SetRenderTexture2(RenderTexture? value)
    {
        m_rt2 = value;
        canvasMat2?.SetTexture("_RenderTex", value);
    }

    /// <summary>
    /// An unchanged value returns early, so the blend state is written only on a change, and before
    /// Init only the flag is stored. On leaving the eraser, the paint type picks the last blend
    /// value: None gives 5, Scribble the sibling's own rule, the others 10.
    /// </summary>
    private protected void SetErase(bool value)
    {
        if (value == m_isEraser) return;
        m_isEraser = value;
        if (!m_inited || penMat == null) return;
        penMat.SetFloat("_Cutoff", 0);
        if (value) PaintBlend.Set(penMat, 0, 10);
        else PaintBlend.Set(penMat, 5, paintType switch
        {
            PaintType.None => 5,
            PaintType.Scribble => rules.ScribbleBlendDst,
            _ => 10,
        });
    }

    private protected void DoInit()
    {
        if (m_inited) return;
        if (m_sourceTex == null)
        {
            Log.Error("m_sourceTex 不能为null!");
            return;
        }
        if (penMat == null || canvasMat == null)
        {
            Log.Error($"{GetType().Name} on '{Name}': Init needs the pen and canvas materials (penMat, canvasMat); it stays uninitialised");
            return;
        }
        // Set before the SetErase calls below, which leave the pen material alone while this is
        // false. The failed checks above leave it false, so Init can be tried again.
        m_inited = true;
        reports.Forget();
        m_rt ??= NewTexture("canvas");
        if (canvasMat2 != null)
        {
            canvasMat.MainTex = m_rt;
            // Only a newly made reveal texture is cleared; one assigned beforehand keeps its
            // picture.
            if (m_rt2 == null)
            {
                m_rt2 = NewTexture("reveal");
                PaintStrokes.Clear(m_rt2, Color.Clear);
            }
            canvasMat2.SetTexture("_SourceTex", m_sourceTex);
            canvasMat2.SetTexture("_RenderTex", m_rt2);
            PaintBlend.Set(penMat, 5, 10);
            PaintBlend.Set(canvasMat2, 1, 0);
        }
        else
        {
            canvasMat.SetTexture("_RenderTex", m_rt);
            // Toggling twice gets past SetErase's early return and ends on the starting value.
            // With m_isEraser false, the first call sets true and the eraser blend, the second
            // sets false and the paint type's blend.
            SetErase(!m_isEraser);
            SetErase(!m_isEraser);
        }
        // Either way m_rt's old contents are replaced, also when the texture was assigned rather
        // than made here.
        if (isShowSource) DoShowTexture(m_sourceTex);
        else DoResetCanvas(m_rt);
    }

    RenderTexture NewTexture(string what)
        => new(m_renderTexWidth, m_renderTexHeight, 0, RenderTextureFormat.ARGB32, m_renderTexMipmap) { Name = $"{Name} {what}", FilterMode = FilterMode.Bilinear, Flags = ObjectFlags.NotSaved };

    /// <summary>A stroke sample from a screen position: the hit's texture coordinate on the collider.</summary>
    private protected void DoDrawing(Vector3 screenPos, Camera? camera, Material? canvasMaterial)
    {
        if (!m_inited || Target(canvasMaterial) is not { } target) return;
        camera ??= Camera.Main;
        if (camera == null) { reports.Once(this, "camera", "there is no camera to cast strokes from; nothing is drawn"); return; }
        var hit = Physics3D.Raycast(camera.RayThroughScreen(screenPos));
        // With no collider required and none assigned, a hit on any collider counts. A miss ends
        // the stroke, so coming back onto the mesh starts afresh instead of drawing a line across
        // the gap.
        if (hit == null || (rules.NeedsCollider || m_Collider != null) && hit.Collider != m_Collider)
        {
            m_stroke.End();
            return;
        }
        Sample(target, hit.TextureCoord, rules.StampWhenStillFromScreen);
    }

    /// <summary>A stroke sample at a known texture coordinate (x, y), without a ray.</summary>
    private protected void DoDrawing2(Vector3 uvPos, Material? canvasMaterial)
    {
        if (!m_inited || Target(canvasMaterial) is not { } target) return;
        Sample(target, new Vector2(uvPos.X, uvPos.Y), true);
    }

    // The render texture the canvas material holds under "_RenderTex"; strokes go there.
    RenderTexture? Target(Material? canvasMaterial) => (canvasMaterial ?? canvasMat)?.GetTexture("_RenderTex") as RenderTexture;

    /// <summary>
    /// On a stroke's first sample Begin sets the previous point to p, so Draw gets a piece of zero
    /// length and stampWhenStill decides whether it leaves a mark. Begin must therefore run before
    /// Draw.
    /// </summary>
    void Sample(RenderTexture target, Vector2 uv, bool stampWhenStill)
    {
        var p = PaintStrokes.CanvasPoint(uv, target.Width, target.Height);
        // The result is stored back because the next colour step starts from it; the cycle's
        // position also survives the end of a stroke.
        m_penColor = m_stroke.Begin(p, m_penColor, paintColorful, paintType == PaintType.DrawColorfulLine, colorChangeRate, reports, this);
        if (paintType is PaintType.DrawLine or PaintType.DrawColorfulLine) penMat!.Color = m_penColor;
        m_stroke.Draw(target, p, new StrokePen(penMat!, penMat!.MainTex, brushScale, drawLerpDamp, useVectorGraphic, m_penColor, null, stampWhenStill), reports, this);
    }

    /// <summary>
    /// Needs no Init when the pen, material and texture are passed in; omitted ones fall back to
    /// the painter's own.
    /// </summary>
    private protected void DoClickDraw(Vector3 screenPos, Camera? camera, Texture? pen, float penScale, Material? drawMat, RenderTexture? rt)
    {
        camera ??= Camera.Main;
        pen ??= penMat?.MainTex;
        drawMat ??= penMat;
        rt ??= m_rt;
        if (camera == null || pen == null || drawMat == null || rt == null)
        {
            reports.Once(this, "click", "ClickDraw needs a camera, a pen image, a material and a render texture; nothing is drawn");
            return;
        }
        var hit = Physics3D.Raycast(camera.RayThroughScreen(screenPos));
        if (hit != null) PaintStrokes.StampAtUv(rt, hit.TextureCoord, pen, penScale, drawMat);
    }

    private protected void DoDrawRT2OtherRT(RenderTexture rt, RenderTexture otherRt, Material? drawMat) => PaintStrokes.DrawWhole(rt, otherRt, drawMat ?? penMat);

    /// <summary>
    /// Fills with black while erasing and with the clear colour otherwise, whereas DoClearCanvas
    /// ignores the eraser.
    /// </summary>
    private protected void DoResetCanvas(RenderTexture? rt)
    {
        rt ??= m_rt;
        if (rt != null) PaintStrokes.Clear(rt, m_isEraser ? Color.Black : Color.Clear);
    }

    private protected void DoClearCanvas(RenderTexture? rt)
    {
        rt ??= m_rt;
        if (rt != null) PaintStrokes.Clear(rt, Color.Clear);
    }

    private protected void DoShowTexture(Texture? texture)
    {
        if (m_rt != null && texture != null) Render.CopyTexture(texture, m_rt);
    }
}

/// <summary>Where the two mesh painters differ.</summary>
internal sealed record MeshPainterRules(bool NeedsCollider, int ScribbleBlendDst, bool StampWhenStillFromScreen, bool SourceOnFirstCanvas);
