namespace VexaEngine.Lua;

/// <summary>
/// The engine's frame as Lua sees it: <see cref="Update"/>, <see cref="LateUpdate"/> and
/// <see cref="FixedUpdate"/> fire the Lua events "UpdateBeat", "LateUpdateBeat" and
/// "FixedUpdateBeat"; <see cref="TickTasks"/> steps the Lua frame tasks (FrameTasks.Start and its
/// waits). The frame loop calls these in its phases; after Dispose, or once the state is closed,
/// they do nothing.
/// </summary>
public sealed class LuaBeats : IDisposable
{
    readonly LuaState state;
    LuaFunction? update, lateUpdate, fixedUpdate, tickTasks;

    public LuaBeats(LuaState state)
    {
        this.state = state;
        update = Get("vexa.beats.Update");
        lateUpdate = Get("vexa.beats.LateUpdate");
        fixedUpdate = Get("vexa.beats.FixedUpdate");
        tickTasks = Get("vexa.tickTasks");
    }

    LuaFunction Get(string name) => state.GetFunction(name, logMiss: false)
        ?? throw new InvalidOperationException("the runtime's start-up scripts did not define " + name);

    bool Live => !state.IsClosed && update != null;

    /// <summary>Fires UpdateBeat with the scaled and unscaled frame times.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (Live) update!.Call(deltaTime, unscaledDeltaTime);
    }

    /// <summary>Fires LateUpdateBeat.</summary>
    public void LateUpdate()
    {
        if (Live) lateUpdate!.Call();
    }

    /// <summary>Fires FixedUpdateBeat with the fixed step.</summary>
    public void FixedUpdate(float fixedDeltaTime)
    {
        if (Live) fixedUpdate!.Call(fixedDeltaTime);
    }

    /// <summary>Steps the Lua frame tasks once (waits count scaled and unscaled seconds and frames).</summary>
    public void TickTasks(float deltaTime, float unscaledDeltaTime)
    {
        if (Live) tickTasks!.Call(deltaTime, unscaledDeltaTime);
    }

    public void Dispose()
    {
        if (!state.IsClosed)
        {
            update?.Dispose();
            lateUpdate?.Dispose();
            fixedUpdate?.Dispose();
            tickTasks?.Dispose();
        }
        update = lateUpdate = fixedUpdate = tickTasks = null;
    }
}
