using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Draws the mesh of the object's mesh filter: submesh i with material i; materials past the last
/// submesh draw the last submesh again (a second pass), and submeshes without a material are not drawn.
/// </summary>
[LuaBind]
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] MeshFilter? filter;

    Mesh? CurrentMesh
    {
        get
        {
            if (filter is null || filter.IsDestroyed || filter.SceneObject != SceneObject) filter = GetComponent<MeshFilter>();
            return filter?.Mesh;
        }
    }

    internal override Bounds WorldBounds(in Matrix4x4 localToWorld)
    {
        var mesh = CurrentMesh;
        return mesh == null ? new Bounds(localToWorld.Translation, Vector3.Zero) : TransformBounds(mesh.Bounds, localToWorld);
    }

    internal override bool HasSomethingToDraw
    {
        get
        {
            if (CurrentMesh == null) return false;
            foreach (var m in MaterialSpan) if (m != null) return true;
            return false;
        }
    }

    internal override void Draw(in Matrix4x4 localToWorld)
    {
        var mesh = CurrentMesh;
        if (mesh == null) return;
        var materials = MaterialSpan;
        for (int i = 0; i < materials.Length; i++)
            if (materials[i] is { } m) Render.DrawMesh(mesh, localToWorld, m, Math.Min(i, mesh.SubMeshCount - 1), PropertyBlock);
    }
}
