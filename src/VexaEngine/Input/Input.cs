using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Pointer, touch and key state of this frame, read at the input poll.</summary>
[LuaBind]
public static class Input
{
    const int Buttons = 3;
    static readonly bool[] held = new bool[Buttons], prevHeld = new bool[Buttons];
    static readonly List<Touch> touches = new();
    static readonly Dictionary<int, Vector2> lastFingers = new(), nowFingers = new();
    static readonly HashSet<int> keysHeld = new(), keysPrev = new();
    static Vector2 mouse, lastMouse;

    /// <summary>Where the poll reads from. The desktop player sets its window's devices; tests an injector.</summary>
    public static IInputSource? Source { get; set; }

    /// <summary>The mouse pointer in screen pixels, origin bottom left, y up.</summary>
    [LuaMember] public static Vector2 MousePosition => mouse;
    /// <summary>How far the mouse moved since the last frame, in screen pixels (y up).</summary>
    [LuaMember] public static Vector2 MouseDelta => mouse - lastMouse;
    /// <summary>The mouse wheel's movement this frame (y: positive away from the user).</summary>
    [LuaMember] public static Vector2 ScrollDelta { get; private set; }
    public static bool MousePresent => Source != null;
    /// <summary>When false, only the first finger is read; the others are ignored. True by default.</summary>
    [LuaMember] public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Whether the mouse button (0 left, 1 right, 2 middle) is held; false for any other number.</summary>
    [LuaMember] public static bool GetMouseButton(int button) => InRange(button) && held[button];
    /// <summary>Whether the mouse button (0 left, 1 right, 2 middle) went down this frame.</summary>
    [LuaMember] public static bool GetMouseButtonDown(int button) => InRange(button) && held[button] && !prevHeld[button];
    /// <summary>Whether the mouse button (0 left, 1 right, 2 middle) was released this frame.</summary>
    [LuaMember] public static bool GetMouseButtonUp(int button) => InRange(button) && !held[button] && prevHeld[button];

    /// <summary>How many fingers this frame reports, including those lifted this frame.</summary>
    [LuaMember] public static int TouchCount => touches.Count;
    /// <summary>The touch at this index, from 0 to `TouchCount` - 1; an error outside that range.</summary>
    [LuaMember] public static Touch GetTouch(int index) => index >= 0 && index < touches.Count
        ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index), $"{touches.Count} touches this frame");
    public static IReadOnlyList<Touch> Touches => touches;

    /// <summary>Whether the key is held. Key codes are the window's: a letter's upper-case character code (65 for A), digits 48 to 57, 32 space, 256 Escape, 257 Enter, 262 to 265 the arrows right, left, down, up.</summary>
    [LuaMember] public static bool GetKey(int key) => keysHeld.Contains(key);
    /// <summary>Whether the key went down this frame (codes as for `GetKey`).</summary>
    [LuaMember] public static bool GetKeyDown(int key) => keysHeld.Contains(key) && !keysPrev.Contains(key);
    /// <summary>Whether the key was released this frame (codes as for `GetKey`).</summary>
    [LuaMember] public static bool GetKeyUp(int key) => !keysHeld.Contains(key) && keysPrev.Contains(key);

    static bool InRange(int b) => b >= 0 && b < Buttons;

    /// <summary>Reads the source; run by the host at the input poll.</summary>
    internal static void Poll(float delta)
    {
        Array.Copy(held, prevHeld, Buttons);
        lastMouse = mouse;
        // Typed loops, not UnionWith (its enumerator is boxed): the poll allocates nothing per frame.
        keysPrev.Clear();
        foreach (var k in keysHeld) keysPrev.Add(k);
        var src = Source;
        if (src == null) { ScrollDelta = Vector2.Zero; touches.Clear(); return; }
        src.BeginPoll();
        mouse = src.MousePosition;
        for (int b = 0; b < Buttons; b++) held[b] = src.IsMouseButtonHeld(b);
        ScrollDelta = src.ScrollDelta;
        keysHeld.Clear();
        if (src is InputInjector inj) foreach (var k in inj.KeysHeld) keysHeld.Add(k);
        else for (int k = 32; k < 350; k++) if (src.IsKeyHeld(k)) keysHeld.Add(k);

        touches.Clear();
        var now = nowFingers;
        now.Clear();
        var fingers = src.Fingers;
        for (int f = 0; f < fingers.Count; f++)
        {
            var (id, pos) = fingers[f];
            if (!MultiTouchEnabled && now.Count == 1) break;
            now[id] = pos;
            if (lastFingers.TryGetValue(id, out var before))
                touches.Add(new Touch(id, pos, pos - before, pos == before ? TouchPhase.Stationary : TouchPhase.Moved) { DeltaTime = delta });
            else
                touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began) { DeltaTime = delta });
        }
        foreach (var (id, pos) in lastFingers)
            if (!now.ContainsKey(id))
                touches.Add(new Touch(id, pos, Vector2.Zero, src is InputInjector i && i.WasCanceled(id) ? TouchPhase.Canceled : TouchPhase.Ended) { DeltaTime = delta });
        lastFingers.Clear();
        foreach (var kv in now) lastFingers[kv.Key] = kv.Value;
        (src as InputInjector)?.FrameRead();
    }

    /// <summary>The primary pointer: the first touch if any, else the mouse with button 0.</summary>
    public static bool TryGetPrimaryPointer(out Vector2 position, out TouchPhase phase)
    {
        if (touches.Count > 0) { position = touches[0].Position; phase = touches[0].Phase; return true; }
        position = mouse;
        if (GetMouseButtonDown(0)) { phase = TouchPhase.Began; return true; }
        if (GetMouseButtonUp(0)) { phase = TouchPhase.Ended; return true; }
        if (GetMouseButton(0)) { phase = MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved; return true; }
        phase = TouchPhase.Canceled;
        return false;
    }

    internal static void Reset()
    {
        Array.Clear(held); Array.Clear(prevHeld);
        touches.Clear(); lastFingers.Clear(); nowFingers.Clear(); keysHeld.Clear(); keysPrev.Clear();
        mouse = lastMouse = Vector2.Zero; ScrollDelta = Vector2.Zero;
        Source = null; MultiTouchEnabled = true;
    }
}
