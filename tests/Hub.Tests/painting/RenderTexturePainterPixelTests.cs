using System.Numerics;
using KivoPainter;
using VexaEngine;
using VexaEngine.Tests.Rendering;
using static Hub.Tests.Painting.PaintScene;
using static VexaEngine.Tests.Rendering.PixelAssert;

namespace Hub.Tests.Painting;

/// <summary>The render-texture painter drawing into its canvas on the real device; the canvas read back.</summary>
public class RenderTexturePainterPixelTests
{
    static RenderTexturePainter NewPainter(PaintScene scene, PaintType type, bool erase = false, Texture? pen = null, bool vector = true)
    {
        var o = new SceneObject("Painter");
        var p = o.AddComponent<RenderTexturePainter>();
        p.paintType = type;
        p.useSourceTexSize = false;
        p.canvasWidth = scene.Width;
        p.canvasHeight = scene.Height;
        p.isErase = erase;
        p.useVectorGraphic = vector;
        p.penTex = pen;
        p.Init();
        return p;
    }

    static void Stroke(PaintScene scene, RenderTexturePainter p, params (float X, float Y)[] points)
    {
        foreach (var (x, y) in points) p.Drawing(scene.Screen(x, y));
        p.EndDraw();
    }

    // What a stroke of an opaque red pen leaves in the canvas, per paint type and erase switch: line
    // types blend normally into a clear canvas, scribble adds coverage, the eraser wipes the opaque start.
    public static TheoryData<PaintType, bool, Color32, Color32> StrokeResults() => new()
    {
        { PaintType.DrawLine, false, Rgba(255, 0, 0, 255), Rgba(0, 0, 0, 0) },
        { PaintType.DrawColorfulLine, false, Rgba(255, 0, 0, 255), Rgba(0, 0, 0, 0) },
        { PaintType.None, false, Rgba(255, 0, 0, 255), Rgba(255, 255, 255, 0) },
        { PaintType.Scribble, false, Rgba(255, 255, 255, 255), Rgba(255, 255, 255, 0) },
        { PaintType.DrawLine, true, Rgba(0, 0, 0, 0), Rgba(255, 255, 255, 255) },
        { PaintType.None, true, Rgba(0, 0, 0, 0), Rgba(255, 255, 255, 255) },
        { PaintType.Scribble, true, Rgba(0, 0, 0, 0), Rgba(255, 255, 255, 255) },
    };

