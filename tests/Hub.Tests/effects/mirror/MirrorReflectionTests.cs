/*
 * Checks a planar mirror: its reflection and oblique projection matrices on their own, and the
 * hidden camera and render texture it keeps while frames run. Scene builds a source camera, a
 * floor quad that carries the mirror, and the floor's material, and leaves the camera in the
 * shared field eye. A test then changes settings, runs a frame through Host so that the mirror
 * renders, and reads the mirror, the reflection camera and the material. The two matrix tests need
 * neither scene nor frame.
 */
using System.Numerics;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Effects.Mirror;

/// <summary>The mirror's matrices and the objects it keeps, on the null device.</summary>
public class MirrorReflectionTests : HostTest
{
    /// <summary>
    /// Assigned by Scene, so a test has to call Scene before it touches this.
    /// </summary>
    Camera eye = null!;

    (SceneObject Floor, MirrorReflection Mirror, Material Surface) Scene(Vector3 cameraAt)
    {
        var o = new SceneObject("eye") { Tag = Camera.MainCameraTag };
        o.Transform.Position = cameraAt;
        o.Transform.LocalEulerAngles = new Vector3(20, 0, 0);
        eye = o.AddComponent<Camera>();
        var floor = new SceneObject("floor") { Layer = MirrorReflection.UnreflectedLayer };
        var mesh = new Mesh();
        mesh.SetVertices([new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)]);
        mesh.SetTriangles([0, 1, 2, 2, 3, 0]);
        floor.AddComponent<MeshFilter>().Mesh = mesh;
        var surface = new Material(Shader.Find(EffectShaders.Mirror)!);
        floor.AddComponent<MeshRenderer>().Material = surface;
        var mirror = floor.AddComponent<MirrorReflection>();
        mirror.copyCamera = eye;
        return (floor, mirror, surface);
    }

    [Fact]
    public void A_mirror_at_the_origin_facing_up_reflects_a_camera_at_0_2_minus5_to_0_minus1_86_minus5()
    {
        // The plane is normal then offset, so y - 0.07 = 0 and a height maps to 0.14 - y: 2
        // becomes -1.86. GetRow lists the coefficients of one output coordinate, which puts the
        // shift of 0.14 last in row 1 although System.Numerics keeps translation in its fourth
        // row.
        var r = MirrorReflection.ReflectionMatrix(new Vector4(0, 1, 0, -0.07f));
        Assert.Equal(new Vector4(1, 0, 0, 0), Matrices.GetRow(r, 0));
        Assert.Equal(new Vector4(0, -1, 0, 0.14f), Matrices.GetRow(r, 1));
        Assert.Equal(new Vector4(0, 0, 1, 0), Matrices.GetRow(r, 2));
        Assert.Equal(new Vector4(0, 0, 0, 1), Matrices.GetRow(r, 3));
        var p = Vector3.Transform(new Vector3(0, 2, -5), r);
        Assert.Equal(0, p.X, 5);
        Assert.Equal(-1.86f, p.Y, 5);
        Assert.Equal(-5, p.Z, 5);
    }

    [Fact]
    public void The_reflection_camera_renders_from_the_mirrored_place_with_the_near_plane_on_the_mirror()
    {
        var (_, mirror, surface) = Scene(new Vector3(0, 2, -5));
        Host.RunFrames(1);
        var reflection = mirror.ReflectionCameraFor(eye)!;
        Assert.NotNull(reflection);
        Assert.False(reflection.Enabled);
        Assert.Equal($"Mirror Refl Camera id{mirror.InstanceId} for {eye.InstanceId}", reflection.Name);
        Assert.Equal(ObjectFlags.Hidden | ObjectFlags.NotSaved, reflection.SceneObject.Flags);
        Assert.DoesNotContain(reflection.SceneObject, Scenes.ActiveScene.RootObjects);
        // -1 has all 32 bits set and 1 << 4 is 16, so the mask is -17: all layers but number 4.
        Assert.Equal(-1 & ~(1 << 4), reflection.CullingMask);
        Assert.Same(mirror.ReflectionTexture, reflection.Target);

        // Its view sees the world as the source camera sees the mirrored world: the eye sits at the reflected place.
        Matrix4x4.Invert(reflection.WorldToCamera, out var toWorld);
        // The floor is at y = 0, yet the expected height is 2 × 0.07 - 2 = -1.86, so the mirror
        // plane sits 0.07 above the surface. The view matrix keeps the mirrored place even though
        // the transform, checked next, is back at the source.
        Assert.True(Vector3.Distance(new Vector3(0, -1.86f, -5), toWorld.Translation) < 1e-4f);
        // After the render it is put back at the source camera's place.
        Assert.Equal(new Vector3(0, 2, -5), reflection.Transform.Position);

        // Points just above the clipping plane are in front of the near plane; below it, behind.
        var clip = reflection.ViewProjection;
        // Divides by w to get normalised depth, where -1 is the near plane and 1 the far one.
        float Depth(Vector3 world) { var c = Vector4.Transform(new Vector4(world, 1), clip); return c.Z / c.W; }
        Assert.InRange(Depth(new Vector3(0, 0.2f, 0)), -1, 1);
        Assert.True(Depth(new Vector3(0, 0.2f, 0)) > -1);
        // The point is below the plane at 0.07 and so must be clipped. Either end of the range
        // counts, since a negative w would turn the sign of the quotient round.
        Assert.True(Depth(new Vector3(0, -0.5f, 0)) < -1 || Depth(new Vector3(0, -0.5f, 0)) > 1);

        // The surface gets the texture and the matrix taking its positions to the texture.
        Assert.Same(mirror.ReflectionTexture, surface.GetTexture("_ReflectionTex"));
        var proj = surface.GetMatrix("_ProjMatrix");
        // A point on the surface must land in the texture where the source camera sees it on
        // screen. The quotient is compared with viewport coordinates directly, so the matrix
        // already includes the step from clip range to texture range.
        var onMirror = Vector4.Transform(new Vector4(0, 0, 0, 1), proj);
        var viewport = eye.WorldToViewport(Vector3.Zero);
        Assert.Equal(viewport.X, onMirror.X / onMirror.W, 4);
        Assert.Equal(viewport.Y, onMirror.Y / onMirror.W, 4);
    }

    [Fact]
    public void The_reflection_texture_is_a_low_precision_square_replaced_when_its_size_changes()
    {
        var (_, mirror, _) = Scene(new Vector3(0, 2, -5));
        Host.RunFrames(1);
        var first = mirror.ReflectionTexture!;
        Assert.Equal((512, 512, 16, RenderTextureFormat.RGB565), (first.Width, first.Height, first.Depth, first.Format));
        Assert.Equal("__MirrorReflection" + mirror.InstanceId, first.Name);
        Assert.Equal(ObjectFlags.NotSaved, first.Flags);
        Host.RunFrames(1);
        Assert.Same(first, mirror.ReflectionTexture);

        // The new size takes effect at the next render, which makes another texture and disposes
        // of the old one; with the size unchanged, the frame above kept the same object.
        mirror.m_TextureSize = 256;
        Host.RunFrames(1);
        var second = mirror.ReflectionTexture!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDisposed);
        Assert.Equal((256, 256), (second.Width, second.Height));
    }

    [Fact]
    public void Disabling_drops_the_camera_and_texture_and_the_next_render_makes_them_again()
    {
        var (_, mirror, _) = Scene(new Vector3(0, 2, -5));
        Host.RunFrames(1);
        // Both references are taken before disabling, because the mirror gives them up at once,
        // without waiting for a frame.
        var camera = mirror.ReflectionCameraFor(eye)!;
        var texture = mirror.ReflectionTexture!;
        mirror.Enabled = false;
        Assert.Null(mirror.ReflectionTexture);
        Assert.True(texture.IsDisposed);
        Assert.True(camera.SceneObject.IsDestroyed);
        Assert.Null(mirror.ReflectionCameraFor(eye));
        Host.RunFrames(1);
        Assert.Null(mirror.ReflectionTexture);

        mirror.Enabled = true;
        Host.RunFrames(1);
        Assert.NotNull(mirror.ReflectionTexture);
        Assert.NotNull(mirror.ReflectionCameraFor(eye));
        Assert.NotSame(camera, mirror.ReflectionCameraFor(eye));
    }

    [Fact]
    public void The_reflection_copies_the_lens_and_clearing_and_renders_without_pixel_lights()
    {
        var (floor, mirror, _) = Scene(new Vector3(0, 2, -5));
        eye.FieldOfView = 45;
        eye.Near = 0.5f;
        eye.Far = 80;
        eye.BackgroundColor = Color.Green;
        eye.ClearMode = CameraClearMode.Sky;
        eye.SkyMaterial = new Material(Shader.Find(Shader.DefaultName)!);
        // A cube over the floor hears the light limit each time it is drawn: in the reflection, then by the camera.
        var lightsSeen = new List<int>();
        var cube = new SceneObject("cube");
        cube.Transform.Position = new Vector3(0, 1, 0);
        cube.AddComponent<MeshFilter>().Mesh = EffectMeshes.UnitCube();
        cube.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.DefaultName)!);
        cube.AddComponent<LightWatcher>().Seen = lightsSeen.Add;
        Host.RunFrames(1);
        var r = mirror.ReflectionCameraFor(eye)!;
        Assert.Equal((45f, 0.5f, 80f), (r.FieldOfView, r.Near, r.Far));
        Assert.Equal(Color.Green, r.BackgroundColor);
        Assert.Same(eye.SkyMaterial, r.SkyMaterial);
        Assert.Equal(4, RenderSettings.PerPixelLightLimit);
        // The cube is drawn twice in one frame: with a limit of 0 in the reflection, then 4 for
        // the main camera. The assertion before this one shows that the limit is back at 4 once
        // the frame ends.
        Assert.Equal([0, 4], lightsSeen);

        // The reflection camera is kept between frames, so the sky material of the earlier frame
        // has to be cleared from it when the source stops using the sky.
        eye.ClearMode = CameraClearMode.Color;
        Host.RunFrames(1);
        Assert.Null(r.SkyMaterial);
    }

    /// <summary>Hears the per-pixel light limit each time its object is drawn.</summary>
    public sealed class LightWatcher : Component, IRenderObjectHandler
    {
        public Action<int>? Seen;
        public void OnWillRenderObject() => Seen?.Invoke(RenderSettings.PerPixelLightLimit);
        public void OnRenderObject() { }
    }

    [Fact]
    public void Materials_without_a_reflection_texture_property_are_not_given_one()
    {
        var (floor, mirror, surface) = Scene(new Vector3(0, 2, -5));
        var plain = new Material(Shader.Find(Shader.DefaultName)!);
        floor.GetComponent<MeshRenderer>()!.Materials = [surface, plain];
        Host.RunFrames(1);
        Assert.Same(mirror.ReflectionTexture, surface.GetTexture("_ReflectionTex"));
        Assert.Null(plain.GetTexture("_ReflectionTex"));
    }

    [Fact]
    public void Without_a_camera_to_copy_nothing_is_made()
    {
        var (_, mirror, _) = Scene(new Vector3(0, 2, -5));
        mirror.copyCamera = null;
        Host.RunFrames(2);
        Assert.Null(mirror.ReflectionTexture);
    }

    [Fact]
    public void The_oblique_projection_keeps_x_and_y_and_puts_the_near_plane_on_the_clip_plane()
    {
        var projection = Matrices.Perspective(60, 1, 0.3f, 100);
        // A plane 2 units in front of the camera facing it (camera space looks down -z).
        var plane = new Vector4(0, 0, -1, -2);
        // The plane equation is -z - 2, zero at z = -2 and positive beyond it. Only the depth row
        // may change, because x, y and w decide where a point lands on screen.
        var oblique = MirrorReflection.ObliqueProjection(projection, plane);
        Assert.Equal(Matrices.GetRow(projection, 0), Matrices.GetRow(oblique, 0));
        Assert.Equal(Matrices.GetRow(projection, 1), Matrices.GetRow(oblique, 1));
        Assert.Equal(Matrices.GetRow(projection, 3), Matrices.GetRow(oblique, 3));
        // The off-axis point shows that the plane maps to depth -1 away from its centre too: at z
        // = -2 the perspective w is 2, so the clip z must be -2.
        var onPlane = Vector4.Transform(new Vector4(0.3f, -0.2f, -2, 1), oblique);
        Assert.Equal(-1, onPlane.Z / onPlane.W, 4);
    }
}
