/*
 * Checks 3D ray casts and rigid bodies from Lua with shapes whose answers can be worked out by
 * hand. The ray test needs no frames, as it queries the mesh right after setting its geometry,
 * while the body test runs the host long enough for the crate to settle. The constructor makes the
 * frame and the physics step equal and defines the rounding helper r for both.
 */
namespace VexaEngine.Lua.Tests.EngineSurface;

/// <summary>3D colliders, bodies and ray casts from Lua.</summary>
public class Physics3DSurfaceTests : EngineSurfaceTest
{
    public Physics3DSurfaceTests()
    {
        Host.FrameDelta = 1 / 60f;
        Time.FixedDeltaTime = 1 / 60f;
        Run("function r(x) return math.floor(x * 1000 + 0.5) / 1000 end");
    }

    [Fact]
    public void A_Lua_script_casts_a_ray_at_a_mesh_and_reads_the_texture_coordinate_of_the_hit()
    {
        // The quad spans -1 to 1 with texture coordinates 0 to 1, so a hit at (0.5, -0.5) reads
        // ((0.5 + 1) / 2, (-0.5 + 1) / 2) = (0.75, 0.25), and it lies in the first triangle, index
        // 0. The quad is 5 away, so the cast limited to 4 gives nil.
        var r = Run("""
            local quad = VexaEngine.SceneObject.New("canvas")
            quad.Transform.Position = Vector3.New(0, 0, 5)
            local mesh = quad:AddComponent("MeshCollider")
            mesh:SetGeometry({ Vector3.New(1, 1, 0), Vector3.New(1, -1, 0), Vector3.New(-1, -1, 0), Vector3.New(-1, 1, 0) },
                             { 0, 1, 2, 2, 3, 0 },
                             { Vector2.New(1, 1), Vector2.New(1, 0), Vector2.New(0, 0), Vector2.New(0, 1) })
            local ray = VexaEngine.Ray.New(Vector3.New(0.5, -0.5, 0), Vector3.New(0, 0, 1))
            local hit = VexaEngine.Physics3D.Raycast(ray)
            local again = VexaEngine.Physics3D.Raycast(Vector3.New(-0.5, 0.5, 0), Vector3.New(0, 0, 1), 100)
            local own = mesh:Raycast(ray)
            return hit.Collider == mesh, r(hit.TextureCoord.x), r(hit.TextureCoord.y), hit.TriangleIndex, r(hit.Distance),
                   r(again.TextureCoord.x), r(again.TextureCoord.y), own.TriangleIndex, mesh.TriangleCount, mesh.HasTextureCoords,
                   VexaEngine.Physics3D.Raycast(ray, 4), #VexaEngine.Physics3D.RaycastAll(ray)
            """);
        Assert.Equal(new object?[] { true, 0.75, 0.25, 0.0, 5.0, 0.25, 0.75, 0.0, 2.0, true, null, 1.0 }, r);
        // Indices 1 and 2 point past the single vertex, so the geometry is refused.
        Assert.Contains("triangle index", Fails("VexaEngine.SceneObject.New('bad'):AddComponent('MeshCollider'):SetGeometry({ Vector3.New(0, 0, 0) }, { 0, 1, 2 })"));
    }

    [Fact]
    public void A_body_built_from_Lua_lands_on_a_floor_and_its_velocity_reads_back()
    {
        // Mass is set before the impulse, because the velocity change is impulse / mass: 5 / 5 =
        // 1. It is read in the same chunk, before a frame can slow the body.
        Run("""
            VexaEngine.SceneObject.New("floor"):AddComponent("BoxCollider").Size = Vector3.New(20, 1, 20)
            local crate = VexaEngine.SceneObject.New("crate")
            crate.Transform.Position = Vector3.New(0, 4, 0)
            crate:AddComponent("BoxCollider")
            body = crate:AddComponent("RigidBody")
            body.Mass = 5
            body:AddImpulse(Vector3.New(5, 0, 0))
            speed = body.Velocity.x
            """);
        Assert.Equal(new object?[] { 1.0 }, Run("return r(speed)"));
        Host.RunFrames(400);
        // The floor's top at 0.5 plus half the crate's height puts the centre near 1. By then the
        // sideways speed must be gone too.
        Assert.Equal(new object?[] { true, true, true }, Run("return math.abs(body.Transform.Position.y - 1) < 0.04, body.IsSleeping, body.Velocity.x < 0.01"));
    }
}
