/*
 * Each frame OnFrame reads the primary pointer and takes the sprite from idle to pressed
 * (m_isDown) to dragging (m_isDragging as well). A press on the collider only arms the drag; the
 * next held frame runs DragStep, which calls BeginDrag to cache the pose and lift the sorting,
 * then moves the target. Release clears the flags and either leaves the sprite in place or hands
 * it to BackPosition, which relies on the pose cached by BeginDrag. Animated returns switch the
 * component off while they run. Handlers may destroy objects, so the target is checked again
 * before its next use.
 */
using System.Numerics;
using Hub.Toolkit.Input;
using VexaEngine;

namespace KivoSprite;

/// <summary>
/// The world-space drag of a 2D sprite with a collider: it polls the primary pointer, picks itself
/// up when a zero-length ray cast at the pointer hits its own object, glides after the pointer while
/// held, lifts its sprite renderers to another sorting layer and order, reports hover and drop targets
/// by named messages or handler lists, and on release stays or goes back with a return effect.
/// Set up where the sprite is made (an object template); it has no Lua binding of its own.
/// </summary>
public class SpriteDrag : Component
{
    /// <summary>
    /// None and Immediately both reach the default branch of BackPosition and snap the sprite back,
    /// so None does not mean staying put; Keep does that.
    /// </summary>
    public enum DragBackEffect { None = 0, Immediately = 1, TweenPosition = 2, TweenScale = 3, ScaleDestroy = 4, FadeOutDestroy = 5, Destroy = 6, Keep = 7 }

    /// <summary>
    /// Search casts this to DropTargets.Shape by number, so the values must stay in step with that
    /// enumeration.
    /// </summary>
    public enum TriggerType { Point = 0, Circle = 1, Range = 2 }

    public delegate bool DragValidCheck();

    /// <summary>Seconds a destroyed sprite lingers after its fade ends.</summary>
    public const float FadeLinger = 0.1f;

    public Transform? dragTarget;
    public Camera? rayCastCamera;
    public int dragRayCastMask = Physics2D.AllLayers;
    public int dropRayCastMask = Physics2D.AllLayers;
    public float raycastDepth = 100;
    public bool dragCheckUGUI = true;
    public bool dragIgnoreTop = true;
    public bool dropIgnoreBottom = true;
    /// <summary>
    /// When set, the target's origin follows the pointer at dragOffset from it; otherwise the spot
    /// that was grabbed stays under the pointer.
    /// </summary>
    public bool isDragOriginPoint;
    public Vector2 dragOffset;
    public float dragOffsetZ;
    public float dragChangeScale = 1;
    public float dragChangeRotate;
    public string dragSortLayerName = "";
    /// <summary>
    /// Added to the renderers' order by BeginDrag and subtracted by RestoreSorting, so it must keep
    /// its value during a drag: added as 10 and subtracted as 4, an order of 2 would end at 8.
    /// </summary>
    public int dragChangeOrder;
    public Transform? triggerPos;
    public TriggerType triggerType = TriggerType.Point;
    public float triggerRadius = 0.5f;
    public Vector2 triggerRange = new(0.5f, 0.5f);
    public bool sendHoverEvent;
    public string onHoverMethodName = "OnHover";
    public string onHoverOutMethodName = "OnHoverOut";
    public string onDropMethodName = "OnDrop";
    public bool releaseAutoBack;
    public DragBackEffect backEffect = DragBackEffect.None;
    public float backDuring = 0.5f;
    public Ease tweenEase = Ease.Linear;

    [NonSerialized] internal float m_dragMoveDamp;
    [NonSerialized] internal Vector3 m_cachePosition, m_cacheScale, m_cacheRotation;
    /// <summary>
    /// Taken once in OnFirstFrame for the SetDefault methods, while the cached pose above is
    /// retaken at each drag start for the return effects. In both, the position is in world space
    /// but scale and rotation are local.
    /// </summary>
    [NonSerialized] internal Vector3 m_defaultPosition, m_defaultScale, m_defaultRotation;
    [NonSerialized] internal Vector3 m_dragOffset, m_screenPosition, m_currentPosition;
    [NonSerialized] internal Vector2 m_mousePressPosition;
    [NonSerialized] internal float m_downTime;
    [NonSerialized] internal bool m_isDown, m_isDragging, m_canDrag = true;
    [NonSerialized] internal string m_sortLayerName = SortingLayers.DefaultName;

