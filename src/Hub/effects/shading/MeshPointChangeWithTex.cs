using System.Numerics;
using VexaEngine;

namespace Game3DNameSpace;

/// <summary>Raises or lowers a flat mesh's vertices from the red channel of a height texture laid over it.</summary>
public class MeshPointChangeWithTex : Component
{
    public Texture2D? _textureBaseY;
    public float _yScale;
    [NonSerialized] public Mesh? _mesh;

    public Texture2D? meshStateTexture { set => _textureBaseY = value; }
    public float meshPointScaleY { set => _yScale = value; }

    protected override void OnFirstFrame()
    {
        _mesh = GetComponent<MeshFilter>()?.Mesh;
        if (_textureBaseY != null) SetMeshPointsWithTex();
    }

    /// <summary>Each vertex's height := −(red of the texture's pixel over it) × the scale; x and z stay.</summary>
    public void SetMeshPointsWithTex()
    {
        if (_mesh == null || _textureBaseY == null) return;
        if (!_textureBaseY.IsReadable)
        {
            Log.Warning($"MeshPointChangeWithTex on '{Name}': the height texture '{_textureBaseY.Name}' keeps no pixels to read");
            return;
        }
        var size = _mesh.Bounds.Size;
        int w = _textureBaseY.Width, h = _textureBaseY.Height;
        var vertices = _mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            int px = (int)(w / (size.X + 1) * (size.X * 0.5f + v.X));
            int pz = (int)(h / (size.Z + 1) * (size.Z * 0.5f + v.Z));
            // Vertices past the texture's edge read its border.
            float red = _textureBaseY.GetPixel(Math.Clamp(px, 0, w - 1), Math.Clamp(pz, 0, h - 1)).R;
            vertices[i] = new Vector3(v.X, -red * _yScale, v.Z);
        }
        WriteBack(vertices);
    }

    /// <summary>Every vertex back to height 0.</summary>
    public void ResetMeshPoints()
    {
        if (_mesh == null) return;
        var vertices = _mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++) vertices[i].Y = 0;
        WriteBack(vertices);
    }

    void WriteBack(Vector3[] vertices)
    {
        _mesh!.SetVertices(vertices);
        _mesh.RecomputeBounds();
        _mesh.RecomputeNormals();
        if (!_mesh.UvData.IsEmpty) _mesh.RecomputeTangents();
    }
}
