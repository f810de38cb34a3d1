/*
 * Checks the vertices, indices, colours and touch areas of graphics that build or alter their own
 * mesh. The constructor fixes the screen at 800 x 600 and makes the canvas; Add puts a component
 * on a new object at the canvas centre and runs a frame, after which the mesh can be read from its
 * CanvasRenderer. Vertex positions are relative to the pivot while Raycast takes screen points, so
 * the screen point (400, 300) is the local origin of a centred graphic. Later edits are followed
 * by another frame before the mesh is read again.
 */
using System.Numerics;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Toolkit.UI;

/// <summary>Graphics that make or change their own geometry, on an overlay canvas of a headless host.</summary>
public class UIMeshGraphicTests : HostTest
{
    readonly Canvas canvas;

    public UIMeshGraphicTests()
    {
        Screen.SetSize(800, 600);
        canvas = new SceneObject("canvas", typeof(UIRect)).AddComponent<Canvas>();
    }

    T Add<T>(Vector2 size, Action<T>? setUp = null) where T : Component
    {
        var o = new SceneObject(typeof(T).Name, typeof(UIRect));
        // The object stays inactive until setUp has run, so the component is first enabled with
        // its final values and the frame below builds the mesh from them.
        o.SetActive(false);
        var r = (UIRect)o.Transform;
        r.SetParent(canvas.Rect, false);
        r.SizeDelta = size;
        var c = o.AddComponent<T>();
        setUp?.Invoke(c);
        o.SetActive(true);
        Host.RunFrames(1);
        return c;
    }

    static Vector3[] Positions(Graphic g) => g.CanvasRenderer.Vertices.Select(v => v.Position).ToArray();

    /// <summary>
    /// Ignores z and allows a distance of 0.001, as the corner positions are computed in floating
    /// point.
    /// </summary>
    static void Near(Vector2 expected, Vector3 actual) => Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_default_rounded_image_has_33_vertices_and_96_indices()
    {
        var img = Add<RoundedImage>(new Vector2(100, 100));
        // One centre and four corners of eight vertices make 1 + 4 x 8 = 33. Each of the 32 outer
        // vertices starts one triangle, hence 32 x 3 = 96 indices.
        Assert.Equal(33, img.CanvasRenderer.VertexCount);
        Assert.Equal(96, img.CanvasRenderer.Indices.Count);
        var v = Positions(img);
        // The shape follows the image's own Size, 500 x 500 by default, and not the 100 x 100
        // rectangle. Vertex 0 is its centre; the rest go clockwise from the left edge.
        Near(Vector2.Zero, v[0]);
        Near(new(-250, 225), v[1]);   // left-top corner starts on the left edge...
        Near(new(-225, 250), v[8]);   // ...and ends on the top edge, 25 in
        Near(new(-225, 250), v[9 - 1]);
        Near(new(225, 250), v[9]);    // right-top starts on the top edge
        Near(new(250, -225), v[17]);  // right-bottom starts on the right edge...
        Near(new(225, -250), v[24]);  // ...and ends on the bottom edge
        var fan = img.CanvasRenderer.Indices;
        Assert.Equal([0, 1, 2], fan.Take(3));
        // The last triangle returns to vertex 1 and so closes the fan.
        Assert.Equal([0, 32, 1], fan.Skip(93));
        Assert.All(img.CanvasRenderer.Vertices, x => Assert.Equal(new Color32(255, 255, 255, 255), x.Color));
        // Texture coordinates run from 0 to 1 across the shape: a height of 225 out of 250 above
        // the centre gives 0.5 + 0.45 = 0.95.
        Assert.Equal(new Vector2(0, 0.5f + 225f / 250 * 0.5f), img.m_UV[1]);
    }

    [Fact]
    public void A_corner_switched_off_stays_sharp()
    {
        var img = Add<RoundedImage>(new Vector2(100, 100), i => i.enableLeftTop = false);
        var v = Positions(img);
        // A sharp corner keeps its eight vertices, stacked on one point, so the numbering of the
        // others does not shift: right-top still starts at 9.
        for (int i = 1; i <= 8; i++) Near(new(-250, 250), v[i]);
        Near(new(225, 250), v[9]);
    }

