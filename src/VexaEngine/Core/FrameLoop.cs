namespace VexaEngine;

/// <summary>
/// The order of one frame, written once:
///   input poll (main-thread queue drained first)
///   → fixed steps, each: fixed-step callbacks, physics, contacts (then fixed-step task waits)
///   → per-frame callbacks (before-first-frame calls first) → frame tasks → tweens → late callbacks
///   → UI layout and canvas rebuild → camera rendering → overlay UI → present
///   → end-of-frame tasks → deferred destruction (then queued scene loads).
/// Engine areas add their work to a phase through <see cref="FrameSystems"/>; nothing edits this loop.
/// </summary>
internal static class FrameLoop
{
    /// <summary>At most this many fixed steps run in one frame, so a long stall cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    public static void Run(EngineHost host, float unscaledDelta)
    {
        var s = host.Systems;
        var life = host.Lifecycle;
        var tasks = host.Tasks;

        float dt = unscaledDelta * Time.TimeScale;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaledDelta;
        Time.DeltaTime = dt;
        Time.UnscaledExact += unscaledDelta;
        Time.RealExact = host.RealTimeExact;

        MainThread.Drain();
        s.Run(FramePhase.InputPoll, unscaledDelta);

        life.RunFirstFrames();
        host.FixedAccumulator += dt;
        int steps = 0;
        while (host.FixedAccumulator >= Time.FixedDeltaTime && Time.FixedDeltaTime > 0)
        {
            host.FixedAccumulator -= Time.FixedDeltaTime;
            if (++steps > MaxFixedStepsPerFrame) { host.FixedAccumulator = 0; break; }
            float fdt = Time.FixedDeltaTime;
            Time.InFixedStep = true;
            Time.FixedTime += fdt;
            Time.DeltaTime = fdt;
            life.RunFixed();
            s.Run(FramePhase.FixedStepCallbacks, fdt);
            s.Run(FramePhase.Physics, fdt);
            s.Run(FramePhase.Contacts, fdt);
            tasks.Run(FramePhase.Contacts);
            Time.InFixedStep = false;
            Time.DeltaTime = dt;
        }
        Time.SinceStartExact += dt;

        life.RunFirstFrames();
        life.RunFrame();
        s.Run(FramePhase.FrameCallbacks, dt);
        tasks.Run(FramePhase.FrameTasks);
        s.Run(FramePhase.FrameTasks, dt);
        s.Run(FramePhase.Tweens, dt);
        life.RunLate();
        s.Run(FramePhase.LateCallbacks, dt);
        s.Run(FramePhase.UILayout, dt);
        s.Run(FramePhase.CameraRendering, dt);
        s.Run(FramePhase.OverlayUI, dt);
        s.Run(FramePhase.Present, dt);
        tasks.Run(FramePhase.EndOfFrameTasks);
        s.Run(FramePhase.EndOfFrameTasks, dt);
        host.Destruction.Flush();
        s.Run(FramePhase.DeferredDestruction, dt);
        host.SceneList.ApplyQueuedLoads();
    }
}
