using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// A widget with visual states: normal, highlighted (pointer over), pressed, selected and
/// disabled (not interactable, or under a group that is not). Subclasses extend the transition.
/// </summary>
[LuaBind]
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool interactable = true;
    bool pointerInside, pointerDown, hasSelection;
    SelectionState? shown;

    public enum TransitionKind { None, ColorTint }

    /// <summary>Whether the widget reacts to the pointer (true by default); false shows its disabled state.</summary>
    [LuaMember] public bool Interactable { get => interactable; set { if (interactable != value) { interactable = value; Evaluate(false); } } }
    public Graphic? TargetGraphic { get; set; }
    public TransitionKind Transition { get; set; } = TransitionKind.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and not under a group that forbids interaction.</summary>
    [LuaMember] public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(Transform);

    protected internal override void OnCreated()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnabled() => Evaluate(true);

    protected internal override void OnDisabled()
    {
        pointerInside = pointerDown = false;
        shown = null;
        DoStateTransition(SelectionState.Normal, true);
    }

    // Groups change without telling anyone; look once a frame.
    protected internal override void OnLateFrame() => Evaluate(false);

    protected void Evaluate(bool instant)
    {
        if (!IsActiveAndEnabled) return;
        var s = CurrentSelectionState;
        if (!instant && shown == s) return;
        shown = s;
        DoStateTransition(s, instant);
    }

    /// <summary>Shows a state; the base tints the target graphic.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (Transition != TransitionKind.ColorTint || TargetGraphic is null) return;
        var c = Colors;
        TargetGraphic.CrossFadeColor(c.For(state) * c.ColorMultiplier, instant ? 0 : c.FadeDuration);
    }

    internal void OnSelect() { hasSelection = true; Evaluate(false); }
    internal void OnDeselect() { hasSelection = false; Evaluate(false); }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        if (IsInteractable()) e.EventSystem?.SetSelected(SceneObject);
        pointerDown = true;
        Evaluate(false);
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        pointerDown = false;
        Evaluate(false);
    }

    public virtual void OnPointerEnter(PointerEvent e) { pointerInside = true; Evaluate(false); }
    public virtual void OnPointerExit(PointerEvent e) { pointerInside = false; Evaluate(false); }
}
