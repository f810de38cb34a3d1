using Hub.Painting;
using VexaEngine;
using VexaEngine.Lua;

namespace KivoPainterV2;

/// <summary>
/// Gives a 2D painter its quad before the first frame: sized from the painter's canvas, on the mesh
/// filter, and on the mesh collider too when there is one, so collider-based painting hits the quad.
/// </summary>
[LuaBind]
public class ResizePainterQuad : Component
{
    [NonSerialized] internal Mesh? _mesh;

    protected override void OnFirstFrame()
    {
        var painter = GetComponent<Painter>();
        var filter = GetComponent<MeshFilter>();
        if (painter == null || filter == null) return;
        _mesh ??= PainterQuad.Build(painter.m_renderTexWidth, painter.m_renderTexHeight);
        filter.Mesh = _mesh;
        if (GetComponent<MeshCollider>() is { } collider) collider.Mesh = _mesh;
    }
}
