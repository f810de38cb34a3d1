/*
 * Sets up a Lua host for one probe: a temp folder as the data folder, a HeadlessHost, the
 * bindings, and a bundle holding Main.lua.bytes. AppPaths and LuaManager are reached through
 * static members, so a process should have one ProbeHub at a time.
 */
using VexaEngine;
using VexaEngine.Lua;
using VexaEngine.Lua.Generated;

namespace Vexa.Fuzz;

/// <summary>A headless host with the hub's Lua host started on a throw-away data folder, as the player sets it up.</summary>
internal sealed class ProbeHub : IDisposable
{
    readonly HeadlessHost host;
    readonly string dir = Directory.CreateTempSubdirectory("vexa-probe-").FullName;

    public ProbeHub(string main = "function Main() end")
    {
        AppPaths.PersistentData = dir;
        host = new HeadlessHost();
        LuaManager.RegisterBindings = s => { LuaBindings_VexaEngine_Lua.Register(s); LuaBindings_Hub.Register(s); };
        var w = new BundleWriter("lua/lua_comm.vexa3d");
        w.Add("Main.lua.bytes", AssetKind.Text, System.Text.Encoding.UTF8.GetBytes(main));
        Directory.CreateDirectory(Path.Combine(dir, "lua"));
        File.WriteAllBytes(Path.Combine(dir, "lua", "lua_comm.vexa3d"), w.ToArray());
    }

    public LuaState Lua => LuaManager.Instance.Lua!;

    public void Dispose()
    {
        host.Dispose();
        // A folder that cannot be removed must not replace the probe's own result with an
        // IOException.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
