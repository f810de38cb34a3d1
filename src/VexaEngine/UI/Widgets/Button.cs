using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>A selectable that runs its click handlers on a left click while interactable.</summary>
[LuaBind]
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>A clone starts with no handlers, like every handler list of a cloned component.</summary>
    [field: NonSerialized] public UIHandlerList OnClick { get; } = new();

    /// <summary>OnClick as an event, so Lua adds and removes its functions (obj.OnClick:Add(f)).</summary>
    [LuaMember(Name = "OnClick")]
    public event Action ClickHandlers { add => OnClick.AddListener(value); remove => OnClick.RemoveListener(value); }

    /// <summary>Clicks the button from code, with the same checks as a pointer click.</summary>
    [LuaMember] public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        Press();
    }
}
