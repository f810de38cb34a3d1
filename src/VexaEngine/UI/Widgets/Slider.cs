using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// A value in a range, shown by a fill rectangle and a handle along one axis, set by pressing or
/// dragging anywhere on its track.
/// </summary>
[LuaBind]
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>Which way the value grows along the slider's rectangle.</summary>
    [LuaBind]
    public enum SliderDirection
    {
        /// <summary>The minimum at the left, the maximum at the right.</summary>
        LeftToRight,
        /// <summary>The minimum at the right, the maximum at the left.</summary>
        RightToLeft,
        /// <summary>The minimum at the bottom, the maximum at the top.</summary>
        BottomToTop,
        /// <summary>The minimum at the top, the maximum at the bottom.</summary>
        TopToBottom,
    }

    float minValue, maxValue = 1, value;
    bool wholeNumbers;
    SliderDirection direction;
    Vector2 grabOffset;

    public UIRect? FillRect { get; set; }
    public UIRect? HandleRect { get; set; }
    /// <summary>Which way the value grows along the rectangle (LeftToRight by default).</summary>
    [LuaMember] public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    /// <summary>The value at the start of the slider (0 by default); the value is clamped again.</summary>
    [LuaMember] public float MinValue { get => minValue; set { minValue = value; Set(this.value); UpdateVisuals(); } }
    /// <summary>The value at the end of the slider (1 by default); the value is clamped again.</summary>
    [LuaMember] public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value); UpdateVisuals(); } }
    /// <summary>When true the value is rounded to whole numbers.</summary>
    [LuaMember] public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value); UpdateVisuals(); } }
    [field: NonSerialized] public UIHandlerList<float> OnValueChanged { get; } = new();

    /// <summary>OnValueChanged as an event, so Lua adds and removes its functions (obj.OnValueChanged:Add(f)).</summary>
    [LuaMember(Name = "OnValueChanged")]
    public event Action<float> ValueChangedHandlers { add => OnValueChanged.AddListener(value); remove => OnValueChanged.RemoveListener(value); }

    /// <summary>The value, clamped between the minimum and maximum; setting it to a new value calls the value-changed handlers. NaN is an error.</summary>
    [LuaMember] public float Value { get => wholeNumbers ? MathF.Round(value) : value; set => Set(value); }

    /// <summary>The value as 0 to 1 between the minimum and maximum (0 when they are equal).</summary>
    [LuaMember] public float NormalizedValue
    {
        get => minValue == maxValue ? 0 : Math.Clamp((Value - minValue) / (maxValue - minValue), 0, 1);
        set => Value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0, 1));
    }

    /// <summary>Sets the value without calling the value-changed handlers.</summary>
    [LuaMember] public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify = true)
    {
        if (float.IsNaN(v)) throw new ArgumentException("slider value cannot be NaN", nameof(v));
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (value == v) return;
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    int AxisIndex => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected internal override void OnEnabled() { base.OnEnabled(); UpdateVisuals(); }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = AxisIndex;
        if (FillRect is { } fill)
        {
            var aMin = Vector2.Zero; var aMax = Vector2.One;
            if (Reversed) Set(ref aMin, axis, 1 - n); else Set(ref aMax, axis, n);
            fill.AnchorMin = aMin; fill.AnchorMax = aMax;
        }
        if (HandleRect is { } handle)
        {
            var aMin = Vector2.Zero; var aMax = Vector2.One;
            float p = Reversed ? 1 - n : n;
            Set(ref aMin, axis, p); Set(ref aMax, axis, p);
            handle.AnchorMin = aMin; handle.AnchorMax = aMax;
        }
    }

    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    UIRect? Track => (HandleRect?.Parent ?? FillRect?.Parent) as UIRect;

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        grabOffset = Vector2.Zero;
        // Grabbing the handle keeps where it was grabbed; pressing the track jumps there.
        if (HandleRect is { } h && UIScreenPoints.RectContainsScreenPoint(h, e.Position, e.PressEventCamera)
            && UIScreenPoints.ScreenPointToLocalPointInRect(h, e.Position, e.PressEventCamera, out var local))
            grabOffset = local;
        else UpdateDrag(e);
    }

    public void OnInitializePotentialDrag(PointerEvent e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        UpdateDrag(e);
    }

    void UpdateDrag(PointerEvent e)
    {
        var track = Track;
        if (track is null) return;
        if (!UIScreenPoints.ScreenPointToLocalPointInRect(track, e.Position, e.PressEventCamera, out var local)) return;
        local -= grabOffset;
        var r = track.Rect;
        int axis = AxisIndex;
        float size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        float t = ((axis == 0 ? local.X - r.XMin : local.Y - r.YMin)) / size;
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
