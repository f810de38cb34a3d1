using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Something cameras draw: materials, a sorting place and world bounds. Renderers on objects whose
/// layer a camera's culling mask leaves out, or outside its view, are not drawn by it.
/// </summary>
[LuaBind]
public abstract class Renderer : Component
{
    Material?[] materials = [];
    string sortingLayerName = SortingLayers.DefaultName;

    [LuaMember] public string SortingLayerName
    {
        get => sortingLayerName;
        set => sortingLayerName = value ?? SortingLayers.DefaultName;
    }

    [LuaMember] public int SortingOrder { get; set; }

    /// <summary>Seen by at least one camera in the last frame that rendered.</summary>
    public bool IsVisible { get; internal set; }

    public PropertyBlock? PropertyBlock { get; set; }

    /// <summary>The first material. Materials are shared: to differ per renderer, use a property block.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) materials = [value];
            else materials[0] = value;
        }
    }

    /// <summary>Every material; a mesh renderer draws its mesh once with each.</summary>
    public Material?[] Materials
    {
        get => (Material?[])materials.Clone();
        set => materials = (Material?[])(value ?? []).Clone();
    }

    /// <summary>World-space extent, for culling.</summary>
    public abstract Bounds Bounds { get; }

    internal abstract bool HasSomethingToDraw { get; }

    /// <summary>Draws with the camera's view-projection already set.</summary>
    internal abstract void Draw();

    internal int SortingLayerOrder => SortingLayers.OrderOf(sortingLayerName);

    // Visibility bookkeeping across the cameras of one frame.
    internal bool SeenThisFrame;

    protected internal override void OnEnabled() => CameraRenderStep.For(SceneObject.Host).Add(this);

    protected internal override void OnDisabled()
    {
        CameraRenderStep.For(SceneObject.Host).Remove(this);
        if (IsVisible)
        {
            IsVisible = false;
            CameraRenderStep.Notify<IRendererVisibilityHandler>(SceneObject, h => h.OnBecameInvisible());
        }
    }
}
