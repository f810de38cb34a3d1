/*
 * Checks how the progress checkers turn a template picture into a grid of points and how taps and
 * strokes clear them, with Progress as the cleared share. The planar checkers take screen
 * positions and get their reach from the painter beside them; the texture-coordinate checker takes
 * u and v directly and uses its own brush size. The helpers build a template, a painter with its
 * checker, or a row of chosen points. A frame has to run before a checker has found its painter or
 * built its points by itself.
 */
using System.Numerics;
using KivoPainter;
using VexaEngine;
using V2 = KivoPainterV2;

namespace Hub.Tests.Painting;

/// <summary>The progress checkers: point sets built from templates, taps, strokes and resets, headless.</summary>
public class ProgressCheckerTests : IDisposable
{
    // 600 x 600 screen pixels, 100 a world unit, the origin in the middle.
    readonly PaintScene scene = new(600, 600);

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so no scene objects or
    /// logs carry over into the next test.
    /// </summary>
    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Turns world units into screen pixels: (1, 0) becomes (400, 300). Tests can so state
    /// positions in the same units as the check points.
    /// </summary>
    static Vector3 Screen(float x, float y) => new(300 + x * 100, 300 + y * 100, 10);

    /// <summary>
    /// A uniform white picture whose alpha alone varies, since opacity decides which pixels become
    /// points. Apply without releaseCpuCopy keeps the pixels readable for sampling.
    /// </summary>
    static Texture2D Template(int width, int height, byte alpha, TextureFormat format = TextureFormat.RGBA32)
    {
        var t = new Texture2D(width, height, format);
        var px = new Color32[width * height];
        Array.Fill(px, new Color32(255, 255, 255, alpha));
        t.SetPixelData(px);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Puts painter and checker on one object and runs a frame, after which the checker holds that
    /// painter. The painter's pen image and scale set the clearing reach, so they are given before
    /// the frame.
    /// </summary>
    PaintCompleteChecker Planar(Texture brush, float brushScale = 1)
    {
        var o = new SceneObject("Page");
        var painter = o.AddComponent<RenderTexturePainter>();
        painter.penTex = brush;
        painter.brushScale = brushScale;
        var checker = o.AddComponent<PaintCompleteChecker>();
        scene.Host.RunFrames(1);
        Assert.Same(painter, checker.painter);
        return checker;
    }

    [Fact]
    public void An_opaque_512_template_with_a_64_brush_gives_1024_points_a_sixteenth_apart_reached_within_024()
    {
        var brush = Template(64, 64, 255);
        var checker = Planar(brush);
        checker.SetDataByTexture(Template(512, 512, 255), brush, 1);
        var points = checker.checkData!.checkPoints;
        // The grid is a quarter of the brush, 64 / 4 = 16 pixels, so 512 / 16 = 32 samples a side
        // and 32 x 32 = 1024 points.
        Assert.Equal(1024, points.Count);
        Assert.Equal(new Vector2(16, 16), checker.checkData.gridSize);
        // Points are measured from the picture's centre at 100 pixels a unit: pixel 0 lies at (0 -
        // 256) / 100 = -2.56, and the last sample, pixel 496, at 2.4.
        Assert.Equal(new Vector2(-2.56f, -2.56f), points[0]);
        Assert.Equal(-2.4f, points[1].X, 5); // along the bottom row first
        Assert.Equal(-2.56f, points[1].Y, 5);
        Assert.Equal(2.4f, points[^1].X, 5);
        Assert.Equal(2.4f, points[^1].Y, 5);
        Assert.Equal(0f, checker.Progress);
        // The clearing radius is 0.75 of half the stamp: 0.24 units.
        Assert.True(checker.CheckPosValid(Screen(-2.56f + 0.235f, -2.56f)));
        // This probe lies left of the first column, where no other point is nearer than the
        // corner.
        Assert.False(checker.CheckPosValid(Screen(-2.56f - 0.245f, -2.56f)));
        // CheckPosValid only asks; it clears nothing.
        Assert.Equal(0f, checker.Progress);
    }

    [Theory]
    [InlineData((byte)10, 0)]
    [InlineData((byte)11, 16)]
    public void Pixels_no_more_opaque_than_the_minimum_are_not_sampled(byte alpha, int expected)
    {
        var brush = Template(16, 16, 255);
        var checker = Planar(brush);
        checker.SetDataByTexture(Template(16, 16, alpha), brush, 1); // a grid of 4: 4 x 4 points
        Assert.Equal(expected, checker.checkData!.checkPoints.Count);
        // With the minimum lowered to 9 both alphas pass, as the comparison is strict. The count
        // stays 16 for alpha 11 too, which shows that new data replaces the old points instead of
        // adding to them.
        checker.SetDataByTexture(Template(16, 16, alpha), brush, 1, 9);
        Assert.Equal(16, checker.checkData!.checkPoints.Count);
    }

    [Fact]
    public void The_alpha_byte_comes_first_in_ARGB32_templates()
    {
        var brush = Template(16, 16, 255);
        var checker = Planar(brush);
        var argb = new Texture2D(16, 16, TextureFormat.ARGB32);
        var px = new Color32[256];
        Array.Fill(px, new Color32(255, 255, 255, 0));
        // Only pixel 0 is opaque, while its colour bytes and those of the other pixels are 255.
        // Reading alpha from the last byte, as in RGBA32, would find blue and accept all 16
        // samples instead of one.
        px[0] = new Color32(255, 255, 255, 200);
        argb.SetPixelData(px);
        argb.Apply();
        checker.SetDataByTexture(argb, brush, 1);
        Assert.Equal([new Vector2(-0.08f, -0.08f)], checker.checkData!.checkPoints);
    }

    [Fact]
    public void A_template_that_cannot_be_read_is_reported_and_nothing_changes()
    {
        var brush = Template(16, 16, 255);
        var checker = Planar(brush);
        var sealedAway = Template(16, 16, 255);
        // Releasing the CPU copy is what makes the template unreadable.
        sealedAway.Apply(releaseCpuCopy: true);
        checker.SetDataByTexture(sealedAway, brush, 1);
        Assert.Null(checker.checkData);
        Assert.Contains(scene.Logs.Messages(LogLevel.Error), m => m.Contains("must be a readable picture"));
        // Without check data, strokes and taps must pass quietly. Two samples are needed here
        // because the first only starts a stroke.
        checker.Drawing(Screen(0, 0));
        checker.Drawing(Screen(1, 0));
        checker.ClickDraw(Screen(0, 0));
        Assert.Equal(0f, checker.Progress);
    }

    // A 64 x 64 brush (reach 0.24, sweep step 0.32) over a row of points on the x axis.
    PaintCompleteChecker Row(params float[] xs)
    {
        var checker = Planar(Template(64, 64, 255));
        // Set before Reset, so that the working set is a copy and the assigned points survive
        // painting. Reset then loads the points and starts the count afresh.
        checker.canResetData = true;
        checker.checkData = new ScribbleCheckData { checkPoints = xs.Select(x => new Vector2(x, 0)).ToList() };
        checker.Reset();
        return checker;
    }

    /// <summary>
    /// The x of the points not yet cleared, read from the working set and rounded so that exact
    /// comparison survives float error.
    /// </summary>
    static float[] Left(PaintCompleteChecker c) => c.check.Points.m_checkPoints.Select(p => MathF.Round(p.X, 3)).ToArray();

    [Fact]
    public void A_stroke_sweeps_centres_a_step_apart_from_its_first_sample_but_not_its_last()
    {
        // Two samples one unit apart: centres at 0, 0.32, 0.64 and 0.96.
        var c = Row(-0.245f, -0.235f, 0.48f, 1.195f, 1.21f);
        c.Drawing(Screen(0, 0));
        Assert.Equal(0f, c.Progress); // the first sample alone clears nothing
        c.Drawing(Screen(1, 0));
        c.EndDraw();
        // The reach is 0.24: -0.235 is cleared from the centre at 0 and -0.245 is not; 0.48 lies
        // 0.16 from two centres; 1.195 is 0.235 from the last centre at 0.96, and 1.21 is 0.25
        // away.
        Assert.Equal([-0.245f, 1.21f], Left(c)); // 1.21 would be within reach of a centre at 1
        Assert.Equal(0.6f, c.Progress, 5);
    }

    [Fact]
    public void A_tap_undone_by_a_reversed_tap_restores_progress_but_not_after_a_stroke()
    {
        var c = Row(0, 0.1f, 0.2f, 2, 2.1f);
        // The tap reaches 0, 0.1 and 0.2, three of the five points.
        c.ClickDraw(Screen(0.1f, 0));
        Assert.Equal(0.6f, c.Progress, 5);
        // With the reversed flag the question turns round: is there a tapped-away point here to
        // bring back? Once the reversed tap has restored them, the answer is no.
        Assert.True(c.CheckPosValid(Screen(0.1f, 0), null, true));
        c.ClickDraw(Screen(0.1f, 0), null, true);
        Assert.Equal(0f, c.Progress);
        Assert.False(c.CheckPosValid(Screen(0.1f, 0), null, true));

        c.Drawing(Screen(1.9f, 0));
        // The move of 0.3 is shorter than the 0.32 step, so the sweep has one centre, at 1.9. It
        // reaches 2 and 2.1, two of the five points.
        c.Drawing(Screen(2.2f, 0));
        c.EndDraw();
        Assert.Equal(0.4f, c.Progress, 5);
        c.ClickDraw(Screen(2.05f, 0), null, true); // swept points are gone, not kept for a reversal
        Assert.Equal(0.4f, c.Progress, 5);
    }

    [Fact]
    public void Without_a_copy_painting_consumes_the_template_so_a_reset_starts_from_what_is_left()
    {
        var brush = Template(64, 64, 255);
        var checker = Planar(brush);
        Assert.False(checker.canResetData);
        checker.SetDataByTexture(Template(512, 512, 255), brush, 1);
        // With canResetData off this is the very list that painting removes points from, so its
        // count shrinks with the strokes below.
        var template = checker.checkData!;
        // Sweep the left half of the template: rows 0.2 apart, the last centre of each at x -0.32,
        // which reaches the column at -0.16 and not the one at 0.
        for (float y = -2.6f; y <= 2.5f; y += 0.2f)
        {
            // Centres lie 0.32 apart along a row and rows 0.2 apart, so the spot furthest from
            // them is about 0.19 away, inside the 0.24 reach, and no point is left between sweeps.
            checker.Drawing(Screen(-2.88f, y));
            checker.Drawing(Screen(-0.1f, y));
            checker.EndDraw();
        }
        Assert.Equal(0.5f, checker.Progress, 5);
        // 16 of the 32 columns are gone, which leaves 16 x 32 = 512. After Reset those become the
        // new total, so Progress returns to 0 although half the template is missing.
        Assert.Equal(512, template.checkPoints.Count);
        checker.Reset();
        Assert.Equal(0f, checker.Progress);
        Assert.Equal(512, checker.check.Points.m_totalCount);

        var v2 = new SceneObject("V2").AddComponent<V2.PainterProgressChecker>();
        // The V2 checker has the opposite default and can be reset without being told to.
        Assert.True(v2.canResetData);
    }

    [Fact]
    public void The_planar_checker_follows_a_moved_and_scaled_page()
    {
        var c = Row(0, 1);
        c.Transform.Position = new Vector3(1, 1, 0);
        c.Transform.LocalScale = new Vector3(2, 2, 1);
        // World (3, 1) less the page's position (1, 1) is (2, 0), and halved by the scale it is
        // (1, 0), so the point at 1 goes and the one at 0 stays.
        c.ClickDraw(Screen(3, 1)); // local (1, 0)
        Assert.Equal([0f], Left(c));
    }

    [Fact]
    public void The_V2_checker_takes_its_reach_from_the_painter_s_pen_material()
    {
        var o = new SceneObject("V2");
        var painter = o.AddComponent<V2.Painter>();
        // The reach comes from this material's texture: 32 pixels x scale 2 gives a 64 pixel
        // stamp, and 0.75 of its half is 24 pixels, or 0.24 units. No pen texture is set on the
        // painter.
        painter.penMat = new Material(Shader.Find(Shader.PaintName)!) { MainTex = Template(32, 32, 255) };
        painter.brushScale = 2;
        var checker = o.AddComponent<V2.PainterProgressChecker>();
        // Assigned before the first frame, so the checker takes the point in without a Reset.
        checker.checkData = new V2.PainterCheckData { checkPoints = [new Vector2(0, 0)] };
        scene.Host.RunFrames(1);
        Assert.Same(painter, checker.painter);
        Assert.False(checker.CheckPosValid(Screen(0.245f, 0)));
        Assert.True(checker.CheckPosValid(Screen(0.235f, 0)));
        checker.ClickDraw(Screen(0.2f, 0));
        Assert.Equal(1f, checker.Progress);
    }

    /// <summary>
    /// The fields are set before any frame runs, so automatic set-up sees them. The caller must run
    /// a frame, or call Init, before reading checkData.
    /// </summary>
    static PaintCompleteChecker3DEx Uv(Texture? tex, float brushSize = 0.01f, bool autoInit = true)
    {
        var c = new SceneObject("Model").AddComponent<PaintCompleteChecker3DEx>();
        c._tex = tex;
        c._brushSize = brushSize;
        c._autoInit = autoInit;
        return c;
    }

    [Fact]
    public void A_texture_coordinate_checker_on_a_100_pixel_template_samples_every_pixel()
    {
        var c = Uv(Template(100, 100, 255));
        scene.Host.RunFrames(1);
        Assert.Equal(10_000, c.checkData!.checkPoints.Count);
        // The brush size is a share of the picture: 0.01 x 100 pixels is a step of one pixel.
        // Points are plain texture coordinates from 0, not centred as on the planar checker.
        Assert.Equal(new Vector2(0.01f, 0.01f), c.checkData.gridSize);
        Assert.Equal(new Vector2(0.01f, 0), c.checkData.checkPoints[1]);
        c.ClickDraw(new Vector3(0.505f, 0.505f, 0));
        Assert.Equal(4f / 10_000, c.Progress, 6); // the four points 0.007 away; the next are 0.016 away
    }

    [Fact]
    public void A_texture_coordinate_stroke_clears_a_brush_wide_band()
    {
        var c = Uv(Template(100, 100, 255), 0.05f);
        scene.Host.RunFrames(1);
        Assert.Equal(400, c.checkData!.checkPoints.Count); // every 5th pixel
        c.Drawing(new Vector3(0, 0.5f, 0));
        c.Drawing(new Vector3(1, 0.5f, 0));
        // The row holds 20 of the 400 points, so Progress is 0.05; one more row cleared would
        // double it.
        c.EndDraw();
        // The row at v 0.5 (u 0 .. 0.95; the last centre is 0.95) plus nothing else: neighbours are 0.05 away.
        Assert.Equal(20f / 400, c.Progress, 5);
    }

    [Fact]
    public void An_unreadable_template_is_reported_with_the_object_s_name_and_Init_builds_on_demand()
    {
        var unreadable = Template(10, 10, 255);
        unreadable.Apply(releaseCpuCopy: true);
        var c = Uv(unreadable);
        scene.Host.RunFrames(1);
        Assert.Contains("_tex Not readable. Obj:Model", scene.Logs.Messages(LogLevel.Error));
        Assert.Null(c.checkData);

        // With automatic set-up off, the frame leaves checkData null until Init is called. A brush
        // of 0.1 on 10 pixels then samples each pixel, 10 x 10 = 100 points.
        var later = Uv(Template(10, 10, 255), 0.1f, autoInit: false);
        scene.Host.RunFrames(1);
        Assert.Null(later.checkData);
        later.Init();
        Assert.Equal(100, later.checkData!.checkPoints.Count);
        // Alpha 5 is too faint to be sampled, so the 100 points give way to an empty list.
        // Progress must then read 0 and not the result of dividing by a total of zero.
        later.SetDataByTexture(Template(10, 10, 5));
        Assert.Empty(later.checkData!.checkPoints);
        Assert.Equal(0f, later.Progress);
    }
}
