using System.Reflection;
using System.Runtime.InteropServices;

namespace VexaEngine.Lua;

/// <summary>
/// Loads LuaJIT with global symbols (dlopen RTLD_NOW | RTLD_GLOBAL), then our trampoline library and
/// lua-cjson, which both resolve the Lua C API from the global symbol table. Paths can be overridden with
/// VEXA_LUAJIT and VEXA_CJSON.
/// </summary>
public static unsafe class LuaLibrary
{
    // Real file names, so that the runtime's default probing finds the libraries too: a P/Invoke
    // inlined into another assembly's code may be bound without this assembly's resolver.
    internal const string LuaJitName = "libluajit-5.1.so.2";
    internal const string RuntimeName = "libvexalua";
    internal const string RuntimeFile = "libvexalua.so";

    const int RTLD_NOW = 2, RTLD_GLOBAL = 0x100;

    static readonly object Gate = new();
    static bool resolverSet;
    static IntPtr luajit, runtime, cjson;
    static delegate* unmanaged<byte*, int, IntPtr> dlopenFn;
    static delegate* unmanaged<IntPtr> dlerrorFn;

    /// <summary>The file LuaJIT was loaded from.</summary>
    public static string? LuaJitPath { get; private set; }
    /// <summary>The cjson.so that was loaded, or null when it could not be found.</summary>
    public static string? CjsonPath { get; private set; }

    /// <summary>Loads the libraries once per process; safe to call again.</summary>
    public static void EnsureLoaded()
    {
        if (runtime != IntPtr.Zero) return;
        lock (Gate)
        {
            if (runtime != IntPtr.Zero) return;
            if (!resolverSet)
            {
                NativeLibrary.SetDllImportResolver(typeof(LuaLibrary).Assembly, Resolve);
                resolverSet = true;
            }
            LoadDl();
            luajit = LoadFirst(LuaJitCandidates(), RTLD_NOW | RTLD_GLOBAL, out var jitPath)
                ?? throw new DllNotFoundException("LuaJIT not found (tried " + string.Join(", ", LuaJitCandidates()) + "); install libluajit-5.1-2 (scripts/setup.sh) or set VEXA_LUAJIT");
            LuaJitPath = jitPath;
            var rtCandidates = RuntimeCandidates().ToList();
            runtime = LoadFirst(rtCandidates, RTLD_NOW | RTLD_GLOBAL, out _)
                ?? throw new DllNotFoundException(RuntimeFile + " not found beside the assembly (tried " + string.Join(", ", rtCandidates) + "): it is built by VexaEngine.Lua.csproj with gcc");
            ((delegate* unmanaged<void>)NativeLibrary.GetExport(runtime, "vexa_stdout_by_line"))();
        }
    }

    /// <summary>lua-cjson's two open functions, or zero when cjson.so is missing.</summary>
    internal static (IntPtr Cjson, IntPtr CjsonSafe) CjsonOpeners()
    {
        EnsureLoaded();
        lock (Gate)
        {
            if (cjson == IntPtr.Zero)
            {
                cjson = LoadFirst(CjsonCandidates(), RTLD_NOW, out var p) ?? IntPtr.Zero;
                CjsonPath = p;
            }
            if (cjson == IntPtr.Zero) return (IntPtr.Zero, IntPtr.Zero);
            NativeLibrary.TryGetExport(cjson, "luaopen_cjson", out var a);
            NativeLibrary.TryGetExport(cjson, "luaopen_cjson_safe", out var b);
            return (a, b);
        }
    }

    /// <summary>An exported function of our runtime library (bare C functions for benchmarks and tests).</summary>
    public static IntPtr RuntimeExport(string name)
    {
        EnsureLoaded();
        return NativeLibrary.GetExport(runtime, name);
    }

    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name == LuaJitName) { EnsureLoaded(); return luajit; }
        if (name == RuntimeName) { EnsureLoaded(); return runtime; }
        return IntPtr.Zero;
    }

    static void LoadDl()
    {
        if (dlopenFn != null) return;
        foreach (var lib in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (NativeLibrary.TryLoad(lib, out var h)
                && NativeLibrary.TryGetExport(h, "dlopen", out var open)
                && NativeLibrary.TryGetExport(h, "dlerror", out var err))
            {
                dlopenFn = (delegate* unmanaged<byte*, int, IntPtr>)open;
                dlerrorFn = (delegate* unmanaged<IntPtr>)err;
                return;
            }
        }
        throw new DllNotFoundException("dlopen not found in libc.so.6 or libdl.so.2");
    }

    static IntPtr? LoadFirst(IEnumerable<string> candidates, int mode, out string? loaded)
    {
        foreach (var c in candidates)
        {
            if (c.Contains('/') && !File.Exists(c)) continue;
            var bytes = System.Text.Encoding.UTF8.GetBytes(c + "\0");
            IntPtr h;
            fixed (byte* p = bytes) h = dlopenFn(p, mode);
            if (h != IntPtr.Zero) { loaded = c; return h; }
            dlerrorFn();
        }
        loaded = null;
        return null;
    }

    static string Arch => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.Arm64 => "aarch64-linux-gnu",
        Architecture.Arm => "arm-linux-gnueabihf",
        _ => "x86_64-linux-gnu",
    };

    static IEnumerable<string> LuaJitCandidates()
    {
        var env = Environment.GetEnvironmentVariable("VEXA_LUAJIT");
        if (!string.IsNullOrEmpty(env)) yield return env;
        yield return $"/usr/lib/{Arch}/libluajit-5.1.so.2";
        yield return "libluajit-5.1.so.2";
        yield return "/usr/local/lib/libluajit-5.1.so.2";
        yield return "libluajit-5.1.so";
    }

    static IEnumerable<string> CjsonCandidates()
    {
        var env = Environment.GetEnvironmentVariable("VEXA_CJSON");
        if (!string.IsNullOrEmpty(env)) yield return env;
        yield return $"/usr/lib/{Arch}/lua/5.1/cjson.so";
        yield return "/usr/local/lib/lua/5.1/cjson.so";
        yield return "/usr/lib/lua/5.1/cjson.so";
    }

    static IEnumerable<string> RuntimeCandidates()
    {
        var dirs = new List<string>();
        var asmDir = Path.GetDirectoryName(typeof(LuaLibrary).Assembly.Location);
        if (!string.IsNullOrEmpty(asmDir)) dirs.Add(asmDir);
        dirs.Add(AppContext.BaseDirectory);
        foreach (var d in dirs.Distinct()) yield return Path.Combine(d, RuntimeFile);
    }
}
