using System.Runtime.InteropServices;

namespace VexaEngine.Lua;

/// <summary>
/// The runtime's own C library (Native/vexalua.c): the trampoline that raises Lua errors on behalf of
/// managed functions, object userdata, member dispatch and value-table helpers.
/// </summary>
public static unsafe class VexaLua
{
    const string Lib = LuaLibrary.RuntimeName;

    /// <summary>Pushes a Lua function calling the managed function f (which returns a result count, or
    /// a negative number with the error message on top of the stack); the nup values on top of the stack
    /// become its upvalues 2..nup+1.</summary>
    [DllImport(Lib, ExactSpelling = true)] public static extern void vexa_pushfunction(IntPtr L, IntPtr f, int nup);

    /// <summary>Like vexa_pushfunction for a member function f(L, handle of the object at 1).</summary>
    [DllImport(Lib, ExactSpelling = true)] public static extern void vexa_pushmethod(IntPtr L, IntPtr f, int nup);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern IntPtr vexa_tohandle(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern int vexa_toobjectid(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern int vexa_pushcached(IntPtr L, int boxref, int id);
    [DllImport(Lib, ExactSpelling = true)] public static extern void vexa_pushnewobject(IntPtr L, IntPtr handle, int id, int boxref, int mtref);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern void vexa_clearobject(IntPtr L, int idx);

    /// <summary>With (getters, type name, method table or nil) on the stack, pushes the accessor __index over them.</summary>
    [DllImport(Lib, ExactSpelling = true)] public static extern void vexa_pushindexer(IntPtr L);
    /// <summary>With (setters, getters, type name, method table or nil) on the stack, pushes __newindex over them.</summary>
    [DllImport(Lib, ExactSpelling = true)] public static extern void vexa_pushnewindexer(IntPtr L);
    /// <summary>Links the member table at idx to the same table of the bound base type at baseIdx (absolute indices).</summary>
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern void vexa_setbase(IntPtr L, int idx, int baseIdx);
    [DllImport(Lib, ExactSpelling = true)] public static extern void vexa_pushctorcaller(IntPtr L);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern int vexa_tonumbers(IntPtr L, int idx, int* keys, int n, double* values);
    [DllImport(Lib, ExactSpelling = true)] public static extern void vexa_pushnumbers(IntPtr L, int* keys, int n, double* values, int mtref);

    /// <summary>Pushes a C function that runs a full collection (to be called in a protected call).</summary>
    [DllImport(Lib, ExactSpelling = true)] public static extern void vexa_pushcollect(IntPtr L);

    /// <summary>Pushes a managed function taking the Lua state as a Lua function (through the trampoline).</summary>
    public static void PushFunction(IntPtr L, delegate* unmanaged<IntPtr, int> f, int nup = 0)
        => vexa_pushfunction(L, (IntPtr)f, nup);

    /// <summary>Pushes a member function, which receives the GC handle of the object at 1 (zero for none).</summary>
    public static void PushMethod(IntPtr L, delegate* unmanaged<IntPtr, IntPtr, int> f, int nup = 0)
        => vexa_pushmethod(L, (IntPtr)f, nup);
}
