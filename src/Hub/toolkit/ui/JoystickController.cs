using System.Numerics;
using VexaEngine;
using VexaEngine.Lua;

/// <summary>
/// An on-screen thumb stick: the knob follows the pointer inside a circle of <see cref="radius"/>
/// and springs back to the centre on release; handlers hear the coordinates (−1..1 per axis,
/// length at most 1) on press, on each move and on release.
/// </summary>
[LuaBind]
public class JoystickController : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The knob; made a child of the joystick before the first frame.</summary>
    [LuaMember] public UIRect? handle;
    /// <summary>Share of the knob's offset it loses per second after release.</summary>
    [LuaMember] public float autoReturnSpeed = 30;
    /// <summary>How far the knob can leave the centre, in UI units (50 by default).</summary>
    [LuaMember] public float radius = 50;
    /// <summary>Tint of the knob's image while pressed; white again on release.</summary>
    [LuaMember] public Color pressedColor = Color.White;
    /// <summary>Scale of the knob while pressed; 1 again on release.</summary>
    [LuaMember] public float pressedScale = 1;
    /// <summary>Called with the joystick and the coordinates when it is pressed.</summary>
    [NonSerialized] [LuaMember] public Action<JoystickController, Vector2>? OnStartJoystickMovement;
    /// <summary>Called with the joystick and the coordinates at each drag step.</summary>
    [NonSerialized] [LuaMember] public Action<JoystickController, Vector2>? OnJoystickMovement;
    /// <summary>Called with the joystick when it is released.</summary>
    [NonSerialized] [LuaMember] public Action<JoystickController>? OnEndJoystickMovement;
    bool _returnHandle = true;
    bool _isDragging;

    /// <summary>True from the first drag step until release.</summary>
    [LuaMember] public bool IsDragging => _isDragging;

    /// <summary>The knob's offset over the radius while inside it, else its direction.</summary>
    [LuaMember] public Vector2 Coordinates
    {
        get
        {
            if (handle == null) return Vector2.Zero;
            var p = handle.AnchoredPosition;
            return p.Length() < radius ? p / radius : p == Vector2.Zero ? p : Vector2.Normalize(p);
        }
    }

    /// <summary>How far the knob is out, 0 at the centre to 1 at the radius.</summary>
    [LuaMember] public float MoveValue => Coordinates.Length();

    protected override void OnFirstFrame()
    {
        _returnHandle = true;
        if (Transform is not UIRect) AddComponent<UIRect>();
        ((UIRect)Transform).Pivot = new Vector2(0.5f);
        handle?.SetParent(Transform, true);
    }

    // Puts the knob under the pointer, no further than the radius from the centre.
    void Place(PointerEvent e)
    {
        if (handle == null) return;
        if (UIScreenPoints.ScreenPointToWorldPointInRect((UIRect)Transform, e.Position, e.PressEventCamera, out var world))
            handle.Position = world;
        var p = handle.AnchoredPosition;
        if (p.Length() > radius) handle.AnchoredPosition = Vector2.Normalize(p) * radius;
    }

    // The knob keeps a z scale of 1: a flat scale would leave it with no inverse, and nothing could hit it.
    void Style(Color tint, float scale)
    {
        if (handle == null) return;
        var image = handle.GetComponent<Image>();
        if (image != null) image.Color = tint;
        handle.LocalScale = new Vector3(scale, scale, 1);
    }

    public void OnPointerDown(PointerEvent eventData)
    {
        _returnHandle = false;
        Place(eventData);
        Style(pressedColor, pressedScale);
        var at = Coordinates;
        Hub.Toolkit.Input.Handlers.Raise(OnStartJoystickMovement, this, nameof(OnStartJoystickMovement), h => h(this, at));
    }

    public void OnDrag(PointerEvent eventData)
    {
        Place(eventData);
        _isDragging = true;
        var at = Coordinates;
        Hub.Toolkit.Input.Handlers.Raise(OnJoystickMovement, this, nameof(OnJoystickMovement), h => h(this, at));
    }

    public void OnPointerUp(PointerEvent eventData)
    {
        Style(Color.White, 1);
        _returnHandle = true;
        _isDragging = false;
        Hub.Toolkit.Input.Handlers.Raise(OnEndJoystickMovement, this, nameof(OnEndJoystickMovement), h => h(this));
    }

    // A slow frame never throws the knob past the centre: the share lost is at most all of it.
    protected override void OnFrame()
    {
        if (!_returnHandle || handle == null) return;
        var p = handle.AnchoredPosition;
        if (p.Length() <= float.Epsilon) { _returnHandle = false; return; }
        handle.AnchoredPosition = p * MathF.Max(0, 1 - autoReturnSpeed * Time.DeltaTime);
    }
}