    /// <summary>
    /// Raised before the pose is cached, so a move made by a handler becomes part of the pose the
    /// sprite returns to.
    /// </summary>
    [field: NonSerialized] public event Action<SpriteDrag>? OnPrevBeginDragAction;
    [field: NonSerialized] public event Action<SpriteDrag>? OnBeginDragAction;
    [field: NonSerialized] public event Action<SpriteDrag>? OnDragAction;
    [field: NonSerialized] public event Action<SpriteDrag>? OnEndDragAction;
    [field: NonSerialized] public event Action<SpriteDrag>? OnPrevEndDragAction;
    [field: NonSerialized] public event Action<SpriteDrag>? OnTweenStartAction;
    /// <summary>
    /// Raised when TweenPosition, TweenScale or ScaleDestroy completes; the other effects finish
    /// without it.
    /// </summary>
    [field: NonSerialized] public event Action<SpriteDrag>? OnTweenBackAction;
    [field: NonSerialized] public event DragValidCheck? DragValidCheckEvent;
    [field: NonSerialized] public event Action<SpriteDrag, Collider2D[]>? OnHoverColliderAction;
    [field: NonSerialized] public event Action<SpriteDrag, Collider2D[]>? OnDropColliderAction;
    [field: NonSerialized] public event Action<SpriteDrag>? OnHoverColliderOutAction;

    public float mouseDownTime => m_downTime;
    public Vector2 mousePressPosition => m_mousePressPosition;
    /// <summary>
    /// Already false inside OnPrevEndDragAction and OnEndDragAction handlers, because Release
    /// clears both flags before raising them.
    /// </summary>
    public bool isDragging => m_isDragging && m_isDown;

    /// <summary>Writing false stops a running drag on the spot, without any event.</summary>
    public bool canDrag
    {
        get => m_canDrag;
        set { m_canDrag = value; if (!value) m_isDown = m_isDragging = false; }
    }

    /// <summary>
    /// Add this to a wanted trigger position to get the matching target position: with the target
    /// at (3, 2) and the trigger at (3, 1) it is (0, 1), so a trigger wanted at (5, 5) puts the
    /// target at (5, 6).
    /// </summary>
    public Vector3 orginToTriggerOffset => dragTarget != null && triggerPos != null ? dragTarget.Position - triggerPos.Position : Vector3.Zero;

    protected override void OnFirstFrame()
    {
        // The target must be settled first, since the trigger falls back to it and the default
        // pose and layer are read from it.
        if (dragTarget == null) dragTarget = Transform;
        if (triggerPos == null) triggerPos = dragTarget;
        if (rayCastCamera == null) rayCastCamera = Camera.Main;
        m_defaultScale = dragTarget.LocalScale;
        m_defaultRotation = dragTarget.LocalEulerAngles;
        m_defaultPosition = dragTarget.Position;
        var first = dragTarget.SceneObject.GetComponentInChildren<SpriteRenderer>(true);
        m_sortLayerName = first?.SortingLayerName ?? SortingLayers.DefaultName;
        // An empty drag layer means the sprite keeps its own layer while dragged, and only its
        // order changes.
        if (string.IsNullOrEmpty(dragSortLayerName)) dragSortLayerName = m_sortLayerName;
    }

    protected override void OnEnabled() => m_isDown = m_isDragging = false;

    protected override void OnDisabled() => m_isDown = m_isDragging = false;

    /// <summary>
    /// Losing focus counts as letting go at the current place, with the usual end events and return
    /// effect. A press that has not become a drag is left alone.
    /// </summary>
    protected override void OnFocusChanged(bool focused)
    {
        if (!focused && m_canDrag && m_isDragging) Release();
    }

