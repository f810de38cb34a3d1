using System.Numerics;

namespace VexaEngine;

/// <summary>Draws the mesh of the object's mesh filter once with each of its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    Mesh? CurrentMesh => GetComponent<MeshFilter>()?.Mesh;

    public override Bounds Bounds
    {
        get
        {
            var mesh = CurrentMesh;
            if (mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            return SpriteRenderer.TransformBounds(mesh.Bounds, Transform.LocalToWorld);
        }
    }

    internal override bool HasSomethingToDraw => CurrentMesh != null && Materials.Any(m => m != null);

    internal override void Draw()
    {
        var mesh = CurrentMesh;
        if (mesh == null) return;
        var world = Transform.LocalToWorld;
        foreach (var m in Materials)
            if (m != null) Render.DrawMesh(mesh, world, m, PropertyBlock);
    }
}
