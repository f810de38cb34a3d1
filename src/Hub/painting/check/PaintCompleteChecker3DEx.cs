using System.Numerics;
using Hub.Painting;
using KivoPainter;
using VexaEngine;
using VexaEngine.Lua;

/// <summary>
/// Paint progress on a mesh, in texture coordinates: Lua feeds it the hit coordinates a mesh painter
/// paints at, and each clears the check points within one brush size. <c>Init</c> builds the points from <c>_tex</c>.
/// </summary>
[LuaBind]
public class PaintCompleteChecker3DEx : Component
{
    /// <summary>Readable template picture: its opaque part is what must be painted.</summary>
    [LuaMember] public Texture? _tex;
    /// <summary>The template of points to paint over, in texture coordinates (u, v); nil checks nothing.</summary>
    [LuaMember] public ScribbleCheckData? checkData;
    /// <summary>Work on a copy of the template (true) or on its own list, which painting then consumes (false).</summary>
    [LuaMember] public bool canResetData;
    /// <summary>Reach and sampling step, in texture-coordinate units.</summary>
    [LuaMember] public float _brushSize = 0.01f;
    /// <summary>Build the points from <c>_tex</c> before the first frame.</summary>
    [LuaMember] public bool _autoInit;
    [NonSerialized] internal readonly UvCheck check;

    public PaintCompleteChecker3DEx() => check = new UvCheck(this);

    /// <summary>The share of points painted, 0 to 1.</summary>
    [LuaMember] public float Progress => check.Points.Progress;

    protected override void OnFirstFrame()
    {
        if (_autoInit) Init();
    }

    /// <summary>Builds the point set from <c>_tex</c> (which must be readable).</summary>
    [LuaMember] public void Init()
    {
        if (check.BuildFromField(_tex, _brushSize) is { } data) { checkData = data; Reset(); }
    }

    /// <summary>Builds a new point set from a readable template picture, one brush size apart, and resets.</summary>
    [LuaMember] public void SetDataByTexture(Texture texture, byte minAlpha = 10)
    {
        if (check.Build(texture, _brushSize, minAlpha) is { } data) { checkData = data; Reset(); }
    }

    /// <summary>Restarts from the template.</summary>
    [LuaMember] public void Reset() => check.Points.Reset(checkData?.checkPoints, canResetData);

    /// <summary>Clears the points around a texture coordinate (x, y); the camera is not used.</summary>
    [LuaMember] public void ClickDraw(Vector3 uvPos, Camera? camera = null) => check.ClickDraw(uvPos, _brushSize);

    /// <summary>One stroke sample in texture coordinates.</summary>
    [LuaMember] public void Drawing(Vector3 uvPos) => check.Drawing(uvPos, _brushSize);

    /// <summary>Ends the stroke: the next sample starts a new one.</summary>
    [LuaMember] public void EndDraw() => check.Points.EndStroke();
}
