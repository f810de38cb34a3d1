using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>What a finger did since the last frame.</summary>
[LuaBind]
public enum TouchPhase
{
    /// <summary>Touched the screen this frame.</summary>
    Began,
    /// <summary>Still down, and moved since the last frame.</summary>
    Moved,
    /// <summary>Still down, and did not move.</summary>
    Stationary,
    /// <summary>Lifted this frame.</summary>
    Ended,
    /// <summary>Taken away by the system this frame, in place of Ended; the UI takes it as a release.</summary>
    Canceled,
}
