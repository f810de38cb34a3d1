/*
 * Exercises three small effects on the null device. DrawOffset paints touch movement into a render
 * texture and swaps drawRT with tempRT on each drawing; Ornament finds the texture coordinate of
 * the surface behind it; MeshPointChangeWithTex lowers vertices by a texture's red. Board gives
 * the pointer and ornament tests a camera and a quad to hit, and Offset makes a DrawOffset.
 * Components are configured first, then a frame is run so that they set themselves up, and then
 * their fields are read.
 */
using System.Numerics;
using Game3DNameSpace;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Effects.Shading;

/// <summary>The small effects' logic on the null device: offset drawing, ornaments, heights from a texture.</summary>
public class ShadingEffectTests : HostTest
{
    readonly InputInjector pointer;

    public ShadingEffectTests() => pointer = InputInjector.Attach();

    /// <summary>A camera looking along +z at a 4 × 4 quad with texture coordinates, one unit behind the origin.</summary>
    static (Camera Eye, SceneObject Board) Board()
    {
        var e = new SceneObject("eye") { Tag = Camera.MainCameraTag };
        e.Transform.Position = new Vector3(0, 0, -10);
        var eye = e.AddComponent<Camera>();
        eye.Orthographic = true;
        var board = new SceneObject("board");
        board.Transform.Position = new Vector3(0, 0, 1);
        var mesh = new Mesh();
        mesh.SetVertices([new(-2, -2, 0), new(-2, 2, 0), new(2, 2, 0), new(2, -2, 0)]);
        // With a side of 4 centred on the origin, u = (x + 2) / 4 and v = (y + 2) / 4, so the
        // point (1, -1) has the coordinate (0.75, 0.25). The pointer and ornament tests expect
        // values worked out this way.
        mesh.SetUVs([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        mesh.SetTriangles([0, 1, 2, 2, 3, 0]);
        board.AddComponent<MeshFilter>().Mesh = mesh;
        board.AddComponent<MeshCollider>().Mesh = mesh;
        return (eye, board);
    }

    static DrawOffset Offset(RenderTexture rt)
    {
        var d = new SceneObject("offset").AddComponent<DrawOffset>();
        d.drawRT = rt;
        return d;
    }

    [Fact]
    public void A_cleared_offset_texture_holds_the_neutral_grey()
    {
        using var rt = new RenderTexture(8, 8, 0);
        RenderTexture.Active = rt;
        // Red goes in first so that the grey found below can only come from the component's own
        // clearing.
        Render.Clear(Color.Red);
        RenderTexture.Active = null;
        var d = Offset(rt);
        Host.RunFrames(1);
        // Half of 255 is 127.5, which no byte holds, so both 127 and 128 pass.
        Assert.All(rt.ReadPixels(), p => Assert.True(Math.Abs(p.R - 127.5) < 1 && p.R == p.G && p.G == p.B && p.A == 255, p.ToString()));
        Assert.NotNull(d.tempRT);
        Assert.Equal((8, 8, 0, rt.Format), (d.tempRT!.Width, d.tempRT.Height, d.tempRT.Depth, d.tempRT.Format));
        Assert.Null(RenderTexture.Active);
    }

    [Fact]
    public void The_first_sample_of_a_touch_is_a_move_from_the_origin_and_the_same_point_again_draws_nothing()
    {
        using var rt = new RenderTexture(8, 8, 0);
        var d = Offset(rt);
        Host.RunFrames(1);
        var drawn = d.drawRT;
        var t = new Vector2(0.3f, 0.4f);
        d.Sample(t, 1 / 60f);
        // The last position starts at zero, so the move is t itself, of length 0.5, and s is 0.5 ×
        // 60 × 100 = 3000. The direction is the move turned by a quarter in x-z with a slight
        // downward part, here about (-0.8, -0.00007, 0.6).
        float s = t.Length() * 60 * 100;
        var w = Vector3.Normalize(new Vector3(-s * t.Y, -0.1f, s * t.X));
        Assert.True(Vector3.Distance(w, d._drawDir) < 1e-5f);
        Assert.Equal(t, d._lastPos);
        Assert.NotSame(drawn, d.drawRT); // the freshly drawn texture took its place

        drawn = d.drawRT;
        var dir = d._drawDir;
        // A step of 0.000005 is too small to draw, but the last position still advances with it.
        d.Sample(t + new Vector2(5e-6f, 0), 1 / 60f);
        Assert.Same(drawn, d.drawRT);
        Assert.Equal(dir, d._drawDir);
        Assert.Equal(t + new Vector2(5e-6f, 0), d._lastPos);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)] // after one drawing the made texture is the one in drawRT
    [InlineData(2)]
    public void Destroyed_it_releases_the_texture_it_made_and_leaves_the_assigned_one_in_drawRT(int draws)
    {
        using var rt = new RenderTexture(8, 8, 0);
        var d = Offset(rt);
        Host.RunFrames(1);
        var made = d.tempRT!;
        // Each drawing swaps the two textures: the made one is in tempRT after 0 or 2 drawings and
        // in drawRT after 1. Destruction must therefore go by which texture was made, not by which
        // field holds it.
        for (int i = 0; i < draws; i++) d.DrawAt(0.5f, 0.5f, 0.2f, Vector3.UnitX);
        SceneObject.DestroyNow(d.SceneObject);
        Assert.True(made.IsDisposed);
        Assert.False(rt.IsDisposed);
        Assert.Same(rt, d.drawRT);
        Assert.Null(d.tempRT);
    }

    [Fact]
    public void Releasing_and_touching_again_starts_the_direction_afresh()
    {
        var (eye, _) = Board();
        using var rt = new RenderTexture(8, 8, 0);
        var d = Offset(rt);
        Host.RunFrames(1);
        Vector2 Screen(float x, float y) { var s = eye.WorldToScreen(new Vector3(x, y, 1)); return new Vector2(s.X, s.Y); }
        pointer.MoveMouse(Screen(0, 0));
        pointer.PressMouse();
        Host.RunFrames(1);
        Assert.Equal(0.5f, d._lastPos.X, 2);
        pointer.MoveMouse(Screen(1, 0));
        Host.RunFrames(1);
        // The first sample moves by (0.5, 0.5) and the second by (0.25, 0), giving unit directions
        // of about (-0.71, 0, 0.71) and (0, 0, 1). Their sum is about 1.85 long, while a direction
        // that was replaced would have length 1.
        Assert.True(d._drawDir.Length() > 1.5f, "two samples added up");
        pointer.ReleaseMouse();
        Host.RunFrames(1);
        Assert.Equal(Vector2.Zero, d._lastPos);
        Assert.Equal(Vector3.Zero, d._drawDir);

        pointer.MoveMouse(Screen(-1, 1));
        pointer.PressMouse();
        Host.RunFrames(1);
        var t = d._lastPos;
        Assert.Equal(new Vector2(0.25f, 0.75f), new Vector2(MathF.Round(t.X, 3), MathF.Round(t.Y, 3)));
        Assert.Equal(1, d._drawDir.Length(), 4);
    }

    [Fact]
    public void An_ornament_shows_over_a_surface_with_the_coordinate_behind_it_and_hides_over_nothing()
    {
        Board();
        SceneObject Decoration(string name, Vector3 at)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            o.AddComponent<MeshFilter>().Mesh = EffectMeshes.UnitCube();
            o.AddComponent<MeshRenderer>();
            var ornament = o.AddComponent<Ornament>();
            ornament.offsetScale = 0.2f;
            ornament.normalDelta = 0.01f;
            return o;
        }
        // This one is in front of the board, the other at 9, far outside the board's edge at 2.
        // Neither cube has a collider, so a ray can hit nothing but the board.
        var over = Decoration("over", new Vector3(1, -1, -0.5f));
        var away = Decoration("away", new Vector3(9, 9, -0.5f));
        Host.RunFrames(2);
        var mat = over.GetComponent<Ornament>()!._mat!;
        Assert.True(over.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Same(mat, over.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(new Vector4(0.75f, 0.25f, 0, 0), mat.GetVector("_TargetUV"));
        Assert.Equal(0.2f, mat.GetFloat("_OffsetScale"));
        Assert.Equal(0.01f, mat.GetFloat("_NormalDelta"));
        Assert.Equal(EffectShaders.Ornament, mat.Shader.Name);
        Assert.False(away.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void Heights_come_from_the_red_of_the_pixel_under_each_vertex_and_go_back_to_zero()
    {
        var mesh = new Mesh();
        var verts = new List<Vector3>();
        for (int z = -1; z <= 1; z++)
            for (int x = -1; x <= 1; x++) verts.Add(new Vector3(x, 0, z));
        mesh.SetVertices(verts.ToArray());
        mesh.SetUVs(verts.Select(v => new Vector2(v.X, v.Z)).ToArray());
        mesh.SetTriangles([0, 3, 4, 4, 1, 0, 1, 4, 5, 5, 2, 1, 3, 6, 7, 7, 4, 3, 4, 7, 8, 8, 5, 4]);
        var o = new SceneObject("ground");
        o.AddComponent<MeshFilter>().Mesh = mesh;
        // 3 x 3 pixels: red 0, 0.2, ... by column and row.
        var pixels = new Color32[9];
        // Red rises by 25 a pixel, from 0 to 200, so a height tells which pixel was read.
        for (int i = 0; i < 9; i++) pixels[i] = new Color32((byte)(i * 25), 0, 0, 255);
        var tex = Texture2D.FromPixels(3, 3, pixels);
        var lift = o.AddComponent<MeshPointChangeWithTex>();
        lift.meshStateTexture = tex;
        lift.meshPointScaleY = 2;
        Host.RunFrames(1);
        // Bounds 2 x 2: px = trunc(3 / 3 × (1 + x)), the same for z.
        var v = mesh.VertexData;
        for (int i = 0; i < 9; i++)
        {
            // Truncation sends -1, 0 and 1 to columns 0, 1 and 2. Vertex 5 at x = 1, z = 0 reads
            // pixel 1 × 3 + 2 = 5, red 125, and drops to -125 / 255 × 2, about -0.98.
            int px = (int)(v[i].X + 1), pz = (int)(v[i].Z + 1);
            Assert.Equal(-(pz * 3 + px) * 25 / 255f * 2, v[i].Y, 4);
        }
        // The lowest vertex is the last, over red 200; the bounds must follow the moved vertices.
        Assert.Equal(-200 / 255f * 2, mesh.Bounds.Min.Y, 4);
        Assert.Equal(9, mesh.NormalData.Length);
        Assert.Equal(9, mesh.TangentData.Length);

        lift.ResetMeshPoints();
        Assert.All(mesh.VertexData.ToArray(), p => Assert.Equal(0, p.Y));
        Assert.Equal(0, mesh.Bounds.Size.Y);
    }
}