    [Fact]
    public void Fewer_than_two_corner_vertices_are_raised_to_two()
    {
        var img = Add<RoundedImage>(new Vector2(100, 100), i => i.CornerVertexCount = 1);
        // Two is the least that gives a corner an end on both of its edges. The mesh then has 1 +
        // 4 x 2 = 9 vertices and 8 triangles.
        Assert.Equal(2, img.CornerVertexCount);
        Assert.Equal(9, img.CanvasRenderer.VertexCount);
        Assert.Equal(24, img.CanvasRenderer.Indices.Count);
    }

    [Fact]
    public void Field_edits_rebuild_at_the_next_frame_and_a_negative_size_fits_the_rectangle()
    {
        var img = Add<RoundedImage>(new Vector2(300, 100));
        img.CornerVertexCount = 4;
        img.RoundEdges = 0.1f;
        // A negative Size takes the rectangle's 300 x 100, with half sizes of 150 and 50.
        // RoundEdges counts in hundreds of units, so 0.1 is a radius of 10 and the left-top corner
        // runs from (-150, 40) to (-140, 50).
        img.Size = new Vector2(-1, -1);
        Host.RunFrames(1);
        Assert.Equal(17, img.CanvasRenderer.VertexCount);
        var v = Positions(img);
        Near(new(-150, 40), v[1]);
        Near(new(-140, 50), v[4]);
        img.Color = Color.Red;
        Host.RunFrames(1);
        Assert.All(img.CanvasRenderer.Vertices, x => Assert.Equal(new Color32(255, 0, 0, 255), x.Color));
    }

    [Fact]
    public void A_pivot_off_centre_moves_the_fan_centre()
    {
        var img = Add<RoundedImage>(new Vector2(100, 100), i => ((UIRect)i.Transform).Pivot = new Vector2(0, 1));
        // With the pivot at the top left, the centre lies half a Size right and down of it: (0.5 -
        // 0) x 500 = 250 and (0.5 - 1) x 500 = -250.
        Near(new(250, -250), Positions(img)[0]);
    }

    [Theory]
    [InlineData(120, 100)]
    [InlineData(10, 10)]
    public void An_extended_image_draws_its_picture_inside_the_margin(float size, float drawn)
    {
        // The margin is the total taken off each axis: 120 - 20 = 100. A size of 10 is smaller
        // than the margin, and the picture is then drawn at the full 10 instead of a negative
        // size.
        var img = Add<ExtendImage>(new Vector2(size, size), i => i.m_Extend = new Vector2(20, 20));
        var xs = Positions(img).Select(p => p.X).ToArray();
        Assert.Equal(drawn, xs.Max() - xs.Min(), 3);
        var ys = Positions(img).Select(p => p.Y).ToArray();
        Assert.Equal(drawn, ys.Max() - ys.Min(), 3);
        // One unit inside the rectangle's right edge: for 120 that is x = 459, while the picture
        // is only 100 wide.
        Assert.True(img.Raycast(new Vector2(400 + size / 2 - 1, 300), null)); // the margin still takes touches
    }

    [Fact]
    public void Native_size_of_an_extended_image_adds_the_margin()
    {
        var img = Add<ExtendImage>(new Vector2(10, 10), i => i.extend = new Vector2(8, 4));
        var r = (UIRect)img.Transform;
        r.AnchorMin = new Vector2(0.2f, 0.2f);
        r.AnchorMax = new Vector2(0.8f, 0.8f);
        img.SetSprite(Sprite.Create(new Texture2D(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f)));
        img.SetNativeSize();
        // With anchors apart, SizeDelta would be relative to the canvas. SetNativeSize brings them
        // together, so that it is the size itself: 64 + 8 by 32 + 4.
        Assert.Equal(r.AnchorMin, r.AnchorMax);
        Assert.Equal(new Vector2(72, 36), r.SizeDelta);
    }

