namespace VexaEngine;

/// <summary>
/// What a canvas draws for one object: a mesh (set by its graphic, or directly), a texture and
/// material, and whether it is culled this frame.
/// </summary>
public sealed class CanvasRenderer : Component
{
    [NonSerialized] internal readonly VertexList Mesh = new();

    /// <summary>None draws white.</summary>
    public Texture? Texture { get; set; }
    public Material? Material { get; set; }
    /// <summary>Culled renderers are skipped by the draw pass.</summary>
    public bool Cull { get; set; }
    public int VertexCount => Mesh.CurrentVertCount;
    public IReadOnlyList<UIVertex> Vertices => Mesh.Vertices;
    public IReadOnlyList<int> Indices => Mesh.Indices;

    /// <summary>Takes a copy of the geometry, in the object's local space.</summary>
    public void SetMesh(VertexList mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.CopyTo(Mesh);
    }

    /// <summary>
    /// Takes a copy of a mesh's vertices, colours, first texture coordinates and the triangles of
    /// all its submeshes, in the object's local space; none clears the geometry. The buffers are
    /// kept, so a mesh of the same size each frame allocates nothing.
    /// </summary>
    public void SetMesh(Mesh? mesh)
    {
        if (mesh is null) { Mesh.Clear(); return; }
        Mesh.CopyFrom(mesh);
    }

    public void Clear() => Mesh.Clear();
}
