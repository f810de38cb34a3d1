using System.Numerics;
using VexaEngine.Lua;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using LibraryBody = nkast.Aether.Physics2D.Dynamics.Body;
using LibraryFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace VexaEngine;

/// <summary>
/// An outline in the x-y plane at the object's world z, on the object's layer. Only enabled
/// colliders on active objects take part in queries, contacts and collisions. A collider moves with
/// the nearest enabled <see cref="RigidBody2D"/> on its object or a parent; without one it is a
/// fixed obstacle. Triggers only report who is inside them; they block nothing.
/// </summary>
[LuaBind]
public abstract class Collider2D : Component
{
    Vector2 offset;
    bool isTrigger;
    float friction = 0.4f, restitution;
    // Runtime state, rebuilt on enable; clones start without it.
    [NonSerialized] Shape2D? shape;
    [NonSerialized] Physics2DWorld? world;
    [NonSerialized] internal int Sequence;
    [NonSerialized] internal int QueryStamp;
    [NonSerialized] internal bool RebuildQueued;
    [NonSerialized] internal RigidBody2D? Host;
    [NonSerialized] LibraryBody? fixtureBody;
    [NonSerialized] LibraryBody? ownBody;
    [NonSerialized] readonly List<LibraryFixture> fixtures = new();
    [NonSerialized] Matrix3x2 builtRelative;
    [NonSerialized] bool shapeChanged = true;

    /// <summary>Shift of the outline in the object's local space.</summary>
    [LuaMember] public Vector2 Offset { get => offset; set { offset = value; Invalidate(); } }

