using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Turns this frame's mouse and touches into pointer events on UI objects: ray casts through
/// every canvas's ray caster in drawing order, then enter and exit, down, up and click, the drag
/// threshold, begin-drag, drag, end-drag and drop, and scroll. One system is current at a time.
/// </summary>
public sealed class EventSystem : Component
{
    static EventSystem? current;
    [NonSerialized] readonly Dictionary<int, PointerEvent> pointers = new();
    [NonSerialized] readonly List<RayCastResult> hits = new();
    SceneObject? selected;

    /// <summary>Seconds between presses on one object that still count as one multi-click.</summary>
    public const float MultiClickTime = 0.3f;

    public static EventSystem? Current
    {
        get => current is not null && !current.IsDestroyed && ReferenceEquals(current.SceneObject.Host, EngineHost.Current) ? current : null;
        set => current = value;
    }

    /// <summary>How far, in screen pixels, a pressed pointer must move before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    public SceneObject? CurrentSelected => selected is not null && !selected.IsDestroyed ? selected : null;

    protected internal override void OnEnabled()
    {
        if (Current is null) current = this;
    }

    protected internal override void OnDisabled()
    {
        ReleaseAll();
        if (ReferenceEquals(current, this)) current = null;
    }

    protected internal override void OnDestroyed()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    protected internal override void OnFrame()
    {
        if (!ReferenceEquals(Current, this)) return;
        Process();
    }

    /// <summary>Makes an object the selected one; the old and new selectables are told.</summary>
    public void SetSelected(SceneObject? o)
    {
        if (o == selected) return;
        var old = CurrentSelected;
        selected = o;
        old?.GetComponent<Selectable>()?.OnDeselect();
        o?.GetComponent<Selectable>()?.OnSelect();
    }

    /// <summary>True when the pointer (the mouse by default, or a finger id) is over a UI object.</summary>
    public bool IsPointerOverUIObject(int pointerId = PointerEvent.MouseLeftId)
        => pointers.TryGetValue(pointerId, out var e) && e.PointerEnter is not null && !e.PointerEnter.IsDestroyed;

    public bool IsPointerOverUIObject(Vector2 screenPoint)
    {
        var list = new List<RayCastResult>();
        RayCastAll(new PointerEvent(this) { Position = screenPoint }, list);
        return list.Count > 0;
    }

