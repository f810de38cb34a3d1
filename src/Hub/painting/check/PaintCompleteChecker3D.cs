using System.Numerics;
using Hub.Painting;
using VexaEngine;

namespace KivoPainter;

/// <summary>
/// Paint progress on a mesh, in texture coordinates: the same hit coordinates a mesh painter paints
/// at clear the check points within one brush size.
/// </summary>
public class PaintCompleteChecker3D : Component
{
    /// <summary>Readable template picture: its opaque part is what must be painted.</summary>
    public Texture? _tex;
    public ScribbleCheckData? checkData;
    public bool canResetData;
    /// <summary>Reach and sampling step, in texture-coordinate units.</summary>
    public float _brushSize = 0.01f;
    public bool _autoInit;
    [NonSerialized] internal readonly UvCheck check;

    public PaintCompleteChecker3D() => check = new UvCheck(this);

    public float Progress => check.Points.Progress;

    protected override void OnFirstFrame()
    {
        if (_autoInit) BuildFromTexture();
    }

    internal void BuildFromTexture()
    {
        if (check.BuildFromField(_tex, _brushSize) is { } data) { checkData = data; Reset(); }
    }

    public void SetDataByTexture(Texture texture, byte minAlpha = 10)
    {
        if (check.Build(texture, _brushSize, minAlpha) is { } data) { checkData = data; Reset(); }
    }

    public void Reset() => check.Points.Reset(checkData?.checkPoints, canResetData);

    /// <summary>Clears the points around a texture coordinate (x, y); the camera is not used.</summary>
    public void ClickDraw(Vector3 uvPos, Camera? camera = null) => check.ClickDraw(uvPos, _brushSize);

    public void Drawing(Vector3 uvPos) => check.Drawing(uvPos, _brushSize);

    public void EndDraw() => check.Points.EndStroke();
}
