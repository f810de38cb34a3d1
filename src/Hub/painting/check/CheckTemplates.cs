using System.Numerics;
using VexaEngine;

namespace Hub.Painting;

/// <summary>Check points laid over the opaque part of a template picture, once, from its pixels.</summary>
internal static class CheckTemplates
{
    /// <summary>
    /// Planar points: every gx-th column and gy-th row of the template's raw bytes (4 per pixel, bottom
    /// row first; alpha first for ARGB32, last otherwise) whose alpha is above the minimum, in local
    /// units (100 template pixels each) centred on the template.
    /// </summary>
    internal static List<Vector2> Planar(Texture2D template, int gx, int gy, byte minAlpha)
    {
        var bytes = template.GetRawBytes();
        int alphaAt = template.Format == TextureFormat.ARGB32 ? 0 : 3;
        int w = template.Width, h = template.Height, cx = w / 2, cy = h / 2;
        var points = new List<Vector2>();
        for (int y = 0; y < h; y += gy)
            for (int x = 0; x < w; x += gx)
                if (bytes[(y * w + x) * 4 + alphaAt] > minAlpha)
                    points.Add(new Vector2((x - cx) * 0.01f, (y - cy) * 0.01f));
        return points;
    }

    /// <summary>Texture-coordinate points: every step-th pixel on both axes whose alpha is above the minimum, as (x / width, y / height).</summary>
    internal static List<Vector2> TextureCoords(Texture2D template, int step, byte minAlpha)
    {
        var pixels = template.GetPixelData();
        int w = template.Width, h = template.Height;
        var points = new List<Vector2>();
        for (int y = 0; y < h; y += step)
            for (int x = 0; x < w; x += step)
                if (pixels[y * w + x].A > minAlpha)
                    points.Add(new Vector2((float)x / w, (float)y / h));
        return points;
    }

    /// <summary>The template as a readable picture, or null with the reason logged.</summary>
    internal static Texture2D? Readable(Component owner, Texture? texture)
    {
        if (texture is Texture2D { IsReadable: true, IsDisposed: false } t) return t;
        Log.Error($"{owner.GetType().Name} on '{owner.Name}': the template must be a readable picture; "
            + (texture == null ? "none was given" : $"'{texture.Name}' is not one") + ", so no check points were made");
        return null;
    }
}