    /// <summary>A trigger reports entering and leaving instead of contacts, and blocks nothing.</summary>
    [LuaMember] public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; Invalidate(); }
    }

    /// <summary>How much the surface resists sliding (0: ice); two touching colliders use the root of the product.</summary>
    [LuaMember] public float Friction
    {
        get => friction;
        set { friction = NotNegative(value); foreach (var f in fixtures) f.Friction = friction; }
    }

    /// <summary>How much of the speed into the surface comes back out (0: none, 1: all); the larger of two counts.</summary>
    [LuaMember] public float Restitution
    {
        get => restitution;
        set { restitution = NotNegative(value); foreach (var f in fixtures) f.Restitution = restitution; }
    }

    /// <summary>The object's layer, which layer masks select by.</summary>
    [LuaMember] public int Layer => SceneObject.Layer;

    /// <summary>The rigid body this collider moves with: the nearest one on this object or a parent.</summary>
    [LuaMember] public RigidBody2D? AttachedBody => SceneObject.GetComponentInParent<RigidBody2D>();

    /// <summary>World-space lower and upper corners of the outline's box.</summary>
    public (Vector2 Min, Vector2 Max) WorldBox { get { var s = Shape; return (s.Min, s.Max); } }

    /// <summary>The lower-left corner of the world-space box around the outline.</summary>
    [LuaMember] public Vector2 BoundsMin => Shape.Min;
    /// <summary>The upper-right corner of the world-space box around the outline.</summary>
    [LuaMember] public Vector2 BoundsMax => Shape.Max;

    /// <summary>Whether the outline contains the world point (x and y; z is ignored).</summary>
    [LuaMember] public bool OverlapPoint(Vector2 point) => Geometry2D.Contains(Shape, point);

    /// <summary>Whether this outline and the other overlap now, whether or not either takes part in queries.</summary>
    [LuaMember] public bool Overlaps(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Geometry2D.Overlap(Shape, other.Shape);
    }

    internal Shape2D Shape => shape ??= BuildShape();

    static float NotNegative(float v) =>
        v >= 0 && float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "must be finite and not negative");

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
        shapeChanged = true;
        world?.ColliderMoved();
        world?.QueueRebuild(this);
    }

    void Moved()
    {
        shape = null;
        if (world is null) return;
        world.ColliderMoved();
        // The body's own write-back carries the fixtures along; anything else may have moved the
        // outline against its body, which the rebuild checks.
        if (!world.WritingBack) world.QueueRebuild(this);
    }

    /// <summary>The nearest body in the world on this object or a parent.</summary>
    RigidBody2D? FindHost()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is RigidBody2D b && b.Body is not null) return b;
        return null;
    }

    /// <summary>Puts the outline into the dynamics world again, on the right body, when it changed against that body.</summary>
    internal void RebuildFixtures()
    {
        RebuildQueued = false;
        if (world is null) return;
        var host = FindHost();
        Host = host;
        LibraryBody target;
        Matrix3x2 frame;
        if (host is not null)
        {
            if (ownBody is not null)
            {
                if (ReferenceEquals(fixtureBody, ownBody)) { fixtures.Clear(); fixtureBody = null; }
                world.RemoveBody(ownBody);
                ownBody = null;
            }
            target = host.Body!;
            frame = Frame(LibraryMath.FromPlanar(target.Position), target.Rotation);
        }
        else
        {
            var t = Transform;
            var p = new Vector2(t.Position.X, t.Position.Y);
            float angle = LibraryMath.PlanarAngle(t.Rotation);
            ownBody ??= world.CreateBody(p, angle, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            ownBody.SetTransform(LibraryMath.ToPlanar(p), angle);
            target = ownBody;
            frame = Frame(p, angle);
        }
        // Same body, same outline, same place on it: nothing to do.
        Matrix3x2.Invert(frame, out var toBody);
        var m = Transform.LocalToWorld;
        var relative = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42) * toBody;
        if (!shapeChanged && ReferenceEquals(target, fixtureBody) && Near(relative, builtRelative)) return;
        shapeChanged = false;
        builtRelative = relative;
        RemoveFixtures();
        if (!isTrigger)
        {
            foreach (var s in LibraryShapes(Shape, toBody))
            {
                var f = target.CreateFixture(s);
                f.Friction = friction;
                f.Restitution = restitution;
                f.Tag = this;
                fixtures.Add(f);
            }
        }
        fixtureBody = target;
        host?.ApplyMass();
    }

    static Matrix3x2 Frame(Vector2 position, float angle) => Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(position);

    static bool Near(Matrix3x2 a, Matrix3x2 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
            && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }

    void RemoveFixtures()
    {
        if (fixtureBody is not null && fixtureBody.World is not null)
            foreach (var f in fixtures) if (f.Body is not null) fixtureBody.Remove(f);
        fixtures.Clear();
        var old = fixtureBody?.Tag as RigidBody2D;
        fixtureBody = null;
        old?.ApplyMass();
    }

    /// <summary>The library's shapes for a world outline, in a body's frame: concave outlines in convex pieces, chains as segments.</summary>
    static IEnumerable<Shape> LibraryShapes(Shape2D s, Matrix3x2 toBody)
    {
        const float density = 1f;
        switch (s.Kind)
        {
            case Shape2DKind.Circle:
                if (s.Radius <= 0) yield break;
                yield return new CircleShape(s.Radius, density) { Position = LibraryMath.ToPlanar(Vector2.Transform(s.Center, toBody)) };
                yield break;
            case Shape2DKind.Chain:
                for (int i = 0; i + 1 < s.Points.Length; i++)
                {
                    var a = Vector2.Transform(s.Points[i], toBody);
                    var b = Vector2.Transform(s.Points[i + 1], toBody);
                    if (Vector2.DistanceSquared(a, b) > 1e-8f) yield return new EdgeShape(LibraryMath.ToPlanar(a), LibraryMath.ToPlanar(b));
                }
                yield break;
            default:
                var outline = new Vertices(s.Points.Length);
                foreach (var p in s.Points) outline.Add(LibraryMath.ToPlanar(Vector2.Transform(p, toBody)));
                if (MathF.Abs(outline.GetSignedArea()) < 1e-8f) yield break; // no area: nothing can rest on it
                if (outline.GetSignedArea() < 0) outline.Reverse();
                if (outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && outline.IsConvex())
                {
                    yield return new PolygonShape(outline, density);
                    yield break;
                }
                foreach (var piece in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
                    if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) > 1e-8f) yield return new PolygonShape(piece, density);
                yield break;
        }
    }

    /// <summary>The library body took the fixtures with it (the body left the world).</summary>
    internal void FixturesLost()
    {
        fixtures.Clear();
        fixtureBody = null;
        world?.QueueRebuild(this);
    }

    protected internal override void OnEnabled()
    {
        world = Physics2DWorld.For(SceneObject.Host);
        Transform.Changed += Moved;
        shape = null;
        shapeChanged = true;
        world.Add(this);
    }

    protected internal override void OnDisabled()
    {
        Transform.Changed -= Moved;
        if (world is not null)
        {
            RemoveFixtures();
            if (ownBody is not null) world.RemoveBody(ownBody);
            ownBody = null;
            world.Remove(this);
        }
        Host = null;
        world = null;
    }
}
