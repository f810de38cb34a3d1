using System.Numerics;
using Raylib_cs;
using VexaEngine;

namespace Hub.Desktop;

/// <summary>
/// The window's mouse, touches and keys as the engine's input source (y flipped to bottom-up).
/// Buttons and keys are read from what happened, not only from what is down at the poll: a press and
/// release that both fall within one slow frame show as down for one frame and up the next, so a
/// quick tap still clicks. Mouse buttons come from the window system's queued events where it has
/// them (X11 raw input), else from the window library's state; keys from the library's press queue.
/// </summary>
public sealed class WindowInput : IInputSource, IDisposable
{
    const int Buttons = 3;
    readonly X11ButtonEvents? events = X11ButtonEvents.TryStart();
    readonly ButtonChanges changes = new(Buttons);
    Vector2? eventAt;
    readonly HashSet<int> tappedNow = new();

    public Vector2 MousePosition
    {
        get { var p = eventAt ?? Raylib.GetMousePosition(); return new Vector2(p.X, Screen.Height - p.Y); }
    }

    /// <summary>Whether button changes come from the window system's queue (else sampled once a frame).</summary>
    internal bool QueuedButtons => events is { Working: true };

    public void BeginPoll()
    {
        eventAt = null;
        TakeKeyTaps();
        if (!QueuedButtons) return;
        while (events!.TryTake(out var c)) changes.Add(c);
        eventAt = changes.Step();
    }

    public bool IsMouseButtonHeld(int button)
    {
        if (button < 0 || button >= Buttons) return false;
        return QueuedButtons ? changes.IsDown(button) : Raylib.IsMouseButtonDown((MouseButton)button);
    }

    public Vector2 ScrollDelta => Raylib.GetMouseWheelMoveV();

    // Refilled at each read, so the frame's poll allocates nothing.
    readonly List<(int fingerId, Vector2 position)> fingers = new();

    public IReadOnlyList<(int fingerId, Vector2 position)> Fingers
    {
        get
        {
            fingers.Clear();
            int n = Raylib.GetTouchPointCount();
            for (int i = 0; i < n; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                fingers.Add((Raylib.GetTouchPointId(i), new Vector2(p.X, Screen.Height - p.Y)));
            }
            return fingers;
        }
    }

    public bool IsKeyHeld(int key) => Raylib.IsKeyDown((KeyboardKey)key) || tappedNow.Contains(key);

    /// <summary>
    /// Keys pressed since the last poll that are already up again: held for this frame only. The
    /// library queues every press, though its key state keeps only the last change.
    /// </summary>
    void TakeKeyTaps()
    {
        tappedNow.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (!Raylib.IsKeyDown((KeyboardKey)key)) tappedNow.Add(key);
    }

    public void Dispose() => events?.Dispose();
}

/// <summary>
/// Button changes in the order they happened, played out one per button per frame: a press and
/// release that came together are down for one frame and up the next; other buttons move on alongside.
/// </summary>
sealed class ButtonChanges(int buttons)
{
    readonly bool[] down = new bool[buttons];
    readonly List<X11ButtonEvents.Change> backlog = new();

    public void Add(X11ButtonEvents.Change change)
    {
        if (change.Button >= 0 && change.Button < down.Length) backlog.Add(change);
    }

    public bool IsDown(int button) => down[button];

    public int Waiting => backlog.Count;

    /// <summary>Applies this frame's changes; where the last of them happened (window point, top left origin), or null when none did.</summary>
    public Vector2? Step()
    {
        Span<bool> moved = stackalloc bool[down.Length];
        Vector2? at = null;
        for (int i = 0; i < backlog.Count; i++)
        {
            var c = backlog[i];
            if (moved[c.Button]) continue;
            moved[c.Button] = true;
            down[c.Button] = c.Down;
            at = new Vector2(c.X, c.Y);
            backlog.RemoveAt(i--);
        }
        return at;
    }
}
