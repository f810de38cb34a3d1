/*
 * Specifies PoolManager, which copies a template object, parks inactive copies under its own
 * transform and hands them out by name, or by the component type's full name in the typed forms.
 * Each test gets a new manager and a coin template whose Value of 5 shows that component data is
 * copied too. Get fills an empty pool, Init enlarges one and BackToPool parks an object again.
 */
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Assets;

public class PoolManagerTests : HostTest
{
    public class Coin : Component { public int Value; }

    readonly PoolManager pool;
    readonly SceneObject coin;

    public PoolManagerTests()
    {
        pool = new SceneObject("pools").AddComponent<PoolManager>();
        coin = new SceneObject("coin");
        coin.AddComponent<Coin>().Value = 5;
    }

    [Fact]
    public void Get_on_an_empty_pool_makes_five_returns_one_and_parks_four()
    {
        Assert.Same(pool, PoolManager.Instance);
        var t = pool.Get(coin);
        Assert.True(t.SceneObject.ActiveSelf);
        Assert.Same(pool.Transform, t.Parent);
        Assert.Equal("coin", t.SceneObject.Name);
        Assert.Equal(5, t.SceneObject.GetComponent<Coin>()!.Value);
        Assert.Equal(4, pool.Count("coin"));
        // The object handed out stays a child of the pool but is active, so only the four parked
        // ones are counted.
        Assert.Equal(4, Enumerable.Range(0, pool.Transform.ChildCount).Count(i => !pool.Transform.GetChild(i).SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Init does not top up to the size: a pool of 2 asked for 3 gets 3 more and holds 5, while one
    /// already holding 3 or 4 is left alone.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 5)]
    [InlineData(3, 3, 3)]
    [InlineData(4, 3, 4)]
    [InlineData(0, 3, 3)]
    public void Init_adds_a_full_size_only_when_the_pool_holds_fewer(int before, int size, int after)
    {
        if (before > 0) pool.Init(coin, before);
        pool.Init(coin, size);
        Assert.Equal(after, pool.Count("coin"));
    }

    [Fact]
    public void Objects_come_back_out_oldest_parked_first_and_are_listed_once()
    {
        var a = pool.Get(coin);
        var b = pool.Get(coin);
        pool.Init(coin, 3); // holds 3 already: nothing added
        while (pool.Count("coin") > 0) pool.Get(coin);
        // The loop has drained the pool, so it now holds only what is returned here: b, then a.
        // The second return of a is ignored, which keeps the count at 2.
        pool.BackToPool("coin", b);
        pool.BackToPool("coin", a);
        pool.BackToPool("coin", a);
        Assert.Equal(2, pool.Count("coin"));
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Same(b, pool.Get(coin));
        Assert.Same(a, pool.Get(coin));
    }

    [Fact]
    public void Returning_under_a_new_name_creates_that_pool_and_renames_the_object()
    {
        var t = pool.Get(coin);
        var outside = new SceneObject("holder").Transform;
        // Moved out of the pool first, so the parent check below proves that BackToPool brings it
        // back.
        t.SetParent(outside);
        pool.BackToPool("star", t);
        Assert.Equal("star", t.SceneObject.Name);
        Assert.Same(pool.Transform, t.Parent);
        Assert.Equal(1, pool.Count("star"));
        // The pool is not empty, so the new object serves only for its name and t itself comes
        // out, not a copy.
        Assert.Same(t, pool.Get(new SceneObject("star")));
    }

    [Fact]
    public void Typed_forms_key_by_the_component_type()
    {
        var template = coin.GetComponent<Coin>()!;
        var got = pool.Get(template);
        Assert.Equal(5, got.Value);
        // Coin is a nested class, so its full name joins the outer and inner names with a plus
        // sign.
        var key = typeof(Coin).FullName!;
        Assert.Equal(4, pool.Count(key));
        Assert.Equal(key, got.SceneObject.Name);
        pool.BackToPool(got);
        Assert.Equal(5, pool.Count(key));
    }

    [Fact]
    public void Destroying_the_manager_takes_the_parked_objects_with_it()
    {
        var parked = pool.Get(coin);
        pool.BackToPool("coin", parked);
        SceneObject.Destroy(pool.SceneObject);
        // Destruction takes effect only as a frame runs; the parked object goes because it is a
        // child of the manager's object.
        Host.RunFrames(1);
        Assert.True(parked.IsDestroyed);
        Assert.Null(PoolManager.Instance);
    }
}
