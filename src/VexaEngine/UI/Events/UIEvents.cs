namespace VexaEngine;

/// <summary>Delivers a pointer event to the handlers of an object, or to the first object up the hierarchy that has one.</summary>
public static class UIEvents
{
    /// <summary>Calls every enabled handler of type T on the object; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEvent e, Action<T, PointerEvent> call) where T : class, IUIEventHandler
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        bool any = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            any = true;
            try { call(h, e); }
            catch (Exception ex) { Log.Exception(ex, $"{typeof(T).Name} on '{target.Name}'"); }
        }
        return any;
    }

    /// <summary>Delivers to the first object from the target upwards with a handler; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? target, PointerEvent e, Action<T, PointerEvent> call) where T : class, IUIEventHandler
    {
        var handler = GetEventHandler<T>(target);
        if (handler is not null) Execute(handler, e, call);
        return handler;
    }

    /// <summary>The first object from the target upwards with an enabled handler of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? target) where T : class, IUIEventHandler
    {
        if (target is null || target.IsDestroyed) return null;
        for (Transform? t = target.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    public static void PointerEnter(IPointerEnterHandler h, PointerEvent e) => h.OnPointerEnter(e);
    public static void PointerExit(IPointerExitHandler h, PointerEvent e) => h.OnPointerExit(e);
    public static void PointerDown(IPointerDownHandler h, PointerEvent e) => h.OnPointerDown(e);
    public static void PointerUp(IPointerUpHandler h, PointerEvent e) => h.OnPointerUp(e);
    public static void PointerClick(IPointerClickHandler h, PointerEvent e) => h.OnPointerClick(e);
    public static void InitializePotentialDrag(IInitializePotentialDragHandler h, PointerEvent e) => h.OnInitializePotentialDrag(e);
    public static void BeginDrag(IBeginDragHandler h, PointerEvent e) => h.OnBeginDrag(e);
    public static void Drag(IDragHandler h, PointerEvent e) => h.OnDrag(e);
    public static void EndDrag(IEndDragHandler h, PointerEvent e) => h.OnEndDrag(e);
    public static void Drop(IDropHandler h, PointerEvent e) => h.OnDrop(e);
    public static void Scroll(IScrollHandler h, PointerEvent e) => h.OnScroll(e);
}