    [Fact]
    public void A_vertical_gradient_colours_the_top_vertices_top_and_the_bottom_ones_bottom()
    {
        var top = new Color32(250, 10, 20, 255);
        var bottom = new Color32(10, 20, 200, 128);
        var img = Add<Image>(new Vector2(100, 50), i => i.AddComponent<Gradient>().SetColors(top, bottom));
        // The rectangle is centred on its pivot, so the sign of y tells the top vertices from the
        // bottom ones, and further down the sign of x tells left from right.
        foreach (var v in img.CanvasRenderer.Vertices)
            Assert.Equal(v.Position.Y > 0 ? top : bottom, v.Color);
        var g = img.GetComponent<Gradient>()!;
        g.isTopToBottom = false;
        Host.RunFrames(1);
        foreach (var v in img.CanvasRenderer.Vertices)
            Assert.Equal(v.Position.X < 0 ? top : bottom, v.Color);
        // Without the effect the vertices go back to the image's own white.
        g.Enabled = false;
        Host.RunFrames(1);
        Assert.All(img.CanvasRenderer.Vertices, v => Assert.Equal(new Color32(255, 255, 255, 255), v.Color));
    }

    [Fact]
    public void A_gradient_interpolates_vertices_between_the_ends()
    {
        var img = Add<RoundedImage>(new Vector2(100, 100), i =>
        {
            i.Size = new Vector2(100, 100);
            i.AddComponent<Gradient>().SetColors(Color.White, Color.Black);
        });
        // A rounded image builds its own mesh: mesh effects are not run on it.
        Assert.All(img.CanvasRenderer.Vertices, v => Assert.Equal(new Color32(255, 255, 255, 255), v.Color));
        var sliced = Add<Image>(new Vector2(100, 100), i => i.AddComponent<Gradient>().SetColors(new Color32(200, 0, 0, 255), new Color32(0, 0, 100, 255)));
        var centre = Add<Text>(new Vector2(200, 100), t => { t.Value = "ab"; t.AddComponent<Gradient>().SetColors(new Color32(200, 0, 0, 255), new Color32(0, 0, 100, 255)); });
        var vs = centre.CanvasRenderer.Vertices;
        Assert.NotEmpty(vs);
        float min = vs.Min(v => v.Position.Y), max = vs.Max(v => v.Position.Y);
        foreach (var v in vs)
        {
            // The gradient spans the lowest to the highest vertex of the mesh, not the rectangle,
            // so t is measured the same way. Halfway up, t = 0.5 gives (100, 0, 50).
            float t = (v.Position.Y - min) / (max - min);
            Assert.Equal(Color32.Lerp(new Color32(0, 0, 100, 255), new Color32(200, 0, 0, 255), t), v.Color);
        }
        // The gradient adds no vertices: a plain image stays one quad.
        Assert.Equal(4, sliced.CanvasRenderer.VertexCount);
    }

    [Fact]
    public void A_polygon_image_takes_touches_only_inside_its_polygon()
    {
        var img = Add<UIPolygon>(new Vector2(200, 200), i =>
            // A triangle over the lower left half of the rectangle (the canvas centre is at 400, 300).
            i.AddComponent<PolygonCollider2D>().Points = [new(-100, -100), new(100, -100), new(-100, 100)]);
        // Locally this is (-50, -50). The slanted side is the line x + y = 0 and the triangle lies
        // where the sum is negative; (460, 360) is (60, 60), on the far side of it.
        Assert.True(img.Raycast(new Vector2(350, 250), null));
        Assert.False(img.Raycast(new Vector2(460, 360), null)); // in the rectangle, outside the triangle
        Assert.False(img.Raycast(new Vector2(600, 250), null)); // outside the rectangle
        Assert.True(img.IsRaycastLocationValid(new Vector2(350, 250), null));
        // The point that passed above is refused as soon as the collider is disabled, and again
        // when only RaycastTarget is off.
        img.polygon!.Enabled = false;
        Assert.False(img.IsRaycastLocationValid(new Vector2(350, 250), null));
        img.polygon.Enabled = true;
        img.RaycastTarget = false;
        Assert.False(img.IsRaycastLocationValid(new Vector2(350, 250), null));
    }

