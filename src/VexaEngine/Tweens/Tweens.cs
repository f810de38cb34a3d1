using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Creates tweens and steps them in the frame's tween phase.</summary>
[LuaBind]
public static class Tweens
{
    sealed class Runner
    {
        public readonly List<Tween> Active = new();
        public Runner(EngineHost host) => host.Systems.Add(FramePhase.Tweens, 0, Step, "tweens");
        void Step(float dt)
        {
            var n = Active.Count;
            for (int i = 0; i < n; i++) Active[i].Advance(dt, Time.UnscaledDeltaTime);
            Active.RemoveAll(t => !t.IsActive);
        }
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineHost, Runner> Runners = new();

    static Runner For(EngineHost host) => Runners.GetValue(host, h => new Runner(h));

    static Tween Add(Tween t)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("no engine host is running");
        For(host).Active.Add(t);
        return t;
    }

    /// <summary>A tween of any value with its own interpolation.</summary>
    public static Tween To<T>(object? target, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(get); ArgumentNullException.ThrowIfNull(set); ArgumentNullException.ThrowIfNull(lerp);
        T start = default!;
        return Add(new Tween(target, duration, () => start = get(), p => set(lerp(start, end, p))));
    }

    // Unclamped so overshooting eases (back, elastic) overshoot.
    /// <summary>Tweens a number from what get() answers when it starts to end over duration seconds, handing each value to set(value). The target (any value, or nil) is what `Kill` finds it by; the tween stops when the target is a destroyed object or component. A negative duration is an error.</summary>
    [LuaMember] public static Tween To(object? target, Func<float> get, Action<float> set, float end, float duration)
        => To(target, get, set, end, duration, static (a, b, p) => a + (b - a) * p);

    public static Tween To(object? target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration)
        => To(target, get, set, end, duration, static (a, b, p) => a + (b - a) * p);

    public static Tween To(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
        => To(target, get, set, end, duration, static (a, b, p) => a + (b - a) * p);

    public static Tween To(object? target, Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration)
        => To(target, get, set, end, duration, static (a, b, p) => Quaternion.Slerp(a, b, p));

    /// <summary>Every running tween of this target.</summary>
    public static IReadOnlyList<Tween> Of(object target)
    {
        var host = EngineHost.Current;
        if (host == null) return Array.Empty<Tween>();
        return For(host).Active.Where(t => t.IsActive && ReferenceEquals(t.Target, target)).ToList();
    }

    /// <summary>Kills every running tween of the target; returns how many.</summary>
    [LuaMember] public static int Kill(object target, bool complete = false)
    {
        var list = Of(target);
        foreach (var t in list) t.Kill(complete);
        return list.Count;
    }

    /// <summary>How many tweens are running now.</summary>
    [LuaMember] public static int RunningCount
    {
        get { var host = EngineHost.Current; return host == null ? 0 : For(host).Active.Count(t => t.IsActive); }
    }

    // Transform shortcuts; the target is the transform, so Kill(transform) stops them.
    /// <summary>Moves the transform to a world position over duration seconds.</summary>
    [LuaMember] public static Tween MoveTo(this Transform t, Vector3 world, float duration) => To(t, () => t.Position, v => t.Position = v, world, duration);
    /// <summary>Moves the transform to a position local to its parent over duration seconds.</summary>
    [LuaMember] public static Tween LocalMoveTo(this Transform t, Vector3 local, float duration) => To(t, () => t.LocalPosition, v => t.LocalPosition = v, local, duration);
    /// <summary>Scales the transform to a local scale over duration seconds.</summary>
    [LuaMember] public static Tween ScaleTo(this Transform t, Vector3 scale, float duration) => To(t, () => t.LocalScale, v => t.LocalScale = v, scale, duration);
    /// <summary>Scales the transform to the same local scale on every axis over duration seconds.</summary>
    [LuaMember] public static Tween ScaleTo(this Transform t, float scale, float duration) => ScaleTo(t, new Vector3(scale), duration);
    /// <summary>Turns the transform to a world rotation over duration seconds, the shortest way.</summary>
    [LuaMember] public static Tween RotateTo(this Transform t, Quaternion world, float duration) => To(t, () => t.Rotation, v => t.Rotation = v, world, duration);
    /// <summary>Turns the transform to a rotation local to its parent over duration seconds, the shortest way.</summary>
    [LuaMember] public static Tween LocalRotateTo(this Transform t, Quaternion local, float duration) => To(t, () => t.LocalRotation, v => t.LocalRotation = v, local, duration);

    /// <summary>Tweens local Euler angles, each axis the shortest way round.</summary>
    [LuaMember] public static Tween LocalEulerTo(this Transform t, Vector3 euler, float duration)
    {
        Vector3 start = default, delta = default;
        return Add(new Tween(t, duration,
            () =>
            {
                start = t.LocalEulerAngles;
                delta = new Vector3(Angles.DeltaAngle(start.X, euler.X), Angles.DeltaAngle(start.Y, euler.Y), Angles.DeltaAngle(start.Z, euler.Z));
            },
            p => t.LocalEulerAngles = start + delta * p));
    }
}
