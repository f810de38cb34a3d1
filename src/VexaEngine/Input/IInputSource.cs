using System.Numerics;

namespace VexaEngine;

/// <summary>What the input poll reads each frame: the window's devices, or a test's injector.</summary>
public interface IInputSource
{
    /// <summary>Pointer position in screen pixels, origin bottom left, y up.</summary>
    Vector2 MousePosition { get; }
    bool IsMouseButtonHeld(int button);
    Vector2 ScrollDelta { get; }
    /// <summary>
    /// Fingers down now, by id and position; the poll derives phases and deltas. The list may be the
    /// source's own, refilled at each read (the poll reads it once a frame and keeps nothing of it).
    /// </summary>
    IReadOnlyList<(int fingerId, Vector2 position)> Fingers { get; }
    bool IsKeyHeld(int key);
    /// <summary>Called once at the start of each input poll, before anything is read; a source that queues changes moves on here.</summary>
    void BeginPoll() { }
}
