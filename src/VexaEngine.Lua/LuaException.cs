namespace VexaEngine.Lua;

/// <summary>A Lua error seen from managed code: the Lua message and, when it came from a call, the Lua traceback.</summary>
public sealed class LuaException : Exception
{
    /// <summary>The error message as Lua produced it (with its "chunk:line:" prefix when it has one).</summary>
    public string LuaMessage { get; }
    /// <summary>The Lua stack traceback at the point of the error ("stack traceback:\n\t..."), or null.</summary>
    public string? LuaTraceback { get; }
    /// <summary>True when the error is the refusal of a call nested deeper than <see cref="LuaState.MaxCallDepth"/>.</summary>
    public bool CallDepthExceeded { get; init; }

    public LuaException(string message, string? traceback = null, Exception? inner = null)
        : base(traceback == null ? message : message + "\n" + traceback, inner)
    {
        LuaMessage = message;
        LuaTraceback = traceback;
    }

    /// <summary>The Lua message and traceback first (what a script's author needs), then where managed code met it.</summary>
    public override string ToString()
    {
        var text = Message;
        if (InnerException != null) text += "\n(raised by " + InnerException + ")";
        if (StackTrace != null) text += "\n" + StackTrace;
        return text;
    }
}
