/*
 * Runs the V2 painter on the real device and reads its render textures back to see where strokes
 * land. The tests cover the ways a point reaches the canvas: a local point given directly, a
 * screen point through the camera, and a ray hit on a mesh collider. A stroke needs at least two
 * Drawing calls, since the first only records where it starts, so many tests repeat a point 0.1
 * pixel further on to get one stamp. Scenes are as large as the canvas, which makes one screen
 * pixel one canvas pixel.
 */
using System.Numerics;
using Hub.Painting;
using KivoPainterV2;
using VexaEngine;
using VexaEngine.Tests.Rendering;
using static Hub.Tests.Painting.PaintScene;
using static VexaEngine.Tests.Rendering.PixelAssert;

namespace Hub.Tests.Painting;

/// <summary>Painter V2 on a 2D quad, a UI image and mesh colliders, drawing on the real device.</summary>
public class PainterV2PixelTests
{
    /// <summary>
    /// The brush is the pen material's main texture, and the canvas is square with sides of size.
    /// setUp runs last before Init, for settings Init must already see, such as colliders or the
    /// second canvas material. Pass on when the object needs other components, such as a UIRect,
    /// before the painter is added.
    /// </summary>
    static Painter NewPainter(PaintType type, int size, Texture brush, Action<Painter>? setUp = null, SceneObject? on = null)
    {
        var o = on ?? new SceneObject("V2");
        var p = o.AddComponent<Painter>();
        p.paintType = type;
        p.m_renderTexWidth = p.m_renderTexHeight = size;
        p.useVectorGraphic = false;
        p.penMat = new Material(Shader.Find(Shader.PaintName)!) { MainTex = brush };
        p.canvasMat = new Material(Shader.Find(type is PaintType.Scribble ? Shader.ScribbleName : Shader.PaintName)!);
        setUp?.Invoke(p);
        p.Init();
        return p;
    }

    static Texture2D White(int size) => Solid(size, size, Rgba(255, 255, 255, 255));

