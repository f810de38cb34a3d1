using System.Numerics;

namespace VexaEngine;

/// <summary>
/// An outline in the x-y plane at the object's world z, on the object's layer. Only enabled
/// colliders on active objects take part in queries and contacts.
/// </summary>
public abstract class Collider2D : Component
{
    Vector2 offset;
    bool isTrigger;
    // Runtime state, rebuilt on enable; clones start without it.
    [NonSerialized] Shape2D? shape;
    [NonSerialized] Physics2DWorld? world;
    [NonSerialized] internal int Sequence;
    [NonSerialized] internal int QueryStamp;

    /// <summary>Shift of the outline in the object's local space.</summary>
    public Vector2 Offset { get => offset; set { offset = value; Invalidate(); } }

    /// <summary>A trigger reports entering and leaving instead of contacts.</summary>
    public bool IsTrigger { get => isTrigger; set => isTrigger = value; }

    public int Layer => SceneObject.Layer;

    /// <summary>The rigid body this collider moves with: the nearest one on this object or a parent.</summary>
    public RigidBody2D? AttachedBody => SceneObject.GetComponentInParent<RigidBody2D>();

    /// <summary>World-space lower and upper corners of the outline's box.</summary>
    public (Vector2 Min, Vector2 Max) WorldBox { get { var s = Shape; return (s.Min, s.Max); } }

    /// <summary>Whether the outline contains the world point (x and y; z is ignored).</summary>
    public bool OverlapPoint(Vector2 point) => Geometry2D.Contains(Shape, point);

    /// <summary>Whether this outline and the other overlap now, whether or not either takes part in queries.</summary>
    public bool Overlaps(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Geometry2D.Overlap(Shape, other.Shape);
    }

    internal Shape2D Shape => shape ??= BuildShape();

    Shape2D BuildShape()
    {
        var s = BuildWorldShape(Transform.LocalToWorld);
        s.Z = Transform.Position.Z;
        return s;
    }

    /// <summary>The outline in world space under the object's local-to-world matrix.</summary>
    internal abstract Shape2D BuildWorldShape(Matrix4x4 toWorld);

    internal static Vector2 ToWorld(Matrix4x4 m, Vector2 local)
    {
        var v = Vector3.Transform(new Vector3(local, 0), m);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>Subclasses call this when their outline changes.</summary>
    protected void Invalidate()
    {
        shape = null;
        world?.ColliderMoved();
    }

    protected internal override void OnEnabled()
    {
        world = Physics2DWorld.For(SceneObject.Host);
        Transform.Changed += Invalidate;
        shape = null;
        world.Add(this);
    }

    protected internal override void OnDisabled()
    {
        Transform.Changed -= Invalidate;
        world?.Remove(this);
        world = null;
    }
}
