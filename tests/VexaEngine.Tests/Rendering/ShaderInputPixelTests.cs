/*
 * Renders small scenes and single meshes with test shaders on the render thread and compares the
 * pixels with values worked out by hand. The scene tests take a host, camera and target from
 * Scene, add objects, run frames so the camera draws into the target, then read it; the others
 * call Render directly on a texture of their own. Pixel arrays are indexed as row times width plus
 * column, with row 0 at the bottom.
 */
using System.Numerics;
using static VexaEngine.Tests.Rendering.PixelAssert;

namespace VexaEngine.Tests.Rendering;

/// <summary>The engine's shader inputs, keywords and the one space of vertex positions, read back from the Raylib device.</summary>
public class ShaderInputPixelTests
{
    // Normals through the object's matrix, lit by the main light (no ambient, so unlit faces are black).
    const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        uniform mat4 _ObjectToClip;
        uniform mat4 _ObjectToWorld;
        out vec3 worldNormal;
        void main()
        {
            worldNormal = normalize(mat3(_ObjectToWorld) * vertexNormal);
            gl_Position = _ObjectToClip * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The light's xyz is used as a direction towards the light. Clamping the dot product at zero
    /// makes faces turned away black, and with white light the grey read back is the cosine times
    /// 255.
    /// </summary>
    const string LitFragment = """
        #version 330
        in vec3 worldNormal;
        uniform vec4 _MainLightPosition;
        uniform vec4 _MainLightColor;
        out vec4 finalColor;
        void main()
        {
            float d = max(dot(normalize(worldNormal), normalize(_MainLightPosition.xyz)), 0.0);
            finalColor = vec4(_MainLightColor.rgb * d, 1.0);
        }
        """;

    /// <summary>
    /// The caller owns the host and the target and must dispose both. The black background gives
    /// pixels that nothing covers a known value.
    /// </summary>
    static (HeadlessHost Host, Camera Camera, RenderTexture Target) Scene(int size = 16)
    {
        var host = new HeadlessHost();
        var target = new RenderTexture(size, size);
        var o = new SceneObject("camera");
        var cam = o.AddComponent<Camera>();
        cam.Target = target;
        cam.BackgroundColor = Color.Black;
        return (host, cam, target);
    }

    /// <summary>
    /// Yaw 0 looks along +z and positive yaw turns towards +x, so -90 looks along -x and 180 along
    /// -z. Position and yaw are independent: the caller picks a pair that faces the object.
    /// </summary>
    static void Place(Camera cam, Vector3 position, float yawDegrees)
    {
        cam.Transform.Position = position;
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180);
    }

