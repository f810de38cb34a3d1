/*
 * Builds materials, meshes and render textures in Lua and checks them by reading back pixels and
 * properties. The two tests that draw run their whole body through RenderThread.Run, while those
 * that check only arguments or properties call Lua directly. Sizes, colours and camera settings
 * are chosen so that the expected pixels follow from simple arithmetic. Errors are matched on a
 * fragment of the message, which names the member or the broken limit.
 */
using VexaEngine.Tests.Rendering;

namespace VexaEngine.Lua.Tests.EngineSurface;

/// <summary>Materials, shaders, render textures and meshes made and drawn from Lua.</summary>
public class RenderSurfaceTests : EngineSurfaceTest
{
    // A fragment stage with a colour and a level that Lua sets by name.
    const string LevelShader = """
        #version 330
        uniform vec4 _Tint;
        uniform float _Level;
        out vec4 finalColor;
        void main() { finalColor = vec4(_Tint.rgb * _Level, 1.0); }
        """;

    /// <summary>
    /// The texture is first cleared to blue and read, so the later pixel can come only from the
    /// full-screen draw. The shader multiplies tint by level: (1, 0.5, 0) * 0.5 = (0.5, 0.25, 0).
    /// </summary>
    [Fact]
    public void A_material_made_in_Lua_draws_into_a_render_texture_and_a_pixel_reads_back() => RenderThread.Run(() =>
    {
        Lua["fragment"] = LevelShader;
        var r = Run("""
            local shader = VexaEngine.Shader.FromSource("Test/Level", VexaEngine.Shader.DefaultVertexSource, fragment)
            local m = VexaEngine.Material.New(shader)
            m:SetColor("_Tint", Color.New(1, 0.5, 0, 1))
            m:SetFloat("_Level", 0.5)
            local rt = VexaEngine.RenderTexture.New(4, 4, 0)
            VexaEngine.RenderTexture.Active = rt
            VexaEngine.Render.Clear(Color.New(0, 0, 1, 1))
            VexaEngine.RenderTexture.Active = nil
            local before = rt:GetPixel(2, 2)
            VexaEngine.Render.DrawFullScreen(m, rt)
            local p = rt:GetPixel(2, 2)
            rt:Release()
            return before.b, p.r, p.g, p.b, m:GetFloat("_Level"), shader:HasProperty("_Tint"), shader.IsSupported
            """);
        // The tolerance covers rounding to the texture's stored precision. In eight bits, for
        // instance, 0.5 becomes 128 / 255, or about 0.502.
        Assert.Equal(1.0, (double)r[0]!, 0.01);
        Assert.Equal(0.5, (double)r[1]!, 0.01);
        Assert.Equal(0.25, (double)r[2]!, 0.01);
        Assert.Equal(new object?[] { 0.0, 0.5, true, true }, r[3..]);
    });

    /// <summary>
    /// The two quads have their own four vertices even where they touch, since a shared corner
    /// could not be both red and green. Each quad is a submesh of six indices, and the renderer is
    /// given one material per submesh.
    /// </summary>
    [Fact]
    public void A_mesh_built_from_tables_draws_through_a_camera_rendered_by_hand() => RenderThread.Run(() =>
    {
        // An orthographic size of 1 shows 2 units of height, and the 4 x 2 target makes that 4
        // units of width. Centred on (2, 1), the camera frames the strip exactly at one pixel per
        // unit, so pixel (0, 0) is red and (3, 1) is green. The camera is disabled, so the picture
        // comes from RenderNow.
        var r = Run("""
            local mesh = VexaEngine.Mesh.New()
            mesh.Vertices = { Vector3.New(0, 0, 0), Vector3.New(0, 2, 0), Vector3.New(2, 2, 0), Vector3.New(2, 0, 0),
                              Vector3.New(2, 0, 0), Vector3.New(2, 2, 0), Vector3.New(4, 2, 0), Vector3.New(4, 0, 0) }
            local red, green = Color.New(1, 0, 0, 1), Color.New(0, 1, 0, 1)
            mesh:SetColors({ red, red, red, red, green, green, green, green })
            mesh.SubMeshCount = 2
            mesh:SetTriangles({ 0, 1, 2, 2, 3, 0 }, 0)
            mesh:SetTriangles({ 4, 5, 6, 6, 7, 4 }, 1)
            local o = VexaEngine.SceneObject.New("strip")
            o:AddComponent("MeshFilter").Mesh = mesh
            local plain = VexaEngine.Material.New(VexaEngine.Shader.Find("Vexa/Default"))
            o:AddComponent("MeshRenderer").Materials = { plain, plain }
            local rt = VexaEngine.RenderTexture.New(4, 2, 24)
            local c = VexaEngine.SceneObject.New("eye")
            c.Transform.Position = Vector3.New(2, 1, -5)
            local cam = c:AddComponent("Camera")
            cam.Orthographic = true
            cam.OrthographicSize = 1
            cam.Target = rt
            cam.BackgroundColor = Color.New(0, 0, 0, 1)
            cam.Enabled = false
            cam:RenderNow()
            local left, right = rt:GetPixel(0, 0), rt:GetPixel(3, 1)
            return mesh.VertexCount, #mesh.Triangles, #mesh:GetTriangles(1), left.r, left.g, right.r, right.g, mesh.Bounds.Size.x
            """);
        Assert.Equal(new object?[] { 8.0, 12.0, 6.0, 1.0, 0.0, 0.0, 1.0, 4.0 }, r);
    });