    protected override void OnFrame()
    {
        // With more than one touch nothing is processed, so a running drag holds still until at
        // most one remains.
        if (VexaEngine.Input.TouchCount > 1) return;
        PointerPoints.Primary(out var screen, out bool down, out bool up, out bool held);
        // The global isOnUI flag blocks a press even when dragCheckUGUI is off. UI is tested only
        // here, so a drag that has begun may pass over UI.
        if (down && !m_isDown && !KivoUtils.InputUtil.isOnUI && !(dragCheckUGUI && KivoUtils.InputUtil.CheckMouseOnUI()))
        {
            var at = PointerPoints.Xy(PointerPoints.ToWorld(rayCastCamera, screen));
            foreach (var hit in Physics2D.RaycastAll(at, Vector2.Zero, 0, dragRayCastMask))
            {
                if (hit.Collider.SceneObject == SceneObject)
                {
                    m_isDown = true;
                    m_downTime = Time.RealtimeSinceStartup;
                    m_mousePressPosition = screen;
                    break;
                }
                // With dragIgnoreTop set only the first hit is examined, so another collider ahead
                // of this one blocks the press; cleared, the search goes on through the colliders
                // behind it.
                if (dragIgnoreTop) break;
            }
        }
        else if (m_isDown)
        {
            if (held) DragStep(screen);
            else if (up) Release();
        }
    }

    void DragStep(Vector2 screen)
    {
        // BeginDrag can refuse, hence the second test of m_isDragging below.
        if (IsActiveAndEnabled && !m_isDragging) BeginDrag(screen);
        if (!IsActiveAndEnabled || !m_isDragging) return;
        var target = LiveTarget();
        if (target == null) return;
        // BeginDrag sets 0.3 and this runs in the same frame, so the first step covers 31% of the
        // gap, the next 32%, up to all of it after about 70 frames. With a gap of 10 units the
        // first step is 3.1. It grows per frame, not per second.
        if (m_dragMoveDamp < 1) m_dragMoveDamp += 0.01f;
        // The target's own screen depth is used to bring the pointer into the world, so both
        // points lie at the same depth.
        m_screenPosition = ScreenPoint(target.Position);
        var pointer = PointerPoints.ToWorld(rayCastCamera, screen, m_screenPosition.Z);
        m_currentPosition = pointer + (isDragOriginPoint ? new Vector3(dragOffset, 0) : m_dragOffset);
        var p = target.Position;
        target.Position = p + (m_currentPosition - p) * Math.Clamp(m_dragMoveDamp, 0, 1);
        if (sendHoverEvent) ReportHover(target);
        Handlers.Raise(OnDragAction, this, nameof(OnDragAction), h => h(this));
    }

    void BeginDrag(Vector2 screen)
    {
        if (!IsActiveAndEnabled || !m_isDown) return;
        var target = LiveTarget();
        if (target == null) return;
        // A refusal leaves m_isDown set, so the check is asked again on each held frame until it
        // passes or the pointer is released.
        if (DragValidCheckEvent is { } check && !Handlers.Ask(check, this, nameof(DragValidCheckEvent), h => h()))
        {
            m_canDrag = false;
            return;
        }
        Handlers.Raise(OnPrevBeginDragAction, this, nameof(OnPrevBeginDragAction), h => h(this));
        if (this == null || target == null) return; // a handler destroyed it
        m_dragMoveDamp = 0.3f;
        m_isDragging = true;
        m_canDrag = true;
        // Tweens still running on the target are stopped before the pose is read, or they would go
        // on moving it against the drag.
        Tweens.Kill(target);
        m_cachePosition = target.Position;
        m_cacheScale = target.LocalScale;
        m_cacheRotation = target.LocalEulerAngles;
        if (dragChangeScale != 1) target.ScaleTo(m_cacheScale * dragChangeScale, 0.25f);
        if (dragChangeRotate != 0) target.LocalEulerTo(m_cacheRotation + new Vector3(0, 0, dragChangeRotate), 0.4f);
        // The depth shift comes before the screen depth and grab offset are measured, so both
        // already fit the lifted position.
        target.Position += new Vector3(0, 0, dragOffsetZ);
        m_currentPosition = m_cachePosition;
        m_dragOffset = Vector3.Zero;
        foreach (var r in Renderers(target))
        {
            r.SortingLayerName = dragSortLayerName;
            r.SortingOrder += dragChangeOrder;
        }
        m_screenPosition = ScreenPoint(target.Position);
        // With the target at x 4 and the pointer at x 3.5 the offset is 0.5, so moving the pointer
        // to x 6 aims the target at 6.5.
        if (!isDragOriginPoint) m_dragOffset = target.Position - PointerPoints.ToWorld(rayCastCamera, screen, m_screenPosition.Z);
        Handlers.Raise(OnBeginDragAction, this, nameof(OnBeginDragAction), h => h(this));
    }

