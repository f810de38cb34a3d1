using System.Numerics;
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
    [NonSerialized] int sortingLayerOrder = -1;

    /// <summary>The sorting layer it draws in ("Default"; nil sets "Default"); later layers draw on top, and an unknown name sorts as "Default" with one warning.</summary>
    [LuaMember] public string SortingLayerName
    {
        get => sortingLayerName;
        set { sortingLayerName = value ?? SortingLayers.DefaultName; sortingLayerOrder = -1; }
    }

    /// <summary>Draw order within the sorting layer: higher draws later, on top; equal orders draw far to near.</summary>
    [LuaMember] public int SortingOrder { get; set; }

    /// <summary>Seen by at least one camera in the last frame that rendered.</summary>
    [LuaMember] public bool IsVisible { get; internal set; }

    public PropertyBlock? PropertyBlock { get; set; }

    /// <summary>The first material. Materials are shared: to differ per renderer, use a property block.</summary>
    [LuaMember] public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) materials = [value];
            else materials[0] = value;
        }
    }

    /// <summary>Every material: a mesh renderer draws submesh i with material i (extra materials draw the last submesh again).</summary>
    [LuaMember] public Material?[] Materials
    {
        get => (Material?[])materials.Clone();
        set => materials = (Material?[])(value ?? []).Clone();
    }

    /// <summary>The materials without a copy, for drawing.</summary>
    internal ReadOnlySpan<Material?> MaterialSpan => materials;

    /// <summary>World-space extent, for culling.</summary>
    [LuaMember] public Bounds Bounds => WorldBounds(Transform.LocalToWorld);

    /// <summary>The world extent under a given object-to-world matrix (the camera computes the matrix once per render).</summary>
    internal abstract Bounds WorldBounds(in Matrix4x4 localToWorld);

    internal abstract bool HasSomethingToDraw { get; }

    /// <summary>Draws with the camera's view already set.</summary>
    internal abstract void Draw(in Matrix4x4 localToWorld);

    /// <summary>The sorting layer's draw position, looked up once per name change.</summary>
    internal int SortingLayerOrder
    {
        get
        {
            if (sortingLayerOrder < 0 || SortingLayers.Generation != sortingLayerGeneration)
            {
                sortingLayerOrder = SortingLayers.OrderOf(sortingLayerName);
                sortingLayerGeneration = SortingLayers.Generation;
            }
            return sortingLayerOrder;
        }
    }

    [NonSerialized] int sortingLayerGeneration;

    // Bookkeeping of the camera step: the place in its list, the enabling order, this render's matrix,
    // and whether any camera saw it this frame. A clone starts without any of it.
    [NonSerialized] internal int RegistryIndex = -1;
    [NonSerialized] internal long Sequence;
    [NonSerialized] internal Matrix4x4 WorldMatrix;
    [NonSerialized] internal bool SeenThisFrame;

    /// <summary>A box under a matrix: its centre moved, its extents through the matrix's absolute values.</summary>
    internal static Bounds TransformBounds(in Bounds local, in Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var world = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, world * 2);
    }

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