    /// <summary>
    /// The position in "[2]" counts from 1, as Lua tables do, while triangle indices count from 0,
    /// so index 1 is already outside a mesh of one vertex. In the colour case the empty UV list
    /// must pass, or the expected message would not be reached.
    /// </summary>
    [Theory]
    [InlineData("VexaEngine.Mesh.New():SetVertices({ Vector3.New(0, 0, 0), 3 })", "Mesh.SetVertices: argument 1 expects table of Vector3, got number at [2]")]
    [InlineData("local m = VexaEngine.Mesh.New() m.Vertices = { Vector3.New(0, 0, 0) } m:SetUVs({})  m:SetColors({ Color.New(1, 1, 1, 1), Color.New(1, 1, 1, 1) })", "2 colours given for 1 vertices")]
    [InlineData("local m = VexaEngine.Mesh.New() m.Vertices = { Vector3.New(0, 0, 0) } m:SetTriangles({ 0, 0, 1 })", "triangle index is outside the 1 vertices")]
    [InlineData("VexaEngine.RenderTexture.New(4, 4, 8)", "0, 16 or 24 bits")]
    [InlineData("VexaEngine.Material.New(nil)", "Material.New")]
    public void Bad_values_from_Lua_are_errors_naming_the_member(string code, string expected)
        => Assert.Contains(expected, Fails(code));

    [Fact]
    public void Render_textures_are_made_with_or_without_a_depth_and_format()
    {
        // Leaving out the depth gives 24 bits. The format may be an enum value or its name, and
        // the flags read back as a plain number.
        var r = Run("""
            local plain = VexaEngine.RenderTexture.New(8, 4)
            local mirror = VexaEngine.RenderTexture.New(16, 16, 16, VexaEngine.RenderTextureFormat.RGB565)
            local paper = VexaEngine.RenderTexture.New(4, 4, 0, "ARGB32", true)
            mirror.Name = "__MirrorReflection" .. mirror.InstanceId
            mirror.Flags = VexaEngine.ObjectFlags.NotSaved
            return plain.Width, plain.Depth, mirror.Depth, VexaEngine.RenderTextureFormat.GetName(mirror.Format), paper.Depth, paper.HasMipmaps,
                   mirror.Name == "__MirrorReflection" .. mirror.InstanceId, mirror.Flags
            """);
        Assert.Equal(new object?[] { 8.0, 24.0, 16.0, "RGB565", 0.0, true, true, 2.0 }, r);
    }

    [Fact]
    public void Planes_and_bounds_answer_from_Lua()
    {
        // The plane takes a normal and a point on it, so Distance is -(normal · point) = -2, the
        // point at y = 5 is 5 - 2 = 3 above it, and the origin is on the negative side. The box
        // starts at -1 to 1 and grows to x = 3, which brings 2.5 inside.
        var r = Run("""
            local p = VexaEngine.Plane.New(Vector3.New(0, 1, 0), Vector3.New(0, 2, 0))
            local b = VexaEngine.Bounds.New(Vector3.New(0, 0, 0), Vector3.New(2, 2, 2))
            b:Encapsulate(Vector3.New(3, 0, 0))
            return p:GetDistanceToPoint(Vector3.New(5, 5, 5)), p:GetSide(Vector3.New(0, 0, 0)), p.Distance, b.Max.x, b:Contains(Vector3.New(2.5, 0, 0))
            """);
        Assert.Equal(new object?[] { 3.0, false, -2.0, 3.0, true }, r);
    }
}
