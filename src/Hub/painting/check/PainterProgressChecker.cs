using System.Numerics;
using Hub.Painting;
using VexaEngine;
using VexaEngine.Lua;

namespace KivoPainterV2;

/// <summary>
/// How much of a shape the player has covered, without reading pixels back: check points over the
/// area, cleared by the same touch samples that drive the <see cref="Painter"/> on this
/// object. <c>Progress</c> is the share cleared; scripts decide when that counts as finished.
/// </summary>
[LuaBind]
public class PainterProgressChecker : Component
{
    /// <summary>The template of points to paint over, in the object's local plane; nil checks nothing.</summary>
    [LuaMember] public PainterCheckData? checkData;
    /// <summary>Work on a copy of the template (true) or on its own list, which painting then consumes (false).</summary>
    [LuaMember] public bool canResetData = true;
    [NonSerialized] internal Painter? m_painter;
    [NonSerialized] internal readonly PlanarCheck check;

    public PainterProgressChecker() => check = new PlanarCheck(this);

    /// <summary>The painter on the same object, found on the first frame (or by `Reset`).</summary>
    [LuaMember] public Painter? painter => m_painter;
    /// <summary>The share of points painted, 0 to 1.</summary>
    [LuaMember] public float Progress => check.Points.Progress;

    protected override void OnFirstFrame()
    {
        m_painter = GetComponent<Painter>();
        Reset();
    }

    /// <summary>Builds a new point set from the opaque part of a readable template picture, a quarter of the stamp apart, and resets.</summary>
    [LuaMember] public void SetDataByTexture(Texture texture, Texture penTexture, float brushScale, byte minAlpha = 10)
    {
        var points = check.Build(texture, penTexture, brushScale, minAlpha, out var grid);
        if (points == null) return;
        checkData = new PainterCheckData { gridSize = grid, checkPoints = points };
        Reset();
    }

    /// <summary>Restarts from the template.</summary>
    [LuaMember] public void Reset()
    {
        m_painter ??= GetComponent<Painter>();
        check.Reset(checkData?.checkPoints, canResetData, m_painter?.penMat?.MainTex, m_painter?.brushScale ?? 1);
    }

    /// <summary>Clears the points around a tap, or restores them (after an eraser) when reversed.</summary>
    [LuaMember] public void ClickDraw(Vector3 screenPos, Camera? camera = null, bool isReverse = false) => check.ClickDraw(screenPos, camera, isReverse);

    /// <summary>Whether a tap there would clear (or, reversed, restore) at least one point; changes nothing.</summary>
    [LuaMember] public bool CheckPosValid(Vector3 screenPos, Camera? camera = null, bool isReverse = false) => check.CheckPosValid(screenPos, camera, isReverse);

    /// <summary>One stroke sample: clears the points the move from the previous sample passes.</summary>
    [LuaMember] public void Drawing(Vector3 screenPos, Camera? camera = null) => check.Drawing(screenPos, camera);

    /// <summary>Ends the stroke: the next sample starts a new one.</summary>
    [LuaMember] public void EndDraw() => check.Points.EndStroke();
}
