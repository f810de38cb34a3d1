using System.Numerics;
using Jitter2.Collision.Shapes;
using VexaEngine.Lua;
using LibraryBody = Jitter2.Dynamics.RigidBody;

namespace VexaEngine;

/// <summary>
/// A 3D collider on the object's layer. Ray casts see only enabled colliders on active objects.
/// Subclasses answer ray casts in the object's local space, so they turn and scale with it.
/// A collider moves with the nearest enabled <see cref="RigidBody"/> on its object or a parent;
/// without one it is a fixed obstacle. Triggers only report who is inside them; they block nothing.
/// </summary>
[LuaBind]
public abstract class Collider : Component
{
    Vector3 center;
    bool isTrigger;
    float friction = 0.4f, restitution;
    [NonSerialized] internal bool RebuildQueued;
    [NonSerialized] internal RigidBody? Host;
    [NonSerialized] LibraryBody? shapeBody, ownBody;
    [NonSerialized] readonly List<(RigidBodyShape Shape, Vector3 Offset)> shapes = new();
    [NonSerialized] Matrix4x4 builtRelative;
    [NonSerialized] bool shapeChanged = true;
    // Runtime state, rebuilt on enable; clones start without it.
    [NonSerialized] Physics3DWorld? world;
    [NonSerialized] Matrix4x4? toWorld, toLocal;
    [NonSerialized] Bounds? worldBounds;
    [NonSerialized] internal int Sequence;

    /// <summary>Shift of the shape in the object's local space.</summary>
    [LuaMember] public Vector3 Center { get => center; set { center = value; Invalidate(); } }

