using System.Numerics;
using Hub.Toolkit.Input;
using VexaEngine;
using VexaEngine.Lua;

namespace KivoUGUI;

/// <summary>
/// Makes a UI element draggable: it glides after the pointer with a growing follow factor, finds drop
/// targets under its trigger point with a 2D overlap query, tells them (and its own object) by named
/// messages or handler lists, and on release stays where it was dropped or goes back with one of the
/// return effects. It knows no game rules; scripts set its fields and hook its events.
/// </summary>
[LuaBind]
public class UGUIDrag : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>What `BackPosition` does with the element.</summary>
    [LuaBind]
    public enum DragBackEffect
    {
        /// <summary>Goes back at once to where the drag began (parent, position, rotation, scale, sibling place).</summary>
        None = 0,
        /// <summary>The same as None.</summary>
        Immediately = 1,
        /// <summary>Glides back to where the drag began, turning and scaling back over `backDuring` seconds.</summary>
        TweenPosition = 2,
        /// <summary>Reappears where the drag began, growing from nothing to its scale.</summary>
        TweenScale = 3,
        /// <summary>Shrinks to nothing where it is, then is destroyed.</summary>
        ScaleDestroy = 4,
        /// <summary>Fades out where it is, then is destroyed.</summary>
        FadeOutDestroy = 5,
        /// <summary>Is destroyed at once.</summary>
        Destroy = 6,
        /// <summary>Stays where it was dropped.</summary>
        Keep = 7,
    }

    /// <summary>The shape of the drop-target search round `triggerPos`.</summary>
    [LuaBind]
    public enum TriggerType
    {
        /// <summary>Colliders under the point.</summary>
        Point = 0,
        /// <summary>Colliders overlapping a circle of `triggerRadius`.</summary>
        Circle = 1,
        /// <summary>Colliders overlapping a box of half-extents `triggerRange`.</summary>
        Range = 2,
    }

    /// <summary>Whether a drag may start for this pointer event; with several handlers the last answer counts.</summary>
    public delegate bool DragValidCheck(PointerEvent? e);

    // Settings.
    /// <summary>The element that moves; its own rectangle when left empty.</summary>
    [LuaMember] public UIRect? dragTarget;
    /// <summary>Turns screen points into points on the element's plane; the main camera when left empty (an overlay canvas needs none).</summary>
    [LuaMember] public Camera? rayCastCamera;
    /// <summary>Layers the drop-target search looks at (bit n for layer n); none by default.</summary>
    [LuaMember] public int rayCastMask;
    /// <summary>The search takes colliders whose z lies within this distance of 0.</summary>
    [LuaMember] public float raycastDepth = 100;
    /// <summary>True: the element's pivot goes to the pointer; false: it keeps the offset it had from the pointer at touch-down.</summary>
    [LuaMember] public bool isDragOriginPoint;
    /// <summary>Extra offset of the goal, taken times 0.01.</summary>
    [LuaMember] public Vector2 dragOffset;
    /// <summary>Added to the element's world z while it is dragged.</summary>
    [LuaMember] public float dragOffsetZ;
    /// <summary>Scale factor tweened in at drag start; 0 for none.</summary>
    [LuaMember] public float dragChangeScale = 1;
    /// <summary>Degrees added to the element's z rotation at drag start; 0 for none.</summary>
    [LuaMember] public float dragChangeRotate;
    /// <summary>Parent the element moves under while it is dragged.</summary>
    [LuaMember] public Transform? dragingParentNode;
    /// <summary>Name of the object the element moves under while dragged, when dragingParentNode is empty.</summary>
    [LuaMember] public string dragingParent = "Canvas";
    /// <summary>Start the drag at touch-down instead of after the event system's drag threshold.</summary>
    [LuaMember] public bool dragOnPointerDown = true;
    /// <summary>Where drop targets are searched; the drag target when left empty.</summary>
    [LuaMember] public Transform? triggerPos;
    /// <summary>Shape of the drop-target search: "Point", "Circle" (triggerRadius) or "Range" (a box of half-extents triggerRange).</summary>
    [LuaMember] public TriggerType triggerType = TriggerType.Point;
    /// <summary>Radius of the circle search, in world units.</summary>
    [LuaMember] public float triggerRadius = 1;
    /// <summary>Half-extents of the box search, in world units; it turns with triggerPos.</summary>
    [LuaMember] public Vector2 triggerRange = Vector2.One;
    /// <summary>Search for drop targets while dragging and on release.</summary>
    [LuaMember] public bool sendHoverEvent;
    /// <summary>Message to the targets under the element while it moves.</summary>
    [LuaMember] public string onHoverMethodName = "OnHover";
    /// <summary>Message to the own object when nothing is under the element.</summary>
    [LuaMember] public string onHoverOutMethodName = "OnHoverOut";
    /// <summary>Message to the targets under the element on release.</summary>
    [LuaMember] public string onDropMethodName = "OnDrop";
    /// <summary>On release, run BackPosition().</summary>
    [LuaMember] public bool releaseAutoBack;
    /// <summary>What BackPosition() does: a DragBackEffect name or value.</summary>
    [LuaMember] public DragBackEffect backEffect = DragBackEffect.None;
    /// <summary>Seconds of the return tweens.</summary>
    [LuaMember] public float backDuring = 0.5f;
    /// <summary>Ease of the return tweens: a name of VexaEngine.Ease ("Linear", "OutQuad", "OutBack", "InBack", ...).</summary>
    [LuaMember] public Ease tweenEase = Ease.Linear;
    /// <summary>During tweened returns, draw the element above the rest of its canvas.</summary>
    [LuaMember] public bool backKeepTop = true;

    // State of a drag; clones start without it.
    [NonSerialized] internal Vector3 m_cachePosition, m_cacheScale, m_cacheRotation;
    [NonSerialized] internal int m_cacheIndex;
    [NonSerialized] internal Vector3 m_defaultPosition, m_defaultScale, m_defaultRotation;
    [NonSerialized] internal int m_defaultIndex;
    [NonSerialized] internal float m_dragMoveDamp;
    [NonSerialized] internal Vector3 m_worldPos, m_touchDownTargetOffset;
    [NonSerialized] internal Transform? m_parent;
    [NonSerialized] internal bool m_isDown, m_isDragging, m_canDrag = true;
    [NonSerialized] bool _prepared, _raycastOff;
    [NonSerialized] Canvas? _topCanvas;
    [NonSerialized] GraphicRayCaster? _topCaster; // the caster a new canvas comes with: not the author's

    /// <summary>At drag start, before anything changes: (drag, pointer event).</summary>
    [field: NonSerialized] [LuaMember] public event Action<UGUIDrag, PointerEvent?>? OnPrevBeginDragAction;
    /// <summary>At drag start, once everything is set: (drag, pointer event).</summary>
    [field: NonSerialized] [LuaMember] public event Action<UGUIDrag, PointerEvent?>? OnBeginDragAction;
    /// <summary>At the end of every drag event: (drag, pointer event).</summary>
    [field: NonSerialized] [LuaMember] public event Action<UGUIDrag, PointerEvent?>? OnDragAction;
    /// <summary>Every frame the element moves toward the goal, to it included: (drag).</summary>
    [field: NonSerialized] [LuaMember] public event Action<UGUIDrag>? OnDragTargetMoveAction;
    /// <summary>At release, after the return has started: (drag, pointer event, nil when focus was lost).</summary>
    [field: NonSerialized] [LuaMember] public event Action<UGUIDrag, PointerEvent?>? OnEndDragAction;
    /// <summary>At release, before tweens and the drop search: (drag, pointer event).</summary>
    [field: NonSerialized] [LuaMember] public event Action<UGUIDrag, PointerEvent?>? OnPrevEndDragAction;
    /// <summary>When BackPosition runs with any effect but Keep: (drag).</summary>
    [field: NonSerialized] [LuaMember] public event Action<UGUIDrag>? OnTweenStartAction;
    /// <summary>When a tweened return or a shrinking or fading destroy has finished: (drag).</summary>
    [field: NonSerialized] [LuaMember] public event Action<UGUIDrag>? OnTweenOverAction;
    /// <summary>Asked before a drag starts with the pointer event; the last handler's answer counts.</summary>
    [field: NonSerialized] [LuaMember] public event DragValidCheck? DragValidCheckEvent;
    /// <summary>While dragging, with the colliders found (drag, table of colliders); replaces the hover messages.</summary>
    [field: NonSerialized] [LuaMember] public event Action<UGUIDrag, Collider2D[]>? OnHoverColliderAction;
    /// <summary>On release, with the colliders found (drag, table of colliders); replaces the drop messages.</summary>
    [field: NonSerialized] [LuaMember] public event Action<UGUIDrag, Collider2D[]>? OnDropColliderAction;
    /// <summary>While dragging, when nothing is found (drag); replaces the hover-out message.</summary>
    [field: NonSerialized] [LuaMember] public event Action<UGUIDrag>? OnHoverColliderOutAction;

    /// <summary>The element's parent when the drag started.</summary>
    [LuaMember] public Transform? prevParent => m_parent;

    /// <summary>True while a drag runs.</summary>
    [LuaMember] public bool isDragging => m_isDragging && m_isDown;

    /// <summary>Writing false stops a running drag on the spot, without any event.</summary>
    [LuaMember]
    public bool canDrag
    {
        get => m_canDrag;
        set
        {
            m_canDrag = value;
            if (value) return;
            m_isDown = m_isDragging = false;
            RestoreRaycast();
        }
    }

    /// <summary>The world position the element glides toward.</summary>
    [LuaMember] public Vector3 dragTargetWorldPos { get => m_worldPos; set => m_worldPos = value; }

    /// <summary>World position of the drag target minus that of the trigger point.</summary>
    [LuaMember]
    public Vector3 orginToTriggerOffset => dragTarget != null && triggerPos != null ? dragTarget.Position - triggerPos.Position : Vector3.Zero;

    protected override void OnFirstFrame() => Prepare();

    // Before the first frame, or at the first entry point when Lua calls one earlier.
    void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        if (dragTarget == null)
        {
            dragTarget = Transform as UIRect;
            if (dragTarget == null) Log.Warning($"UGUIDrag on '{Name}' has no UI rectangle to move; it will not drag");
        }
        if (dragTarget != null)
        {
            m_defaultScale = dragTarget.LocalScale;
            m_defaultRotation = dragTarget.LocalEulerAngles;
            m_defaultPosition = dragTarget.LocalPosition;
            m_defaultIndex = dragTarget.SiblingIndex;
        }
        if (triggerPos == null) triggerPos = dragTarget;
        if (rayCastCamera == null) rayCastCamera = Camera.Main;
    }

    protected override void OnEnabled() => StopSilently();

    protected override void OnDisabled() => StopSilently();

    void StopSilently()
    {
        bool wasDown = m_isDown;
        m_isDown = m_isDragging = false;
        if (wasDown) RestoreRaycast();
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (!focused && m_canDrag && m_isDragging) OnEndDrag(null);
    }

    // -- entry points: the event system calls them; Lua may too --

    /// <summary>With `dragOnPointerDown`, a press starts the drag at once (when `DragValidCheckEvent` allows it).</summary>
    [LuaMember]
    public void OnPointerDown(PointerEvent? e)
    {
        Prepare();
        if (!dragOnPointerDown) return;
        if (DragValidCheckEvent is { } check && !Handlers.Ask(check, this, nameof(DragValidCheckEvent), h => h(e))) return;
        OnBeginDrag(e);
        if (e != null) e.Dragging = true;
        OnDrag(e);
    }

    /// <summary>Starts the drag, unless one runs or `DragValidCheckEvent` says no: remembers where the element was, lifts, scales and turns it as set.</summary>
    [LuaMember]
    public void OnBeginDrag(PointerEvent? e)
    {
        Prepare();
        if (!IsActiveAndEnabled || m_isDown) return;
        var target = LiveTarget("begin a drag");
        if (target == null) return;
        if (DragValidCheckEvent is { } check && !Handlers.Ask(check, this, nameof(DragValidCheckEvent), h => h(e)))
        {
            m_canDrag = false;
            return;
        }
        Handlers.Raise(OnPrevBeginDragAction, this, nameof(OnPrevBeginDragAction), h => h(this, e));
        if (this == null || target == null) return; // a handler destroyed it
        m_isDown = true;
        m_dragMoveDamp = 0.3f;
        m_canDrag = true;
        Tweens.Kill(target);
        m_isDragging = true;
        SetRaycast(false);
        m_cachePosition = target.LocalPosition;
        m_cacheScale = target.LocalScale;
        m_cacheRotation = target.LocalEulerAngles;
        m_cacheIndex = target.SiblingIndex;
        if (dragChangeScale != 0) target.ScaleTo(m_cacheScale * dragChangeScale, 0.4f);
        if (dragChangeRotate != 0) target.LocalEulerTo(m_cacheRotation with { Z = m_cacheRotation.Z + dragChangeRotate }, 0.4f);
        target.Position += new Vector3(0, 0, dragOffsetZ);
        m_touchDownTargetOffset = e != null && PointerOnPlane(target, e.Position, out var point) ? target.Position - point : Vector3.Zero;
        m_worldPos = target.Position + Offset;
        m_parent = target.Parent;
        if (dragingParentNode != null) Reparent(target, dragingParentNode);
        else if (!string.IsNullOrEmpty(dragingParent)) Reparent(target, SceneObject.Find(dragingParent)?.Transform);
        Handlers.Raise(OnBeginDragAction, this, nameof(OnBeginDragAction), h => h(this, e));
    }

    /// <summary>Moves the element's goal to the pointer (under the dragging parent), and searches for drop targets when `sendHoverEvent` is on.</summary>
    [LuaMember]
    public void OnDrag(PointerEvent? e)
    {
        if (!IsActiveAndEnabled || !m_canDrag || !m_isDown) return;
        var target = LiveTarget("drag");
        if (target == null) return;
        if (dragingParentNode != null)
        {
            if (target.Parent != dragingParentNode) Reparent(target, dragingParentNode);
        }
        else if (!string.IsNullOrEmpty(dragingParent) && target.Parent?.Name != dragingParent)
            Reparent(target, SceneObject.Find(dragingParent)?.Transform);
        if (e != null && e.Dragging)
        {
            m_isDragging = true;
            if (PointerOnPlane(target, e.Position, out var point))
                m_worldPos = point + (isDragOriginPoint ? Vector3.Zero : m_touchDownTargetOffset) + Offset;
            if (sendHoverEvent) ReportHover(target);
        }
        Handlers.Raise(OnDragAction, this, nameof(OnDragAction), h => h(this, e));
    }

    /// <summary>A release ends the drag as `OnEndDrag` does.</summary>
    [LuaMember]
    public void OnPointerUp(PointerEvent? e) => OnEndDrag(e);

    /// <summary>Ends the drag: scale and rotation go back, drop targets hear `onDropMethodName` when `sendHoverEvent` is on, and with `releaseAutoBack` the element goes back as `backEffect` says.</summary>
    [LuaMember]
    public void OnEndDrag(PointerEvent? e)
    {
        if (!IsActiveAndEnabled || !m_canDrag || !m_isDown) return;
        m_isDown = m_isDragging = false;
        Handlers.Raise(OnPrevEndDragAction, this, nameof(OnPrevEndDragAction), h => h(this, e));
        var target = LiveTarget("end a drag");
        if (target != null)
        {
            Tweens.Kill(target);
            if (dragChangeScale != 0) target.ScaleTo(m_cacheScale, 0.25f);
            if (dragChangeRotate != 0) target.LocalEulerTo(m_cacheRotation, 0.25f);
            if (sendHoverEvent) ReportDrop(target);
        }
        if (releaseAutoBack) BackPosition();
        else if (target != null && this != null)
        {
            target.Position -= new Vector3(0, 0, dragOffsetZ);
            if (m_parent != null) Reparent(target, m_parent);
            target.SetSiblingIndex(m_cacheIndex);
            m_canDrag = true;
        }
        Handlers.Raise(OnEndDragAction, this, nameof(OnEndDragAction), h => h(this, e));
        RestoreRaycast();
    }

    // -- the follow --

    protected override void OnFrame()
    {
        if (!m_canDrag || !m_isDragging) return;
        var target = LiveTarget("follow the pointer");
        if (target == null) return;
        if (m_dragMoveDamp < 1) m_dragMoveDamp += 0.01f;
        var p = target.Position;
        // Judged from where the element stood before this step: once the factor is 1 it lands on the goal
        // in one step, and a frame in which it moved is still a frame in which it glided.
        bool away = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(m_worldPos.X, m_worldPos.Y)) > 0.001f;
        p += (m_worldPos - p) * Math.Clamp(m_dragMoveDamp, 0, 1);
        target.Position = p;
        if (away) Handlers.Raise(OnDragTargetMoveAction, this, nameof(OnDragTargetMoveAction), h => h(this));
    }

    // -- drop targets --

    Collider2D[] Search() => triggerPos == null
        ? []
        : DropTargets.Search(triggerPos, (DropTargets.Shape)triggerType, triggerRadius, triggerRange, rayCastMask, raycastDepth);

    void ReportHover(UIRect target) => DropTargets.ReportHover(this, Search(), target.SceneObject, OnHoverColliderAction, OnHoverColliderOutAction,
        onHoverMethodName, onHoverOutMethodName, firstOnly: false);

    void ReportDrop(UIRect target) => DropTargets.ReportDrop(this, Search(), target.SceneObject, OnDropColliderAction, onDropMethodName, firstOnly: false);

    // -- return effects --

    /// <summary>Runs the return effect of backEffect.</summary>
    [LuaMember]
    public void BackPosition()
    {
        if (backEffect == DragBackEffect.Keep) return;
        var target = LiveTarget("go back");
        if (target == null) return;
        Handlers.Raise(OnTweenStartAction, this, nameof(OnTweenStartAction), h => h(this));
        if (this == null || target == null) return;
        switch (backEffect)
        {
            case DragBackEffect.TweenPosition:
                BeginReturn();
                if (m_parent != null) Reparent(target, m_parent);
                target.LocalEulerTo(m_cacheRotation, backDuring).SetEase(tweenEase);
                target.ScaleTo(m_cacheScale, backDuring).SetEase(tweenEase);
                KeepOnTop(target);
                target.LocalMoveTo(m_cachePosition, backDuring).SetEase(tweenEase).OnComplete(() => EndReturn(target));
                break;
            case DragBackEffect.TweenScale:
                BeginReturn();
                Tweens.Kill(target); // the release's own scale tween would move the start off zero
                if (m_parent != null) Reparent(target, m_parent);
                target.LocalPosition = m_cachePosition;
                target.LocalScale = Vector3.Zero;
                target.LocalEulerAngles = m_cacheRotation;
                KeepOnTop(target);
                target.ScaleTo(m_cacheScale, backDuring).SetEase(tweenEase).OnComplete(() => EndReturn(target));
                break;
            case DragBackEffect.ScaleDestroy:
                BeginReturn();
                target.ScaleTo(Vector3.Zero, backDuring).SetEase(tweenEase).OnComplete(() => DestroyAndReport(target));
                break;
            case DragBackEffect.FadeOutDestroy:
                BeginReturn();
                var group = target.SceneObject.AddComponent<CanvasGroup>();
                group.BlocksRaycasts = false;
                group.FadeTo(0, backDuring).SetEase(tweenEase).OnComplete(() => DestroyAndReport(target));
                break;
            case DragBackEffect.Destroy:
                SceneObject.Destroy(target.SceneObject);
                break;
            default:
                if (backEffect is not (DragBackEffect.None or DragBackEffect.Immediately))
                    Log.Warning($"UGUIDrag on '{Name}': back effect {(int)backEffect} is not a DragBackEffect; going back at once");
                if (m_parent != null) Reparent(target, m_parent);
                target.LocalPosition = m_cachePosition;
                target.LocalScale = m_cacheScale;
                target.LocalEulerAngles = m_cacheRotation;
                target.SetSiblingIndex(m_cacheIndex);
                m_canDrag = true;
                m_isDown = m_isDragging = false;
                RestoreRaycast();
                // A sorting canvas left by an earlier keep-on-top return.
                if (target.GetComponent<Canvas>() is { } left && !HasOwnRayCaster(target)) DropSortingCanvas(left);
                break;
        }
    }

    /// <summary>Runs <see cref="BackPosition()"/> with this effect; <see cref="backEffect"/> is left as it was.</summary>
    [LuaMember]
    public void BackPosition(DragBackEffect effect)
    {
        var was = backEffect;
        backEffect = effect;
        try { BackPosition(); }
        finally { backEffect = was; }
    }

    void BeginReturn()
    {
        Enabled = false;
        m_canDrag = false;
    }

    void EndReturn(UIRect target)
    {
        if (this == null) return;
        if (_topCanvas != null && target != null && !HasOwnRayCaster(target)) DropSortingCanvas(_topCanvas);
        _topCanvas = null;
        Enabled = true;
        m_canDrag = true;
        if (target != null) target.SetSiblingIndex(m_cacheIndex);
        Handlers.Raise(OnTweenOverAction, this, nameof(OnTweenOverAction), h => h(this));
    }

    void DestroyAndReport(UIRect target)
    {
        if (target != null) SceneObject.Destroy(target.SceneObject);
        Handlers.Raise(OnTweenOverAction, this, nameof(OnTweenOverAction), h => h(this));
    }

    // Draws the element above the rest of its canvas while it travels back.
    void KeepOnTop(UIRect target)
    {
        _topCanvas = null;
        if (!backKeepTop) return;
        var canvas = target.GetComponent<Canvas>();
        if (canvas == null)
        {
            bool hadCaster = target.GetComponent<GraphicRayCaster>() != null;
            canvas = target.SceneObject.AddComponent<Canvas>();
            // A sorting canvas only draws; pointers pass through the element on its way back.
            if (!hadCaster && target.GetComponent<GraphicRayCaster>() is { } added)
            {
                _topCaster = added;
                added.Enabled = false;
            }
        }
        canvas.OverrideSorting = true;
        var root = canvas.RootCanvas;
        if (root != canvas)
        {
            canvas.SortingLayerName = root.SortingLayerName;
            canvas.SortingOrder = root.SortingOrder + 1;
        }
        _topCanvas = canvas;
    }

    bool HasOwnRayCaster(UIRect target)
    {
        foreach (var c in target.SceneObject.GetComponents<GraphicRayCaster>())
            if (c != _topCaster) return true;
        return false;
    }

    void DropSortingCanvas(Canvas canvas)
    {
        SceneObject.Destroy(canvas);
        if (_topCaster != null) SceneObject.Destroy(_topCaster);
        _topCaster = null;
    }

    // -- defaults recorded before the first frame --

    /// <summary>Puts the element back at the local position it had when the component started.</summary>
    [LuaMember] public void SetDefaultPosition() { if (dragTarget != null) dragTarget.LocalPosition = m_defaultPosition; }
    /// <summary>Gives the element back the local rotation it had when the component started.</summary>
    [LuaMember] public void SetDefaultRotation() { if (dragTarget != null) dragTarget.LocalEulerAngles = m_defaultRotation; }
    /// <summary>Gives the element back the local scale it had when the component started.</summary>
    [LuaMember] public void SetDefaultScale() { if (dragTarget != null) dragTarget.LocalScale = m_defaultScale; }
    /// <summary>Puts the element back at the sibling place it had when the component started.</summary>
    [LuaMember] public void SetDefaultIndex() { if (dragTarget != null) dragTarget.SetSiblingIndex(m_defaultIndex); }

    // -- helpers --

    Vector3 Offset => new(dragOffset.X * 0.01f, dragOffset.Y * 0.01f, 0);

    // The drag target while it lives; a destroyed one ends the drag with a warning.
    UIRect? LiveTarget(string doing)
    {
        if (dragTarget != null) return dragTarget;
        if (m_isDown || m_isDragging || !ReferenceEquals(dragTarget, null))
            Log.Warning($"UGUIDrag on '{Name}' cannot {doing}: its drag target is gone");
        m_isDown = m_isDragging = false;
        dragTarget = null;
        return null;
    }

    // Where the pointer's ray meets the element's plane; an overlay canvas has no camera, its world is the screen.
    bool PointerOnPlane(UIRect target, Vector2 screen, out Vector3 world)
    {
        var canvas = target.SceneObject.GetComponentInParent<Canvas>();
        var camera = canvas != null && canvas.IsScreenOverlay ? null : rayCastCamera;
        return UIScreenPoints.ScreenPointToWorldPointInRect(target, screen, camera, out world);
    }

    void Reparent(UIRect target, Transform? parent)
    {
        if (parent == null || parent == target.Parent) return;
        if (parent == target || parent.IsChildOf(target))
        {
            Log.Warning($"UGUIDrag on '{Name}': '{parent.Name}' lies inside the dragged element and cannot hold it");
            return;
        }
        target.SetParent(parent, true);
    }

    void SetRaycast(bool on)
    {
        if (GetComponent<Graphic>() is not { } g) return;
        g.RaycastTarget = on;
        _raycastOff = !on;
    }

    void RestoreRaycast()
    {
        if (_raycastOff && this != null) SetRaycast(true);
    }
}
