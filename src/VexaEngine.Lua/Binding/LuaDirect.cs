using System.Runtime.InteropServices;

namespace VexaEngine.Lua;

/// <summary>
/// Calls of leaf members made straight from compiled Lua code through LuaJIT's FFI. Such a call runs
/// while the Lua machine is in the middle of compiled code, so it must not touch any Lua state: a
/// state refuses calls while one runs. Its failure cannot be raised from there either: the entry
/// marks a status that the Lua side checks, and the message waits here until the Lua side raises it.
/// </summary>
public static unsafe class LuaDirect
{
    [ThreadStatic] static int depth;
    [ThreadStatic] static string? pendingMessage;

    /// <summary>True while a leaf member called through the FFI runs on this thread.</summary>
    public static bool Active => depth > 0;

    public static void Enter() => depth++;
    public static void Exit() => depth--;

    /// <summary>Records the failure of a direct call: "member: message", the status set; returns the unused result.</summary>
    public static double Fail(int* status, string member, Exception e)
    {
        *status = 1;
        pendingMessage = member + ": " + (e is LuaException le ? le.LuaMessage : e.GetType().Name + ": " + e.Message);
        return 0;
    }

    /// <summary>The Lua function that raises the failure a direct call left (the Lua side calls it when the status is set).</summary>
    [UnmanagedCallersOnly]
    internal static int RaisePending(IntPtr L)
    {
        var message = pendingMessage ?? "a direct call failed";
        pendingMessage = null;
        return LuaErrors.Push(L, message);
    }

    internal static void ThrowIfActive()
    {
        if (depth > 0)
            throw new InvalidOperationException("a member marked as a leaf called back into Lua; it must not (remove Leaf from its [LuaMember])");
    }
}
