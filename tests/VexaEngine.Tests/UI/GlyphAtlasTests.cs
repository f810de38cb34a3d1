/*
 * Draws rows of distinct characters through a camera canvas and counts the red pixels in each
 * glyph's quad. Open builds the scene at one unit per target pixel, Row places a line of text, and
 * InkPerCharacter finds the same line again in the pixels read back. Row and InkPerCharacter must
 * therefore agree on the row layout. One test lets the atlas grow, the other caps its size so that
 * it has to start again.
 */
using System.Numerics;
using VexaEngine.Tests.Rendering;

namespace VexaEngine.Tests.UI;

/// <summary>
/// The CJK font's glyph atlas under load: thousands of distinct characters drawn by the Raylib
/// device into a render texture and read back, each one checked for ink.
/// </summary>
public class GlyphAtlasTests
{
    const string CjkFont = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    /// <summary>
    /// 64 characters at size 28 take about 1792 pixels, which fits the width of 2048. Rows are
    /// taller than the font size, to keep neighbouring lines apart.
    /// </summary>
    const int Width = 2048, RowHeight = 34, PerRow = 64, FontSize = 28;

    /// <summary>
    /// Owns the host and the target and releases the target first, while the host still exists.
    /// </summary>
    sealed class Page(HeadlessHost host, RenderTexture target, Canvas canvas) : IDisposable
    {
        public HeadlessHost Host { get; } = host;
        public RenderTexture Target { get; } = target;
        public Canvas Canvas { get; } = canvas;
        public void Dispose() { Target.Dispose(); Host.Dispose(); }
    }

    static Page Open(int height)
    {
        var host = new HeadlessHost();
        var target = new RenderTexture(Width, height);
        var co = new SceneObject("camera");
        co.Transform.Position = new Vector3(0, 0, -10);
        var cam = co.AddComponent<Camera>();
        cam.Orthographic = true;
        // Orthographic size is half the visible height, so one world unit covers one target pixel.
        cam.OrthographicSize = height / 2f;
        cam.Target = target;
        cam.BackgroundColor = Color.Black;
        var canvas = new SceneObject("Canvas", typeof(UIRect)).AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Camera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 5;
        // Row reads the canvas's world corners and scale, so the canvas has to be laid out in
        // front of the camera first.
        host.RunFrames(1);
        return new Page(host, target, canvas);
    }

    /// <summary>One line of characters, its top row <paramref name="row"/> lines below the top.</summary>
    static Text Row(Page page, TrueTypeFont font, int row, string chars, int height)
    {
        var o = new SceneObject("row " + row, typeof(UIRect));
        var r = (UIRect)o.Transform;
        r.SetParent(page.Canvas.Transform, false);
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(Width, RowHeight);
        var canvasRect = (UIRect)page.Canvas.Transform;
        // Rows count from the top but positions from the lower left corner. With a height of 68,
        // row 0 starts at 34 and row 1 at 0. The scale turns these pixels into world units.
        r.Position = canvasRect.GetWorldCorners()[0] + new Vector3(0, height - (row + 1) * RowHeight, 0) * canvasRect.LossyScale.X;
        var t = o.AddComponent<Text>();
        t.Font = font;
        t.FontSize = FontSize;
        t.Color = Color.Red;
        // Overflow both ways keeps the text from wrapping or being cut, so each character keeps
        // its quad.
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        t.Value = chars;
        return t;
    }

