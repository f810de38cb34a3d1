/*
 * Builds 2D physics scenes in Lua and checks resting positions, query results and joint forces
 * against values that follow from the geometry and from gravity. The constructor fixes the time
 * steps and defines Lua helpers, which the test chunks use to place named objects and to turn
 * collider lists into comparable strings. Bodies need Host.RunFrames to move, while the query
 * tests ask right after building their scene, with no frame run.
 */
namespace VexaEngine.Lua.Tests.EngineSurface;

/// <summary>2D colliders, bodies, joints and queries from Lua.</summary>
public class Physics2DSurfaceTests : EngineSurfaceTest
{
    public Physics2DSurfaceTests()
    {
        // Frame time and physics step are made equal, so a frame count translates directly into
        // simulated time: 300 frames are 5 s.
        Host.FrameDelta = 1 / 60f;
        Time.FixedDeltaTime = 1 / 60f;
        // names joins object names in list order, so a comparison checks the order as well as the
        // content. make uses layer 0 when none is given.
        Run("""
            function r(x) return math.floor(x * 100 + 0.5) / 100 end
            function names(list) local t = {} for i, c in ipairs(list) do t[i] = c.SceneObject.Name end return table.concat(t, ",") end
            function make(name, x, y, layer)
              local o = VexaEngine.SceneObject.New(name)
              o.Transform.Position = Vector3.New(x, y, 0)
              o.Layer = layer or 0
              return o
            end
            """);
    }

    [Fact]
    public void A_body_built_from_Lua_falls_onto_a_floor_and_rests_there()
    {
        var r = Run("""
            local floor = make("floor", 0, 0):AddComponent("BoxCollider2D")
            floor.Size = Vector2.New(20, 1)
            local crate = make("crate", 0, 5)
            crate:AddComponent("BoxCollider2D")
            body = crate:AddComponent("RigidBody2D")
            body.Mass = 2
            return body.Kind == VexaEngine.BodyKind.Dynamic, floor.AttachedBody == nil, crate:GetComponent("Collider2D").AttachedBody == body
            """);
        Assert.Equal(new object?[] { true, true, true }, r);
        Host.RunFrames(300);
        // The floor's top is at 0.5 and the crate's half height is 0.5, so its centre comes to
        // rest near 1. The tolerance allows for the solver's small contact error.
        Assert.Equal(new object?[] { true, 0.0, true, 2.0 }, Run("return math.abs(body.Position.y - 1) < 0.02, r(body.Velocity.y), body.IsSleeping, body.Mass"));
        Assert.Contains("mass must be positive", Fails("body.Mass = 0"));
    }

    [Fact]
    public void Overlap_queries_answer_tables_of_colliders_front_first_within_layers_and_depth()
    {
        // Object b lies at z = -3, nearer the front than a and tri at z = 0, so it comes first in
        // results. It also has its own layer, 2.
        Run("""
            local a = make("a", 0, 0, 1):AddComponent("CircleCollider2D")
            a.Radius = 1
            local b = make("b", 0.5, 0, 2)
            b.Transform.Position = Vector3.New(0.5, 0, -3)
            b:AddComponent("BoxCollider2D").Size = Vector2.New(2, 2)
            local tri = make("tri", 10, 0, 1):AddComponent("PolygonCollider2D")
            tri.Points = { Vector2.New(-1, -1), Vector2.New(1, -1), Vector2.New(0, 1) }
            """);
        // The mask 4 is 1 << 2, which selects layer 2 and so leaves b. The circle of radius 4.2 at
        // x = 5 just reaches tri, whose nearest corner (9, -1) is about 4.12 away. The box query
        // is limited to depths -1 to 1, which shuts out b. A single query that misses gives nil, a
        // list query an empty table.
        var r = Run("""
            local P = VexaEngine.Physics2D
            return names(P.OverlapPointAll(Vector2.New(0.2, 0))),
                   names(P.OverlapPointAll(Vector2.New(0.2, 0), 4)),
                   names(P.OverlapCircleAll(Vector2.New(5, 0), 4.2)),
                   names(P.OverlapBoxAll(Vector2.New(0, 0), Vector2.New(1, 1), 45, P.AllLayers, -1, 1)),
                   P.OverlapPoint(Vector2.New(10, 0.2)).SceneObject.Name,
                   P.OverlapPoint(Vector2.New(30, 30)),
                   #P.OverlapPointAll(Vector2.New(30, 30))
            """);
        Assert.Equal(new object?[] { "b,a", "b", "b,a,tri", "a", "tri", null, 0.0 }, r);
    }

    [Fact]
    public void A_ray_cast_from_Lua_reads_the_hit_or_nil()
    {
        // The wall is centred at 5 and is 2 wide, so a ray from x = 0 meets its left face at 4
        // with normal -1. The edge collider at 10 lies behind it and comes second.
        Run("""
            make("wall", 5, 0):AddComponent("BoxCollider2D").Size = Vector2.New(2, 4)
            local e = make("edge", 10, 0):AddComponent("EdgeCollider2D")
            e.Points = { Vector2.New(0, -5), Vector2.New(0, 5) }
            """);
        var r = Run("""
            local hit = VexaEngine.Physics2D.Raycast(Vector2.New(0, 1), Vector2.New(1, 0))
            local all = VexaEngine.Physics2D.RaycastAll(Vector2.New(0, 1), Vector2.New(1, 0), 20)
            local miss = VexaEngine.Physics2D.Raycast(Vector2.New(0, 1), Vector2.New(-1, 0))
            return hit.SceneObject.Name, r(hit.Distance), r(hit.Point.x), r(hit.Normal.x), #all, all[2].Collider.SceneObject.Name, miss
            """);
        Assert.Equal(new object?[] { "wall", 4.0, 4.0, -1.0, 2.0, "edge", null }, r);
    }

    [Fact]
    public void A_joint_made_in_Lua_holds_a_body_until_it_is_pulled_harder_than_its_break_force()
    {
        // The hanging load is 2 * 9.81 = 19.62, below the break force of 25, so the joint holds
        // and the lamp stays at y = 5.
        Run("""
            local lamp = make("lamp", 0, 5)
            lamp:AddComponent("CircleCollider2D")
            lamp:AddComponent("RigidBody2D").Mass = 2
            joint = lamp:AddComponent("FixedJoint2D")
            joint.BreakForce = 25
            """);
        Host.RunFrames(30);
        Assert.Equal(new object?[] { 19.62, false, 5.0 }, Run("return r(joint.ReactionForce), joint.IsBroken, r(joint.SceneObject.Transform.Position.y)"));
        // The transform is stored before the joint breaks, because afterwards Lua can no longer
        // read through the destroyed joint. The new limit of 10 is below the load.
        Run("lamp = joint.SceneObject.Transform joint.BreakForce = 10");
        Host.RunFrames(30);
        Assert.True(Assert.IsType<FixedJoint2D>(Lua["joint"]).IsBroken);
        Assert.Contains("destroyed", Fails("return joint.ReactionForce"));
        // Half a second of free fall is about 0.5 * 9.81 * 0.25 = 1.23, which takes the lamp from
        // 5 to roughly 3.8.
        Assert.Equal(new object?[] { true }, Run("return lamp.Position.y < 4"));
    }
}
