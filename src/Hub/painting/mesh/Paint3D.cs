using System.Numerics;
using Hub.Painting;
using VexaEngine;
using VexaEngine.Lua;

namespace KivoPainter;

/// <summary>
/// Finger painting on a 3D object: a camera ray through the touch hits the object's mesh collider,
/// and the hit's texture coordinate is where the stroke is drawn into the render texture its canvas
/// material shows. A tap stamps once; a hit on another collider ends the stroke.
/// </summary>
[LuaBind]
public class Paint3D : MeshPainter
{
    public Paint3D() : base(new MeshPainterRules(NeedsCollider: true, ScribbleBlendDst: 10, StampWhenStillFromScreen: true, SourceOnFirstCanvas: false)) { }

    /// <summary>What the painter does (Scribble by default); read by `Init`.</summary>
    [LuaMember] public new PaintType paintType { get => base.paintType; set => base.paintType = value; }
    /// <summary>Solid segments instead of stamped brush images.</summary>
    [LuaMember] public new bool useVectorGraphic { get => base.useVectorGraphic; set => base.useVectorGraphic = value; }
    /// <summary>Stamp size = brush image (the pen material's main texture) size × this, in pixels.</summary>
    [LuaMember] public new float brushScale { get => base.brushScale; set => base.brushScale = value; }
    /// <summary>Stamp spacing as a fraction of the smaller stamp side.</summary>
    [LuaMember] public new float drawLerpDamp { get => base.drawLerpDamp; set => base.drawLerpDamp = value; }
    /// <summary>The colour cycle of <c>DrawColorfulLine</c> (at least two colours).</summary>
    [LuaMember] public new Color[]? paintColorful { get => base.paintColorful; set => base.paintColorful = value; }
    /// <summary>Colour cycle steps per second of `DrawColorfulLine` (1 by default).</summary>
    [LuaMember] public new float colorChangeRate { get => base.colorChangeRate; set => base.colorChangeRate = value; }
    /// <summary>When true, `Init` runs on the first frame, once the object has its mesh collider (false by default).</summary>
    [LuaMember] public new bool isAutoInit { get => base.isAutoInit; set => base.isAutoInit = value; }
    /// <summary>Kept for scripts that set it; the render textures live as long as the component.</summary>
    [LuaMember] public new bool isAutoDestroy { get => base.isAutoDestroy; set => base.isAutoDestroy = value; }
    /// <summary>At Init, start from the source picture instead of a cleared canvas.</summary>
    [LuaMember] public new bool isShowSource { get => base.isShowSource; set => base.isShowSource = value; }
    /// <summary>Draws strokes; its main texture is the brush image.</summary>
    [LuaMember] public new Material? penMat { get => base.penMat; set => base.penMat = value; }
    /// <summary>The object's material that shows the painted texture.</summary>
    [LuaMember] public new Material? canvasMat { get => base.canvasMat; set => base.canvasMat = value; }
    /// <summary>A second canvas material; its presence selects two-layer mode.</summary>
    [LuaMember] public new Material? canvasMat2 { get => base.canvasMat2; set => base.canvasMat2 = value; }
    /// <summary>The picture to show or reveal ("_SourceTex" of the second canvas material); Init needs one.</summary>
    [LuaMember] public Texture? sourceTex { get => m_sourceTex; set => SetSource(value); }
    /// <summary>The pen's colour (white by default); a colour-cycling pen changes it as it draws.</summary>
    [LuaMember] public Color penColor { get => m_penColor; set => m_penColor = value; }
    /// <summary>The paint layer; setting it also hands it to the canvas material as "_RenderTex". `Init` makes one when none is set.</summary>
    [LuaMember] public RenderTexture? renderTexture { get => m_rt; set => SetRenderTexture(value); }
    /// <summary>The second paint layer of two-layer mode; setting it also hands it to the second canvas material as "_RenderTex".</summary>
    [LuaMember] public RenderTexture? renderTexture2 { get => m_rt2; set => SetRenderTexture2(value); }
    /// <summary>The erase switch.</summary>
    [LuaMember] public bool isErase { get => m_isEraser; set => SetErase(value); }
    /// <summary>Whether `Init` has run.</summary>
    [LuaMember] public bool isInited => m_inited;

    /// <summary>Makes the render textures and sets the pen's blend state; runs once.</summary>
    [LuaMember] public void Init() => DoInit();
    /// <summary>Copies a picture (scaled) into the paint layer; nil, or no layer yet, does nothing.</summary>
    [LuaMember] public void ShowTexture(Texture texture) => DoShowTexture(texture);
    /// <summary>One stroke sample at a screen position (the main camera when none is given), into the texture the canvas material holds under "_RenderTex".</summary>
    [LuaMember] public void Drawing(Vector3 screenPos, Camera? camera = null, Material? canvasMaterial = null) => DoDrawing(screenPos, camera, canvasMaterial);
    /// <summary>One stroke sample at a texture coordinate (x, y), without a ray.</summary>
    [LuaMember] public void Drawing2(Vector3 uvPos, Material? canvasMaterial = null) => DoDrawing2(uvPos, canvasMaterial);
    /// <summary>One stamp of the pen image where the ray hits (any collider).</summary>
    [LuaMember] public void ClickDraw(Vector3 screenPos, Camera? camera = null, Texture? pen = null, float penScale = 1, Material? drawMat = null, RenderTexture? rt = null)
        => DoClickDraw(screenPos, camera, pen, penScale, drawMat, rt);
    /// <summary>Draws the whole of one render texture into another through a material (the pen material when none is given).</summary>
    [LuaMember] public void DrawRT2OtherRT(RenderTexture rt, RenderTexture otherRt, Material? drawMat = null) => DoDrawRT2OtherRT(rt, otherRt, drawMat);
    /// <summary>Ends the stroke: the next sample starts a new one.</summary>
    [LuaMember] public void EndDraw() => m_stroke.End();
    /// <summary>Clears a paint layer: opaque black while erasing, transparent otherwise.</summary>
    [LuaMember] public void ResetCanvas(RenderTexture? rt = null) => DoResetCanvas(rt);
    /// <summary>Clears a paint layer (the first when none is given) to transparent black.</summary>
    [LuaMember] public void ClearCanvas(RenderTexture? rt = null) => DoClearCanvas(rt);
}