    [Theory]
    [MemberData(nameof(StrokeResults))]
    public void A_stroke_of_each_paint_type_blends_into_the_canvas_as_its_pen_state_says(PaintType type, bool erase, Color32 painted, Color32 untouched) => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var p = NewPainter(scene, type, erase, Solid(16, 16, Rgba(255, 255, 255, 255)));
        if (type == PaintType.DrawColorfulLine) p.paintColorful = [Color.Red, Color.Red];
        Stroke(scene, p, (30, 64), (90, 64));
        Near(painted, At(p.renderTexture!, 60, 64), 3);
        Near(untouched, At(p.renderTexture!, 60, 100), 3);
    });

    [Fact]
    public void A_half_transparent_pen_lays_its_colour_weighted_by_its_alpha() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var p = NewPainter(scene, PaintType.DrawLine, pen: Solid(16, 16, Rgba(255, 255, 255, 255)), vector: false);
        p.penColor = new Color(0, 0, 1, 0.5f);
        // The pen material took the pen's alpha as its opacity at Init; a new one reaches it with the next line.
        p.Dispose();
        p.Init();
        Stroke(scene, p, (30, 64), (30.2f, 64)); // shorter than one step: a single stamp
        // Source alpha, one minus source alpha into a clear canvas: colour × 0.5; coverage 0.5.
        Near(Rgba(0, 0, 128, 128), At(p.renderTexture!, 30, 64), 2);
    });

    [Fact]
    public void Toggling_the_eraser_after_Init_erases_and_then_paints_again() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var p = NewPainter(scene, PaintType.DrawLine, pen: Solid(16, 16, Rgba(255, 255, 255, 255)));
        Stroke(scene, p, (20, 40), (100, 40));
        Stroke(scene, p, (20, 80), (100, 80));
        p.isErase = true;
        Stroke(scene, p, (60, 10), (60, 120));
        var rt = p.renderTexture!;
        Near(Rgba(255, 0, 0, 255), At(rt, 30, 40));
        Near(Rgba(0, 0, 0, 0), At(rt, 60, 40));
        Near(Rgba(0, 0, 0, 0), At(rt, 60, 80));
        p.isErase = false;
        p.penColor = Color.Green;
        Stroke(scene, p, (60, 20), (60, 60));
        Near(Rgba(0, 255, 0, 255), At(rt, 60, 40));
        Near(Rgba(0, 0, 0, 0), At(rt, 60, 80));
    });

    [Fact]
    public void Un_erasing_a_covering_layer_lays_the_pen_only_where_the_brush_has_coverage() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var o = new SceneObject("Painter");
        var p = o.AddComponent<RenderTexturePainter>();
        p.paintType = PaintType.None;
        p.canvasColor = new Color(0.5f, 0.5f, 0.5f, 1);
        p.canvasWidth = p.canvasHeight = 128;
        p.isErase = true;
        p.useVectorGraphic = false;
        p.penTex = Disc(32);
        p.Init();
        // Source alpha, source alpha: the pen adds to the layer where the brush covers it, and the
        // clear corners of a stamp must leave the layer as it was.
        p.isErase = false;
        p.penColor = Color.Blue; // a covering layer's pen keeps the colour it had at Init (red)
        Stroke(scene, p, (64, 64), (65, 64));
        var rt = p.renderTexture!;
        Near(Rgba(255, 128, 128, 255), At(rt, 64, 64), 2);
        Near(Rgba(128, 128, 128, 255), At(rt, 49, 49), 2); // a corner of the stamp, outside its disc
    });

    [Fact]
    public void Soft_brush_edges_laid_over_paint_leave_it_as_opaque_as_it_was() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var soft = new Color32[32 * 32];
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                soft[y * 32 + x] = Rgba(255, 255, 255, (int)Math.Clamp(255 * (1 - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(16, 16)) / 16), 0, 255));
        var p = NewPainter(scene, PaintType.DrawLine, pen: Texture2D.FromPixels(32, 32, soft), vector: false);
        Stroke(scene, p, (20, 64), (108, 64));
        Assert.Equal(255, At(p.renderTexture!, 64, 64).A);
        // A second stroke whose soft edges pass over the first, many times over.
        p.penColor = Color.Blue;
        Stroke(scene, p, (20, 76), (108, 76));
        var under = At(p.renderTexture!, 64, 64);
        Assert.Equal(255, under.A);
        Assert.True(under.R > 0 && under.B > 0, "both colours show: " + under);
    });

    [Fact]
    public void A_stroke_s_first_sample_and_a_sample_at_the_same_point_draw_nothing() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var p = NewPainter(scene, PaintType.DrawLine, pen: Solid(8, 8, Rgba(255, 255, 255, 255)), vector: false);
        p.Drawing(scene.Screen(64, 64));
        p.Drawing(scene.Screen(64, 64));
        Assert.All(p.renderTexture!.ReadPixels(), px => Assert.Equal(0, px.A));
        p.EndDraw();
        p.useVectorGraphic = true;
        p.Drawing(scene.Screen(64, 64));
        p.Drawing(scene.Screen(64, 64));
        Assert.All(p.renderTexture!.ReadPixels(), px => Assert.Equal(0, px.A));
    });

    // A brush of alpha 1/255 blended one, one: each canvas pixel counts the stamps that covered it.
    static RenderTexturePainter CountingPainter(PaintScene scene, int brushWidth, int brushHeight)
    {
        var p = NewPainter(scene, PaintType.DrawLine, pen: Solid(brushWidth, brushHeight, Rgba(255, 255, 255, 1)), vector: false);
        foreach (var name in new[] { "_BlendSrc", "_BlendDst", "_BlendSrcAlpha", "_BlendDstAlpha" }) p.penMat!.SetFloat(name, 1);
        return p;
    }

    static long AlphaSum(RenderTexture rt) => rt.ReadPixels().Sum(px => (long)px.A);

    [Fact]
    public void A_hundred_pixel_move_lays_157_stamps_of_a_64_by_32_brush() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene(256, 128);
        var p = CountingPainter(scene, 64, 32);
        Stroke(scene, p, (60, 64), (160, 64));
        var rt = p.renderTexture!;
        Assert.Equal(157L * 64 * 32, AlphaSum(rt));
        // 0.64 pixels apart: a pixel in the middle lies under 100 of them, the end point itself is not stamped.
        Assert.Equal(100, At(rt, 110, 64).A);
        Assert.Equal(1, At(rt, 191, 64).A); // only the last stamp (at 159.84) reaches it: B is not stamped
        Assert.Equal(1, At(rt, 60 - 32, 64).A);
    });

    [Fact]
    public void A_move_shorter_than_one_step_lays_one_stamp_at_the_previous_point() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var p = CountingPainter(scene, 16, 16);
        Stroke(scene, p, (40.25f, 40.25f), (40.5f, 40.25f));
        var rt = p.renderTexture!;
        Assert.Equal(16L * 16, AlphaSum(rt));
        Assert.Equal(1, At(rt, 32, 32).A);
        Assert.Equal(1, At(rt, 47, 47).A);
        Assert.Equal(0, At(rt, 48, 40).A);
    });

    [Fact]
    public void A_tap_stamps_the_pen_image_only_when_it_falls_on_the_canvas() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var p = CountingPainter(scene, 16, 16);
        p.penColor = Color.Blue;
        p.ClickDraw(scene.Screen(-2, 64)); // its stamp would reach in, but the tap is off the canvas
        Assert.Equal(0, AlphaSum(p.renderTexture!));
        p.ClickDraw(scene.Screen(2, 64));
        Assert.Equal(10L * 16, AlphaSum(p.renderTexture!)); // the part of the stamp on the canvas
        Assert.Equal(1f, p.penMat!.Color.B); // the tap gave the pen material the pen colour
    });

    [Fact]
    public void A_vector_segment_fills_both_end_discs_and_the_hull_whatever_its_direction() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var p = NewPainter(scene, PaintType.DrawLine, pen: Solid(24, 24, Rgba(255, 255, 255, 255)));
        p.penColor = Color.Green;
        Stroke(scene, p, (40, 40), (90, 90));
        Stroke(scene, p, (100, 20), (30, 110));
        var rt = p.renderTexture!;
        var green = Rgba(0, 255, 0, 255);
        foreach (var (x, y) in new[] { (40, 29), (29, 40), (90, 101), (101, 90), (65, 65), (100, 9), (30, 121), (19, 110), (111, 20) })
            Near(green, At(rt, x, y), 3);
        Near(Rgba(0, 0, 0, 0), At(rt, 100, 100)); // beyond B's disc
        Near(Rgba(0, 0, 0, 0), At(rt, 27, 27)); // beyond A's disc, behind the stroke
    });

    [Fact]
    public void A_segment_whose_end_disc_reaches_in_from_beyond_the_low_edges_is_drawn() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var p = NewPainter(scene, PaintType.DrawLine, pen: Solid(32, 32, Rgba(255, 255, 255, 255)));
        // r = 16: B's disc spans x from -26 to 6 (and y from -26 to 6 for the second).
        Stroke(scene, p, (-30, 64), (-10, 64));
        Stroke(scene, p, (64, -30), (64, -10));
        var rt = p.renderTexture!;
        Near(Rgba(255, 0, 0, 255), At(rt, 2, 64));
        Near(Rgba(255, 0, 0, 255), At(rt, 64, 2));
        // A segment whose disc stays outside is skipped.
        p.ClearCanvas();
        Stroke(scene, p, (-60, 64), (-40, 64));
        Assert.All(rt.ReadPixels(), px => Assert.Equal(0, px.A));
    });

    [Fact]
    public void The_colour_cycle_drifts_towards_the_second_colour_first_and_a_step_ends_only_past_one() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene(); // frames of 0.25 s
        var p = NewPainter(scene, PaintType.DrawColorfulLine, pen: Solid(8, 8, Rgba(255, 255, 255, 255)));
        p.penColor = new Color(1, 0, 0, 1);
        p.paintColorful = [new Color(1, 0, 0, 1), new Color(0, 0, 1, 1)];
        p.colorChangeRate = 1;
        scene.Host.RunFrames(1);
        var drawn = new List<Color32>();
        var indices = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            p.Drawing(scene.Screen(10 + i * 15, 64));
            if (i > 0) drawn.Add(At(p.renderTexture!, 10 + i * 15, 64));
            indices.Add(p.m_stroke.ColourIndex);
            scene.Host.RunFrames(1);
        }
        // Each sample moves the pen a quarter of the way: 1, 0.75, 0.56, 0.42... of red, towards blue.
        Near(Rgba(143, 0, 112, 255), drawn[0], 3);
        Assert.True(drawn[3].B > drawn[2].B && drawn[2].B > drawn[1].B && drawn[1].B > drawn[0].B, string.Join(", ", drawn));
        // The step time reaches 1 at the fourth sample and passes it at the fifth: only then the index moves on, wrapping to 0.
        Assert.Equal([1, 1, 1, 1, 0, 0, 0], indices);
        Assert.True(drawn[5].R > drawn[4].R, "after the wrap the pen drifts back towards red: " + string.Join(", ", drawn));
    });

    [Fact]
    public void Reset_clears_to_the_starting_colour_of_the_paint_type_and_erase_switch() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene(16, 16);
        foreach (var (type, erase, expected) in new (PaintType, bool, Color32)[]
        {
            (PaintType.DrawLine, false, Rgba(0, 0, 0, 0)),
            (PaintType.DrawColorfulLine, false, Rgba(0, 0, 0, 0)),
            (PaintType.None, false, Rgba(51, 102, 204, 0)),
            (PaintType.Scribble, false, Rgba(51, 102, 204, 0)),
            (PaintType.None, true, Rgba(51, 102, 204, 255)),
            (PaintType.DrawLine, true, Rgba(255, 255, 255, 255)), // line types start from an opaque white canvas colour
        })
        {
            var o = new SceneObject("Painter");
            var p = o.AddComponent<RenderTexturePainter>();
            p.paintType = type;
            p.canvasColor = new Color(0.2f, 0.4f, 0.8f, 0.5f);
            p.isErase = erase;
            p.canvasWidth = 16;
            p.canvasHeight = 16;
            p.Init();
            p.ClearCanvas();
            Near(Rgba(0, 0, 0, 0), At(p.renderTexture!, 8, 8), 0);
            p.ResetCanvas();
            Near(expected, At(p.renderTexture!, 8, 8), 1);
        }
    });

    [Fact]
    public void ShowScribbleComplete_reveals_all_or_wipes_the_cover_and_leaves_line_canvases_alone() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene(32, 32);
        var picture = Solid(32, 32, Rgba(10, 200, 30, 255));

        var scribble = NewPainter(scene, PaintType.Scribble);
        scribble.sourceTexture = picture;
        scribble.ShowScribbleComplete();
        Near(Rgba(10, 200, 30, 255), At(scribble.renderTexture!, 5, 5), 1);

        var cover = NewPainter(scene, PaintType.None, erase: true);
        cover.canvasColor = new Color(0.5f, 0.5f, 0.5f, 1);
        cover.ResetCanvas();
        Near(Rgba(128, 128, 128, 255), At(cover.renderTexture!, 5, 5), 1);
        cover.ShowScribbleComplete();
        Near(Rgba(128, 128, 128, 0), At(cover.renderTexture!, 5, 5), 1);

        var line = NewPainter(scene, PaintType.DrawLine, pen: Solid(8, 8, Rgba(255, 255, 255, 255)));
        line.sourceTexture = picture;
        Stroke(scene, line, (0, 16), (31, 16));
        line.ShowScribbleComplete();
        Near(Rgba(255, 0, 0, 255), At(line.renderTexture!, 16, 16), 1);
        Near(Rgba(0, 0, 0, 0), At(line.renderTexture!, 16, 4), 0);
    });

    [Fact]
    public void Showing_the_source_at_Init_starts_from_the_picture_scaled_into_the_canvas() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene(64, 64);
        var o = new SceneObject("Painter");
        var p = o.AddComponent<RenderTexturePainter>();
        p.paintType = PaintType.None;
        p.useSourceTexSize = false;
        p.canvasWidth = 64; p.canvasHeight = 64;
        var picture = new Texture2D(2, 2);
        picture.SetPixelData([Rgba(255, 0, 0, 255), Rgba(0, 255, 0, 255), Rgba(0, 0, 255, 255), Rgba(255, 255, 0, 255)]);
        picture.Apply();
        picture.FilterMode = FilterMode.Point;
        p.sourceTexture = picture;
        p.isShowSource = true;
        p.Init();
        var rt = p.renderTexture!;
        Near(Rgba(0, 0, 255, 255), At(rt, 10, 10));   // top left of the canvas: the picture's top row
        Near(Rgba(255, 0, 0, 255), At(rt, 10, 50));
        Near(Rgba(255, 255, 0, 255), At(rt, 50, 10));
    });

    [Fact]
    public void Dispose_releases_everything_and_a_second_Init_builds_a_fresh_working_canvas() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var p = NewPainter(scene, PaintType.DrawLine);
        scene.Host.RunFrames(1);
        var first = p.renderTexture!;
        var filter = p.SceneObject.GetComponent<MeshFilter>()!;
        p.Dispose();
        Assert.False(p.isInited);
        Assert.Null(p.renderTexture);
        Assert.Null(p.penMat);
        Assert.Null(p.canvasMat);
        Assert.True(first.IsDisposed);
        p.Drawing(scene.Screen(10, 10));
        p.Drawing(scene.Screen(50, 50));
        Assert.Contains(scene.Logs.Messages(LogLevel.Error), m => m.Contains("Drawing before Init"));

        p.Init(); // in the same frame as Dispose: new mesh components, not the ones on their way out
        scene.Host.RunFrames(1);
        Assert.True(filter.IsDestroyed);
        Assert.Single(p.SceneObject.GetComponents<MeshFilter>());
        Assert.Single(p.SceneObject.GetComponents<MeshRenderer>());
        Assert.Same(p.canvasMat, p.SceneObject.GetComponent<MeshRenderer>()!.Material);
        Assert.NotSame(first, p.renderTexture);
        Stroke(scene, p, (20, 64), (100, 64));
        Near(Rgba(255, 0, 0, 255), At(p.renderTexture!, 60, 64));
    });

    [Fact]
    public void Destroying_the_painter_disposes_it_unless_told_not_to() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene(16, 16);
        var kept = NewPainter(scene, PaintType.DrawLine);
        kept.isAutoDestroy = false;
        var gone = NewPainter(scene, PaintType.DrawLine);
        var (keptRt, goneRt) = (kept.renderTexture!, gone.renderTexture!);
        SceneObject.Destroy(kept.SceneObject);
        SceneObject.Destroy(gone.SceneObject);
        scene.Host.RunFrames(1);
        Assert.True(goneRt.IsDisposed);
        Assert.False(keptRt.IsDisposed);
        keptRt.Release();
    });
}
