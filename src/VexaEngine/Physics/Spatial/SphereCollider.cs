using System.Numerics;
using Jitter2.Collision.Shapes;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>A sphere; under uneven scale it grows with the largest scale axis.</summary>
[LuaBind]
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    /// <summary>Radius in local units, 0.5 by default; a negative or infinite radius is an error.</summary>
    [LuaMember] public float Radius
    {
        get => radius;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a radius must be finite and not negative");
            radius = value;
            Invalidate();
        }
    }

    internal override void LibraryShapes(Matrix4x4 toHost, bool moving, List<RigidBodyShape> into)
    {
        float r = WorldRadius;
        if (!(r > 0)) return;
        into.Add(new TransformedShape(new SphereShape(r), LibraryMath.ToSpatial(Vector3.Transform(Center, toHost))));
    }

    internal Vector3 WorldCenter => Vector3.Transform(Center, ToWorld);

    internal float WorldRadius
    {
        get { var s = Transform.LossyScale; return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))); }
    }

    internal override Bounds? LocalBounds => new Bounds(Center, new Vector3(radius * 2));

    // Cast in world space so the sphere stays round under uneven scale.
    internal override bool CastLocal(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal, out int triangle, out Vector3 weights)
    {
        triangle = -1; weights = default; normal = default; t = 0;
        var m = ToWorld;
        var wo = Vector3.Transform(o, m);
        var wd = Vector3.TransformNormal(d, m); // unit length: it came from a world unit direction
        var c = Vector3.Transform(Center, m);
        float r = WorldRadius;
        var f = wo - c;
        float b = Vector3.Dot(f, wd), cc = f.LengthSquared() - r * r;
        if (cc <= 0) { normal = -d; return true; }
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t > maxT) return false;
        var worldNormal = Vector3.Normalize(wo + wd * t - c);
        normal = Vector3.TransformNormal(worldNormal, Matrix4x4.Transpose(ToWorld)); // back to local; the caller maps it out again
        return true;
    }

    internal override Bounds ComputeWorldBounds() => new(Vector3.Transform(Center, ToWorld), new Vector3(WorldRadius * 2));
}