    [Fact]
    public void A_polygon_image_without_a_collider_takes_no_touch()
    {
        var img = Add<UIPolygon>(new Vector2(200, 200));
        // The centre of the rectangle: the rectangle alone is not enough for a hit.
        Assert.False(img.Raycast(new Vector2(400, 300), null));
    }

    [Fact]
    public void The_event_system_hits_through_the_polygon_only()
    {
        var input = InputInjector.Attach();
        new SceneObject("events").AddComponent<EventSystem>();
        var img = Add<UIPolygon>(new Vector2(200, 200), i =>
        {
            i.AddComponent<PolygonCollider2D>().Points = [new(-100, -100), new(100, -100), new(-100, 100)];
            i.AddComponent<Button>();
        });
        int clicks = 0;
        img.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // Move, press and release get a frame each, so that the event system meets them as
        // separate steps.
        void Click(Vector2 at)
        {
            input.MoveMouse(at);
            Host.RunFrames(1);
            input.PressMouse();
            Host.RunFrames(1);
            input.ReleaseMouse();
            Host.RunFrames(1);
        }
        // The miss comes first, so the single click counted below can only come from the second
        // point, (-60, -60) in local units.
        Click(new Vector2(460, 360));
        Assert.Equal(0, clicks);
        Click(new Vector2(340, 240));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_empty_graphic_draws_nothing_and_takes_touches()
    {
        var g = Add<Empty4Raycast>(new Vector2(100, 100));
        // With no mesh, the rectangle alone decides the hits: 350 to 450 across and 250 to 350 up.
        Assert.Equal(0, g.CanvasRenderer.VertexCount);
        Assert.True(g.Raycast(new Vector2(420, 320), null));
        Assert.False(g.Raycast(new Vector2(460, 360), null));
    }

    [Fact]
    public void The_ui_mesh_sprite_uses_sprite_pixels_as_units()
    {
        var sprite = Sprite.Create(new Texture2D(400, 100), new Rect(0, 0, 200, 100), new Vector2(0.5f, 0.5f));
        var g = Add<USpriteUGUI>(new Vector2(10, 10));
        // Until a sprite is set, the graphic has the white texture and all its vertices on the
        // origin, so it covers no area.
        Assert.Same(Render.WhiteTexture, g.mainTexture);
        Assert.All(Positions(g), p => Assert.Equal(Vector3.Zero, p));
        g.sprite = sprite;
        g.skewX = 1;
        g.Color = new Color(0, 1, 0, 1);
        Host.RunFrames(1);
        var v = Positions(g);
        // The sprite is 200 x 100, so unskewed corners would lie at 100 and 50 from the centre. A
        // skewX of 1 moves the top edge 100 to the right and the bottom edge 100 to the left. The
        // order is top right, bottom right, bottom left, top left.
        Near(new(200, 50), v[0]);
        Near(new(0, -50), v[1]);
        Near(new(-200, -50), v[2]);
        Near(new(0, 50), v[3]);
        Assert.Equal([0, 1, 2, 2, 3, 0], g.CanvasRenderer.Indices);
        // The sprite covers the left 200 of the texture's 400 pixels, so its right edge is at u =
        // 0.5.
        Assert.Equal(new Vector2(0.5f, 1), g.CanvasRenderer.Vertices[0].Uv0);
        Assert.All(g.CanvasRenderer.Vertices, x => Assert.Equal(new Color32(0, 255, 0, 255), x.Color));
        Assert.Same(sprite.Texture, g.mainTexture);
        Assert.Same(sprite.Texture, g.CanvasRenderer.Texture);
        g.m_skewX = 3; // ignored
        g.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Host.RunFrames(1);
        v = Positions(g);
        // Positions are local, so the narrowing is in the mesh itself and not an effect of the
        // rotated transform: the top edge goes from 200 to 180.
        Assert.Equal(200 - 2 * 0.05f * 200, v[0].X - v[3].X, 3);
        Assert.Equal(1f, g.__skiewX);
    }
}
