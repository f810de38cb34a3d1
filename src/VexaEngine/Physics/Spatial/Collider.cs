using System.Numerics;

namespace VexaEngine;

/// <summary>
/// A 3D collider on the object's layer. Ray casts see only enabled colliders on active objects.
/// Subclasses answer ray casts in the object's local space, so they turn and scale with it.
/// </summary>
public abstract class Collider : Component
{
    Vector3 center;
    // Runtime state, rebuilt on enable; clones start without it.
    [NonSerialized] Physics3DWorld? world;
    [NonSerialized] Matrix4x4? toWorld, toLocal;
    [NonSerialized] Bounds? worldBounds;
    [NonSerialized] internal int Sequence;

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector3 Center { get => center; set { center = value; Invalidate(); } }

    public bool IsTrigger { get; set; }

    public int Layer => SceneObject.Layer;

    /// <summary>The rigid body this collider moves with: the nearest one on this object or a parent.</summary>
    public RigidBody? AttachedBody => SceneObject.GetComponentInParent<RigidBody>();

    /// <summary>The world-space box around the shape.</summary>
    public Bounds WorldBounds => worldBounds ??= ComputeWorldBounds();

    internal Matrix4x4 ToWorld => toWorld ??= Transform.LocalToWorld;
    internal Matrix4x4 ToLocal => toLocal ??= Invert(ToWorld);

    static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : new Matrix4x4();

    /// <summary>The shape's box in local space; empty shapes answer null.</summary>
    internal abstract Bounds? LocalBounds { get; }

    /// <summary>
    /// The nearest hit with parameter t in [0, maxT] along local origin + t × direction (direction not
    /// normalised, so t is the world distance). Fills normal (local), triangle and barycentric weights.
    /// </summary>
    internal abstract bool CastLocal(Vector3 origin, Vector3 direction, float maxT, out float t, out Vector3 normal, out int triangle, out Vector3 weights);

    /// <summary>The texture coordinate at a hit; zero for shapes without one.</summary>
    internal virtual Vector2 TextureCoordAt(int triangle, Vector3 weights) => Vector2.Zero;

    /// <summary>Casts a world ray against this collider alone, whether or not it takes part in queries.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (!(maxDistance >= 0)) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "a ray distance must not be negative");
        var m = ToLocal;
        var o = Vector3.Transform(ray.Origin, m);
        var d = Vector3.TransformNormal(ray.Direction, m);
        if (!CastLocal(o, d, maxDistance, out float t, out var n, out int tri, out var w)) return false;
        var worldNormal = Vector3.TransformNormal(n, Matrix4x4.Transpose(m));
        worldNormal = worldNormal.LengthSquared() > 0 ? Vector3.Normalize(worldNormal) : -ray.Direction;
        hit = new RayHit(this, ray.GetPoint(t), worldNormal, t, tri >= 0 ? TextureCoordAt(tri, w) : Vector2.Zero, w, tri);
        return true;
    }

    internal virtual Bounds ComputeWorldBounds()
    {
        if (LocalBounds is not { } b) return new Bounds(Transform.Position, Vector3.Zero);
        var m = ToWorld;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w); max = Vector3.Max(max, w);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>Subclasses call this when their shape changes.</summary>
    protected void Invalidate()
    {
        toWorld = toLocal = null;
        worldBounds = null;
        OnShapeChanged();
    }

    /// <summary>The shape or its pose changed: drop anything cached in world space.</summary>
    private protected virtual void OnShapeChanged() { }

    protected internal override void OnEnabled()
    {
        world = Physics3DWorld.For(SceneObject.Host);
        Transform.Changed += Invalidate;
        Invalidate();
        world.Add(this);
    }

    protected internal override void OnDisabled()
    {
        Transform.Changed -= Invalidate;
        world?.Remove(this);
        world = null;
    }
}
