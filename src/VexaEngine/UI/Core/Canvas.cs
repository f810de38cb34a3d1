using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// The root of a tree of UI rectangles that is drawn and ray cast as one. A root canvas sizes its
/// rectangle to the screen (divided by its scale factor); a nested canvas draws inside its root's
/// order unless it overrides sorting.
/// </summary>
[LuaBind]
public sealed class Canvas : Component
{
    CanvasRenderMode renderMode = CanvasRenderMode.Overlay;
    float scaleFactor = 1;

    /// <summary>How the canvas is placed: Overlay (the default), Camera or World.</summary>
    [LuaMember] public CanvasRenderMode RenderMode { get => renderMode; set { renderMode = value; PlaceRoot(); } }
    /// <summary>The camera of a camera canvas (without one it acts as an overlay), or the event camera of a world canvas.</summary>
    [LuaMember] public Camera? WorldCamera { get; set; }
    /// <summary>Distance in front of the camera at which a camera canvas sits.</summary>
    [LuaMember] public float PlaneDistance { get; set; } = 100;
    /// <summary>Draw order among canvases of the same sorting layer: higher draws on top and takes pointer hits first.</summary>
    [LuaMember] public int SortingOrder { get; set; }
    /// <summary>For a nested canvas: true draws it by its own sorting order instead of inside its parent's.</summary>
    [LuaMember] public bool OverrideSorting { get; set; }
    public string SortingLayerName { get; set; } = SortingLayers.DefaultName;
    /// <summary>Rank of the sorting layer; later layers draw above and take hits first.</summary>
    public int SortingLayerOrder => SortingLayers.OrderOf(SortingLayerName);

    /// <summary>UI pixels to screen pixels; a scaler sets it on root canvases.</summary>
    [LuaMember] public float ScaleFactor
    {
        get => IsRootCanvas ? scaleFactor : RootCanvas.ScaleFactor;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "scale factor must be above 0");
            if (scaleFactor == value) return;
            scaleFactor = value;
            PlaceRoot();
        }
    }

    /// <summary>The canvas's rectangle; a root canvas sizes it to the screen.</summary>
    [LuaMember] public UIRect Rect => (UIRect)Transform;

    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The nearest enabled canvas above this one, if any.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    public Canvas RootCanvas { get { var c = this; while (c.ParentCanvas is { } p) c = p; return c; } }

    /// <summary>The canvas whose sorting this one draws under: itself when root or overriding.</summary>
    public Canvas SortingCanvas => IsRootCanvas || OverrideSorting ? this : ParentCanvas!.SortingCanvas;

    public int EffectiveSortingOrder => SortingCanvas.SortingOrder;
    public int EffectiveSortingLayerOrder => SortingCanvas.SortingLayerOrder;

    /// <summary>Screen space: drawn in screen pixels (overlay, or camera mode without a camera).</summary>
    public bool IsScreenOverlay
    {
        get { var r = RootCanvas; return r.renderMode == CanvasRenderMode.Overlay || (r.renderMode == CanvasRenderMode.Camera && r.WorldCamera is null); }
    }

    /// <summary>The camera hits on this canvas are computed through: none for overlays, the main camera for a world canvas without one.</summary>
    public Camera? EventCamera => IsScreenOverlay ? null : RootCanvas.WorldCamera ?? Camera.Main;

    protected internal override void OnCreated()
    {
        if (Transform is not UIRect) AddComponent<UIRect>();
        // Pointer events reach every canvas unless its author disables this caster.
        if (GetComponent<GraphicRayCaster>() is null) AddComponent<GraphicRayCaster>();
    }

    protected internal override void OnEnabled()
    {
        UISystem.For(SceneObject.Host).Register(this);
        PlaceRoot();
    }

    protected internal override void OnDisabled() => UISystem.For(SceneObject.Host).Unregister(this);

    protected internal override void OnDestroyed() => UISystem.For(SceneObject.Host).Unregister(this);

    /// <summary>Sizes and places a root screen canvas to fill the screen.</summary>
    internal void PlaceRoot()
    {
        if (!IsActiveAndEnabled || !IsRootCanvas) return;
        var rect = Rect;
        var screen = new Vector2(Screen.Width, Screen.Height);
        if (renderMode == CanvasRenderMode.World) return;
        float s = scaleFactor;
        var size = screen / s;
        if (renderMode == CanvasRenderMode.Camera && WorldCamera is { } cam)
        {
            var view = cam.PixelRect.Size;
            if (view.X <= 0 || view.Y <= 0) return;
            float worldHeight = cam.Orthographic
                ? cam.OrthographicSize * 2
                : 2 * PlaneDistance * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            float unit = worldHeight / view.Y * s;
            var ct = cam.Transform;
            rect.SetAll(new(0.5f), new(0.5f), new(0.5f), rect.AnchoredPosition, view / s);
            // Only real changes: each set reports a change to the whole tree, which rebuilds its graphics.
            if (rect.LocalScale != new Vector3(unit)) rect.LocalScale = new Vector3(unit);
            if (rect.Rotation != ct.Rotation) rect.Rotation = ct.Rotation;
            var at = ct.Position + Vector3.Transform(Vector3.UnitZ, ct.Rotation) * PlaneDistance;
            if (rect.Position != at) rect.Position = at;
            return;
        }
        rect.SetAll(new(0.5f), new(0.5f), new(0.5f), rect.AnchoredPosition, size);
        if (rect.LocalScale != new Vector3(s)) rect.LocalScale = new Vector3(s);
        if (rect.Rotation != Quaternion.Identity) rect.Rotation = Quaternion.Identity;
        var centre = new Vector3(screen / 2, 0);
        if (rect.Position != centre) rect.Position = centre;
    }
}
