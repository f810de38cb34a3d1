/*
 * Casts 3D rays at a box and a sphere standing one behind the other and checks order, masks,
 * reach, normals and the effect of transforms and disabling. The constructor builds the pair anew
 * for each test case, since xUnit creates an instance per case, so a test may alter the colliders
 * without affecting the next.
 */
using System.Numerics;

namespace VexaEngine.Tests.Physics;

/// <summary>A unit box at z 5 on layer 0 and a sphere of radius 1 at z 10 on layer 1, both on the z axis.</summary>
public class RayCast3DTests : EngineTest
{
    /// <summary>
    /// Kept so that tests can change the shapes and identify a hit by reference.
    /// </summary>
    readonly BoxCollider box;
    readonly SphereCollider sphere;

    public RayCast3DTests()
    {
        var b = new SceneObject("box");
        b.Transform.Position = new Vector3(0, 0, 5);
        // The size is left at its default, an edge of 1, so the box fills z 4.5 to 5.5.
        box = b.AddComponent<BoxCollider>();
        var s = new SceneObject("sphere") { Layer = 1 };
        s.Transform.Position = new Vector3(0, 0, 10);
        sphere = s.AddComponent<SphereCollider>();
        sphere.Radius = 1;
    }

    /// <summary>
    /// Along the axis the box begins at 5 - 0.5 = 4.5 and the sphere at 10 - 1 = 9. At x 0.7 the
    /// ray passes the box, whose side is at 0.5, and enters the sphere at 10 - √(1 - 0.49) = 9.286.
    /// </summary>
    [Theory]
    [InlineData(0, 0, Physics3D.AllLayers, float.PositiveInfinity, "box@4.5,sphere@9")]
    [InlineData(0, 0, 1 << 1, float.PositiveInfinity, "sphere@9")]
    [InlineData(0, 0, 1 << 0, float.PositiveInfinity, "box@4.5")]
    [InlineData(0, 0, 1 << 2, float.PositiveInfinity, "")]
    [InlineData(0, 0, Physics3D.AllLayers, 8, "box@4.5")]
    [InlineData(0, 0, Physics3D.AllLayers, 4.4f, "")]
    [InlineData(0.7f, 0, Physics3D.AllLayers, float.PositiveInfinity, "sphere@9.286")]   // beside the box, through the sphere
    [InlineData(1.1f, 0, Physics3D.AllLayers, float.PositiveInfinity, "")]
    public void Ray_casts_honour_masks_and_distance_nearest_first(float x, float y, int mask, float distance, string expected)
    {
        var ray = new Ray(new Vector3(x, y, 0), Vector3.UnitZ);
        var all = Physics3D.RaycastAll(ray, distance, mask);
        Assert.Equal(expected, string.Join(",", all.Select(h => $"{h.SceneObject.Name}@{MathF.Round(h.Distance, 3)}")));
        Assert.Equal(all.Length > 0 ? all[0].Collider : null, Physics3D.Raycast(ray, distance, mask)?.Collider);
    }

    [Fact]
    public void Hits_report_surface_normals_and_points()
    {
        var side = Physics3D.Raycast(new Ray(new Vector3(-5, 0.2f, 5.1f), Vector3.UnitX))!;
        Assert.Same(box, side.Collider);
        Assert.Equal(-Vector3.UnitX, side.Normal);
        Assert.Equal(new Vector3(-0.5f, 0.2f, 5.1f), side.Point);
        // A box has no triangles to report, which -1 stands for.
        Assert.Equal(-1, side.TriangleIndex);
        // Falls from y 5 onto the sphere's top at y 1, so the distance is 4 and the normal points
        // up.
        var top = Physics3D.Raycast(new Ray(new Vector3(0, 5, 10), -Vector3.UnitY))!;
        Assert.Same(sphere, top.Collider);
        Assert.Equal(4f, top.Distance, 4);
        Assert.Equal(1f, top.Normal.Y, 4);
    }

    [Fact]
    public void Turned_and_scaled_shapes_are_hit_where_they_are()
    {
        box.Transform.EulerAngles = new Vector3(0, 0, 45);
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        // The long axis now runs along (1, 1) with a half-length of 1: 0.85 out along it is inside, across it is not.
        var hit = Physics3D.Raycast(new Ray(new Vector3(0.6f, 0.6f, 0), Vector3.UnitZ));
        Assert.Same(box, hit?.Collider);
        Assert.Equal(4.5f, hit!.Distance, 4);
        // 0.85 across the long axis is beyond the half-width of 0.5, so the ray passes the box and
        // goes on to the sphere.
        Assert.Same(sphere, Physics3D.Raycast(new Ray(new Vector3(0.6f, -0.6f, 0), Vector3.UnitZ))?.Collider);
        sphere.Transform.LocalScale = new Vector3(1, 3, 1);
        // 10 - 3 = 7; a miss would turn into 0 and fail the comparison.
        Assert.Equal(7f, Physics3D.Raycast(new Ray(new Vector3(0, 10, 10), -Vector3.UnitY))?.Distance ?? 0, 4); // radius 3 now
    }

    [Fact]
    public void A_ray_starting_inside_a_shape_hits_it_at_distance_zero()
    {
        // The start is the box's centre; the sphere lies 4 further on, so the box is the nearest
        // hit.
        var hit = Physics3D.Raycast(new Ray(new Vector3(0, 0, 5), Vector3.UnitZ))!;
        Assert.Same(box, hit.Collider);
        Assert.Equal(0f, hit.Distance);
    }

    [Fact]
    public void Disabled_colliders_are_not_hit()
    {
        // Covers both ways to switch a collider off: disabling the component, which lets the ray
        // through to the sphere behind, and deactivating its whole object.
        box.Enabled = false;
        Assert.Same(sphere, Physics3D.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ))?.Collider);
        sphere.SceneObject.SetActive(false);
        Assert.Null(Physics3D.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ)));
    }
}