    [Fact]
    public void A_UI_painter_maps_local_points_by_its_pivot() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene(256, 256);
        var o = new SceneObject("UIPainter");
        var rect = o.AddComponent<UIRect>();
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // On a UI painter, local points are in pixels, y up, measured from the pivot. With a
        // centred pivot, u = x / 256 + 0.5, so (124, -124) becomes canvas pixel (252, 252) counted
        // from the top left.
        var p = NewPainter(PaintType.DrawLine, 256, White(8), x => x.m_isUGUI = true, o);
        p.penColor = Color.Blue;
        p.ClickDraw(new Vector3(0, 0, 0), scene.Camera, posIsUV: true);      // (0.5, 0.5): the middle
        p.ClickDraw(new Vector3(124, -124, 0), scene.Camera, posIsUV: true); // near (1, 0): the bottom right
        p.ClickDraw(new Vector3(128, 128, 0), scene.Camera, posIsUV: true);  // (1, 1): outside the canvas
        var rt = p.renderTexture!;
        Near(Rgba(0, 0, 255, 255), At(rt, 128, 128));
        Near(Rgba(0, 0, 255, 255), At(rt, 252, 252));
        // A stamp centred on the corner (1, 1) would still overlap the canvas here, so a clear
        // pixel shows that an outside point is dropped whole and not clipped.
        Near(Rgba(0, 0, 0, 0), At(rt, 254, 2));
        // Exactly two full 8 x 8 stamps: the one centred on 252 spans 248 to 256 and just fits
        // inside the canvas.
        Assert.Equal(2 * 8 * 8, rt.ReadPixels().Count(px => px.A > 0));
    });

    [Fact]
    public void A_UI_painter_shows_its_canvas_on_its_raw_image_through_the_canvas_material() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene(64, 64);
        var o = new SceneObject("UIPainter");
        o.AddComponent<UIRect>();
        var image = o.AddComponent<RawImage>();
        // The image is on the object before the painter's Init, which then hands it the render
        // texture and the canvas material.
        var p = NewPainter(PaintType.DrawLine, 64, White(8), x => x.m_isUGUI = true, o);
        Assert.Same(p.renderTexture, image.Texture);
        Assert.Same(p.canvasMat, image.Material);
    });

    [Fact]
    public void Local_points_given_directly_map_to_the_quad_at_100_pixels_a_unit() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene(256, 256);
        var p = NewPainter(PaintType.DrawLine, 256, White(8));
        p.penColor = Color.Green;
        // (1, 0, 0): u = (128 + 100) / 256, v = 0.5.
        p.ClickDraw(new Vector3(1, 0, 0), scene.Camera, posIsUV: true);
        Near(Rgba(0, 255, 0, 255), At(p.renderTexture!, 228, 128));
        // The stamp reaches 4 pixels from its centre at y 128, so y 140 must stay clear.
        Near(Rgba(0, 0, 0, 0), At(p.renderTexture!, 228, 140));
        // Through the camera, the same point of the screen.
        p.ClearCanvas();
        // The first call only starts the stroke; the second, a tenth of a pixel on, makes it draw.
        p.Drawing(scene.Screen(40, 60), scene.Camera, p.renderTexture!);
        p.Drawing(scene.Screen(40.1f, 60), scene.Camera, p.renderTexture!);
        Near(Rgba(0, 255, 0, 255), At(p.renderTexture!, 40, 60));
    });

    [Fact]
    public void Strokes_go_into_the_target_given_under_its_own_size() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene(64, 64);
        var p = NewPainter(PaintType.DrawLine, 64, White(8));
        using var other = new RenderTexture(128, 128, 0);
        // Clears the target by hand so that it starts from known contents, then releases it as the
        // active texture before the painter draws.
        RenderTexture.Active = other;
        Render.Clear(Color.Clear);
        RenderTexture.Active = null;
        p.Drawing(scene.Screen(10, 10), scene.Camera, other);
        p.Drawing(scene.Screen(10.1f, 10), scene.Camera, other);
        // The canvas point (10, 10) of the 64 x 64 painter, drawn into the larger target's own pixels.
        Near(Rgba(255, 255, 255, 255), At(other, 10, 10));
        // The painter's own canvas must stay empty, as strokes go only to the target passed in.
        Assert.All(p.renderTexture!.ReadPixels(), px => Assert.Equal(0, px.A));
    });

    [Fact]
    public void A_covering_layer_un_erased_adds_the_pen_to_what_is_there() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene(64, 64);
        var p = NewPainter(PaintType.None, 64, White(8), x => x.canvasMat!.Color = new Color(0.5f, 0.5f, 0.5f, 1));
        p.penColor = Color.Red;
        p.penMat!.Color = Color.Red; // a covering layer's pen keeps its material colour
        // Fills the canvas with a known grey so the sum can be checked: red is 1 + 0.5 and
        // saturates at 255, while green and blue are 0 + 0.5 and stay at 128.
        RenderTexture.Active = p.renderTexture;
        Render.Clear(new Color(0.5f, 0.5f, 0.5f, 1));
        RenderTexture.Active = null;
        p.Drawing(scene.Screen(30, 30), scene.Camera, p.renderTexture!);
        p.Drawing(scene.Screen(30.1f, 30), scene.Camera, p.renderTexture!);
        // Source alpha, source alpha: red × 1 + grey × 1.
        Near(Rgba(255, 128, 128, 255), At(p.renderTexture!, 30, 30));
    });

    [Fact]
    public void The_overlay_reveal_is_drawn_into_the_second_layer_and_completing_it_fills_the_first() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene(64, 64);
        var picture = Solid(64, 64, Rgba(200, 40, 90, 255));
        var p = NewPainter(PaintType.ScribbleOverlay, 64, White(8), x =>
        {
            x.canvasMat2 = new Material(Shader.Find(Shader.ScribbleName)!);
            x.sourceTex = picture;
        });
        // The caller picks the layer by passing its texture; here the reveal is painted into the
        // second one. The stamp around (20, 20) does not reach (40, 40), which must stay clear.
        p.Drawing(scene.Screen(20, 20), scene.Camera, p.renderTexture2!);
        p.Drawing(scene.Screen(20.1f, 20), scene.Camera, p.renderTexture2!);
        Assert.Equal(255, At(p.renderTexture2!, 20, 20).A);
        Assert.Equal(0, At(p.renderTexture2!, 40, 40).A);
        Assert.Same(picture, p.canvasMat2!.GetTexture("_SourceTex"));
        // Completion copies the picture into the first layer, so (40, 40) shows it although no
        // stroke passed there.
        p.ShowScribbleComplete();
        Near(Rgba(200, 40, 90, 255), At(p.renderTexture!, 40, 40));

        // A line painter with the same source picture must ignore the call and leave its canvas
        // empty.
        var line = NewPainter(PaintType.DrawLine, 64, White(8), x => x.sourceTex = picture);
        line.ShowScribbleComplete();
        Assert.All(line.renderTexture!.ReadPixels(), px => Assert.Equal(0, px.A));
    });

    // A quad of the painter's size at the origin with a mesh collider, as ResizePainterQuad gives it.
    static (Painter Painter, MeshCollider Collider) OnCollider(PaintScene scene)
    {
        // The filter and collider are added before ResizePainterQuad, and the collider is listed
        // in m_colliders before Init. One frame then runs, so callers get the board after its
        // components have had an update.
        var o = new SceneObject("Board");
        o.AddComponent<MeshFilter>();
        var collider = o.AddComponent<MeshCollider>();
        o.AddComponent<ResizePainterQuad>();
        var p = NewPainter(PaintType.DrawLine, scene.Width, White(8), x => x.m_colliders = [collider], o);
        scene.Host.RunFrames(1);
        return (p, collider);
    }

    [Fact]
    public void With_colliders_strokes_land_at_the_hit_texture_coordinate_and_a_miss_ends_the_stroke() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene(128, 128);
        var (p, collider) = OnCollider(scene);
        Assert.Same(collider.Mesh, p.SceneObject.GetComponent<MeshFilter>()!.Mesh);
        Assert.True(collider.HasTextureCoords);
        var rt = p.renderTexture!;
        // Half the quad's width to the right, and the board moved: the hit's coordinate counts, not the screen.
        p.Transform.Position = new Vector3(0.32f, 0, 0);
        // At 100 pixels a unit, the move of 0.32 shifts the board 32 pixels to the right, so the
        // ray at screen x 64 hits it at canvas x 32.
        p.Drawing(scene.Screen(64, 64), scene.Camera, rt);
        p.Drawing(scene.Screen(64.1f, 64), scene.Camera, rt);
        Near(Rgba(255, 255, 255, 255), At(rt, 32, 64));
        Assert.True(p.m_stroke.IsDrawing);
        p.Drawing(scene.Screen(-200, 64), scene.Camera, rt); // off every collider
        Assert.False(p.m_stroke.IsDrawing);
    });

    [Fact]
    public void A_hit_on_a_collider_outside_the_list_draws_nothing_and_keeps_the_stroke() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene(128, 128);
        var (p, _) = OnCollider(scene);
        var shield = new SceneObject("Shield");
        // The shield is nearer to the camera than the board and 40 pixels wide, covering screen x
        // 44 to 84. It blocks the point at 64 but not those at 10 and 110.
        shield.Transform.Position = new Vector3(0, 0, -1);
        shield.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.1f);
        scene.Host.RunFrames(1);
        var rt = p.renderTexture!;
        p.Drawing(scene.Screen(10, 64), scene.Camera, rt);
        p.Drawing(scene.Screen(64, 64), scene.Camera, rt); // under the shield
        Assert.True(p.m_stroke.IsDrawing);
        // The blocked point must not become the stroke's last point, which stays at x 10;
        // otherwise the next segment would start under the shield.
        Assert.Equal(10, p.m_stroke.Previous.X, 2);
        Assert.All(rt.ReadPixels(), px => Assert.Equal(0, px.A));
        p.Drawing(scene.Screen(110, 64), scene.Camera, rt); // the stroke goes on from the last point it drew from
        // The segment runs from x 10 to x 110 in one go, so it also paints x 64, the spot the
        // shield covered.
        Near(Rgba(255, 255, 255, 255), At(rt, 64, 64));
    });
}
