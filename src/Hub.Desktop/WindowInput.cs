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

    public IReadOnlyList<(int fingerId, Vector2 position)> Fingers
    {
        get
        {
            int n = Raylib.GetTouchPointCount();
            var list = new List<(int, Vector2)>(n);
            for (int i = 0; i < n; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                list.Add((Raylib.GetTouchPointId(i), new Vector2(p.X, Screen.Height - p.Y)));
            }
            return list;
        }
    }

    public bool IsKeyHeld(int key) => Raylib.IsKeyDown((KeyboardKey)key);
}