    // Light arriving along (-1, 0, 2)/√5: faces see it by dot(normal, (1, 0, -2)/√5).
    static void Sun()
    {
        var o = new SceneObject("sun");
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-1, 2)); // forward (-1, 0, 2)/√5
        var l = o.AddComponent<Light>();
        l.Color = Color.White;
        // Guards the convention that forward is the rotated +z axis, on which the expected greys
        // of the cube test rest.
        Assert.Equal(Vector3.Normalize(new Vector3(-1, 0, 2)).X, l.Transform.Forward.X, 3);
    }

    [Theory]
    // From the front (camera at -z looking +z) the -z face: 2/√5 of full light.
    [InlineData(0f, 0f, -6f, 0f, 0f, 228)]
    // From the right (camera at +x looking -x) the +x face: 1/√5.
    [InlineData(6f, 0f, 0f, -90f, 0f, 114)]
    // From the front again with the cube turned a quarter: the former +x face now faces -z and is lit as the front.
    [InlineData(0f, 0f, -6f, 0f, 90f, 228)]
    // From behind: the +z face is turned away from the light.
    [InlineData(0f, 0f, 6f, 180f, 0f, 0)]
    public void A_cube_lit_by_its_normals_through_the_object_matrix_looks_right_from_each_camera(float x, float y, float z, float yaw, float cubeYaw, int grey) => RenderThread.Run(() =>
    {
        var (host, cam, target) = Scene(64);
        using (host)
        using (target)
        {
            Sun();
            Place(cam, new Vector3(x, y, z), yaw);
            var cube = new SceneObject("cube");
            cube.AddComponent<MeshFilter>().Mesh = TestMeshes.Cube();
            cube.AddComponent<MeshRenderer>().Material = new Material(Shader.FromSource("Test/Lit", LitVertex, LitFragment));
            // The shader multiplies normals by the object matrix itself, which is right for
            // rotation and uniform scale only; the cube is rotated but not scaled.
            cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, cubeYaw * MathF.PI / 180);
            host.RunFrames(1);
            var px = target.ReadPixels();
            // The centre pixel sees the middle of the face turned to the camera: 2/√5 × 255 is
            // about 228 and 1/√5 × 255 about 114.
            Near(Rgba(grey, grey, grey, 255), px[32 * 64 + 32], 3);
            Near(Rgba(0, 0, 0, 255), px[0]); // background around the cube
        }
    });

    // Each case: a fragment expression and what it must come out as, with the scene described in Inputs().
    public static TheoryData<string, int, int, int> Inputs() => new()
    {
        { "vec3(abs(_CameraPosition.xyz) / 10.0)", 51, 102, 128 },              // camera at (2, -4, -5)
        { "vec3(_Time.x / 4.0, _Time.y / 4.0, _Time.z * 30.0)", 128, 128, 128 }, // 2 s in, frames of 1/60 s
        { "_MainLightColor.rgb", 51, 102, 153 },                                  // a light of (0.2, 0.4, 0.6)
        { "_AmbientColor.rgb", 26, 51, 77 },
        { "vec3(_TargetSize.xy / 32.0, _TargetSize.z * 8.0)", 128, 128, 128 },    // a 16 x 16 target
        { "(_WorldToObject * _ObjectToWorld)[0].xyz", 255, 0, 0 },                // the two are inverses
        { "vec3(-(_WorldToView * vec4(0.0, 0.0, 0.0, 1.0)).z / 10.0)", 128, 128, 128 }, // the world origin 5 ahead
        { "vec3(length(_WorldToClip * vec4(1, 2, 3, 1) - _ViewToClip * (_WorldToView * vec4(1, 2, 3, 1))) < 0.001 ? 1.0 : 0.0)", 255, 255, 255 },
    };

    /// <summary>
    /// The expression is pasted into a fragment shader, so an input is read by showing it as a
    /// colour. Cases scale their values into 0..1, the range a colour channel can return: a camera
    /// x of 2 becomes 0.2 and reads back as 51.
    /// </summary>
    [Theory]
    [MemberData(nameof(Inputs))]
    public void The_engine_sets_its_inputs_for_every_draw(string expression, int r, int g, int b) => RenderThread.Run(() =>
    {
        var (host, cam, target) = Scene();
        using (host)
        using (target)
        {
            host.FrameDelta = 1f / 60;
            // These frames run before the light and quad exist, so that the single frame below is
            // number 120 and the time is 120 / 60 = 2 seconds.
            host.RunFrames(119);
            cam.Transform.Position = new Vector3(2, -4, -5);
            cam.Orthographic = true;
            var light = new SceneObject("lamp").AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(0.2f, 0.4f, 0.6f, 1);
            // RenderSettings is static, so the ambient colour is put back in the finally block
            // even when the assertion throws; otherwise it would leak into later tests.
            var savedAmbient = RenderSettings.AmbientColor;
            RenderSettings.AmbientColor = new Color(0.1f, 0.2f, 0.3f, 1);
            try
            {
                var fragment = "#version 330\nuniform vec4 _CameraPosition; uniform vec4 _Time; uniform vec4 _MainLightColor; uniform vec4 _AmbientColor;\n"
                    + "uniform vec4 _TargetSize; uniform mat4 _WorldToObject; uniform mat4 _ObjectToWorld; uniform mat4 _WorldToView;\n"
                    + "uniform mat4 _WorldToClip; uniform mat4 _ViewToClip;\nout vec4 finalColor;\n"
                    + $"void main() {{ finalColor = vec4({expression}, 1.0); }}\n";
                var quad = new SceneObject("quad");
                // Straight ahead of the camera at (2, -4, -5), so the centre pixel hits the quad's
                // middle however it is rotated.
                quad.Transform.Position = new Vector3(2, -4, 0);
                quad.Transform.LocalScale = new Vector3(20, 20, 1);
                // The tilt and the uneven scale put values off the object matrix's diagonal, so
                // the inverse case is not met by a trivial matrix.
                quad.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 0.3f);
                var mesh = TestMeshes.Grid(1, 1);
                // These replace the grid's corners but keep its triangles (0, 2, 3 and 3, 1, 0),
                // so they must stay in the grid's order: bottom row first, left to right.
                mesh.SetVertices([new(-1, -1, 0), new(1, -1, 0), new(-1, 1, 0), new(1, 1, 0)]);
                quad.AddComponent<MeshFilter>().Mesh = mesh;
                quad.AddComponent<MeshRenderer>().Material = new Material(Shader.FromSource("Test/Inputs", Shader.DefaultVertexSource, fragment));
                host.RunFrames(1); // frame 120: 2 s in
                Near(Rgba(r, g, b, 255), target.ReadPixels()[8 * 16 + 8], 3);
            }
            finally { RenderSettings.AmbientColor = savedAmbient; }
        }
    });

    /// <summary>
    /// Were the rectangle tested in object space, the mesh, whose own x runs from -1 to 1, would
    /// not be cut at world 2 and 6 as the sprite is.
    /// </summary>
    [Fact]
    public void A_world_clip_rectangle_clips_a_batched_sprite_and_a_mesh_sprite_alike() => RenderThread.Run(() =>
    {
        var (host, cam, target) = Scene(16);
        using (host)
        using (target)
        {
            cam.Orthographic = true;
            // Half the visible height, so the view spans 16 units.
            cam.OrthographicSize = 8;
            cam.Transform.Position = new Vector3(8, 8, -10); // world 0..16 on the 16x16 target, 1 unit a pixel
            var clip = new Material(Shader.Find(Shader.DefaultName)!);
            clip.SetVector("_ClipRect", new Vector4(2, 0, 6, 16)); // world x from 2 to 6
            // A sprite (batched: its vertices arrive in world space) in rows 8..16 ...
            var sprite = new SceneObject("sprite");
            sprite.Transform.Position = new Vector3(4, 12, 0);
            sprite.Transform.LocalScale = new Vector3(8, 8, 1);
            var sr = sprite.AddComponent<SpriteRenderer>();
            sr.Sprite = Sprite.Create(Render.WhiteTexture, new Vector2(0.5f, 0.5f), 1);
            sr.Color = Color.Red;
            sr.Material = clip;
            // ... and the same square as a mesh (its vertices in object space, placed by its matrix) in rows 0..8.
            var quad = new SceneObject("mesh sprite");
            quad.Transform.Position = new Vector3(4, 4, 0);
            quad.Transform.LocalScale = new Vector3(4, 4, 1);
            var mesh = new Mesh();
            mesh.SetVertices([new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)]);
            mesh.SetColors([Color.Red, Color.Red, Color.Red, Color.Red]);
            mesh.SetTriangles([0, 1, 2, 2, 3, 0]);
            quad.AddComponent<MeshFilter>().Mesh = mesh;
            quad.AddComponent<MeshRenderer>().Material = clip;
            host.RunFrames(1);
            var px = target.ReadPixels();
            // Row 3 crosses the mesh and row 12 the sprite. Both cover x 0..8, so columns 0, 1, 6
            // and 7 are black through clipping, 2 to 5 are red, and 8 and 9 lie outside both
            // shapes.
            foreach (int row in new[] { 3, 12 })
                for (int x = 0; x < 10; x++)
                    Near(x >= 2 && x < 6 ? Rgba(255, 0, 0, 255) : Rgba(0, 0, 0, 255), px[row * 16 + x]);
        }
    });

    const string KeywordFragment = """
        #version 330
        #pragma keyword INVERT
        in vec4 tint;
        out vec4 finalColor;
        void main()
        {
        #ifdef INVERT
            finalColor = vec4(1.0 - tint.rgb, 1.0);
        #else
            finalColor = tint;
        #endif
        }
        """;

    [Fact]
    public void A_keyword_a_material_enables_picks_its_variant() => RenderThread.Run(() =>
    {
        var shader = Shader.FromSource("Test/Invert", Shader.DefaultVertexSource, KeywordFragment);
        Assert.Equal(["CLIP", "INVERT"], shader.Keywords);
        using var rt = new RenderTexture(2, 1);
        var plain = new Material(shader) { Name = "plain" };
        var inverted = new Material(shader) { Name = "inverted" };
        inverted.EnableKeyword("INVERT");
        var mesh = new Mesh();
        mesh.SetVertices([new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)]);
        mesh.SetColors([Color.Red, Color.Red, Color.Red, Color.Red]);
        mesh.SetTriangles([0, 1, 2, 2, 3, 0]);
        RenderTexture.Active = rt;
        Render.Clear(Color.Black);
        // One world unit maps to one pixel: the unit quad covers pixel 0, and moved by 1 it covers
        // pixel 1. Inverting red (1, 0, 0) there gives (0, 1, 1).
        Render.ViewProjection = Matrices.Orthographic(0, 2, 0, 1, -1, 1);
        Render.DrawMesh(mesh, Matrix4x4.Identity, plain);
        Render.DrawMesh(mesh, Matrix4x4.CreateTranslation(1, 0, 0), inverted);
        RenderTexture.Active = null;
        var px = rt.ReadPixels();
        Near(Rgba(255, 0, 0, 255), px[0]);
        Near(Rgba(0, 255, 255, 255), px[1]);
        inverted.DisableKeyword("INVERT");
        Assert.False(inverted.IsKeywordEnabled("INVERT"));
    });

    [Fact]
    public void A_variant_the_device_refuses_is_reported_once_and_the_plain_one_draws() => RenderThread.Run(() =>
    {
        const string fragment = """
            #version 330
            #pragma keyword BROKEN
            out vec4 finalColor;
            void main()
            {
            #ifdef BROKEN
                this is not glsl;
            #endif
                finalColor = vec4(0.0, 1.0, 0.0, 1.0);
            }
            """;
        using var log = Log.Capture();
        var m = new Material(Shader.FromSource("Test/Broken variant", Shader.DefaultVertexSource, fragment));
        m.EnableKeyword("BROKEN");
        using var rt = new RenderTexture(1, 1, 0);
        // Drawn twice because the refusal must be logged once and not again on the next draw. The
        // green read back shows that the variant without the keyword was used instead.
        Render.DrawFullScreen(m, rt);
        Render.DrawFullScreen(m, rt);
        Near(Rgba(0, 255, 0, 255), rt.ReadPixel(0, 0));
        Assert.Single(log.Entries, e => e.Message.Contains("shader 'Test/Broken variant' with BROKEN is not supported"));
    });

    [Fact]
    public void A_full_screen_pass_draws_a_material_with_no_source_texture() => RenderThread.Run(() =>
    {
        const string gradient = """
            #version 330
            in vec2 uv;
            uniform vec4 _Color;
            out vec4 finalColor;
            void main() { finalColor = vec4(uv.x, uv.y, _Color.b, 1.0); }
            """;
        var m = new Material(Shader.FromSource("Test/Gradient", Shader.DefaultVertexSource, gradient)) { Color = Color.Blue };
        using var rt = new RenderTexture(4, 4, 0);
        Render.DrawFullScreen(m, rt);
        var px = rt.ReadPixels();
        // The uv is taken at pixel centres: 0.5 / 4 × 255 is about 32 and 3.5 / 4 × 255 about 223.
        // Blue comes from the material's colour.
        Near(Rgba(32, 32, 255, 255), px[0], 3);           // bottom left
        Near(Rgba(223, 223, 255, 255), px[3 * 4 + 3], 3); // top right
        // The target is passed as an argument and must not stay active, or later drawing would
        // land in it.
        Assert.Null(RenderTexture.Active);
    });
}
