using Hub.Toolkit.Input;
using VexaEngine;
using VexaEngine.Lua;

namespace KivoSprite;

/// <summary>
/// Raises down, up and click for one sprite when its own 2D collider is the front-most under the
/// pointer; optionally follows one finger among several.
/// </summary>
[LuaBind]
public class SpriteTouch : Component
{
    /// <summary>Seconds within which a release over the sprite is a click.</summary>
    public const float ClickTime = 0.5f;

    /// <summary>Layers looked at (bit n for layer n); none until set.</summary>
    [LuaMember] public int layerMask;
    /// <summary>Ignore a press that starts over UI.</summary>
    [LuaMember] public bool checkOnUGUI = true;
    /// <summary>Follow the finger that pressed the sprite among several.</summary>
    [LuaMember] public bool supportMultiTouch;

    [NonSerialized] internal Collider2D? m_col;
    [NonSerialized] internal bool m_isDown;
    [NonSerialized] internal float m_touchTimeDelta;
    [NonSerialized] internal int m_fingerId = -1;
    [NonSerialized] readonly UIHandlerList m_onClick = new(), m_onDown = new(), m_onUp = new();

    public UIHandlerList onClick => m_onClick;
    public UIHandlerList onDown => m_onDown;
    public UIHandlerList onUp => m_onUp;

    // The lists as events, so Lua adds and removes its functions (touch.onClick:Add(f)).
    /// <summary>A press and release on the sprite within half a second.</summary>
    [LuaMember(Name = "onClick")] public event Action ClickHandlers { add => m_onClick.AddListener(value); remove => m_onClick.RemoveListener(value); }
    /// <summary>A press with the sprite front-most under the pointer.</summary>
    [LuaMember(Name = "onDown")] public event Action DownHandlers { add => m_onDown.AddListener(value); remove => m_onDown.RemoveListener(value); }
    /// <summary>The release of a press that began on the sprite.</summary>
    [LuaMember(Name = "onUp")] public event Action UpHandlers { add => m_onUp.AddListener(value); remove => m_onUp.RemoveListener(value); }

    protected override void OnFirstFrame()
    {
        m_col = GetComponent<Collider2D>();
        if (m_col == null) Log.Warning($"SpriteTouch on '{Name}' has no 2D collider; it will not be touched");
    }

    protected override void OnFrame()
    {
        if (m_col == null || !m_col.IsActiveAndEnabled) return;
        var touches = VexaEngine.Input.Touches;
        if (!supportMultiTouch || (m_fingerId < 0 && touches.Count == 0)) SinglePointer();
        else MultiTouch(touches);
    }

    void SinglePointer()
    {
        PointerPoints.Primary(out var screen, out bool down, out bool up, out _);
        if (down && (!checkOnUGUI || !KivoUtils.InputUtil.CheckMouseOnUI()))
        {
            if (FrontMostIsMine(screen))
            {
                m_isDown = true;
                m_touchTimeDelta = Time.RealtimeSinceStartup;
                m_onDown.Invoke();
            }
        }
        else if (m_isDown && up)
        {
            if (Time.RealtimeSinceStartup - m_touchTimeDelta < ClickTime && FrontMostIsMine(screen)) m_onClick.Invoke();
            m_isDown = false;
            m_onUp.Invoke();
        }
    }

    void MultiTouch(IReadOnlyList<Touch> touches)
    {
        foreach (var t in touches)
        {
            if (t.Phase != TouchPhase.Began || (checkOnUGUI && KivoUtils.InputUtil.CheckMouseOnUI())) continue;
            if (Under(t.Position) != m_col) continue;
            m_fingerId = t.FingerId;
            m_touchTimeDelta = Time.RealtimeSinceStartup;
            m_onDown.Invoke();
            break;
        }
        if (m_fingerId < 0) return;
        foreach (var t in touches)
        {
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled) || t.FingerId != m_fingerId) continue;
            var under = Under(t.Position);
            m_fingerId = -1;
            if (under == m_col && Time.RealtimeSinceStartup - m_touchTimeDelta < ClickTime) m_onClick.Invoke();
            m_onUp.Invoke();
        }
    }

    bool FrontMostIsMine(System.Numerics.Vector2 screen) => Under(screen) == m_col;

    Collider2D? Under(System.Numerics.Vector2 screen)
        => Physics2D.OverlapPoint(PointerPoints.Xy(PointerPoints.ToWorld(Camera.Main, screen)), layerMask);
}
