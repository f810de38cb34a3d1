using System.Numerics;
using VexaEngine;

/// <summary>
/// A soft mesh: every vertex hangs on a damped spring to its rest position and is pushed by the
/// press and drag forces of the pointer. The object's own copy of its mesh is rewritten every frame,
/// with its normals, without allocating. Vectors are in the object's local space.
/// </summary>
public class SlimeDeformer : Component
{
    public float springForce = 20f;
    public float damping = 5f;
    /// <summary>The object's own copy of its mesh, written every frame.</summary>
    [NonSerialized] public Mesh? deformingMesh;
    [NonSerialized] public Vector3[] originalVertices = [];
    [NonSerialized] public Vector3[] displacedVertices = [];
    [NonSerialized] public Vector3[] vertexVelocities = [];
    /// <summary>The object's local scale x, refreshed every frame.</summary>
    public float uniformScale = 1f;

    protected override void OnFirstFrame()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter?.Mesh is not { } shared)
        {
            Log.Warning($"SlimeDeformer on '{Name}' has no mesh to deform");
            return;
        }
        deformingMesh = shared.Copy();
        deformingMesh.Name = shared.Name + " (deforming)";
        deformingMesh.MarkDynamic();
        filter.Mesh = deformingMesh;
        originalVertices = deformingMesh.VertexData.ToArray();
        displacedVertices = (Vector3[])originalVertices.Clone();
        vertexVelocities = new Vector3[originalVertices.Length];
        foreach (var attachment in SceneObject.GetComponentsInChildren<SlimeAttachment>()) attachment.Attache(deformingMesh);
    }

    protected override void OnFrame() => Step(Time.DeltaTime);

    /// <summary>One step of the springs over dt seconds, then the mesh rewritten with its normals.</summary>
    public void Step(float dt)
    {
        if (deformingMesh == null) return;
        float s = Transform.LocalScale.X;
        uniformScale = s;
        float pull = s * springForce * dt, keep = 1 - damping * dt, move = s == 0 ? 0 : dt / s;
        var rest = originalVertices;
        var x = displacedVertices;
        var v = vertexVelocities;
        for (int i = 0; i < x.Length; i++)
        {
            var velocity = v[i] - (x[i] - rest[i]) * pull;
            velocity *= keep;
            v[i] = velocity;
            x[i] += velocity * move;
        }
        deformingMesh.SetVertices(x);
        deformingMesh.RecomputeNormals();
    }

    /// <summary>Pushes the vertices near the segment point1–point2 (world points) along local z, by the falloff over the radius.</summary>
    public void AddPressForce(Vector3 point1, Vector3 point2, float radius, float force)
    {
        float s = uniformScale, dt = Time.DeltaTime;
        var a = Transform.InverseTransformPoint(point1) * s;
        var b = Transform.InverseTransformPoint(point2) * s;
        var x = displacedVertices;
        var v = vertexVelocities;
        for (int i = 0; i < x.Length; i++)
        {
            float w = SlimeMath.Falloff(SlimeMath.DistanceToSegment(x[i] * s, a, b), radius);
            if (w > 0) v[i].Z += w * force * dt;
        }
    }

    /// <summary>Pushes the vertices near the world point along dir (taken as it is), by the falloff over the radius.</summary>
    public void AddDragForce(Vector3 point, float radius, Vector3 dir, float force)
    {
        float s = uniformScale, dt = Time.DeltaTime;
        var p = Transform.InverseTransformPoint(point);
        var x = displacedVertices;
        var v = vertexVelocities;
        for (int i = 0; i < x.Length; i++)
        {
            float w = SlimeMath.Falloff(((x[i] - p) * s).Length(), radius);
            if (w > 0) v[i] += dir * (w * force * dt);
        }
    }
}
