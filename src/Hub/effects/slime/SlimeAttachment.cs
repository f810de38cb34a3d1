using System.Numerics;
using VexaEngine;

/// <summary>
/// A decoration on a slime: follows the vertex nearest to where it was placed, sinking deeper than
/// the surface where the slime is pressed in, and turns to lie along the surface there.
/// </summary>
public class SlimeAttachment : Component
{
    static readonly Random Chance = new();

    /// <summary>Turned about z to a random angle when the decoration is made.</summary>
    public Transform? rotatable;
    /// <summary>How much further than the vertex it moves along z.</summary>
    public float sinkFactor = 0.5f;
    [NonSerialized] public Mesh? slimeMesh;
    public int vertexIdx;
    /// <summary>The followed vertex's position when attached.</summary>
    public Vector3 originalPos;

    protected override void OnCreated()
    {
        if (rotatable == null) return;
        var e = rotatable.LocalEulerAngles;
        rotatable.LocalEulerAngles = new Vector3(e.X, e.Y, Chance.NextSingle() * 360f % 360f);
    }

    /// <summary>Binds to the vertex nearest to the local position (z counted at half) and goes there at once.</summary>
    public void Attache(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var here = Transform.LocalPosition;
        here.Z *= 0.5f;
        var vertices = mesh.VertexData;
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            v.Z *= 0.5f;
            float d = Vector3.DistanceSquared(v, here);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        if (best < 0) return;
        slimeMesh = mesh;
        vertexIdx = best;
        originalPos = vertices[best];
        Follow();
    }

    protected override void OnLateFrame() => Follow();

    void Follow()
    {
        if (slimeMesh == null || vertexIdx >= slimeMesh.VertexCount) return;
        var p = slimeMesh.VertexData[vertexIdx];
        float dz = p.Z - originalPos.Z;
        Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z + sinkFactor * dz);
        var normals = slimeMesh.NormalData;
        if (vertexIdx < normals.Length) Transform.LocalRotation = SlimeMath.LookRotation(-normals[vertexIdx]);
    }
}
