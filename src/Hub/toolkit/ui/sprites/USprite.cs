/*
 * Draws a textured quad through the object's own mesh filter and renderer. Sprite, color, pivot,
 * skew and perspective are held in pairs: the m_ field is the current value and its
 * double-underscore twin the last one applied, so a field written directly shows up as a
 * difference. The geometry and color setters store the value and raise a dirty flag; OnLateFrame
 * passes current values through again, collects geometry edits and rebuilds what is flagged. A
 * sprite change rebuilds the whole mesh at once and is also what creates it, so the rebuild steps
 * do nothing before the first sprite.
 */
using System.Numerics;
using Hub.Toolkit.UI;
using VexaEngine;

namespace KivoUSprite;

/// <summary>
/// Draws a sprite as a four-vertex mesh of its own, so that it can be sheared (skew) and given a
/// cheap perspective tilt that follows the object's own x and y rotation. Any material can draw it:
/// the sprite's texture goes to the renderer's property block as "_MainTex". Without a material the
/// engine's default one draws it. Fields edited directly take effect at the next late update.
/// </summary>
public class USprite : Component
{
    public PropertyBlock? m_Block;
    public Sprite? __Sprite, m_Sprite;
    public string m_SortingLayerName = SortingLayers.DefaultName;
    public int m_SortingOrder;
    public Color __color = Color.White, m_Color = Color.White;
    public MeshRenderer? m_MeshRenderer;
    public MeshFilter? m_MeshFilter;
    public Material? m_Material;
    public Vector2 __m_Pivot = new(0.5f, 0.5f), m_Pivot = new(0.5f, 0.5f);
    public float __skiewX, m_skewX;
    public float __skewY, m_skewY;
    public bool __RotatePerspective = true, m_RotatePerspective = true;
    public float __PerspectiveRange = 1, m_PerspectiveRange = 1;
    public Mesh? m_Mesh;
    /// <summary>
    /// Raised by the setters and by OnLateFrame, and lowered there just before the matching
    /// rebuild, so several changes in one frame cost a single rebuild.
    /// </summary>
    public bool m_VertexIsDirty, m_ColorIsDirty;
    public float m_RotateX, m_RotateY;

    /// <summary>
    /// Scratch buffers with one entry per corner, refilled in place so that a rebuild allocates no
    /// new arrays.
    /// </summary>
    [NonSerialized] readonly Vector3[] vertices = new Vector3[4];
    [NonSerialized] readonly Vector2[] uvs = new Vector2[4];
    [NonSerialized] readonly Color[] colors = new Color[4];

    /// <summary>
    /// Reading this can change the object: a missing renderer is added, and the result is cached in
    /// m_MeshRenderer.
    /// </summary>
    public MeshRenderer meshRenderer => m_MeshRenderer ??= GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
    public MeshFilter meshFilter => m_MeshFilter ??= GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();

    public Sprite? sprite
    {
        get => m_Sprite;
        set
        {
            // Both fields must match. OnLateFrame passes m_Sprite itself as the value, so only the
            // comparison with __Sprite can reveal a direct edit.
            if (m_Sprite == value && __Sprite == value) return;
            m_Sprite = __Sprite = value;
            // A null sprite leaves the property block as it is; the rebuild below then works with
            // a size of zero.
            if (value != null)
            {
                m_Block ??= new PropertyBlock();
                m_Block.SetTexture(Material.MainTexture, value.Texture);
                meshRenderer.PropertyBlock = m_Block;
            }
            RebuildMesh();
            // RebuildMesh writes no colors, so they are flagged here and uploaded at the next late
            // update.
            m_ColorIsDirty = true;
        }
    }

    public string sortingLayerName
    {
        get => m_SortingLayerName;
        set { m_SortingLayerName = value; meshRenderer.SortingLayerName = value; }
    }

    public int sortingOrder
    {
        get => m_SortingOrder;
        set { m_SortingOrder = value; meshRenderer.SortingOrder = value; }
    }

    public Color color
    {
        get => m_Color;
        set
        {
            if (SpriteQuad.Assign(ref m_Color, ref __color, value)) m_ColorIsDirty = true;
        }
    }

    public Material? material
    {
        get => m_Material;
        // Null stays null in m_Material; only the renderer receives the default material.
        set { m_Material = value; meshRenderer.Material = value ?? Render.DefaultMaterial; }
    }

