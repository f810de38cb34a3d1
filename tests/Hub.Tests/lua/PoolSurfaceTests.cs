/*
 * Runs Lua scripts against a PoolManager to check that they can fill, take from and park in it and
 * set its Instance, while Count and the typed overloads stay out of reach.
 */
using VexaEngine;

namespace Hub.Tests.Lua;

public class PoolSurfaceTests : LuaSurfaceTest
{
    readonly PoolManager pool;
    readonly SceneObject coin;

    public PoolSurfaceTests()
    {
        pool = new SceneObject("pools").AddComponent<PoolManager>();
        coin = new SceneObject("coin");
        Lua["coin"] = coin;
    }

    [Fact]
    public void Lua_fills_takes_from_and_parks_in_the_pool_of_the_instance()
    {
        var r = Run("""
            local P = PoolManager.Instance
            P:Init(coin, 3)
            local t = P:Get(coin)
            P:BackToPool("coin", t)
            return t ~= nil, PoolManager.Instance == P
            """);
        Assert.Equal(new object?[] { true, true }, r);
        // Three are filled, one is taken and parked again, so the count under the object's name is
        // back at three.
        Assert.Equal(3, pool.Count("coin"));
        Assert.Equal(3, pool.Transform.ChildCount);
    }

    [Fact]
    public void The_instance_is_writable_from_Lua()
    {
        Run("PoolManager.Instance = nil");
        Assert.Null(PoolManager.Instance);
        // With Instance set to nil, the script needs this global to reach the pool again.
        Lua["p"] = pool;
        Run("PoolManager.Instance = p");
        Assert.Same(pool, PoolManager.Instance);
    }

    [Fact]
    public void Counting_and_the_typed_forms_are_not_reachable()
    {
        Unreachable("PoolManager.Instance", "Count");
        Assert.Contains("PoolManager.BackToPool: argument 1 expects string", Fails("PoolManager.Instance:BackToPool(PoolManager.Instance)"));
    }
}