    /// <summary>
    /// A press released before any drag began only clears m_isDown and raises nothing. Otherwise
    /// the order is OnPrevEndDragAction, the start of the return, the drop report, then
    /// OnEndDragAction.
    /// </summary>
    void Release()
    {
        m_isDown = false;
        if (!IsActiveAndEnabled || !m_isDragging) return;
        m_isDragging = false;
        Handlers.Raise(OnPrevEndDragAction, this, nameof(OnPrevEndDragAction), h => h(this));
        var target = LiveTarget();
        if (target != null)
        {
            Tweens.Kill(target);
            if (dragChangeScale != 0) target.ScaleTo(m_cacheScale, 0.25f);
            if (dragChangeRotate != 0) target.LocalEulerTo(m_cacheRotation, 0.25f);
        }
        if (releaseAutoBack) BackPosition();
        else if (target != null)
        {
            target.Position -= new Vector3(0, 0, dragOffsetZ);
            RestoreSorting(target);
        }
        if (sendHoverEvent && target != null && this != null) ReportDrop(target);
        Handlers.Raise(OnEndDragAction, this, nameof(OnEndDragAction), h => h(this));
    }

    // -- drop targets --

    Collider2D[] Search() => triggerPos == null
        ? []
        : DropTargets.Search(triggerPos, (DropTargets.Shape)triggerType, triggerRadius, triggerRange, dropRayCastMask, raycastDepth);

    void ReportHover(Transform target) => DropTargets.ReportHover(this, Search(), target.SceneObject, OnHoverColliderAction, OnHoverColliderOutAction,
        onHoverMethodName, onHoverOutMethodName, firstOnly: dropIgnoreBottom);

    void ReportDrop(Transform target) => DropTargets.ReportDrop(this, Search(), target.SceneObject, OnDropColliderAction, onDropMethodName, firstOnly: dropIgnoreBottom);

    // -- return effects --

