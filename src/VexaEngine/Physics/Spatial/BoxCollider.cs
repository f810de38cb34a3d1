/*
 * Gives a box collider its geometry for ray casts and for the dynamics library. Setting Size goes
 * through Invalidate, which drops cached world data and queues a rebuild. That rebuild calls
 * LibraryShapes for a box in the host's frame, while Raycast brings rays into local space before
 * CastLocal.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>A box of the given size in local units around <see cref="Collider.Center"/>.</summary>
[LuaBind]
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Full size in local units, (1, 1, 1) by default; a negative or infinite size is an error.</summary>
    [LuaMember] public Vector3 Size
    {
        get => size;
        set
        {
            // The negated test also turns away NaN, which fails every comparison.
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0) || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a box size must be finite and not negative");
            size = value;
            Invalidate();
        }
    }

    internal override Bounds? LocalBounds => new Bounds(Center, size);

    internal override void LibraryShapes(Matrix4x4 toHost, bool moving, List<RigidBodyShape> into)
    {
        var b = OrientedBox.From(toHost, Center, size);
        var full = b.Half * 2;
        // A box with no thickness on some axis adds no library shape.
        if (!(full.X > 0 && full.Y > 0 && full.Z > 0)) return;
        var turn = new Matrix4x4(b.X.X, b.X.Y, b.X.Z, 0, b.Y.X, b.Y.Y, b.Y.Z, 0, b.Z.X, b.Z.Y, b.Z.Z, 0, 0, 0, 0, 1);
        into.Add(new TransformedShape(new BoxShape(LibraryMath.ToSpatial(full)), LibraryMath.ToSpatial(b.Center), LibraryMath.ToSpatial(turn)));
    }

    internal OrientedBox WorldBox => OrientedBox.From(ToWorld, Center, size);

    internal override bool CastLocal(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal, out int triangle, out Vector3 weights)
    {
        triangle = -1; weights = default; normal = default;
        var b = new Bounds(Center, size);
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        if (!TriangleTree.Slab(b.Min, b.Max, o, inv, maxT, out t)) return false;
        // A ray starting inside hits at distance 0, with the normal facing back along it.
        if (b.Contains(o)) { t = 0; normal = -d; return true; }
        // The face the ray entered through is the one the hit point lies on.
        var p = o + d * t - b.Center;
        // Dividing by the extents puts each face at 1, so the largest component names the face:
        // extents (2, 1, 1) and p (2, 0.5, 0) give (1, 0.5, 0), hence +X. The floor avoids 0 / 0
        // on a flat box.
        var q = new Vector3(MathF.Abs(p.X) / MathF.Max(b.Extents.X, 1e-20f), MathF.Abs(p.Y) / MathF.Max(b.Extents.Y, 1e-20f), MathF.Abs(p.Z) / MathF.Max(b.Extents.Z, 1e-20f));
        normal = q.X >= q.Y && q.X >= q.Z ? new Vector3(MathF.Sign(p.X), 0, 0)
            : q.Y >= q.Z ? new Vector3(0, MathF.Sign(p.Y), 0) : new Vector3(0, 0, MathF.Sign(p.Z));
        return true;
    }
}
