using System.Numerics;
using VexaEngine;

namespace Hub.Painting;

/// <summary>
/// What the two planar progress checkers share: points in the checker object's local plane, screen
/// samples turned into that plane through a camera, and a reach and sweep step from the painter's brush.
/// </summary>
internal sealed class PlanarCheck(Component owner)
{
    internal readonly CheckPointSet Points = new();
    /// <summary>Half the stamp size in local units.</summary>
    internal Vector2 m_lerpSize;
    readonly PaintReports reports = new();

    /// <summary>A quarter of the stamp size: the grid the points are laid on, in template pixels.</summary>
    internal List<Vector2>? Build(Texture texture, Texture penTexture, float brushScale, byte minAlpha, out Vector2 grid)
    {
        grid = default;
        var template = CheckTemplates.Readable(owner, texture);
        if (template == null) return null;
        ArgumentNullException.ThrowIfNull(penTexture);
        int gx = (int)(penTexture.Width * brushScale * 0.25f), gy = (int)(penTexture.Height * brushScale * 0.25f);
        if (gx < 1 || gy < 1)
        {
            Log.Error($"{owner.GetType().Name} on '{owner.Name}': a {penTexture.Width}x{penTexture.Height} brush at scale {brushScale} makes a grid step below one pixel, so no check points were made");
            return null;
        }
        grid = new Vector2(gx, gy);
        return CheckTemplates.Planar(template, gx, gy, minAlpha);
    }

    internal void Reset(List<Vector2>? template, bool copy, Texture? brush, float brushScale)
    {
        if (template == null) return;
        Points.Reset(template, copy);
        if (brush != null) m_lerpSize = new Vector2(brushScale * brush.Width * 0.005f, brushScale * brush.Height * 0.005f);
    }

    float Radius => 0.75f * MathF.Min(m_lerpSize.X, m_lerpSize.Y);

    bool ToLocal(Vector3 screenPos, Camera? camera, out Vector2 local)
    {
        local = default;
        camera ??= Camera.Main;
        if (camera == null)
        {
            reports.Once(owner, "camera", "there is no camera to turn screen points into check points; nothing is counted");
            return false;
        }
        var p = owner.Transform.InverseTransformPoint(camera.ScreenToWorld(screenPos));
        local = new Vector2(p.X, p.Y);
        return true;
    }

    internal void ClickDraw(Vector3 screenPos, Camera? camera, bool isReverse)
    {
        if (ToLocal(screenPos, camera, out var c)) Points.Tap(c, Radius, isReverse);
    }

    internal bool CheckPosValid(Vector3 screenPos, Camera? camera, bool isReverse)
        => ToLocal(screenPos, camera, out var c) && Points.AnyWithin(c, Radius, isReverse);

    internal void Drawing(Vector3 screenPos, Camera? camera)
    {
        if (!ToLocal(screenPos, camera, out var c)) return;
        float step = MathF.Min(m_lerpSize.X, m_lerpSize.Y);
        if (!(step > 0))
        {
            reports.Once(owner, "brush", "the painter on this object has no brush size yet (no brush image at the last Reset); strokes are not counted");
            return;
        }
        Points.Stroke(new Vector3(c, 0), step, Radius);
    }
}