    public void BackPosition()
    {
        // Keep leaves even the drag depth and drag sorting in place.
        if (backEffect == DragBackEffect.Keep) return;
        var target = LiveTarget();
        if (target == null) return;
        Handlers.Raise(OnTweenStartAction, this, nameof(OnTweenStartAction), h => h(this));
        if (this == null || target == null) return;
        switch (backEffect)
        {
            case DragBackEffect.TweenPosition:
                BeginReturn();
                target.LocalEulerTo(m_cacheRotation, backDuring).SetEase(tweenEase);
                target.ScaleTo(m_cacheScale, backDuring).SetEase(tweenEase);
                // The sprite travels at its lifted depth and with its drag sorting; the completion
                // step then sets the exact cached position, depth included, and restores the
                // sorting.
                target.MoveTo(m_cachePosition with { Z = target.Position.Z }, backDuring).SetEase(tweenEase).OnComplete(() =>
                {
                    if (this == null) return;
                    Enabled = true;
                    m_canDrag = true;
                    target.Position = m_cachePosition;
                    RestoreSorting(target);
                    Handlers.Raise(OnTweenBackAction, this, nameof(OnTweenBackAction), h => h(this));
                });
                break;
            // The sprite jumps home at zero size and grows there, so its sorting can be restored
            // at once.
            case DragBackEffect.TweenScale:
                BeginReturn();
                Tweens.Kill(target); // the release's own scale tween would move the start off zero
                RestoreSorting(target);
                target.Position = m_cachePosition;
                target.LocalScale = Vector3.Zero;
                target.LocalEulerAngles = m_cacheRotation;
                target.ScaleTo(m_cacheScale, backDuring).SetEase(tweenEase).OnComplete(() =>
                {
                    if (this == null) return;
                    Enabled = true;
                    m_canDrag = true;
                    Handlers.Raise(OnTweenBackAction, this, nameof(OnTweenBackAction), h => h(this));
                });
                break;
            // The component is not switched on again, as the target's object is destroyed at the
            // end. OnTweenBackAction follows that call, so its handlers must not count on the
            // sprite.
            case DragBackEffect.ScaleDestroy:
                BeginReturn();
                target.ScaleTo(Vector3.Zero, backDuring).SetEase(tweenEase).OnComplete(() =>
                {
                    SceneObject.Destroy(target.SceneObject);
                    Handlers.Raise(OnTweenBackAction, this, nameof(OnTweenBackAction), h => h(this));
                });
                break;
            case DragBackEffect.FadeOutDestroy:
                BeginReturn();
                foreach (var r in Renderers(target))
                {
                    var sprite = r;
                    Tweens.To(sprite, () => sprite.Color.A, a => sprite.Color = sprite.Color with { A = a }, 0f, backDuring);
                }
                // The delay lets the fade finish first: a backDuring of 0.5 destroys the object
                // after 0.6 seconds.
                SceneObject.Destroy(target.SceneObject, backDuring + FadeLinger);
                break;
            case DragBackEffect.Destroy:
                SceneObject.Destroy(target.SceneObject);
                break;
            default: // None, Immediately, and any value outside the enumeration
                RestoreSorting(target);
                target.Position = m_cachePosition;
                target.LocalEulerAngles = m_cacheRotation;
                target.LocalScale = m_cacheScale;
                break;
        }
    }

    /// <summary>Runs <see cref="BackPosition()"/> with this effect; <see cref="backEffect"/> is left as it was.</summary>
    public void BackPosition(DragBackEffect effect)
    {
        // The effect is read only while BackPosition runs, not by the tween callbacks, so putting
        // the old value back at once does not disturb a return under way.
        var was = backEffect;
        backEffect = effect;
        try { BackPosition(); }
        finally { backEffect = was; }
    }

    /// <summary>
    /// Keeps a new drag from starting during a return; the completion callbacks of TweenPosition
    /// and TweenScale undo both settings.
    /// </summary>
    void BeginReturn()
    {
        Enabled = false;
        m_canDrag = false;
    }

    /// <summary>
    /// Run it once for each BeginDrag: the order is lowered relative to its current value, so a
    /// second run would lower it again.
    /// </summary>
    void RestoreSorting(Transform target)
    {
        foreach (var r in Renderers(target))
        {
            r.SortingLayerName = m_sortLayerName;
            r.SortingOrder -= dragChangeOrder;
        }
    }

    public void SetDefaultPosition() { if (dragTarget != null) dragTarget.Position = m_defaultPosition; }
    public void SetDefaultRotation() { if (dragTarget != null) dragTarget.LocalEulerAngles = m_defaultRotation; }
    public void SetDefaultScale() { if (dragTarget != null) dragTarget.LocalScale = m_defaultScale; }

    // -- helpers --

    static List<SpriteRenderer> Renderers(Transform target) => target.SceneObject.GetComponentsInChildren<SpriteRenderer>(true);

    /// <summary>
    /// Without a camera the point passes through unchanged, matching PointerPoints.ToWorld, so
    /// depths agree in both directions.
    /// </summary>
    Vector3 ScreenPoint(Vector3 world) => rayCastCamera == null ? world : rayCastCamera.WorldToScreen(world);

    // The sprite while it lives; a destroyed one ends the drag with a warning.
    Transform? LiveTarget()
    {
        if (dragTarget != null) return dragTarget;
        // A destroyed object compares equal to null while its reference is still set, which tells
        // it from a target that was never there. Clearing the reference below keeps the warning
        // from repeating.
        if (!ReferenceEquals(dragTarget, null)) Log.Warning($"SpriteDrag on '{Name}': its drag target is gone; the drag ends");
        m_isDown = m_isDragging = false;
        dragTarget = null;
        return null;
    }
}
