using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Input a test (or a replay) sets; the next input poll reads it. Fingers stay down until lifted,
/// so a drag is: Press, frames of Move, Release.
/// </summary>
public sealed class InputInjector : IInputSource
{
    readonly bool[] buttons = new bool[3];
    // Fingers by id, in id order: the poll reads this list itself each frame, so reading allocates nothing.
    readonly List<(int fingerId, Vector2 position)> fingers = new();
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
    public IReadOnlyList<(int fingerId, Vector2 position)> Fingers => fingers;

    public bool IsMouseButtonHeld(int button) => button >= 0 && button < buttons.Length && buttons[button];
    public bool IsKeyHeld(int key) => KeysHeld.Contains(key);

    public void MoveMouse(Vector2 to) => MousePosition = to;
    public void PressMouse(int button = 0) => buttons[button] = true;
    public void ReleaseMouse(int button = 0) => buttons[button] = false;
    public void Scroll(Vector2 delta) => scroll = delta;
    public void PressKey(int key) => KeysHeld.Add(key);
    public void ReleaseKey(int key) => KeysHeld.Remove(key);

    public void TouchDown(int fingerId, Vector2 at)
    {
        canceled.Remove(fingerId);
        int i = IndexOf(fingerId);
        if (i >= 0) fingers[i] = (fingerId, at);
        else fingers.Insert(~i, (fingerId, at));
    }

    public void TouchMove(int fingerId, Vector2 to)
    {
        int i = IndexOf(fingerId);
        if (i < 0) throw new InvalidOperationException($"finger {fingerId} is not down");
        fingers[i] = (fingerId, to);
    }

    public void TouchUp(int fingerId) => Lift(fingerId);
    public void TouchCancel(int fingerId) { if (Lift(fingerId)) canceled.Add(fingerId); }

    bool Lift(int fingerId)
    {
        int i = IndexOf(fingerId);
        if (i < 0) return false;
        fingers.RemoveAt(i);
        return true;
    }

    // The finger's index, or the complement of where it would go to keep the ids in order.
    int IndexOf(int fingerId)
    {
        int lo = 0, hi = fingers.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int id = fingers[mid].fingerId;
            if (id == fingerId) return mid;
            if (id < fingerId) lo = mid + 1; else hi = mid - 1;
        }
        return ~lo;
    }

    internal bool WasCanceled(int id) => canceled.Contains(id);

    internal void FrameRead() { scroll = Vector2.Zero; canceled.Clear(); }
}
