/*
 * Draws a sprite as one four-corner mesh that can be sheared and tilted, passed straight to the
 * canvas renderer. Setters only store values and raise a dirty flag; Refresh does the building,
 * run on the first frame, in late frames and at the pre-render rebuild when not culled. It first
 * takes in edits made directly to the fields, then rebuilds the corners if needed, and finally
 * submits colours and mesh. The corner arithmetic and change detection live in SpriteQuad.
 */
using System.Numerics;
using Hub.Toolkit.UI;
using VexaEngine;

/// <summary>
/// The UI form of the mesh sprite: the same skewed and tilted quad, drawn through the canvas in UI
/// units (a sprite pixel is a unit), in the graphic's own colour and material.
/// </summary>
public class USpriteUGUI : Graphic
{
    /// <summary>
    /// The double-underscore twin holds the value last applied; a difference from the m_ field
    /// reveals a direct edit. The pairs below work alike.
    /// </summary>
    public Sprite? __Sprite, m_Sprite;
    public Vector2 __m_Pivot = new(0.5f, 0.5f), m_Pivot = new(0.5f, 0.5f);
    public float __skiewX, m_skewX;
    public float __skewY, m_skewY;
    public bool __RotatePerspective = true, m_RotatePerspective = true;
    public float __PerspectiveRange = 1, m_PerspectiveRange = 1;
    public Mesh? m_Mesh;
    public bool m_VertexIsDirty;
    /// <summary>
    /// Local x and y rotation in degrees as last seen, compared only while the tilt is on.
    /// </summary>
    public float m_RotateX, m_RotateY;

    [NonSerialized] readonly Vector3[] vertices = new Vector3[4];
    [NonSerialized] readonly Vector2[] uvs = new Vector2[4];
    [NonSerialized] readonly Color32[] colors = new Color32[4];

    public Sprite? sprite
    {
        get => m_Sprite;
        set
        {
            if (m_Sprite == value && __Sprite == value) return;
            m_Sprite = __Sprite = value;
            m_VertexIsDirty = true;
            SetMaterialDirty();
        }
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

    public float skewX
    {
        get => m_skewX;
        set
        {
            // A skew outside -2 to 2 is ignored and the old one stays.
            if (SpriteQuad.SkewAccepted(value) && SpriteQuad.Assign(ref m_skewX, ref __skiewX, value)) m_VertexIsDirty = true;
        }
    }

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

    /// <summary>
    /// Zero without a sprite, which collapses all four corners onto the origin.
    /// </summary>
    public Vector2 size => m_Sprite != null ? m_Sprite.Rect.Size : Vector2.Zero;

    /// <summary>The sprite's texture; white without a sprite.</summary>
    public Texture mainTexture => m_Sprite?.Texture ?? Render.WhiteTexture;
    public override Texture? MainTexture => mainTexture;

    protected override void OnPopulateMesh(VertexList vh) => vh.Clear();

    protected override void OnFirstFrame()
    {
        var e = Transform.LocalEulerAngles;
        m_RotateX = e.X;
        m_RotateY = e.Y;
        Refresh();
    }

    public override void Rebuild(CanvasUpdate update)
    {
        base.Rebuild(update);
        if (update == CanvasUpdate.PreRender && !CanvasRenderer.Cull) Refresh();
    }

    protected override void OnLateFrame() => Refresh();

    /// <summary>Takes direct field edits, rebuilds the quad when it changed, and hands it to the canvas renderer.</summary>
    void Refresh()
    {
        // Assigning the field to itself looks idle, but the setter also compares the twin, so a
        // direct edit marks vertices and material dirty here.
        sprite = m_Sprite;
        if (SpriteQuad.TakeEdits(Transform, m_skewX, ref __skiewX, m_skewY, ref __skewY, ref m_Pivot, ref __m_Pivot,
            m_RotatePerspective, ref __RotatePerspective, m_PerspectiveRange, ref __PerspectiveRange, ref m_RotateX, ref m_RotateY))
            m_VertexIsDirty = true;
        if (m_Mesh == null)
        {
            m_Mesh = new Mesh { Name = "USpriteUGUI" };
            m_Mesh.MarkDynamic();
            // A new mesh is empty, so the corners must be written even if no field changed.
            m_VertexIsDirty = true;
        }
        if (m_VertexIsDirty)
        {
            m_VertexIsDirty = false;
            var s = size;
            // With a 100 by 50 sprite, centred pivot, skewX 0.2 and no tilt, the top corners land
            // at x -40 and 60, the bottom ones at -60 and 40.
            SpriteQuad.Vertices(vertices, s.X, s.Y, m_Pivot, m_skewX, m_skewY, m_RotatePerspective, m_PerspectiveRange, Transform.LocalEulerAngles);
            m_Mesh.SetVertices(vertices);
            if (m_Sprite != null)
            {
                SpriteQuad.Uvs(uvs, m_Sprite.Rect, m_Sprite.Texture.Width, m_Sprite.Texture.Height);
                m_Mesh.SetUVs(uvs);
            }
            // The indices are constant, so they are set only while the mesh lacks its six.
            if (m_Mesh.IndexCount(0) != 6) m_Mesh.SetTriangles(SpriteQuad.Triangles);
        }
        // Colours are refilled outside the dirty check, so a colour change needs no vertex
        // rebuild.
        Array.Fill(colors, (Color32)Color);
        m_Mesh.SetColors((ReadOnlySpan<Color32>)colors);
        CanvasRenderer.SetMesh(m_Mesh);
    }
}
