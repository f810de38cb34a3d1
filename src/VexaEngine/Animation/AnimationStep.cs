/*
 * Keeps one step per engine host in a weak table; the first request creates it and hooks Run into
 * the host's frame.
 */
using System.Runtime.CompilerServices;

namespace VexaEngine;

/// <summary>Advances every enabled animator once per frame, after the tweens.</summary>
internal sealed class AnimationStep
{
    static readonly ConditionalWeakTable<EngineHost, AnimationStep> Steps = new();
    readonly List<Animator> animators = new();

    AnimationStep(EngineHost host) => host.Systems.Add(FramePhase.Tweens, 100, Run, "animators");

    public static AnimationStep For(EngineHost host) => Steps.GetValue(host, h => new AnimationStep(h));

    public void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    public void Remove(Animator a) => animators.Remove(a);

    void Run(float dt)
    {
        // Iterates over a copy, since events sent by Advance can enable or disable animators and
        // so change the list mid-loop.
        foreach (var a in animators.ToArray())
            if (a.IsActiveAndEnabled) a.Advance(dt);
    }
}
