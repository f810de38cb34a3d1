using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Something a canvas draws and the pointer can hit: a colour, a material, a ray-cast-target flag
/// and geometry that derived graphics fill in <see cref="OnPopulateMesh"/>. Geometry is rebuilt in
/// the UI layout phase when marked dirty; mesh effects on the object edit it afterwards.
/// A plain graphic fills its rectangle; one with <see cref="DrawsNothing"/> only takes hits.
/// </summary>
[LuaBind]
public class Graphic : Component
{
    Color color = Color.White;
    Material? material;
    // Caches and scratch space are per instance: a clone builds its own.
    [NonSerialized] bool verticesDirty = true;
    [NonSerialized] UIRect? rect;
    [NonSerialized] CanvasRenderer? renderer;
    [NonSerialized] readonly VertexList scratch = new();
    [NonSerialized] readonly List<IMeshModifier> modifiers = new();

    static Graphic() => UIAnimation.EnsureRegistered();

    /// <summary>The colour its vertices carry (white unless set), multiplied with its texture; a change rebuilds its geometry.</summary>
    [LuaMember] public Color Color { get => color; set { if (color != value) { color = value; SetVerticesDirty(); } } }
    /// <summary>Whether the pointer can hit it (true unless set); when false, pointer events pass to what lies behind.</summary>
    [LuaMember] public bool RaycastTarget { get; set; } = true;
    /// <summary>Grows (negative) or shrinks (positive) the hit area: left, bottom, right, top.</summary>
    public Vector4 RaycastPadding { get; set; }
    /// <summary>The material drawn with; none uses the default one (a particle graphic's is the particle shader). Its blend factors apply in the canvas too.</summary>
    [LuaMember] public Material? Material { get => material; set { material = value; SetMaterialDirty(); } }
    /// <summary>Produces no geometry, still takes hits (an invisible touch area).</summary>
    public bool DrawsNothing { get; set; }

    /// <summary>Its UI rectangle (the object's transform).</summary>
    [LuaMember] public UIRect UIRect => rect ??= (VexaEngine.UIRect)Transform;
    public CanvasRenderer CanvasRenderer => renderer ??= GetComponent<CanvasRenderer>() ?? AddComponent<CanvasRenderer>();

    /// <summary>The nearest enabled canvas on this object or above.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>The texture to draw with; none draws white.</summary>
    public virtual Texture? MainTexture => null;

    public bool IsVerticesDirty => verticesDirty;

    protected internal override void OnCreated()
    {
        if (Transform is not VexaEngine.UIRect) AddComponent<VexaEngine.UIRect>();
        rect = (VexaEngine.UIRect)Transform;
        rect.RectChanged += OnRectChanged;
        _ = CanvasRenderer;
    }

    void OnRectChanged(UIRect _) => SetVerticesDirty();

    protected internal override void OnEnabled() => SetAllDirty();

    protected internal override void OnDisabled() => renderer?.Clear();

    protected internal override void OnDestroyed()
    {
        if (rect is not null) rect.RectChanged -= OnRectChanged;
    }

    public virtual void SetVerticesDirty()
    {
        if (verticesDirty && queued) return;
        verticesDirty = true;
        UISystem.MarkDirty(this);
    }

    // Set while this graphic waits in the rebuild queue, so repeated marks cost nothing.
    [NonSerialized] internal bool queued;

    public virtual void SetMaterialDirty() => UISystem.MarkDirty(this);

    /// <summary>Asks the layout pass to run again for this rectangle's layout controllers.</summary>
    public virtual void SetLayoutDirty() => LayoutRebuilder.MarkForRebuild(UIRect);

    public virtual void SetAllDirty() { SetLayoutDirty(); SetMaterialDirty(); SetVerticesDirty(); }

    /// <summary>Runs a rebuild stage; the pre-render stage refills the geometry when it is dirty.</summary>
    public virtual void Rebuild(CanvasUpdate update)
    {
        if (update != CanvasUpdate.PreRender) return;
        var cr = CanvasRenderer;
        cr.Material = material;
        if (verticesDirty)
        {
            verticesDirty = false;
            UpdateGeometry();
        }
        // After the geometry: filling it may have added glyphs to a font's atlas.
        cr.Texture = MainTexture;
    }

    /// <summary>Fills the geometry now, runs the mesh effects and hands it to the canvas renderer.</summary>
    public void UpdateGeometry()
    {
        scratch.Clear();
        if (!DrawsNothing && UIRect.Size.X >= 0 && UIRect.Size.Y >= 0) OnPopulateMesh(scratch);
        modifiers.Clear();
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IMeshModifier m && !comps[i].IsDestroyed && comps[i].Enabled) modifiers.Add(m);
        for (int i = 0; i < modifiers.Count; i++) modifiers[i].ModifyMesh(scratch);
        CanvasRenderer.SetMesh(scratch);
    }

    /// <summary>The geometry of this graphic in local space; a plain graphic is its rectangle in its colour.</summary>
    protected virtual void OnPopulateMesh(VertexList vh)
    {
        vh.AddRect(UIRect.Rect, (Color32)color, new Rect(0, 0, 1, 1));
    }

    /// <summary>Sizes the rectangle to the natural size of what it shows; a plain graphic has none.</summary>
    [LuaMember] public virtual void SetNativeSize() { }

    /// <summary>The rectangle in local space.</summary>
    public Rect GetPixelAdjustedRect() => UIRect.Rect;

    /// <summary>
    /// True when a pointer at this screen point hits the graphic: inside its padded rectangle and
    /// accepted by every hit filter on its object and above (up to an overriding canvas).
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (IsDestroyed || !Enabled || OwnerOrNull is null) return false;
        // The rectangle before the walks upwards: most graphics a cast asks about are missed.
        if (!UIScreenPoints.ScreenPointToLocalPointInRect(UIRect, screenPoint, eventCamera, out var local)) return false;
        var r = UIRect.Rect;
        var pad = RaycastPadding;
        var hit = Rect.MinMaxRect(r.XMin + pad.X, r.YMin + pad.Y, r.XMax - pad.Z, r.YMax - pad.W);
        if (!(local.X >= hit.XMin && local.X <= hit.XMax && local.Y >= hit.YMin && local.Y <= hit.YMax)) return false;
        if (!IsActiveAndEnabled) return false;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            bool overriding = false;
            foreach (var c in t.SceneObject.Components)
            {
                if (c.IsDestroyed) continue;
                if (c is Canvas cv && cv.Enabled && cv.OverrideSorting) overriding = true;
                if (c is IRaycastFilter f && c.Enabled && !f.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
            }
            if (overriding) break;
        }
        return true;
    }

    /// <summary>Tweens the colour (used by visual state transitions); zero duration sets it at once.</summary>
    [LuaMember] public void CrossFadeColor(Color target, float duration)
    {
        Tweens.Kill(this);
        if (duration <= 0) { Color = target; return; }
        this.ColorTo(target, duration).SetRealTime();
    }
}