    /// <summary>A trigger reports entering and leaving instead of contacts, and blocks nothing.</summary>
    [LuaMember] public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; Invalidate(); }
    }

    /// <summary>How much the surface resists sliding; a body's colliders share the largest of theirs.</summary>
    [LuaMember] public float Friction
    {
        get => friction;
        set { friction = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "friction must be finite and not negative"); Invalidate(); }
    }

    /// <summary>How much of the speed into the surface comes back out, 0 to 1; a body's colliders share the largest of theirs.</summary>
    [LuaMember] public float Restitution
    {
        get => restitution;
        set { restitution = value >= 0 && value <= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "restitution must lie in [0, 1]"); Invalidate(); }
    }

    /// <summary>The object's layer, which layer masks select by.</summary>
    [LuaMember] public int Layer => SceneObject.Layer;

    /// <summary>The rigid body this collider moves with: the nearest one on this object or a parent.</summary>
    [LuaMember] public RigidBody? AttachedBody => SceneObject.GetComponentInParent<RigidBody>();

    /// <summary>The world-space box around the shape.</summary>
    public Bounds WorldBounds => worldBounds ??= ComputeWorldBounds();

    /// <summary>The lowest corner of the world-space box around the shape.</summary>
    [LuaMember] public Vector3 BoundsMin => WorldBounds.Min;
    /// <summary>The highest corner of the world-space box around the shape.</summary>
    [LuaMember] public Vector3 BoundsMax => WorldBounds.Max;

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

    /// <summary>Casts a world ray against this collider alone, whether or not it takes part in queries; null when it misses.</summary>
    [LuaMember(Name = "Raycast")] public RayHit? Cast(Ray ray, float maxDistance = float.PositiveInfinity) => Raycast(ray, maxDistance, out var hit) ? hit : null;

    /// <summary>Casts a world ray against this collider alone, whether or not it takes part in queries.</summary>
    public bool Raycast(Ray ray, float maxDistance, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RayHit? hit)
    {
        hit = null;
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
        Moved();
        shapeChanged = true;
        world?.QueueRebuild(this);
    }

    void Moved()
    {
        toWorld = toLocal = null;
        worldBounds = null;
        OnShapeChanged();
        // The body's own write-back carries the shapes along; anything else may have moved the
        // collider against its body, which the rebuild checks.
        if (world is not null && !world.WritingBack) world.QueueRebuild(this);
    }

    /// <summary>
    /// The dynamics library's shapes for this collider, in the frame of the object it moves with
    /// (scale included); a collider on a moving body gives convex shapes only.
    /// </summary>
    internal abstract void LibraryShapes(Matrix4x4 toHost, bool moving, List<RigidBodyShape> into);

    /// <summary>The nearest body in the world on this object or a parent.</summary>
    RigidBody? FindHost()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is RigidBody b && b.Body is not null) return b;
        return null;
    }

    internal IReadOnlyList<(RigidBodyShape Shape, Vector3 Offset)> Shapes => shapes;

    /// <summary>Puts the collider into the dynamics world again, on the right body, when it changed against that body.</summary>
    internal void RebuildShapes()
    {
        RebuildQueued = false;
        if (world is null) return;
        var host = FindHost();
        if (!ReferenceEquals(Host, host)) { Host?.Detach(this); host?.Attach(this); }
        Host = host;
        LibraryBody target;
        Matrix4x4 frame;
        if (host is not null)
        {
            if (ownBody is not null)
            {
                if (ReferenceEquals(shapeBody, ownBody)) { ForgetShapes(); }
                world.RemoveBody(ownBody);
                ownBody = null;
            }
            target = host.Body!;
            frame = host.ObjectFrame;
        }
        else
        {
            frame = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            ownBody ??= world.CreateStaticBody(this);
            ownBody.Position = LibraryMath.ToSpatial(Transform.Position);
            ownBody.Orientation = LibraryMath.ToSpatial(Transform.Rotation);
            ownBody.Friction = friction;
            ownBody.Restitution = restitution;
            target = ownBody;
        }
        Matrix4x4.Invert(frame, out var toFrame);
        var relative = ToWorld * toFrame;
        if (!shapeChanged && ReferenceEquals(target, shapeBody) && Near(relative, builtRelative)) return;
        shapeChanged = false;
        builtRelative = relative;
        RemoveShapes();
        if (!isTrigger)
        {
            var made = new List<RigidBodyShape>();
            LibraryShapes(relative, host is not null, made);
            foreach (var made1 in made)
            {
                // On a moving body every shape can be shifted, so the body's centre of mass can sit where it falls.
                var s = host is not null && made1 is not TransformedShape ? new TransformedShape(made1, Jitter2.LinearMath.JVector.Zero) : made1;
                shapes.Add((s, s is TransformedShape ts ? LibraryMath.FromSpatial(ts.Translation) : Vector3.Zero));
                target.AddShape(s, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
                world.Register(s, this);
            }
        }
        shapeBody = target;
        host?.ShapesChanged();
    }

    static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        const float e = 1e-5f;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > e) return false;
        return true;
    }

    void RemoveShapes()
    {
        var old = shapeBody?.Tag as RigidBody;
        if (shapeBody is not null && world is not null && !world.Closed && shapeBody.IsValid)
            foreach (var (s, _) in shapes)
            {
                world.Unregister(s);
                if (s.RigidBody is not null) shapeBody.RemoveShape(s, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
            }
        ForgetShapes();
        old?.ShapesChanged();
    }

    void ForgetShapes()
    {
        if (world is not null) foreach (var (s, _) in shapes) world.Unregister(s);
        shapes.Clear();
        shapeBody = null;
    }

    /// <summary>The library body went away with the shapes on it.</summary>
    internal void ShapesLost()
    {
        ForgetShapes();
        world?.QueueRebuild(this);
    }

    /// <summary>The shape or its pose changed: drop anything cached in world space.</summary>
    private protected virtual void OnShapeChanged() { }

    protected internal override void OnEnabled()
    {
        world = Physics3DWorld.For(SceneObject.Host);
        Transform.Changed += Moved;
        world.Add(this);
        Invalidate();
    }

    protected internal override void OnDisabled()
    {
        Transform.Changed -= Moved;
        if (world is not null)
        {
            RemoveShapes();
            if (ownBody is not null) world.RemoveBody(ownBody);
            ownBody = null;
            world.Remove(this);
        }
        Host?.Detach(this);
        Host = null;
        world = null;
    }
}
