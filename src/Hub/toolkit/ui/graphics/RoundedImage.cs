using System.Numerics;
using VexaEngine;
using VexaEngine.Lua;

/// <summary>
/// A rectangle with rounded corners (each can be switched off), drawn as a fan of triangles round
/// its centre, optionally textured. The geometry is a mesh of its own, built at the pre-render
/// rebuild; the standard geometry pass gives nothing. Edits to the public fields show at the next
/// frame.
/// </summary>
[LuaBind]
public class RoundedImage : Graphic
{
    public Texture? m_Texture;
    /// <summary>Width and height; a negative component makes the shape take the rectangle's size delta instead.</summary>
    public Vector2 m_Size = new(500, 500);
    /// <summary>The corner radius in hundreds of UI units.</summary>
    [LuaMember] public float RoundEdges = 0.25f;
    /// <summary>Whether the top left corner is rounded (true by default); false leaves it square.</summary>
    [LuaMember] public bool enableLeftTop = true;
    /// <summary>Whether the top right corner is rounded (true by default).</summary>
    [LuaMember] public bool enableRightTop = true;
    /// <summary>Whether the bottom left corner is rounded (true by default).</summary>
    [LuaMember] public bool enableLeftBottom = true;
    /// <summary>Whether the bottom right corner is rounded (true by default).</summary>
    [LuaMember] public bool enableRightBottom = true;
    /// <summary>Vertices per corner, at least 2.</summary>
    [LuaMember] public int CornerVertexCount = 8;
    /// <summary>Whether the mesh gets texture coordinates, the texture stretched over the shape (true by default).</summary>
    [LuaMember] public bool CreateUV = true;
    public CanvasRenderer? m_Renderer;
    public Mesh? m_Mesh;
    public Vector3[] m_Vertices = [];
    public Color32[] m_Colors = [];
    public Vector2[] m_UV = [];
    public int[] m_Triangles = [];

    // What the mesh was last built from, so direct field edits rebuild it.
    [NonSerialized] (float, bool, bool, bool, bool, int, bool, Vector2) built;

    /// <summary>The texture drawn; nil draws the colour alone.</summary>
    [LuaMember(Name = "mainTexture")] public Texture? MainTextureForLua => MainTexture;
    public override Texture? MainTexture => m_Texture;

    /// <summary>The texture drawn over the shape; nil draws the colour alone.</summary>
    [LuaMember]
    public Texture? texture
    {
        get => m_Texture;
        set { m_Texture = value; SetMaterialDirty(); }
    }

    /// <summary>Width and height of the shape in UI units ((500, 500) by default); a negative component takes the rectangle's size instead.</summary>
    [LuaMember]
    public Vector2 Size
    {
        get => m_Size;
        set { if (m_Size != value) { m_Size = value; SetVerticesDirty(); } }
    }

    protected override void OnPopulateMesh(VertexList vh) => vh.Clear();

    /// <summary>At the pre-render step, builds the mesh unless the canvas renderer culls it.</summary>
    [LuaMember]
    public override void Rebuild(CanvasUpdate update)
    {
        base.Rebuild(update);
        if (update == CanvasUpdate.PreRender && !CanvasRenderer.Cull) UpdateMesh();
    }

    protected override void OnLateFrame()
    {
        if (Fields() != built) SetVerticesDirty();
    }

    (float, bool, bool, bool, bool, int, bool, Vector2) Fields()
        => (RoundEdges, enableLeftTop, enableRightTop, enableLeftBottom, enableRightBottom, CornerVertexCount, CreateUV, m_Size);

    /// <summary>Builds the mesh now and hands it to the canvas renderer.</summary>
    [LuaMember]
    public void UpdateMesh()
    {
        var rect = UIRect;
        float a = m_Size.X * 0.5f, b = m_Size.Y * 0.5f;
        // Half extents: half the size delta, so the shape fits its rectangle.
        if (a < 0 || b < 0) { a = rect.SizeDelta.X * 0.5f; b = rect.SizeDelta.Y * 0.5f; }
        if (CornerVertexCount < 2) CornerVertexCount = 2;
        int n = CornerVertexCount;
        int count = 4 * n + 1;
        if (m_Vertices.Length != count) m_Vertices = new Vector3[count];
        if (m_Colors.Length != count) m_Colors = new Color32[count];
        if (CreateUV && m_UV.Length != count) m_UV = new Vector2[count];
        if (m_Triangles.Length != 12 * n) m_Triangles = new int[12 * n];

        var pivot = rect.Pivot;
        var c = new Vector2(2 * a * (0.5f - pivot.X), 2 * b * (0.5f - pivot.Y));
        float r = RoundEdges * 100;
        Span<Vector2> offsets = stackalloc Vector2[count];
        offsets[0] = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1) * MathF.PI / 2;
            float cos = MathF.Cos(t), sin = MathF.Sin(t);
            offsets[1 + i] = enableLeftTop ? new(-a + r - r * cos, b - r + r * sin) : new(-a, b);
            offsets[1 + n + i] = enableRightTop ? new(a - r + r * sin, b - r + r * cos) : new(a, b);
            offsets[1 + 2 * n + i] = enableRightBottom ? new(a - r + r * cos, -b + r - r * sin) : new(a, -b);
            offsets[1 + 3 * n + i] = enableLeftBottom ? new(-a + r - r * sin, -b + r - r * cos) : new(-a, -b);
        }
        var colour = (Color32)Color;
        for (int i = 0; i < count; i++)
        {
            var o = offsets[i];
            m_Vertices[i] = new Vector3(c + o, 0);
            m_Colors[i] = colour;
            if (CreateUV) m_UV[i] = new Vector2(a != 0 ? 0.5f + o.X / a * 0.5f : 0.5f, b != 0 ? 0.5f + o.Y / b * 0.5f : 0.5f);
        }
        for (int k = 0; k < 4 * n; k++)
        {
            m_Triangles[3 * k] = 0;
            m_Triangles[3 * k + 1] = k + 1;
            m_Triangles[3 * k + 2] = k + 2;
        }
        m_Triangles[^1] = 1;

        if (m_Mesh == null)
        {
            m_Mesh = new Mesh { Name = "RoundedImage" };
            m_Mesh.MarkDynamic();
        }
        m_Mesh.Clear();
        m_Mesh.SetVertices(m_Vertices);
        m_Mesh.SetColors((ReadOnlySpan<Color32>)m_Colors);
        if (CreateUV) m_Mesh.SetUVs(m_UV);
        m_Mesh.SetTriangles(m_Triangles);
        m_Renderer = CanvasRenderer;
        m_Renderer.SetMesh(m_Mesh);
        built = Fields();
    }
}
