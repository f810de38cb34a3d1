/*
 * Clones an object that carries a 2D collider, a mesh collider and a rigid body, then checks that
 * the copy has the same shapes and body settings. The copy is moved 10 units away so that queries
 * can tell the two apart, and the original is destroyed to show that the copy does not depend on
 * it.
 */
using System.Numerics;

namespace VexaEngine.Tests.Physics;

public class PhysicsCloneTests : EngineTest
{
    [Fact]
    public void A_clone_carries_its_colliders_and_body_and_stands_on_its_own()
    {
        var o = new SceneObject("piece");
        o.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var mesh = o.AddComponent<MeshCollider>();
        mesh.SetGeometry([new(-1, -1, 0), new(1, -1, 0), new(0, 1, 0)], [0, 1, 2], [new(0, 0), new(1, 0), new(0.5f, 1)]);
        var body = o.AddComponent<RigidBody>();
        body.Mass = 3;
        body.Velocity = new Vector3(1, 2, 3);
        body.IsKinematic = true;

        var copy = SceneObject.Clone(o);
        copy.Transform.Position = new Vector3(10, 0, 0);

        Assert.Equal("piece,piece", string.Join(",", Physics2D.OverlapPointAll(Vector2.Zero).Concat(Physics2D.OverlapPointAll(new Vector2(10, 0))).Select(c => c.SceneObject.Name)));
        Assert.NotSame(o, Physics2D.OverlapPoint(new Vector2(10, 0))!.SceneObject);
        var hit = Physics3D.Raycast(new Ray(new Vector3(10, 0, -1), Vector3.UnitZ))!;
        Assert.Same(copy, hit.SceneObject);
        // The ray meets the triangle at its local origin, where the corners weigh 0.25, 0.25 and
        // 0.5: u = 0.25 × 0 + 0.25 × 1 + 0.5 × 0.5 = 0.5.
        Assert.Equal(0.5f, hit.TextureCoord.X, 4);
        var cb = copy.GetComponent<RigidBody>()!;
        Assert.Equal(3f, cb.Mass);
        Assert.Equal(new Vector3(1, 2, 3), cb.Velocity);
        Assert.True(cb.IsKinematic);
        SceneObject.Destroy(o);
        // A frame runs after Destroy before the original is expected to be gone.
        Host.RunFrames(1);
        Assert.Same(copy, Physics3D.Raycast(new Ray(new Vector3(10, 0, -1), Vector3.UnitZ))?.SceneObject);
        Assert.Null(Physics3D.Raycast(new Ray(new Vector3(0, 0, -1), Vector3.UnitZ)));
    }
}
