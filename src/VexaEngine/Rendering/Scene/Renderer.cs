namespace VexaEngine;

/// <summary>
/// Something cameras draw: materials, a sorting place and world bounds. Renderers on objects whose
/// layer a camera's culling mask leaves out, or outside its view, are not drawn by it.
/// </summary>
public abstract class Renderer : Component
{
    Material?[] sharedMaterials = [];
    bool ownsMaterials;
    string sortingLayerName = SortingLayers.DefaultName;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set => sortingLayerName = value ?? SortingLayers.DefaultName;
    }

    public int SortingOrder { get; set; }

    /// <summary>Seen by at least one camera in the last frame that rendered.</summary>
    public bool IsVisible { get; internal set; }

    public PropertyBlock? PropertyBlock { get; set; }

    /// <summary>The first material, shared with whoever else uses it.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = [value];
            else sharedMaterials[0] = value;
            ownsMaterials = false;
        }
    }

    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set { sharedMaterials = (Material?[])(value ?? []).Clone(); ownsMaterials = false; }
    }

    /// <summary>This renderer's own copy of the first material, made on first use so edits touch no one else.</summary>
    public Material? Material
    {
        get { EnsureOwnMaterials(); return SharedMaterial; }
        set => SharedMaterial = value;
    }

    public Material?[] Materials
    {
        get { EnsureOwnMaterials(); return SharedMaterials; }
        set => SharedMaterials = value;
    }

    void EnsureOwnMaterials()
    {
        if (ownsMaterials) return;
        for (int i = 0; i < sharedMaterials.Length; i++)
            if (sharedMaterials[i] is { } m) sharedMaterials[i] = new Material(m) { Name = m.Name + " (instance)" };
        ownsMaterials = true;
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
