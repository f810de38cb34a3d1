using VexaEngine;
using VexaEngine.Lua;

/// <summary>
/// Turns the UI event system's pointer events on one element into six handler lists that scripts fill,
/// each called with the element's scene object and the pointer event.
/// </summary>
[LuaBind]
public class EventTriggerListener : Component, IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler, IDragHandler
{
    public delegate void VoidDelegate1(SceneObject go, PointerEvent? e);

    /// <summary>A click on the element: (element, pointer event).</summary>
    [NonSerialized] [LuaMember] public VoidDelegate1? OnClick;
    /// <summary>A press on the element.</summary>
    [NonSerialized] [LuaMember] public VoidDelegate1? OnDown;
    /// <summary>The pointer entering the element.</summary>
    [NonSerialized] [LuaMember] public VoidDelegate1? OnEnter;
    /// <summary>The pointer leaving the element.</summary>
    [NonSerialized] [LuaMember] public VoidDelegate1? OnExit;
    /// <summary>The release of a press on the element.</summary>
    [NonSerialized] [LuaMember] public VoidDelegate1? OnUp;
    /// <summary>Each drag event on the element.</summary>
    [NonSerialized] [LuaMember] public VoidDelegate1? OnDragging;

    /// <summary>The listener of the object, added when it has none.</summary>
    [LuaMember]
    public static EventTriggerListener Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<EventTriggerListener>() ?? go.AddComponent<EventTriggerListener>();
    }

    /// <summary>Calls the `OnClick` handlers with the object and the event.</summary>
    [LuaMember] public void OnPointerClick(PointerEvent? e) => Raise(OnClick, nameof(OnClick), e);
    /// <summary>Calls the `OnDown` handlers with the object and the event.</summary>
    [LuaMember] public void OnPointerDown(PointerEvent? e) => Raise(OnDown, nameof(OnDown), e);
    /// <summary>Calls the `OnEnter` handlers with the object and the event.</summary>
    [LuaMember] public void OnPointerEnter(PointerEvent? e) => Raise(OnEnter, nameof(OnEnter), e);
    /// <summary>Calls the `OnExit` handlers with the object and the event.</summary>
    [LuaMember] public void OnPointerExit(PointerEvent? e) => Raise(OnExit, nameof(OnExit), e);
    /// <summary>Calls the `OnUp` handlers with the object and the event.</summary>
    [LuaMember] public void OnPointerUp(PointerEvent? e) => Raise(OnUp, nameof(OnUp), e);
    /// <summary>Calls the `OnDragging` handlers with the object and the event.</summary>
    [LuaMember] public void OnDrag(PointerEvent? e) => Raise(OnDragging, nameof(OnDragging), e);

    void Raise(VoidDelegate1? list, string name, PointerEvent? e)
    {
        var go = SceneObject;
        Hub.Toolkit.Input.Handlers.Raise(list, this, name, h => h(go, e));
    }
}
