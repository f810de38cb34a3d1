using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Input a test (or a replay) sets; the next input poll reads it. Fingers stay down until lifted,
/// so a drag is: Press, frames of Move, Release.
/// </summary>
public sealed class InputInjector : IInputSource
{
    readonly bool[] buttons = new bool[3];
    readonly SortedDictionary<int, Vector2> fingers = new();
    readonly HashSet<int> canceled = new();
    internal readonly HashSet<int> KeysHeld = new();
    Vector2 scroll;

    /// <summary>Creates an injector and makes it the input source of the running host.</summary>
    public static InputInjector Attach()
    {
        var i = new InputInjector();
        Input.Source = i;
        return i;
    }

    public Vector2 MousePosition { get; set; }
    public Vector2 ScrollDelta => scroll;
    public IReadOnlyList<(int fingerId, Vector2 position)> Fingers => fingers.Select(kv => (kv.Key, kv.Value)).ToList();

    public bool IsMouseButtonHeld(int button) => button >= 0 && button < buttons.Length && buttons[button];
    public bool IsKeyHeld(int key) => KeysHeld.Contains(key);

    public void MoveMouse(Vector2 to) => MousePosition = to;
    public void PressMouse(int button = 0) => buttons[button] = true;
    public void ReleaseMouse(int button = 0) => buttons[button] = false;
    public void Scroll(Vector2 delta) => scroll = delta;
    public void PressKey(int key) => KeysHeld.Add(key);
    public void ReleaseKey(int key) => KeysHeld.Remove(key);

    public void TouchDown(int fingerId, Vector2 at) { canceled.Remove(fingerId); fingers[fingerId] = at; }
    public void TouchMove(int fingerId, Vector2 to)
    {
        if (!fingers.ContainsKey(fingerId)) throw new InvalidOperationException($"finger {fingerId} is not down");
        fingers[fingerId] = to;
    }
    public void TouchUp(int fingerId) => fingers.Remove(fingerId);
    public void TouchCancel(int fingerId) { if (fingers.Remove(fingerId)) canceled.Add(fingerId); }

    internal bool WasCanceled(int id) => canceled.Contains(id);

    internal void FrameRead() { scroll = Vector2.Zero; canceled.Clear(); }
}
