using System.Numerics;
using VexaEngine;

namespace Hub.Painting;

/// <summary>The flat quad a painter's canvas is shown on: 100 canvas pixels per local unit, centred on the object.</summary>
internal static class PainterQuad
{
    internal static Mesh Build(int width, int height)
    {
        float x = width / 200f, y = height / 200f;
        var mesh = new Mesh { Name = "painter quad" };
        mesh.SetVertices([new Vector3(x, y, 0), new Vector3(x, -y, 0), new Vector3(-x, -y, 0), new Vector3(-x, y, 0)]);
        mesh.SetUVs([new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 1)]);
        mesh.SetTriangles([0, 1, 2, 2, 3, 0]);
        mesh.RecomputeBounds();
        mesh.RecomputeNormals();
        return mesh;
    }

    /// <summary>A local point of the quad's plane as a texture coordinate of a width × height canvas.</summary>
    internal static Vector2 LocalToUv(Vector3 local, int width, int height)
        => new((width * 0.5f + local.X * 100) / width, (height * 0.5f + local.Y * 100) / height);
}
