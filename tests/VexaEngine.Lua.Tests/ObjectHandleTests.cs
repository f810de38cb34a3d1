/*
 * Exercises object handles from both sides: static callbacks play the part of generated code, and
 * scripts run through a LuaState call them. Open registers the callbacks for Ball under the Lua
 * name Toys.Ball, and an instance callback first turns its self handle back into the managed
 * object. Ball.Last carries the object created by Make out to the test. The collection tests drop
 * the Lua references, run the collectors and read lua.Objects.Ids to see which handles remain.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using VexaEngine.Lua;
using static VexaEngine.Lua.LuaApi;

namespace VexaEngine.Lua.Tests;

/// <summary>Object handles with a hand-written binding, as generated code writes them.</summary>
public unsafe class ObjectHandleTests
{
    sealed class Ball : ILuaDestroyable
    {
        public double Radius = 1;
        public bool IsDestroyed { get; set; }
        /// <summary>
        /// Static because Make, an unmanaged callback, has no instance or closure through which to
        /// hand the new ball to a test.
        /// </summary>
        public static Ball? Last;
    }

    sealed class Other { }

    [UnmanagedCallersOnly]
    static int GetRadius(IntPtr L, IntPtr self)
    {
        // A self that is missing or of another type yields no Ball, so this check has to come
        // before the destroyed flag is read.
        if (LuaArgs.Target<Ball>(self) is not { } ball) return LuaArgs.SelfError(L, "Ball.Radius", "Ball");
        if (ball.IsDestroyed) return LuaArgs.DestroyedError(L, "Ball.Radius", "Ball");
        lua_pushnumber(L, ball.Radius);
        return 1;
    }

    [UnmanagedCallersOnly]
    static int SetRadius(IntPtr L, IntPtr self)
    {
        if (LuaArgs.Target<Ball>(self) is not { } ball) return LuaArgs.SelfError(L, "Ball.Radius", "Ball");
        // A Lua assignment handler receives object, key and value, which puts the value at stack
        // index 3. The script's author knows it as argument 1, so both numbers are passed.
        if (!LuaArgs.TryNumber(L, 3, out var v)) return LuaArgs.ArgError(L, "Ball.Radius", 1, 3, "number");
        ball.Radius = v;
        return 0;
    }

    [UnmanagedCallersOnly]
    static int Pop(IntPtr L, IntPtr self)
    {
        if (LuaArgs.Target<Ball>(self) is not { } ball) return LuaArgs.SelfError(L, "Ball.Pop", "Ball");
        ball.IsDestroyed = true;
        return 0;
    }

    [UnmanagedCallersOnly]
    static int Make(IntPtr L)
    {
        // An exception must not leave an UnmanagedCallersOnly method, since that would bring the
        // process down; it is turned into a Lua error instead.
        try
        {
            Ball.Last = new Ball();
            LuaObjects.Push(L, Ball.Last);
            return 1;
        }
        catch (Exception e) { return LuaErrors.Push(L, "Ball.Make", e); }
    }

    static LuaState Open()
    {
        var lua = new LuaState();
        lua.Classes.Begin(typeof(Ball), "Toys.Ball")
            .Getter("Radius", &GetRadius).Setter("Radius", &SetRadius)
            .Method("Pop", &Pop).StaticMethod("Make", &Make);
        return lua;
    }

    [Fact]
    public void The_same_object_is_the_same_Lua_value()
    {
        using var lua = Open();
        var ball = new Ball();
        lua["a"] = ball;
        lua["b"] = ball;
        lua["c"] = new Ball();
        // Because rawequal skips metamethods, true here means one and the same userdata, not two
        // that compare equal.
        Assert.Equal(new object?[] { true, true, false, "userdata" }, lua.DoString("return rawequal(a, b), a == b, a == c, type(a)"));
        Assert.Same(ball, lua["a"]);
        Assert.Equal(1.0, lua.DoString("local t = {} t[a] = 1 return t[b]")[0]);
    }

    [Fact]
    public void Members_are_reached_through_the_class_metatable()
    {
        using var lua = Open();
        var r = lua.DoString("local b = Toys.Ball.Make() b.Radius = 2.5 return b.Radius, tostring(b):sub(1, 9)");
        Assert.Equal(new object?[] { 2.5, "Toys.Ball" }, r);
        Assert.Equal(2.5, Ball.Last!.Radius);
        var e = Assert.Throws<LuaException>(() => lua.DoString("local b = Toys.Ball.Make() return b.Hidden"));
        Assert.Equal("[string \"chunk\"]:1: Toys.Ball: no member named 'Hidden'", e.LuaMessage);
        var w = Assert.Throws<LuaException>(() => lua.DoString("local b = Toys.Ball.Make() b.Radius = 'big'"));
        Assert.Equal("Ball.Radius: argument 1 expects number, got string", w.LuaMessage);
        var ro = Assert.Throws<LuaException>(() => lua.DoString("local b = Toys.Ball.Make() b.Pop = 1"));
        Assert.EndsWith("Toys.Ball.Pop is read-only", ro.LuaMessage);
        var self = Assert.Throws<LuaException>(() => lua.DoString("local b = Toys.Ball.Make() b.Pop()"));
        Assert.Equal("Ball.Pop: self expects Ball, got no value (call it with ':')", self.LuaMessage);
    }

    [Fact]
    public void An_unbound_type_crosses_with_no_members()
    {
        using var lua = Open();
        lua["o"] = new Other();
        var e = Assert.Throws<LuaException>(() => lua.DoString("return o.Anything"));
        Assert.Contains("no member named 'Anything'", e.LuaMessage);
        // Pop is fetched from a ball but handed the Other object, so the type check inside the
        // callback has to refuse it.
        var wrong = Assert.Throws<LuaException>(() => lua.DoString("Toys.Ball.Make().Pop(o)"));
        Assert.Equal("Ball.Pop: self expects Ball, got " + typeof(Other).FullName + " (call it with ':')", wrong.LuaMessage);
    }

    [Fact]
    public void Using_a_destroyed_object_is_a_clear_error()
    {
        using var lua = Open();
        var e = Assert.Throws<LuaException>(() => lua.DoString("local b = Toys.Ball.Make() b:Pop() return b.Radius"));
        Assert.Equal("Ball.Radius: the Ball object has been destroyed", e.LuaMessage);
    }

    /// <summary>
    /// Kept out of line so that no local or register of the calling test still roots the ball when
    /// the garbage collector runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference PushTemporary(LuaState lua)
    {
        var ball = new Ball();
        lua["tmp"] = ball;
        return new WeakReference(ball);
    }

    [Fact]
    public void A_collected_handle_releases_the_object()
    {
        using var lua = Open();
        var weak = PushTemporary(lua);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.True(weak.IsAlive); // Lua still holds it
        lua.DoString("tmp = nil");
        // Lua finalizes a userdata in one cycle and frees it in a later one, hence two calls. The
        // .NET collection comes afterwards, when the handle no longer holds the ball.
        lua.Collect();
        lua.Collect();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.IsAlive);
        Assert.Empty(lua.Objects.Ids);
    }

    [Fact]
    public void An_object_pushed_again_after_collection_gets_a_new_handle()
    {
        using var lua = Open();
        var ball = new Ball { Radius = 3 };
        // The local keeps the ball alive while its Lua value is dropped 1000 times. A stale handle
        // would break the later read of Radius, and leaked ones would leave more than one entry in
        // Ids.
        for (int i = 0; i < 1000; i++)
        {
            lua["x"] = ball;
            lua.DoString("x = nil collectgarbage()");
        }
        lua["x"] = ball;
        Assert.Equal(3.0, lua.DoString("return x.Radius")[0]);
        Assert.Single(lua.Objects.Ids);
    }
}
