/*
 * Checks visual effects by their pixels: each test hands its body to RenderThread.Run, creates a
 * HeadlessHost, builds a tiny scene and runs frames before it reads a RenderTexture back. A change
 * to a component or material shows only after the next RunFrames, so each step is change, run,
 * read. In the scenes with a camera, Eye draws into the texture and Under turns a world point into
 * the pixel to compare. Expected colours are worked out by hand and compared within a small
 * tolerance.
 */
using System.Numerics;
using VexaEngine;
using VexaEngine.Tests.Rendering;
using static VexaEngine.Tests.Rendering.PixelAssert;
using Plane = VexaEngine.Plane;

namespace Hub.Tests.Effects;

/// <summary>The effects drawn on the Raylib device and read back: a mirror floor, a cut cube's caps, the colour adjustment.</summary>
public class EffectPixelTests
{
    /// <summary>
    /// Differs from the red, green and white used on objects, so a pixel that no object covers
    /// can't pass for one of them.
    /// </summary>
    static readonly Color Backdrop = new(0, 0, 0.5f, 1);

    static Camera Eye(RenderTexture target, Vector3 position, Vector3 euler)
    {
        var o = new SceneObject("eye") { Tag = Camera.MainCameraTag };
        o.Transform.Position = position;
        o.Transform.LocalEulerAngles = euler;
        var c = o.AddComponent<Camera>();
        // Drawing goes into the texture, which is what the tests read back.
        c.Target = target;
        c.BackgroundColor = Backdrop;
        return c;
    }

    /// <summary>
    /// A new material on each call, so the red and the green of one renderer stay independent.
    /// </summary>
    static Material Flat(Color color) => new(Shader.Find(Shader.DefaultName)!) { Color = color };

    /// <summary>
    /// The cube has side 1 and is centred on the point: at (0, 1, 0) it spans y 0.5 to 1.5.
    /// </summary>
    static SceneObject Cube(Vector3 at, Color color)
    {
        var o = new SceneObject("cube");
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().Mesh = EffectMeshes.UnitCube();
        o.AddComponent<MeshRenderer>().Material = Flat(color);
        return o;
    }

