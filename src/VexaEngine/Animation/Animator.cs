using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Plays clips on its object: samples their curves after tweens each frame, sends their events
/// as named messages, then runs the root-motion step and the inverse-kinematics pass per layer.
/// </summary>
[LuaBind]
public sealed class Animator : Component
{
    readonly Dictionary<string, AnimationClip> clips = new();
    readonly List<(AnimationClip.Binding binding, Action<float> set)> bound = new();
    float time;
    bool playing;

    public AnimationClip? CurrentClip { get; private set; }
    /// <summary>How fast clips play: 1 normal (the default), 2 twice as fast, 0 holds the pose.</summary>
    [LuaMember] public float Speed { get; set; } = 1;
    /// <summary>True while a clip plays; false after `Stop` and when a clip that does not loop has reached its end.</summary>
    [LuaMember] public bool IsPlaying => playing;
    public float Time => time;
    /// <summary>How far into the current clip, 0 at its start to 1 at its end; 0 without a clip.</summary>
    [LuaMember] public float NormalizedTime => CurrentClip is { Length: > 0 } c ? time / c.Length : 0;
    /// <summary>Layers whose inverse-kinematics pass runs each frame (default: layer 0).</summary>
    public List<int> IKLayers { get; } = new() { 0 };
    /// <summary>Moves the object by the clip's "rootMotion" curves when no component takes the step.</summary>
    public bool ApplyRootMotion { get; set; }
    /// <summary>Position change the clip gave this frame (from its root-motion curves).</summary>
    public Vector3 DeltaPosition { get; private set; }

    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[clip.Name] = clip;
    }

    public IReadOnlyCollection<AnimationClip> Clips => clips.Values;

    /// <summary>Starts a clip from its beginning; an unknown name logs an error.</summary>
    public bool Play(string clipName, bool? loop = null)
    {
        if (!clips.TryGetValue(clipName ?? "", out var clip))
        {
            Log.Error($"animator on '{Name}' has no clip \"{clipName}\"");
            return false;
        }
        if (loop.HasValue) clip.Loop = loop.Value;
        CurrentClip = clip;
        time = 0;
        playing = true;
        fromStart = true;
        Bind(clip);
        Sample(0);
        return true;
    }

    /// <summary>Play without a loop choice, for callers that cannot pass an optional flag (Lua).</summary>
    [LuaMember] public bool Play(string clipName) => Play(clipName, null);

    /// <summary>Play with the clip's loop flag set first.</summary>
    [LuaMember] public bool Play(string clipName, bool loop) => Play(clipName, (bool?)loop);

    /// <summary>Stops playing; the object keeps the pose it has.</summary>
    [LuaMember] public void Stop() => playing = false;

    void Bind(AnimationClip clip)
    {
        bound.Clear();
        foreach (var b in clip.Bindings)
        {
            var target = b.Path.Length == 0 ? SceneObject : Transform.Find(b.Path)?.SceneObject;
            var set = target is null ? null : AnimationProperties.Bind(target, b.Property);
            if (set is null) { Log.Warning($"clip \"{clip.Name}\" on '{Name}': nothing at \"{b.Path}\" has \"{b.Property}\""); continue; }
            bound.Add((b, set));
        }
    }

    void Sample(float t)
    {
        foreach (var (b, set) in bound)
        {
            if (b.Property.StartsWith("rootMotion.", StringComparison.Ordinal)) continue;
            set(b.Curve.Evaluate(t));
        }
    }

    Vector3 RootAt(float t)
    {
        var clip = CurrentClip!;
        Vector3 p = default;
        foreach (var b in clip.Bindings)
        {
            if (b.Path.Length != 0) continue;
            switch (b.Property)
            {
                case "rootMotion.x": p.X = b.Curve.Evaluate(t); break;
                case "rootMotion.y": p.Y = b.Curve.Evaluate(t); break;
                case "rootMotion.z": p.Z = b.Curve.Evaluate(t); break;
            }
        }
        return p;
    }

    /// <summary>One frame of animation; run by the animation step of the frame.</summary>
    internal void Advance(float dt)
    {
        if (!playing || CurrentClip is null) return;
        var clip = CurrentClip;
        float len = clip.Length;
        float before = time, after = time + dt * Speed;
        Vector3 rootBefore = RootAt(before);
        bool wrapped = false;
        if (after >= len)
        {
            if (clip.Loop && len > 0) { after %= len; wrapped = true; }
            else { after = len; playing = false; }
        }
        time = after;
        Sample(after);
        var rootAfter = RootAt(after);
        DeltaPosition = wrapped ? RootAt(len) - rootBefore + rootAfter - RootAt(0) : rootAfter - rootBefore;

        // Events in (before, after], on both sides of a loop's wrap; a fresh play includes time 0.
        float from = fromStart ? float.NegativeInfinity : before;
        fromStart = false;
        FireEvents(clip, from, wrapped ? len : after);
        if (wrapped && !SceneObject.IsDestroyed) FireEvents(clip, float.NegativeInfinity, after);
        if (SceneObject.IsDestroyed) return;

        var receivers = SceneObject.GetComponents<IAnimatorPassReceiver>();
        if (receivers.Count == 0)
        {
            if (ApplyRootMotion && DeltaPosition != Vector3.Zero) Transform.LocalPosition += DeltaPosition;
        }
        else foreach (var r in receivers) Guard(() => r.OnAnimatorMove(), "OnAnimatorMove");
        foreach (var layer in IKLayers)
            foreach (var r in receivers) Guard(() => r.OnAnimatorIK(layer), "OnAnimatorIK");
    }

    bool fromStart;

    void FireEvents(AnimationClip clip, float from, float to)
    {
        foreach (var e in clip.Events)
        {
            if (e.Time <= from || e.Time > to) continue;
            SceneObject.SendNamedMessage(e.Function, e.Argument);
            if (SceneObject.IsDestroyed) return;
        }
    }

    void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"{what} on '{Name}'"); }
    }

    protected internal override void OnEnabled() => AnimationStep.For(SceneObject.Host).Add(this);
    protected internal override void OnDisabled() => AnimationStep.For(SceneObject.Host).Remove(this);
}
