using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Frame time as the running host sets it; read-only to game code except scale and rates.</summary>
[LuaBind]
public static class Time
{
    /// <summary>Scaled seconds this frame took (`UnscaledDeltaTime` times `TimeScale`); in fixed-step callbacks, the fixed step.</summary>
    [LuaMember] public static float DeltaTime { get; internal set; }
    /// <summary>Real seconds this frame took, whatever the time scale.</summary>
    [LuaMember] public static float UnscaledDeltaTime { get; internal set; }
    // Clocks add up in double so that waits of whole seconds end on the frame they should.
    internal static double SinceStartExact, UnscaledExact, RealExact;

    /// <summary>Scaled seconds since start.</summary>
    [LuaMember] public static float SinceStart => (float)SinceStartExact;
    /// <summary>Unscaled seconds since start: the sum of every frame's `UnscaledDeltaTime`.</summary>
    [LuaMember] public static float UnscaledTime => (float)UnscaledExact;
    /// <summary>Seconds on the wall clock since the host started, read at the start of the frame.</summary>
    [LuaMember] public static float RealtimeSinceStartup => (float)RealExact;
    /// <summary>Frames run so far; the first frame is 1.</summary>
    [LuaMember] public static int FrameCount { get; internal set; }
    /// <summary>Scaled seconds of simulation covered by fixed steps so far.</summary>
    public static float FixedTime { get; internal set; }
    /// <summary>Scaled seconds of one fixed step (physics and fixed-step callbacks); 0.02 by default, and 0 stops fixed steps. At most 8 run in one frame.</summary>
    [LuaMember] public static float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>True while fixed-step callbacks run, so DeltaTime reads the fixed step there.</summary>
    public static bool InFixedStep { get; internal set; }

    static float timeScale = 1f;
    /// <summary>How fast scaled time runs: 1 normal, 0 paused (fixed steps and scaled waits stop); a negative value is an error.</summary>
    [LuaMember] public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "time scale must be zero or more") : value;
    }

    /// <summary>Frames per second the player aims at; -1 means as fast as the display allows.</summary>
    [LuaMember] public static int TargetFrameRate { get; set; } = -1;

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = FixedTime = 0;
        SinceStartExact = UnscaledExact = RealExact = 0;
        FrameCount = 0; FixedDeltaTime = 0.02f; timeScale = 1f; TargetFrameRate = -1; InFixedStep = false;
    }
}