    /// <summary>The red pixels inside each character's quad, in target pixels.</summary>
    static int[] InkPerCharacter(Text t, int row, Color32[] pixels, int height)
    {
        var v = t.CanvasRenderer.Vertices;
        var rect = t.UIRect.Rect;
        // The same sum as in Row, in target pixels; pixel row 0 is at the bottom.
        int bottom = height - (row + 1) * RowHeight;
        // Each character has four vertices, in text order, so quad c belongs to character c.
        var ink = new int[v.Count / 4];
        for (int c = 0; c < ink.Length; c++)
        {
            var quad = Enumerable.Range(c * 4, 4).Select(i => v[i].Position).ToArray();
            // Vertices are relative to the pivot, and subtracting the rectangle's minimum makes
            // them relative to its lower left corner. Floor and Ceiling widen the box to whole
            // pixels.
            int x0 = (int)MathF.Floor(quad.Min(p => p.X) - rect.XMin), x1 = (int)MathF.Ceiling(quad.Max(p => p.X) - rect.XMin);
            int y0 = bottom + (int)MathF.Floor(quad.Min(p => p.Y) - rect.YMin), y1 = bottom + (int)MathF.Ceiling(quad.Max(p => p.Y) - rect.YMin);
            // Clamped to the target, because a quad may reach past its edge. Text is red on black,
            // and the limit of 100 leaves out faint, smoothed edges.
            for (int y = Math.Max(0, y0); y < Math.Min(height, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                    if (pixels[y * Width + x].R > 100) ink[c]++;
        }
        return ink;
    }

    // Spread over the unified ideographs, which the font covers.
    static string Characters(int count, int first = 0x4E00, int step = 5)
        => string.Concat(Enumerable.Range(0, count).Select(i => (char)(first + i * step)));

    /// <summary>
    /// y0 counts from the bottom, so the top line starts at height - RowHeight.
    /// </summary>
    static Color32[] Crop(Color32[] pixels, int y0, int rows) => pixels.AsSpan(y0 * Width, rows * Width).ToArray();

    [Fact]
    public void Three_thousand_distinct_CJK_characters_all_draw_in_one_run() => RenderThread.Run(() =>
    {
        Assert.True(File.Exists(CjkFont), "the project's set-up installs the CJK font");
        var font = TrueTypeFont.Load(CjkFont);
        var chars = Characters(3000);
        // Rounds up: 3000 characters make 47 rows, the last with 56 characters, and a target 1598
        // pixels high.
        int rows = (chars.Length + PerRow - 1) / PerRow, height = rows * RowHeight;
        using var page = Open(height);

        // One line first; then the rest, which makes the atlas grow several times under it.
        var first = Row(page, font, 0, chars[..PerRow], height);
        // This frame gives the picture of the first line that is compared once the atlas has
        // grown.
        page.Host.RunFrames(1);
        var firstAlone = Crop(page.Target.ReadPixels(), height - RowHeight, RowHeight);
        var texts = new List<Text> { first };
        // The Min shortens the last row, which would otherwise read past the end of the string.
        for (int r = 1; r < rows; r++) texts.Add(Row(page, font, r, chars.Substring(r * PerRow, Math.Min(PerRow, chars.Length - r * PerRow)), height));
        page.Host.RunFrames(1);

        var pixels = page.Target.ReadPixels();
        // Blank characters are collected first, so that a failure reports their total and up to
        // twenty examples.
        var blank = new List<string>();
        for (int r = 0; r < rows; r++)
        {
            var ink = InkPerCharacter(texts[r], r, pixels, height);
            Assert.Equal(texts[r].Value.Length, ink.Length);
            for (int c = 0; c < ink.Length; c++)
                if (ink[c] < 20) blank.Add($"U+{(int)texts[r].Value[c]:X4} ({ink[c]} px)");
        }
        Assert.True(blank.Count == 0, $"{blank.Count} of {chars.Length} characters drew blank: {string.Join(", ", blank.Take(20))}");
        // Each distinct character is held once: growing neither loses glyphs nor adds them twice.
        Assert.Equal(chars.Length, font.AtlasGlyphCount);
        Assert.True(font.AtlasSize.Width > TrueTypeFont.FirstAtlasSize, $"the atlas is {font.AtlasSize}");
        // The line drawn before the atlas grew still shows the same glyphs.
        Assert.Equal(firstAlone, Crop(pixels, height - RowHeight, RowHeight));
    });

    [Fact]
    public void An_atlas_full_at_its_largest_starts_again_and_the_characters_on_screen_draw() => RenderThread.Run(() =>
    {
        var font = TrueTypeFont.Load(CjkFont);
        // A 512 x 512 atlas holds some sixty glyphs at the base size; each screen below shows 32 new ones.
        font.MaxAtlasSide = 512;
        // Two rows of 16 characters, so one screen needs 32 glyphs. That fits the capped atlas,
        // while the 128 of all four screens do not.
        int height = 2 * RowHeight;
        using var page = Open(height);
        var top = Row(page, font, 0, Characters(PerRow / 4), height);
        var bottom = Row(page, font, 1, Characters(PerRow / 4, 0x5E00), height);
        using var log = Log.Capture();

        for (int screen = 0; screen < 4; screen++)
        {
            // 16 characters in steps of 5 span only 75 codes, so moving on by 1000 gives each
            // screen new ones. The two rows' ranges do not meet either.
            top.Value = Characters(PerRow / 4, 0x4E00 + screen * 1000);
            bottom.Value = Characters(PerRow / 4, 0x7000 + screen * 1000);
            page.Host.RunFrames(1);
            var pixels = page.Target.ReadPixels();
            // Both rows are checked after the same frame: if the atlas starts again while one row
            // is being built, the other row's glyphs must be put back as well.
            Assert.All(InkPerCharacter(top, 0, pixels, height).Concat(InkPerCharacter(bottom, 1, pixels, height)), ink => Assert.True(ink >= 20, $"a character drew {ink} px"));
        }
        Assert.Contains(log.Messages(LogLevel.Info), m => m.StartsWith("glyph atlas of font 'wqy-microhei' is full at 512x512", StringComparison.Ordinal));
        // Starting again is normal operation, reported as information; a warning would mean that
        // something else went wrong.
        Assert.Empty(log.Messages(LogLevel.Warning));
    });
}
