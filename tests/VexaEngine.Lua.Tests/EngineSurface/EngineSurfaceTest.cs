using VexaEngine.Lua.Generated;

namespace VexaEngine.Lua.Tests.EngineSurface;

/// <summary>A fresh headless host and a Lua state with the engine's bindings; the log is captured.</summary>
public abstract class EngineSurfaceTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly LogCapture Logs;
    protected readonly LuaState Lua;
    readonly Action<LogEntry>? sink;

    protected EngineSurfaceTest()
    {
        sink = Log.Sink;
        Log.Sink = null;
        Logs = Log.Capture();
        Host = new HeadlessHost();
        Lua = new LuaState();
        LuaBindings_VexaEngine_Lua.Register(Lua);
    }

    /// <summary>Runs a chunk and returns its results.</summary>
    protected object?[] Run(string code) => Lua.DoString(code, "test");

    /// <summary>The Lua error message of a chunk that must fail.</summary>
    protected string Fails(string code) => Assert.Throws<LuaException>(() => Lua.DoString(code, "test")).LuaMessage;

    public virtual void Dispose()
    {
        Lua.Dispose();
        Host.Dispose();
        Logs.Dispose();
        Log.Sink = sink;
        GC.SuppressFinalize(this);
    }
}
