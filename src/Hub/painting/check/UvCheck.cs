using System.Numerics;
using KivoPainter;
using VexaEngine;

namespace Hub.Painting;

/// <summary>
/// What the two texture-coordinate checkers share: points in (u, v), built from a template one brush
/// size apart, cleared within one brush size of a sample.
/// </summary>
internal sealed class UvCheck(Component owner)
{
    internal readonly CheckPointSet Points = new();

    /// <summary>A new record from the template, or null (reason logged) when it cannot be read.</summary>
    internal ScribbleCheckData? Build(Texture? texture, float brushSize, byte minAlpha)
    {
        var template = CheckTemplates.Readable(owner, texture);
        if (template == null) return null;
        if (!(brushSize > 0) || float.IsInfinity(brushSize))
        {
            Log.Error($"{owner.GetType().Name} on '{owner.Name}': _brushSize is {brushSize}; it must be a positive number, so no check points were made");
            return null;
        }
        int step = Math.Max(1, (int)(brushSize * template.Height));
        return new ScribbleCheckData { gridSize = new Vector2(brushSize, brushSize), checkPoints = CheckTemplates.TextureCoords(template, step, minAlpha) };
    }

    /// <summary>Builds the set from <paramref name="texture"/> before the first frame or on demand; an unreadable one is reported by name.</summary>
    internal ScribbleCheckData? BuildFromField(Texture? texture, float brushSize)
    {
        if (texture is not Texture2D { IsReadable: true, IsDisposed: false })
        {
            Log.Error("_tex Not readable. Obj:" + owner.Name);
            return null;
        }
        return Build(texture, brushSize, 10);
    }

    internal void ClickDraw(Vector3 uvPos, float brushSize) => Points.Tap(new Vector2(uvPos.X, uvPos.Y), brushSize, false);

    internal void Drawing(Vector3 uvPos, float brushSize)
    {
        if (brushSize > 0) Points.Stroke(new Vector3(uvPos.X, uvPos.Y, 0), brushSize, brushSize);
    }
}
