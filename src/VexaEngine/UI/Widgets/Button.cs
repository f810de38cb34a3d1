namespace VexaEngine;

/// <summary>A selectable that runs its click handlers on a left click while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>A clone starts with no handlers, like every handler list of a cloned component.</summary>
    [field: NonSerialized] public UIHandlerList OnClick { get; } = new();

    /// <summary>Clicks the button from code, with the same checks as a pointer click.</summary>
    public void Press()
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
