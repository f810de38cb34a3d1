using System.Numerics;
using Raylib_cs;
using VexaEngine;

namespace Hub.Desktop;

/// <summary>The window's mouse, touches and keys as the engine's input source (y flipped to bottom-up).</summary>
public sealed class WindowInput : IInputSource
{
    public Vector2 MousePosition
    {
        get { var p = Raylib.GetMousePosition(); return new Vector2(p.X, Screen.Height - p.Y); }
    }

    public bool IsMouseButtonHeld(int button) => Raylib.IsMouseButtonDown((MouseButton)button);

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

    public bool IsKeyHeld(int key) => Raylib.IsKeyDown((KeyboardKey)key);
}
