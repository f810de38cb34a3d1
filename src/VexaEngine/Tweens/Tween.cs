using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// A value driven from its start to an end over a duration. The start is read when the tween
/// begins (after its delay). Settings chain: <c>t.SetEase(Ease.OutBack).SetDelay(1).OnComplete(...)</c>.
/// </summary>
[LuaBind]
public sealed class Tween
{
    readonly Action<float> apply;   // eased progress 0..1, after Begin
    readonly Action begin;
    float elapsed;
    bool begun;
    Action? onComplete;
    Action? onUpdate;

    internal Tween(object? target, float duration, Action begin, Action<float> apply)
    {
        if (duration < 0 || float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "duration must be zero or more");
        Target = target;
        Duration = duration;
        this.begin = begin;
        this.apply = apply;
    }

    /// <summary>What the tween animates (a transform, a graphic, ...); kills by target use it.</summary>
    public object? Target { get; }
    /// <summary>Seconds from start to end, after the delay.</summary>
    [LuaMember] public float Duration { get; }
    /// <summary>Seconds before the tween starts.</summary>
    [LuaMember] public float Delay { get; private set; }
    /// <summary>The ease curve (OutQuad unless set).</summary>
    [LuaMember] public Ease Ease { get; private set; } = Easing.Default;
    /// <summary>Whether it runs on unscaled time.</summary>
    [LuaMember] public bool UsesRealTime { get; private set; }
    /// <summary>True until the tween ends, is killed, or its target is destroyed.</summary>
    [LuaMember] public bool IsActive { get; private set; } = true;
    /// <summary>True once it reached its end (and ran its completion).</summary>
    [LuaMember] public bool IsComplete { get; private set; }

    /// <summary>Sets the ease curve; returns the tween, for chaining.</summary>
    [LuaMember] public Tween SetEase(Ease ease) { Ease = ease; return this; }
    /// <summary>Waits this many seconds before starting (below 0 counts as 0); returns the tween.</summary>
    [LuaMember] public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }
    /// <summary>Runs on real time, unaffected by the time scale (pause menus).</summary>
    [LuaMember] public Tween SetRealTime(bool real = true) { UsesRealTime = real; return this; }
    /// <summary>Adds a function called once when the tween reaches its end (not when killed without completing); returns the tween. An error in it is logged.</summary>
    [LuaMember] public Tween OnComplete(Action action) { onComplete += action; return this; }
    /// <summary>Adds a function called after every step of the tween; returns the tween. An error in it is logged.</summary>
    [LuaMember] public Tween OnUpdate(Action action) { onUpdate += action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end and runs its completion.</summary>
    [LuaMember] public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        else IsActive = false;
    }

    /// <summary>Advances by this frame's time; false once the tween is over.</summary>
    internal bool Advance(float scaledDelta, float realDelta)
    {
        if (!IsActive) return false;
        if (TargetGone()) { IsActive = false; return false; }
        elapsed += UsesRealTime ? realDelta : scaledDelta;
        if (elapsed < Delay) return true;
        if (!begun) { begun = true; Guard("start", begin); }
        float t = Duration <= 0 ? 1 : (elapsed - Delay) / Duration;
        if (t >= 1) { Finish(); return false; }
        Guard("update", () => apply(Easing.Evaluate(Ease, t)));
        if (onUpdate != null) Guard("update callback", onUpdate);
        return IsActive;
    }

    void Finish()
    {
        if (!begun) { begun = true; Guard("start", begin); }
        if (!TargetGone()) Guard("update", () => apply(1));
        IsActive = false;
        IsComplete = true;
        if (onUpdate != null) Guard("update callback", onUpdate);
        if (onComplete != null) Guard("completion", onComplete);
    }

    bool TargetGone() => Target switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    void Guard(string what, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"tween {what}"); }
    }
}
