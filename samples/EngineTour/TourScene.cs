/*
 * Builds the demo scene in code and defines the two components that animate it. TourScene.Build
 * creates the camera and objects once; after that Spin and Strokes change them from OnFrame.
 * Strokes and the "painted" sprite share one render texture, so what the component draws shows up
 * on the sprite.
 */
using System.Numerics;
using VexaEngine;

namespace EngineTour;

/// <summary>
/// A small scene that shows the rendering layer: sprites in sorting order, a mesh, a render
/// texture painted by immediate strokes each frame, and a texture drawn through a multiply blend.
/// </summary>
public static class TourScene
{
    public static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 3.2f;
        camera.BackgroundColor = new Color(0.1f, 0.11f, 0.15f, 1f);
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);

        var white = Solid(64, 64, new Color32(255, 255, 255, 255));
        // Both squares sit at z 0 with centres 0.6 apart on each axis, so the sorting order
        // decides which one covers the overlap.
        Square("back", white, new Vector3(-3.2f, 0.4f, 0), new Color(0.9f, 0.3f, 0.25f, 1), order: 0);
        Square("front", white, new Vector3(-2.6f, -0.2f, 0), new Color(0.25f, 0.55f, 0.95f, 1), order: 1);

        var hex = new SceneObject("hexagon");
        hex.AddComponent<MeshFilter>().Mesh = Hexagon(0.9f);
        hex.AddComponent<MeshRenderer>().Material = new Material(Render.DefaultMaterial);
        hex.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        hex.AddComponent<Spin>();

        var canvas = new RenderTexture(128, 128);
        var painted = new SceneObject("painted");
        var pr = painted.AddComponent<SpriteRenderer>();
        pr.Sprite = Sprite.Create(canvas, new Rect(0, 0, 128, 128), new Vector2(0.5f, 0.5f), 64f);
        painted.Transform.LocalPosition = new Vector3(2.6f, 0.6f, 0);
        painted.AddComponent<Strokes>().Target = canvas;

        var stripes = Stripes(64, 64);
        // The blend factors go on a new material, because the strokes draw with
        // Render.DefaultMaterial itself.
        var multiply = new Material(Render.DefaultMaterial);
        // Source times destination colour, plus destination times zero, leaves the product: a
        // stripe value of 0.5 over 0.9 gives 0.45.
        multiply.SetFloat("_BlendSrc", (int)BlendFactor.DstColor);
        multiply.SetFloat("_BlendDst", (int)BlendFactor.Zero);
        var blended = new SceneObject("multiplied");
        var br = blended.AddComponent<SpriteRenderer>();
        br.Sprite = Sprite.Create(stripes, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 32f);
        br.Material = multiply;
        br.SortingOrder = 2;
        // Midway between the two squares, and with order 2 drawn after them, so the multiply has
        // both colours beneath it.
        blended.Transform.LocalPosition = new Vector3(-2.9f, 0.1f, 0);
    }

    static void Square(string name, Texture2D tex, Vector3 at, Color color, int order)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), 40f);
        r.Color = color;
        r.SortingOrder = order;
        o.Transform.LocalPosition = at;
    }

    static Texture2D Solid(int w, int h, Color32 c)
    {
        var px = new Color32[w * h];
        Array.Fill(px, c);
        return Texture2D.FromPixels(w, h, px);
    }

    static Texture2D Stripes(int w, int h)
    {
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = ((x / 8) % 2 == 0) ? new Color32(255, 230, 120, 255) : new Color32(90, 200, 140, 255);
        return Texture2D.FromPixels(w, h, px);
    }

    /// <summary>
    /// Builds a triangle fan: vertex 0 is the centre and vertices 1 to 6 lie on the rim, 60 degrees
    /// apart, at distance r.
    /// </summary>
    static Mesh Hexagon(float r)
    {
        var verts = new Vector3[7];
        var colors = new Color[7];
        var uv = new Vector2[7];
        verts[0] = Vector3.Zero; colors[0] = Color.White; uv[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3;
            verts[i + 1] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
            // Dividing by 5f makes the last rim vertex reach the second colour exactly; integer
            // division would give 0 for the first five.
            colors[i + 1] = Color.Lerp(new Color(0.3f, 0.9f, 0.5f, 1), new Color(0.95f, 0.8f, 0.2f, 1), i / 5f);
            // Maps cosine and sine from -1..1 to 0..1, so the texture coordinates do not depend on
            // r.
            uv[i + 1] = new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2);
        }
        var tris = new List<int>();
        // The modulo closes the fan: i = 5 gives the triangle 0, 6, 1.
        for (int i = 0; i < 6; i++) { tris.Add(0); tris.Add(1 + i); tris.Add(1 + (i + 1) % 6); }
        var mesh = new Mesh { Name = "hexagon", Vertices = verts };
        mesh.Colors = colors;
        mesh.Uv = uv;
        mesh.Triangles = tris.ToArray();
        // Bounds come from the vertices, so this must follow their assignment.
        mesh.RecomputeBounds();
        return mesh;
    }
}

/// <summary>Turns its object slowly, so frames differ.</summary>
public sealed class Spin : Component
{
    /// <summary>
    /// Scaling by the frame time keeps the speed independent of frame rate: a 0.1 s step adds 4 to
    /// the angle.
    /// </summary>
    protected override void OnFrame() => Transform.LocalEulerAngles += new Vector3(0, 0, 40 * Time.DeltaTime);
}

/// <summary>Paints a growing wave of strokes into a render texture by immediate drawing.</summary>
public sealed class Strokes : Component
{
    /// <summary>
    /// While this is null OnFrame does nothing; Build assigns it just after adding the component.
    /// </summary>
    public RenderTexture? Target;
    float t;

    protected override void OnFrame()
    {
        if (Target == null) return;
        t += Time.DeltaTime;
        // The active target is shared static state, so it is saved here and put back at the end;
        // otherwise later drawing could land in this texture.
        var before = RenderTexture.Active;
        RenderTexture.Active = Target;
        // Clears only in the earliest frames. Later frames draw over the kept contents, which is
        // how single quads add up to a wave.
        if (Time.FrameCount <= 2) Render.Clear(new Color(0.12f, 0.12f, 0.18f, 1));
        ImmediateDraw.PushPixelProjection(0, Target.Width, 0, Target.Height);
        ImmediateDraw.SetMaterial(Render.DefaultMaterial);
        ImmediateDraw.Begin(ImmediatePrimitive.Quads);
        // For the 128 by 128 canvas, x wraps to the left edge every 3.2 seconds and y swings
        // between 24 and 104, so the 6-pixel quad never leaves it vertically.
        float x = (t * 40) % Target.Width, y = Target.Height / 2f + MathF.Sin(t * 3) * 40;
        // Shifts the sine from -1..1 to 0..1, the range for blending between the two colours.
        ImmediateDraw.Color(Color.Lerp(new Color(1, 0.4f, 0.6f, 1), new Color(0.4f, 0.8f, 1, 1), (MathF.Sin(t) + 1) / 2));
        ImmediateDraw.Vertex(x - 3, y - 3); ImmediateDraw.Vertex(x + 3, y - 3); ImmediateDraw.Vertex(x + 3, y + 3); ImmediateDraw.Vertex(x - 3, y + 3);
        ImmediateDraw.End();
        ImmediateDraw.PopProjection();
        RenderTexture.Active = before;
    }
}
