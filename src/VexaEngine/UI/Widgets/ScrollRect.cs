using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// A view rectangle over a larger content rectangle that the pointer drags along either axis.
/// Past the content's edge it stretches back (elastic), stops (clamped) or goes on (unrestricted);
/// released, it glides on with decaying speed. Subclasses (paged and looping views) call its own
/// drag steps, late update and content-position setter.
/// </summary>
[LuaBind]
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>What the content does past its edges.</summary>
    [LuaBind]
    public enum Movement
    {
        /// <summary>Goes on past the edges without limit.</summary>
        Unrestricted,
        /// <summary>Can be dragged past an edge with growing resistance and springs back on release.</summary>
        Elastic,
        /// <summary>Stops at the edges.</summary>
        Clamped,
    }

    Vector2 pointerStartLocal, contentStartPosition, velocity, prevPosition;
    Rect contentBounds, viewBounds, prevContentBounds, prevViewBounds;
    bool dragging, scrolling;
    // The view size, content size and page count at the last post-layout rebuild the layout pass gave.
    [NonSerialized] internal (Vector2 content, Vector2 view, int pages) heardShape = (default, default, -2);

    /// <summary>The rectangle that moves; nil makes the view inert.</summary>
    [LuaMember] public UIRect? Content { get; set; }
    /// <summary>The visible area; its own rectangle when none is set.</summary>
    [LuaMember] public UIRect? Viewport { get; set; }
    /// <summary>Whether the content moves along x (true by default).</summary>
    [LuaMember] public bool Horizontal { get; set; } = true;
    /// <summary>Whether the content moves along y (true by default).</summary>
    [LuaMember] public bool Vertical { get; set; } = true;
    /// <summary>What the content does past its edges (Elastic by default).</summary>
    [LuaMember] public Movement MovementType { get; set; } = Movement.Elastic;
    /// <summary>Seconds the content takes to spring back inside.</summary>
    [LuaMember] public float Elasticity { get; set; } = 0.1f;
    /// <summary>Whether the content glides on after release (true by default).</summary>
    [LuaMember] public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    [LuaMember] public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>UI units the content moves per unit of mouse wheel movement (1 by default).</summary>
    [LuaMember] public float ScrollSensitivity { get; set; } = 1;
    /// <summary>The glide speed in UI units per second; setting it starts a glide when `Inertia` is on.</summary>
    [LuaMember] public Vector2 Velocity { get => velocity; set => velocity = value; }
    /// <summary>True while the pointer drags the content.</summary>
    [LuaMember] public bool IsDragging => dragging;
    [field: NonSerialized] public UIHandlerList<Vector2> OnValueChanged { get; } = new();

    /// <summary>OnValueChanged as an event, so Lua adds and removes its functions (view.OnValueChanged:Add(f)).</summary>
    [LuaMember(Name = "OnValueChanged")]
    public event Action<Vector2> ValueChangedHandlers { add => OnValueChanged.AddListener(value); remove => OnValueChanged.RemoveListener(value); }

    /// <summary>The visible area: `Viewport`, else the view's own rectangle.</summary>
    [LuaMember] public UIRect ViewRect => Viewport ?? (UIRect)Transform;
    /// <summary>The content's bounds in the view's local space (at least as large as the view), as last computed.</summary>
    [LuaMember] public Rect ContentBounds => contentBounds;
    /// <summary>The view's bounds in its own local space, as last computed.</summary>
    [LuaMember] public Rect ViewBounds => viewBounds;

    protected internal override void OnCreated()
    {
        if (Transform is not UIRect) AddComponent<UIRect>();
    }

    protected internal override void OnEnabled() => LayoutRebuilder.MarkForRebuild((UIRect)Transform);

    protected internal override void OnDisabled() { dragging = false; velocity = Vector2.Zero; }

    /// <summary>Stops a glide at once.</summary>
    [LuaMember] public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>After layout, takes the new sizes as the starting point.</summary>
    [LuaMember] public virtual void Rebuild(CanvasUpdate update)
    {
        if (update != CanvasUpdate.PostLayout) return;
        UpdateBounds();
        UpdatePrevData();
    }

    /// <summary>A press with the left button or a finger stops a glide.</summary>
    [LuaMember] public virtual void OnInitializePotentialDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        velocity = Vector2.Zero;
    }

    /// <summary>Starts dragging the content with the left button or a finger.</summary>
    [LuaMember] public virtual void OnBeginDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        // From the press, not from where the threshold was crossed, so the content stays under the finger.
        if (!UIScreenPoints.ScreenPointToLocalPointInRect(ViewRect, e.PressPosition, e.PressEventCamera, out pointerStartLocal)) return;
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
    }

    /// <summary>Moves the content with the pointer; an elastic view resists past the edges.</summary>
    [LuaMember] public virtual void OnDrag(PointerEvent e)
    {
        if (!dragging || e.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null) return;
        if (!UIScreenPoints.ScreenPointToLocalPointInRect(ViewRect, e.Position, e.PressEventCamera, out var local)) return;
        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == Movement.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>Ends the drag; with inertia the content glides on.</summary>
    [LuaMember] public virtual void OnEndDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        dragging = false;
    }

    /// <summary>Scrolls by the wheel: up shows what is above; a view that moves along one axis only takes either wheel axis.</summary>
    [LuaMember] public virtual void OnScroll(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        var delta = e.ScrollDelta;
        delta.Y = -delta.Y; // wheel up shows what is above
        if (Vertical && !Horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (Horizontal && !Vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == Movement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        scrolling = true;
        SetContentAnchoredPosition(position);
    }

    /// <summary>Moves the content, on the enabled axes only.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null) return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) position.X = cur.X;
        if (!Vertical) position.Y = cur.Y;
        if (position == cur) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    protected internal override void OnLateFrame() => LateStep();

    /// <summary>The per-frame glide and spring-back; subclasses call it from their own late update.</summary>
    protected virtual void LateStep()
    {
        if (Content is null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0)
        {
            if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
            {
                var position = Content.AnchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    float v = velocity[axis];
                    float p = position[axis];
                    if (MovementType == Movement.Elastic && offset[axis] != 0)
                    {
                        p = SmoothDamp(p, p + offset[axis], ref v, scrolling ? Elasticity * 3 : Elasticity, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                    }
                    else if (Inertia)
                    {
                        v *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                        p += v * dt;
                    }
                    else v = 0;
                    if (axis == 0) { velocity.X = v; position.X = p; } else { velocity.Y = v; position.Y = p; }
                }
                if (MovementType == Movement.Clamped)
                {
                    offset = CalculateOffset(position - Content.AnchoredPosition);
                    position += offset;
                }
                SetContentAnchoredPosition(position);
            }
            if (dragging && Inertia)
            {
                var newVelocity = (Content.AnchoredPosition - prevPosition) / dt;
                velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1, dt * 10));
            }
        }
        if (viewBounds != prevViewBounds || contentBounds != prevContentBounds || Content.AnchoredPosition != prevPosition)
        {
            OnValueChanged.Invoke(NormalizedPosition);
            UpdatePrevData();
        }
        scrolling = false;
    }

    void UpdatePrevData()
    {
        prevPosition = Content?.AnchoredPosition ?? Vector2.Zero;
        prevViewBounds = viewBounds;
        prevContentBounds = contentBounds;
    }

    /// <summary>Recomputes the content's bounds in the view's local space (at least as large as the view).</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (Content is null) { contentBounds = default; return; }
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var toView = view.WorldToLocal;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        // Content smaller than the view behaves as if view-sized, growing around its pivot.
        var pivot = Content.Pivot;
        float w = x1 - x0, h = y1 - y0;
        if (w < viewBounds.Width) { float d = viewBounds.Width - w; x0 -= d * pivot.X; x1 += d * (1 - pivot.X); }
        if (h < viewBounds.Height) { float d = viewBounds.Height - h; y0 -= d * pivot.Y; y1 += d * (1 - pivot.Y); }
        contentBounds = Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>How far the content would have to move back to sit inside the view after moving by delta.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == Movement.Unrestricted) return offset;
        if (Horizontal)
        {
            float min = contentBounds.XMin + delta.X, max = contentBounds.XMax + delta.X;
            float minOffset = viewBounds.XMin - min, maxOffset = viewBounds.XMax - max;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            float min = contentBounds.YMin + delta.Y, max = contentBounds.YMax + delta.Y;
            float maxOffset = viewBounds.YMax - max, minOffset = viewBounds.YMin - min;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    static float RubberDelta(float overStretch, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    // A critically damped spring towards the target.
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2 / smoothTime;
        float x = omega * dt;
        float exp = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0 == output > target) { output = target; velocity = 0; }
        return output;
    }

    /// <summary>0 to 1 per axis: how far the view has scrolled through the content (0 left or bottom).</summary>
    [LuaMember] public Vector2 NormalizedPosition
    {
        get
        {
            UpdateBounds();
            return new Vector2(Normalized(0), Normalized(1));
        }
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    float Normalized(int axis)
    {
        float cMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin, vMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float cSize = axis == 0 ? contentBounds.Width : contentBounds.Height, vSize = axis == 0 ? viewBounds.Width : viewBounds.Height;
        if (cSize <= vSize + 0.001f) return vMin > cMin + 0.001f ? 1 : 0;
        return (vMin - cMin) / (cSize - vSize);
    }

    /// <summary>Scrolls one axis (0 x, 1 y) to a position from 0 (left or bottom) to 1 (right or top); the value is clamped.</summary>
    [LuaMember] public void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null) return;
        UpdateBounds();
        float cMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin, vMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float hidden = (axis == 0 ? contentBounds.Width - viewBounds.Width : contentBounds.Height - viewBounds.Height);
        float targetMin = vMin - Math.Clamp(value, 0, 1) * hidden;
        var ap = Content.AnchoredPosition;
        if (axis == 0) ap.X += targetMin - cMin; else ap.Y += targetMin - cMin;
        Content.AnchoredPosition = ap;
        UpdateBounds();
    }
}