    /// <summary>Every UI object under the event's position, topmost first.</summary>
    public void RayCastAll(PointerEvent e, List<RayCastResult> results)
    {
        results.Clear();
        var system = UISystem.Current;
        if (system is null) return;
        // Lists kept between frames: a ray cast runs every frame and should not allocate.
        system.SortInto(sortedScratch, null);
        var order = sortedScratch;
        canvasScratch.Clear();
        canvasScratch.AddRange(system.Canvases);
        foreach (var canvas in canvasScratch)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var caster = canvas.GetComponent<GraphicRayCaster>();
            if (caster is null || !caster.IsActiveAndEnabled) continue;
            int start = results.Count;
            caster.Raycast(e, results);
            int rank = order.IndexOf(canvas.SortingCanvas);
            for (int i = start; i < results.Count; i++) { var r = results[i]; r.CanvasRank = rank; results[i] = r; }
        }
        results.Sort(Compare);
        canvasScratch.Clear();
        sortedScratch.Clear();
    }

    readonly List<Canvas> sortedScratch = new(), canvasScratch = new();

    static int Compare(RayCastResult a, RayCastResult b)
    {
        if (a.CanvasRank != b.CanvasRank) return b.CanvasRank.CompareTo(a.CanvasRank);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        if (a.Distance != b.Distance) return a.Distance.CompareTo(b.Distance);
        return a.Index.CompareTo(b.Index);
    }

    RayCastResult FirstHit(PointerEvent e)
    {
        RayCastAll(e, hits);
        return hits.Count > 0 ? hits[0] : default;
    }

    PointerEvent Pointer(int id, out bool created)
    {
        created = !pointers.TryGetValue(id, out var e);
        if (created) { e = new PointerEvent(this) { PointerId = id }; pointers[id] = e; }
        return e!;
    }

    void Process()
    {
        var touches = Input.Touches;
        if (touches.Count > 0)
        {
            // By index: a foreach over the read-only list boxes its enumerator every frame.
            for (int i = 0; i < touches.Count; i++) ProcessTouch(touches[i]);
            return;
        }
        if (Input.MousePresent) ProcessMouse();
    }

    void ProcessTouch(Touch t)
    {
        var e = Pointer(t.FingerId, out bool created);
        e.Button = PointerButton.Left;
        e.Delta = created || t.Phase == TouchPhase.Began ? Vector2.Zero : t.Position - e.Position;
        e.Position = t.Position;
        e.ScrollDelta = Vector2.Zero;
        e.PointerCurrentRaycast = FirstHit(e);
        bool pressed = t.Phase == TouchPhase.Began;
        bool released = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        ProcessPress(e, pressed, released);
        if (!released)
        {
            ProcessMove(e);
            ProcessDrag(e);
        }
        else
        {
            HandleEnterExit(e, null);
            pointers.Remove(t.FingerId);
        }
    }

    static readonly (int id, PointerButton button)[] MouseButtons =
        [(PointerEvent.MouseLeftId, PointerButton.Left), (PointerEvent.MouseRightId, PointerButton.Right), (PointerEvent.MouseMiddleId, PointerButton.Middle)];

    void ProcessMouse()
    {
        var left = Pointer(PointerEvent.MouseLeftId, out bool created);
        var pos = Input.MousePosition;
        var delta = created ? Vector2.Zero : pos - left.Position;
        var hit = default(RayCastResult);
        bool first = true;
        foreach (var (id, button) in MouseButtons)
        {
            var e = Pointer(id, out _);
            e.Button = button;
            e.Delta = delta;
            e.Position = pos;
            e.ScrollDelta = button == PointerButton.Left ? Input.ScrollDelta : Vector2.Zero;
            if (first) { hit = FirstHit(e); first = false; }
            e.PointerCurrentRaycast = hit;
            ProcessPress(e, Input.GetMouseButtonDown((int)button), Input.GetMouseButtonUp((int)button));
            if (button == PointerButton.Left) ProcessMove(e);
            ProcessDrag(e);
            if (button == PointerButton.Left && e.ScrollDelta != Vector2.Zero)
                UIEvents.ExecuteHierarchy<IScrollHandler>(hit.SceneObject, e, UIEvents.Scroll);
        }
    }

    void ProcessPress(PointerEvent e, bool pressed, bool released)
    {
        var target = e.PointerCurrentRaycast.SceneObject;
        if (pressed)
        {
            e.EligibleForClick = true;
            e.Delta = Vector2.Zero;
            e.Dragging = false;
            e.UseDragThreshold = true;
            e.PressPosition = e.Position;
            e.PointerPressRaycast = e.PointerCurrentRaycast;
            if (e.PointerEnter != target) HandleEnterExit(e, target);
            // Pressing anything but the selected object drops the selection; a selectable takes it back in its down handler.
            if (CurrentSelected is not null && UIEvents.GetEventHandler<IPointerDownHandler>(target) != CurrentSelected) SetSelected(null);
            var newPress = UIEvents.ExecuteHierarchy<IPointerDownHandler>(target, e, UIEvents.PointerDown)
                           ?? UIEvents.GetEventHandler<IPointerClickHandler>(target);
            float now = Time.UnscaledTime;
            if (newPress is not null && newPress == e.LastPress && now - e.ClickTime < MultiClickTime) e.ClickCount++;
            else e.ClickCount = 1;
            e.ClickTime = now;
            e.PointerPress = newPress;
            e.RawPointerPress = target;
            e.PointerDrag = UIEvents.GetEventHandler<IDragHandler>(target);
            if (e.PointerDrag is not null) UIEvents.Execute<IInitializePotentialDragHandler>(e.PointerDrag, e, UIEvents.InitializePotentialDrag);
        }
        if (released)
        {
            UIEvents.Execute<IPointerUpHandler>(e.PointerPress, e, UIEvents.PointerUp);
            var clickHandler = UIEvents.GetEventHandler<IPointerClickHandler>(target);
            if (e.PointerPress is not null && e.PointerPress == clickHandler && e.EligibleForClick)
                UIEvents.Execute<IPointerClickHandler>(e.PointerPress, e, UIEvents.PointerClick);
            else if (e.PointerDrag is not null && e.Dragging)
                UIEvents.ExecuteHierarchy<IDropHandler>(target, e, UIEvents.Drop);
            e.EligibleForClick = false;
            if (e.PointerPress is not null) e.LastPress = e.PointerPress;
            e.PointerPress = null;
            e.RawPointerPress = null;
            if (e.PointerDrag is not null && e.Dragging)
                UIEvents.Execute<IEndDragHandler>(e.PointerDrag, e, UIEvents.EndDrag);
            e.Dragging = false;
            e.PointerDrag = null;
            if (target != e.PointerEnter) HandleEnterExit(e, target);
        }
    }

    void ProcessMove(PointerEvent e) => HandleEnterExit(e, e.PointerCurrentRaycast.SceneObject);

    void ProcessDrag(PointerEvent e)
    {
        if (!e.IsPointerMoving || e.PointerDrag is null || e.PointerDrag.IsDestroyed) return;
        if (!e.Dragging && (!e.UseDragThreshold || (e.PressPosition - e.Position).LengthSquared() >= (float)PixelDragThreshold * PixelDragThreshold))
        {
            UIEvents.Execute<IBeginDragHandler>(e.PointerDrag, e, UIEvents.BeginDrag);
            e.Dragging = true;
            // A gesture that became a drag is not also a click, even when released where it began.
            e.EligibleForClick = false;
        }
        if (!e.Dragging) return;
        if (e.PointerPress != e.PointerDrag)
        {
            UIEvents.Execute<IPointerUpHandler>(e.PointerPress, e, UIEvents.PointerUp);
            e.EligibleForClick = false;
            e.PointerPress = null;
            e.RawPointerPress = null;
        }
        UIEvents.Execute<IDragHandler>(e.PointerDrag, e, UIEvents.Drag);
    }

    // Exits run from the old object up to (not including) the common ancestor; enters from the new one up to it.
    void HandleEnterExit(PointerEvent e, SceneObject? newEnter)
    {
        if (newEnter is null || e.PointerEnter is null)
        {
            for (int i = e.Hovered.Count - 1; i >= 0; i--)
                UIEvents.Execute<IPointerExitHandler>(e.Hovered[i], e, UIEvents.PointerExit);
            e.Hovered.Clear();
            if (newEnter is null) { e.PointerEnter = null; return; }
        }
        if (e.PointerEnter == newEnter && newEnter is not null) return;
        var common = CommonRoot(e.PointerEnter, newEnter);
        if (e.PointerEnter is not null)
        {
            for (Transform? t = e.PointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && ReferenceEquals(t, common)) break;
                UIEvents.Execute<IPointerExitHandler>(t.SceneObject, e, UIEvents.PointerExit);
                e.Hovered.Remove(t.SceneObject);
            }
        }
        e.PointerEnter = newEnter;
        // A list of the system's own, so hovering from object to object allocates nothing; a handler
        // that starts another pass (disabling the system) only exits, which never touches it.
        var entered = enteredScratch;
        entered.Clear();
        for (Transform? t = newEnter!.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent) entered.Add(t.SceneObject);
        for (int i = 0; i < entered.Count; i++)
        {
            var o = entered[i];
            UIEvents.Execute<IPointerEnterHandler>(o, e, UIEvents.PointerEnter);
            e.Hovered.Add(o);
        }
        entered.Clear();
    }

    [NonSerialized] readonly List<SceneObject> enteredScratch = new();

    static Transform? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (Transform? x = a.Transform; x is not null; x = x.Parent)
            for (Transform? y = b.Transform; y is not null; y = y.Parent)
                if (ReferenceEquals(x, y)) return x;
        return null;
    }

    // Disabling the system mid-gesture ends drags and presses so no handler is left waiting.
    void ReleaseAll()
    {
        foreach (var e in pointers.Values)
        {
            if (e.PointerPress is not null) UIEvents.Execute<IPointerUpHandler>(e.PointerPress, e, UIEvents.PointerUp);
            if (e.Dragging && e.PointerDrag is not null) UIEvents.Execute<IEndDragHandler>(e.PointerDrag, e, UIEvents.EndDrag);
            HandleEnterExit(e, null);
        }
        pointers.Clear();
    }
}