    /// <summary>A 10 x 10 floor at y = 0 facing up, on the layer mirrors keep to.</summary>
    static SceneObject Floor(Material material)
    {
        var o = new SceneObject("floor") { Layer = MirrorReflection.UnreflectedLayer };
        var mesh = new Mesh();
        mesh.SetVertices([new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)]);
        mesh.SetUVs([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        // Both triangles run clockwise seen from above: for the first, (0, 0, 10) × (10, 0, 10)
        // points to +y. Reversing the order would turn the floor's face down, away from the
        // camera.
        mesh.SetTriangles([0, 1, 2, 2, 3, 0]);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }

    /// <summary>VEXA_KEEP_SHOTS=DIR keeps what a test drew, to look at it.</summary>
    static void Keep(RenderTexture target, string name)
    {
        // Unset or empty, the variable turns this off and nothing is written.
        if (Environment.GetEnvironmentVariable("VEXA_KEEP_SHOTS") is not { Length: > 0 } dir) return;
        Directory.CreateDirectory(dir);
        using var picture = Texture2D.FromPixels(target.Width, target.Height, target.ReadPixels());
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), picture.EncodePng());
    }

    /// <summary>
    /// The pixel that the camera shows at a world point, whatever is drawn there: it may belong to
    /// something nearer on the same line of sight. The cast drops the fraction of the screen
    /// position.
    /// </summary>
    static Color32 Under(RenderTexture target, Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreen(world);
        return target.ReadPixel((int)s.X, (int)s.Y);
    }

    [Fact]
    public void A_mirror_floor_shows_a_coloured_cube_upside_down_below_it() => RenderThread.Run(() =>
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        using var target = new RenderTexture(96, 96, 24);
        // A pitch of 21.8 degrees is atan(2 / 5), so the camera looks straight at the origin.
        var eye = Eye(target, new Vector3(0, 2, -5), new Vector3(21.8f, 0, 0));
        Cube(new Vector3(0, 1, 0), Color.Red);
        var mirrorMaterial = new Material(Shader.Find(EffectShaders.Mirror)!);
        var floor = Floor(mirrorMaterial);
        var mirror = floor.AddComponent<MirrorReflection>();
        mirror.copyCamera = eye;
        mirror.m_TextureSize = 128;
        host.RunFrames(2);

        Keep(target, "mirror-floor");
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        // Has to come before the mirror is disabled, as its texture is null from then on.
        Assert.Same(mirror.ReflectionTexture, mirrorMaterial.GetTexture("_ReflectionTex"));
        // The cube itself, and its image in the floor: mirrored in the clipping plane (0.07 up), the
        // image spans y -1.36 to -0.36.
        Near(Rgba(255, 0, 0, 255), Under(target, eye, new Vector3(0, 1, 0)));
        // The point lies under the floor, so the pixel is the floor's own where the line of sight
        // crosses y = 0, at about z -1.67.
        Near(Rgba(255, 0, 0, 255), Under(target, eye, new Vector3(0, -1, 0)), 8);
        // Close to the image's lower end, yet well inside it: the line of sight meets the image's
        // front, at z -0.5, already at y -1.02.
        Near(Rgba(255, 0, 0, 255), Under(target, eye, new Vector3(0, -1.35f, 0)), 8);
        // Beside it the floor reflects the empty backdrop, and below the image's near bottom edge too.
        Near((Color32)Backdrop, Under(target, eye, new Vector3(2, -1, 0)), 8);
        // Here the line of sight passes z -0.5 at y -2.05, under the image's lower end at -1.36,
        // so it misses the cube.
        Near((Color32)Backdrop, Under(target, eye, new Vector3(0, -2.5f, 0)), 8);

        // Without the reflection the floor shows its own (white) texture where the image was.
        mirror.Enabled = false;
        mirrorMaterial.SetFloat("_SurfaceMix", 1);
        host.RunFrames(1);
        Near(Rgba(255, 255, 255, 255), Under(target, eye, new Vector3(0, -1, 0)), 8);
        Assert.Null(mirror.ReflectionTexture);
    });

    [Fact]
    public void A_cut_cube_shows_its_cap_in_the_cap_material() => RenderThread.Run(() =>
    {
        using var host = new HeadlessHost();
        using var target = new RenderTexture(64, 64, 24);
        // Three up and three back with a pitch of 45 degrees puts the origin at the centre of the
        // picture.
        var eye = Eye(target, new Vector3(0, 3, -3), new Vector3(45, 0, 0));
        var cube = new SceneObject("fruit");
        // A second, empty submesh: where the caps of the cut go, drawn with the second material.
        cube.AddComponent<MeshFilter>().Mesh = EffectMeshes.UnitCube(submeshes: 2);
        // The order matters: the first material draws submesh 0, the cube's faces, and the second
        // draws submesh 1, the caps.
        cube.AddComponent<MeshRenderer>().Materials = [Flat(Color.Red), Flat(Color.Green)];
        cube.AddComponent<TargetUvMapper>();
        var tool = cube.AddComponent<ShatterTool>();
        tool.SendPostSplitMessage = true;
        host.RunFrames(1);
        Near(Rgba(255, 0, 0, 255), Under(target, eye, new Vector3(0, 0.5f, 0)));

        // The plane passes through the cube's middle, leaving halves at y -0.5 to 0 and 0 to 0.5.
        tool.Split([new Plane(Vector3.UnitY, Vector3.Zero)]);
        host.RunFrames(1);
        // The pieces are found by the cube's name among the scene's roots; destroyed objects are
        // left out, so that only live halves count.
        var pieces = Scenes.ActiveScene.RootObjects.Where(o => o.Name == "fruit" && !o.IsDestroyed).ToList();
        Assert.Equal(2, pieces.Count);
        // Lift the top half away: the lower half's cap faces the camera.
        var top = pieces.Single(p => p.GetComponent<MeshFilter>()!.Mesh!.Bounds.Center.Y > 0);
        // The halves keep the cube's own coordinates, so the centre of the mesh bounds tells them
        // apart: 0.25 for the upper, -0.25 for the lower.
        top.Transform.Position = new Vector3(0, 10, 0);
        host.RunFrames(1);
        Keep(target, "cut-cube");
        Near(Rgba(0, 255, 0, 255), Under(target, eye, Vector3.Zero));
        Near(Rgba(0, 255, 0, 255), Under(target, eye, new Vector3(0.3f, 0, 0.3f)));
        // The front face of the lower half, at half its height, keeps the first material.
        Near(Rgba(255, 0, 0, 255), Under(target, eye, new Vector3(0, -0.25f, -0.5f)));
        // The upper half's cap faces down, away from the camera: from above it is the red top face.
        top.Transform.Position = new Vector3(0, 0.5f, 0);
        host.RunFrames(1);
        // Raised by 0.5, the upper half has its top face at y 0.5 + 0.5 = 1.
        Near(Rgba(255, 0, 0, 255), Under(target, eye, new Vector3(0, 1f, 0)));
    });

    [Fact]
    public void The_colour_adjustment_is_the_identity_at_its_defaults_and_turns_the_hue() => RenderThread.Run(() =>
    {
        using var host = new HeadlessHost();
        using var target = new RenderTexture(32, 32, 24);
        var eye = Eye(target, new Vector3(0, 0, -5), Vector3.Zero);
        eye.BackgroundColor = new Color(0.8f, 0.4f, 0.2f, 1);
        var hsv = eye.SceneObject.AddComponent<CameraHSV>();
        host.RunFrames(1);
        // The scene holds no objects, so the pixel is the background: 0.8, 0.4 and 0.2 times 255
        // are 204, 102 and 51.
        Near(Rgba(204, 102, 51, 255), target.ReadPixel(16, 16), 3);

        hsv.H = 120;  // red → green, green → blue
        host.RunFrames(1);
        Near(Rgba(51, 204, 102, 255), target.ReadPixel(16, 16), 3);
        hsv.H = 0;
        hsv.S = 0;
        hsv.V = 0.5f;
        host.RunFrames(1);
        // Without saturation all channels take the largest one, 0.8; half of that is 0.4, and 0.4
        // × 255 = 102.
        Near(Rgba(102, 102, 102, 255), target.ReadPixel(16, 16), 3);
    });

    [Fact]
    public void Without_a_shader_the_device_runs_the_colour_adjustment_passes_the_image_through() => RenderThread.Run(() =>
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        using var target = new RenderTexture(16, 16, 24);
        var eye = Eye(target, new Vector3(0, 0, -5), Vector3.Zero);
        eye.BackgroundColor = new Color(0.8f, 0.4f, 0.2f, 1);
        var hsv = eye.SceneObject.AddComponent<CameraHSV>();
        // Only the fragment source is broken, and it is put in before the first frame runs.
        hsv._shader = Shader.FromSource("Test/Broken", Shader.DefaultVertexSource, "#version 330\nthis is not a shader");
        hsv.H = 120;
        host.RunFrames(3);
        // Had the hue turn been applied, this would read (51, 204, 102).
        Near(Rgba(204, 102, 51, 255), target.ReadPixel(8, 8), 3);
        // Three frames ran but a single warning is allowed, so the failure must not be reported on
        // every frame.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("passes through unchanged"));
    });

    [Fact]
    public void Offset_drawing_raises_the_dragged_direction_around_the_touch_and_relaxes_back_to_grey() => RenderThread.Run(() =>
    {
        using var host = new HeadlessHost();
        using var rt = new RenderTexture(32, 32, 0);
        var d = new SceneObject("offset").AddComponent<DrawOffset>();
        d.drawRT = rt;
        host.RunFrames(1);
        var original = rt;
        // Mid grey stands for no offset, as directions are stored around 0.5 in each channel.
        Near(Rgba(128, 128, 128, 255), original.ReadPixel(16, 16), 1);

        // Half the unit direction at the touch, less towards the radius (8 pixels), none beyond.
        d.DrawAt(0.5f, 0.5f, 0.25f, new Vector3(0.6f, 0, -0.8f));
        host.RunFrames(1); // the falloff pass copies the drawing into both textures
        var centre = original.ReadPixel(16, 16);
        // Red is 0.5 + 0.6 / 2 = 0.8, or 204; blue is 0.5 - 0.8 / 2 = 0.1, or about 26; green has
        // no offset and stays at 128.
        Assert.True(Math.Abs(centre.R - 204) <= 2 && Math.Abs(centre.B - 26) <= 2 && Math.Abs(centre.G - 128) <= 1, $"centre {centre}");
        // 6 pixels from the centre, inside the radius of 0.25 × 32 = 8; the check 10 pixels out
        // must find plain grey.
        var rim = original.ReadPixel(16 + 6, 16);
        Assert.True(rim.R > 135 && rim.R < centre.R - 20, $"within the radius, less: {rim}");
        Near(Rgba(128, 128, 128, 255), original.ReadPixel(1, 1), 1);
        Near(Rgba(128, 128, 128, 255), original.ReadPixel(16 + 10, 16), 1);

        // Relaxing at half the range a second (2.1 levels a frame): 76 levels of red and 102 of blue back within 0.85 s.
        d.falloffSpeed = 0.5f;
        host.RunFrames(30);
        var half = original.ReadPixel(16, 16);
        // 30 frames move each channel about 64 levels towards grey: red 204 - 64 = 140, blue 26 +
        // 64 = 90.
        Assert.True(half.R > 135 && half.R < 145 && half.B > 85 && half.B < 95, $"half way {half}");
        // In 51 frames the range is about 108 levels, enough for blue's 102. Red needs only 76, so
        // it must stop at grey and not run past it.
        host.RunFrames(21);
        Near(Rgba(128, 128, 128, 255), original.ReadPixel(16, 16), 1);
    });

    [Fact]
    public void A_debug_ray_is_a_blue_line_while_debug_lines_are_on() => RenderThread.Run(() =>
    {
        using var host = new HeadlessHost();
        using var target = new RenderTexture(32, 32, 24);
        var eye = Eye(target, new Vector3(0, 0, -10), Vector3.Zero);
        eye.Orthographic = true;
        eye.OrthographicSize = 2;
        eye.BackgroundColor = Color.Black;
        var from = new SceneObject("from");
        from.Transform.Position = new Vector3(-1.5f, 0, 0);
        var to = new SceneObject("to");
        to.Transform.Position = new Vector3(1.5f, 0, 0);
        from.AddComponent<MainApp.RayDebug>().desPoint = to.Transform;
        // The switch is static and outlives the test, so its old value is put back in the finally
        // block even when a check fails.
        bool was = DebugLines.Enabled;
        try
        {
            DebugLines.Enabled = false;
            host.RunFrames(1);
            // Black with the switch off shows that the blue read next comes from the debug line
            // alone.
            Near(Rgba(0, 0, 0, 255), Under(target, eye, Vector3.Zero));
            DebugLines.Enabled = true;
            host.RunFrames(1);
            Near(Rgba(0, 0, 255, 255), Under(target, eye, Vector3.Zero));
            Near(Rgba(0, 0, 0, 255), Under(target, eye, new Vector3(0, 0.5f, 0)));
            // The ray ends at x 1.5, so a point at 1.8 has to stay black: the line stops at its
            // target.
            Near(Rgba(0, 0, 0, 255), Under(target, eye, new Vector3(1.8f, 0, 0)));
            // Drawing the frame has to empty the queue, or lines would pile up from frame to
            // frame.
            Assert.Equal(0, DebugLines.PendingCount);
        }
        finally { DebugLines.Enabled = was; }
    });
}
