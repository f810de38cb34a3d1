/*
 * Simulates a springy sheet over plain arrays as the baseline for the slime benchmark. Press and
 * Drag only add to the velocities; Step then applies springs and damping, moves the vertices,
 * rebuilds the normals and writes both to the mesh. Forces for a frame therefore have to be added
 * before its Step.
 */
using System.Numerics;
using VexaEngine;

namespace Vexa.Bench.Effects;

/// The slime frame written the plain way, as the baseline: the same forces and springs over arrays, and
/// the normals summed face by face and normalised, written to the mesh with its vertices.
sealed class ReferenceSlime
{
    readonly Mesh mesh;
    readonly Transform transform;
    readonly Vector3[] rest, position, velocity, normals;
    readonly int[] triangles;

    public ReferenceSlime(Mesh mesh, Transform transform)
    {
        this.mesh = mesh;
        this.transform = transform;
        rest = mesh.Vertices;
        position = mesh.Vertices;
        velocity = new Vector3[rest.Length];
        normals = new Vector3[rest.Length];
        triangles = mesh.Triangles;
    }

    /// <summary>
    /// Falls along a cosine from 1 at the centre to 0 at the radius and beyond: d = 5 with r = 10
    /// gives about 0.71.
    /// </summary>
    static float Falloff(float d, float r) => d / r < 1 ? MathF.Cos(d / r * 0.5f * MathF.PI) : 0;

    public void Press(Vector3 from, Vector3 to, float radius, float force, float dt)
    {
        // Only the X scale is read, so the scale is taken to be uniform. Multiplying by it makes
        // distances comparable with the radius.
        float s = transform.LocalScale.X;
        var a = transform.InverseTransformPoint(from) * s;
        var b = transform.InverseTransformPoint(to) * s;
        for (int i = 0; i < position.Length; i++)
        {
            var p = position[i] * s;
            var ab = b - a;
            // Nearest point on the segment; a segment of zero length would divide 0 by 0.
            float t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            float d = Vector3.Distance(p, a + ab * t);
            velocity[i].Z += Falloff(d, radius) * force * dt;
        }
    }

    public void Drag(Vector3 at, float radius, Vector3 dir, float force, float dt)
    {
        float s = transform.LocalScale.X;
        var p = transform.InverseTransformPoint(at);
        for (int i = 0; i < position.Length; i++)
            velocity[i] += dir * (Falloff(((position[i] - p) * s).Length(), radius) * force * dt);
    }

    public void Step(float dt)
    {
        float s = transform.LocalScale.X;
        for (int i = 0; i < position.Length; i++)
        {
            // The velocity is updated before the position uses it. At dt = 1/60 the damping keeps
            // about 0.917 of it.
            velocity[i] -= (position[i] - rest[i]) * s * 20 * dt;
            velocity[i] *= 1 - 5 * dt;
            position[i] += velocity[i] * (dt / s);
        }
        Array.Clear(normals);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
            var n = Vector3.Cross(position[i1] - position[i0], position[i2] - position[i0]);
            normals[i0] += n;
            normals[i1] += n;
            normals[i2] += n;
        }
        // A zero sum is kept, as normalising it would give NaN.
        for (int i = 0; i < normals.Length; i++) normals[i] = normals[i] == Vector3.Zero ? normals[i] : Vector3.Normalize(normals[i]);
        mesh.SetVertices(position);
        mesh.SetNormals(normals);
    }
}
