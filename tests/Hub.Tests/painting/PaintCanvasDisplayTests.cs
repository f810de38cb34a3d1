/*
 * Draws strokes with the first-generation painter, renders its quad through the scene camera into
 * a texture and compares single pixels with the expected colours. Each test builds a scene and a
 * painter, strokes the canvas, then takes a view and samples it on and off the stroke. The canvas
 * is as large as the screen, so stroke and sample points share the same coordinates, and the blue
 * background shows wherever the canvas lets the scene through. Everything runs inside
 * RenderThread.Run.
 */
using KivoPainter;
using VexaEngine;
using VexaEngine.Tests.Rendering;
using static Hub.Tests.Painting.PaintScene;
using static VexaEngine.Tests.Rendering.PixelAssert;

namespace Hub.Tests.Painting;

/// <summary>What the player sees: the painter's quad drawn by the camera over a blue background, read back.</summary>
public class PaintCanvasDisplayTests
{
    /// <summary>
    /// setUp is called after the defaults and before Init, so it can override them and supply
    /// things Init needs, such as a source picture or mask.
    /// </summary>
    static RenderTexturePainter Painter(PaintScene scene, PaintType type, Action<RenderTexturePainter>? setUp = null)
    {
        scene.Camera.BackgroundColor = Color.Blue;
        var p = new SceneObject("Painter").AddComponent<RenderTexturePainter>();
        p.paintType = type;
        p.useSourceTexSize = false;
        p.canvasWidth = scene.Width;
        p.canvasHeight = scene.Height;
        p.useVectorGraphic = false;
        p.penTex = Solid(16, 16, Rgba(255, 255, 255, 255));
        setUp?.Invoke(p);
        p.Init();
        return p;
    }

    /// <summary>
    /// Points the camera at a new texture and runs one frame, so the view holds the canvas as it is
    /// at this call. Take a new view after each change; the caller disposes it.
    /// </summary>
    static RenderTexture Show(PaintScene scene)
    {
        var view = new RenderTexture(scene.Width, scene.Height, 24);
        scene.Camera.Target = view;
        scene.Host.RunFrames(1);
        return view;
    }

    /// <summary>
    /// Two points make one horizontal stroke from x 10 to x 118. EndDraw closes it, so that a later
    /// stroke does not join on from its end.
    /// </summary>
    static void Line(PaintScene scene, RenderTexturePainter p, float y)
    {
        p.Drawing(scene.Screen(10, y));
        p.Drawing(scene.Screen(118, y));
        p.EndDraw();
    }

    [Fact]
    public void A_line_canvas_lays_its_strokes_over_the_scene_and_nothing_elsewhere() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var p = Painter(scene, PaintType.DrawLine);
        Line(scene, p, 30);
        p.penColor = new Color(1, 0, 0, 0.5f);
        p.penMat!.SetFloat("_Alpha", 0.5f);
        p.ClickDraw(scene.Screen(64, 90)); // one half-transparent stamp
        using var view = Show(scene);
        Near(Rgba(255, 0, 0, 255), At(view, 64, 30));
        Near(Rgba(0, 0, 255, 255), At(view, 64, 60));
        // The canvas holds (0.5, 0, 0, 0.5); premultiplied over blue: red 0.5, blue 0.5.
        Near(Rgba(128, 0, 128, 255), At(view, 64, 90), 2);
    });

    [Fact]
    public void The_canvas_opacity_and_mask_fade_the_strokes_shown() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        // Two texels stretch over the 128-pixel canvas: x 0 to 63 is kept and x 64 to 127 is
        // hidden. Point filtering keeps that edge hard, so samples at x 30 and x 100 lie clearly
        // on either side.
        var mask = new Texture2D(2, 1);
        mask.SetPixelData([Rgba(255, 255, 255, 255), Rgba(255, 255, 255, 0)]);
        mask.Apply();
        mask.FilterMode = FilterMode.Point;
        var p = Painter(scene, PaintType.DrawLine, x => x.maskTexture = mask);
        Line(scene, p, 64);
        using (var view = Show(scene))
        {
            Near(Rgba(255, 0, 0, 255), At(view, 30, 64));
            Near(Rgba(0, 0, 255, 255), At(view, 100, 64)); // masked out
        }
        // Changed after Init, and expected in the very next frame: red at half opacity over blue
        // gives about (128, 0, 128), with a tolerance of 2 for rounding.
        p.canvasAlpha = 0.5f;
        using (var view = Show(scene)) Near(Rgba(128, 0, 128, 255), At(view, 30, 64), 2);
    });

    [Fact]
    public void A_scribble_canvas_reveals_its_source_picture_only_where_scratched() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var p = Painter(scene, PaintType.Scribble, x => x.sourceTexture = Solid(8, 8, Rgba(250, 200, 0, 255)));
        Line(scene, p, 40);
        using (var view = Show(scene))
        {
            Near(Rgba(250, 200, 0, 255), At(view, 64, 40), 2);
            Near(Rgba(0, 0, 255, 255), At(view, 64, 90));
        }
        // Completing the scribble must reveal the picture at y 90 too, where the view before still
        // showed the background.
        p.ShowScribbleComplete();
        using (var view = Show(scene)) Near(Rgba(250, 200, 0, 255), At(view, 64, 90), 2);
    });

    [Fact]
    public void An_erased_covering_layer_shows_what_lies_behind_it() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        // The canvas colour is given with alpha 0, yet the first view must be solid white: with
        // the eraser on, Init makes the covering layer opaque. Without that there would be nothing
        // to erase.
        var p = Painter(scene, PaintType.None, x => { x.isErase = true; x.canvasColor = new Color(1, 1, 1, 0); });
        using (var view = Show(scene)) Near(Rgba(255, 255, 255, 255), At(view, 64, 64));
        Line(scene, p, 64);
        using (var view = Show(scene))
        {
            Near(Rgba(0, 0, 255, 255), At(view, 64, 64));
            Near(Rgba(255, 255, 255, 255), At(view, 64, 20));
        }
    });
}
