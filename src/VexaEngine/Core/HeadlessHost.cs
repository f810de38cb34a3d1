namespace VexaEngine;

/// <summary>The real frame loop on a virtual clock, stepped by tests frame by frame.</summary>
public sealed class HeadlessHost : EngineHost
{
    double virtualTime;

    /// <summary>The delta of one frame in <see cref="RunFrames"/>; 1/60 s unless set.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    internal override double RealTimeExact => virtualTime;

    /// <summary>Runs one frame that lasted this many seconds of the virtual clock.</summary>
    public void Step(float seconds)
    {
        virtualTime += seconds;
        RunFrame(seconds);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Step(FrameDelta);
    }

    /// <summary>Runs frames until the condition holds; returns how many ran. Throws when it never does.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step(FrameDelta);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"condition not met within {maxFrames} frames");
    }
}
