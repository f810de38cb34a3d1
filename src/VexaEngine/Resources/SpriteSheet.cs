/*
 * Turns the JSON description of a sprite sheet into sprites cut from the given texture. Read walks
 * the entries in file order and checks them one at a time, with Floats fetching the number arrays.
 * An entry that fails a check throws a FormatException, so the caller gets no partial list.
 */
using System.Numerics;
using System.Text.Json;

namespace VexaEngine;

/// <summary>
/// How a built-in image is cut into sprites: <c>{"sprites": [{"name", "rect": [x, y, w, h], "pivot": [px, py]}]}</c>,
/// rectangles in pixels from the bottom left, pivots as fractions of the sprite (centre when left out).
/// </summary>
internal static class SpriteSheet
{
    public static List<Sprite> Read(byte[] json, Texture2D texture)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("needs \"sprites\", an array");
            var result = new List<Sprite>();
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new FormatException($"sprite {i} has no \"name\"");
                var r = Floats(e, "rect", 4, i) ?? throw new FormatException($"sprite '{name}' has no \"rect\"");
                var p = Floats(e, "pivot", 2, i) ?? [0.5f, 0.5f];
                var rect = new Rect(r[0], r[1], r[2], r[3]);
                // A rect may touch the image edge: on a texture 64 pixels wide, x 32 with width 32
                // passes and width 33 fails. An empty rect fails too.
                if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
                    throw new FormatException($"sprite '{name}' lies outside the {texture.Width}x{texture.Height} image");
                var s = Sprite.Create(texture, rect, new Vector2(p[0], p[1]), 100f, 1, SpriteMeshType.FullRect);
                s.Name = name;
                result.Add(s);
                i++;
            }
            return result;
        }
        catch (JsonException e) { throw new FormatException("not valid JSON: " + e.Message); }
    }

    /// <summary>
    /// Returns null just when the key is absent, which lets Read choose between an error and a
    /// default. A value of the wrong shape throws, so a pivot with one number is an error and does
    /// not become the centre.
    /// </summary>
    static float[]? Floats(JsonElement e, string key, int n, int index)
    {
        if (!e.TryGetProperty(key, out var a)) return null;
        if (a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != n || a.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw new FormatException($"sprite {index}: \"{key}\" must be {n} numbers");
        return a.EnumerateArray().Select(x => x.GetSingle()).ToArray();
    }
}
