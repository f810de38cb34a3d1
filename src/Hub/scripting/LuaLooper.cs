using VexaEngine;
using VexaEngine.Lua;

/// <summary>Forwards the frame's ticks to the Lua events and steps the Lua frame tasks.</summary>
public class LuaLooper : Component
{
    LuaBeats? beats;

    /// <summary>Starts forwarding; until it is given a state the looper does nothing.</summary>
    public void SetState(LuaState state)
    {
        beats?.Dispose();
        beats = new LuaBeats(state);
    }

    protected override void OnFrame()
    {
        if (beats == null) return;
        beats.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        beats.TickTasks(Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    protected override void OnLateFrame() => beats?.LateUpdate();
    protected override void OnFixedStep() => beats?.FixedUpdate(Time.FixedDeltaTime);

    protected override void OnDestroyed()
    {
        beats?.Dispose();
        beats = null;
    }
}