    public Vector2 pivot
    {
        get => m_Pivot;
        set
        {
            m_Pivot = SpriteQuad.Clamp01(m_Pivot);
            if (SpriteQuad.Assign(ref m_Pivot, ref __m_Pivot, value)) m_VertexIsDirty = true;
        }
    }

    /// <summary>Horizontal shear; values outside [−2, 2] are ignored.</summary>
    public float skewX
    {
        get => m_skewX;
        set
        {
            if (SpriteQuad.SkewAccepted(value) && SpriteQuad.Assign(ref m_skewX, ref __skiewX, value)) m_VertexIsDirty = true;
        }
    }

    /// <summary>Vertical shear; values outside [−2, 2] are ignored.</summary>
    public float skewY
    {
        get => m_skewY;
        set
        {
            if (SpriteQuad.SkewAccepted(value) && SpriteQuad.Assign(ref m_skewY, ref __skewY, value)) m_VertexIsDirty = true;
        }
    }

    public bool rotatePerspective
    {
        get => m_RotatePerspective;
        set
        {
            if (SpriteQuad.Assign(ref m_RotatePerspective, ref __RotatePerspective, value)) m_VertexIsDirty = true;
        }
    }

    public float perspectiveRange
    {
        get => m_PerspectiveRange;
        set
        {
            if (SpriteQuad.Assign(ref m_PerspectiveRange, ref __PerspectiveRange, value)) m_VertexIsDirty = true;
        }
    }

    /// <summary>The sprite's rectangle size in texture pixels; zero without a sprite.</summary>
    public Vector2 size => m_Sprite != null ? m_Sprite.Rect.Size : Vector2.Zero;

    /// <summary>
    /// Records the starting rotation as the baseline that OnLateFrame hands to TakeEdits.
    /// </summary>
    protected override void OnFirstFrame()
    {
        var e = Transform.LocalEulerAngles;
        m_RotateX = e.X;
        m_RotateY = e.Y;
    }

    protected override void OnLateFrame()
    {
        // Assigning each field to its own property applies direct edits. The sprite goes first, so
        // a new mesh exists before the flags below are served.
        sprite = m_Sprite;
        material = m_Material;
        color = m_Color;
        if (SpriteQuad.TakeEdits(Transform, m_skewX, ref __skiewX, m_skewY, ref __skewY, ref m_Pivot, ref __m_Pivot,
            m_RotatePerspective, ref __RotatePerspective, m_PerspectiveRange, ref __PerspectiveRange, ref m_RotateX, ref m_RotateY))
            m_VertexIsDirty = true;
        if (m_VertexIsDirty) { m_VertexIsDirty = false; RebuildVertices(); }
        if (m_ColorIsDirty) { m_ColorIsDirty = false; RebuildColors(); }
    }

    /// <summary>Creates the mesh if needed and rebuilds its vertices, texture coordinates and triangles.</summary>
    void RebuildMesh()
    {
        m_Mesh ??= NewMesh();
        RebuildVertices();
        if (m_Sprite != null)
        {
            SpriteQuad.Uvs(uvs, m_Sprite.Rect, m_Sprite.Texture.Width, m_Sprite.Texture.Height);
            m_Mesh.SetUVs(uvs);
        }
        m_Mesh.SetTriangles(SpriteQuad.Triangles);
        m_Mesh.RecomputeBounds();
        m_Mesh.RecomputeNormals();
        meshFilter.Mesh = m_Mesh;
    }

    static Mesh NewMesh()
    {
        var mesh = new Mesh { Name = "USprite" };
        mesh.MarkDynamic();
        return mesh;
    }

    void RebuildVertices()
    {
        if (m_Mesh == null) return;
        // A hundred texture pixels make one local unit: a 200 by 50 sprite gives 2 by 0.5.
        var s = size * 0.01f;
        SpriteQuad.Vertices(vertices, s.X, s.Y, m_Pivot, m_skewX, m_skewY, m_RotatePerspective, m_PerspectiveRange, Transform.LocalEulerAngles);
        m_Mesh.SetVertices(vertices);
    }

    void RebuildColors()
    {
        // Without a mesh the lowered flag loses nothing, because the sprite change that creates
        // the mesh raises it again.
        if (m_Mesh == null) return;
        Array.Fill(colors, m_Color);
        m_Mesh.SetColors(colors);
    }
}
