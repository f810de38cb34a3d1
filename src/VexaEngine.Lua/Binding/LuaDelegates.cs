using System.Collections.Concurrent;
using static VexaEngine.Lua.LuaApi;

namespace VexaEngine.Lua;

/// <summary>
/// Delegates built from Lua functions, and managed delegates called from Lua. The delegate made from
/// one Lua function for one delegate type is reused while it lives, so a handler added from Lua can be
/// removed again with the same function.
/// </summary>
public static unsafe class LuaDelegates
{
    static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> Factories = new();
    static readonly ConcurrentDictionary<Type, IntPtr> Invokers = new();

    /// <summary>Registers how a delegate type is built from a Lua function (generated code does this).</summary>
    public static void RegisterFactory(Type delegateType, Func<LuaFunction, Delegate> factory) => Factories[delegateType] = factory;

    /// <summary>Registers how a delegate of a type is called from Lua: reads arguments from 2, pushes results.</summary>
    public static void RegisterInvoker(Type delegateType, delegate*<IntPtr, Delegate, int> invoker) => Invokers[delegateType] = (IntPtr)invoker;

    /// <summary>The delegate for the Lua function at idx, made by the factory once per function and type.</summary>
    public static TDelegate FromFunction<TDelegate>(IntPtr L, int idx, Func<LuaFunction, TDelegate> factory) where TDelegate : Delegate
    {
        var state = LuaState.FromL(L);
        var key = (lua_topointer(L, idx), typeof(TDelegate));
        if (state.DelegateCache.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing)) return (TDelegate)existing;
        lua_pushvalue(L, idx);
        var d = factory(new LuaFunction(state, L));
        state.DelegateCache[key] = new WeakReference<Delegate>(d);
        if (state.DelegateCache.Count > 64 && state.DelegateCache.Count % 64 == 0) Prune(state);
        return d;
    }

    /// <summary>The delegate made earlier from the Lua function at idx for this type, or null.</summary>
    public static TDelegate? Existing<TDelegate>(IntPtr L, int idx) where TDelegate : Delegate
    {
        var state = LuaState.FromL(L);
        return state.DelegateCache.TryGetValue((lua_topointer(L, idx), typeof(TDelegate)), out var weak) && weak.TryGetTarget(out var d)
            ? (TDelegate)d : null;
    }

    /// <summary>A delegate of a type known only at run time, from a Lua function (null when no factory is registered).</summary>
    public static Delegate? FromFunction(IntPtr L, int idx, Type delegateType)
    {
        if (!Factories.TryGetValue(delegateType, out var factory)) return null;
        return FromFunction<Delegate>(L, idx, factory);
    }

    static void Prune(LuaState state)
    {
        foreach (var (k, w) in state.DelegateCache.ToArray())
            if (!w.TryGetTarget(out _)) state.DelegateCache.Remove(k);
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    internal static int CallDelegate(IntPtr L)
    {
        try
        {
            if (LuaObjects.ToObject(L, 1) is not Delegate d) return LuaErrors.Push(L, "attempt to call a released delegate");
            if (!Invokers.TryGetValue(d.GetType(), out var invoker))
                return LuaErrors.Push(L, d.GetType().Name + ": this delegate type cannot be called from Lua");
            return ((delegate*<IntPtr, Delegate, int>)invoker)(L, d);
        }
        catch (Exception e) { return LuaErrors.Push(L, "delegate call", e); }
    }
}
