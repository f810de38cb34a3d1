/*
 * Picks an overlap test from the runtime types of two colliders and, on a hit, builds one contact
 * point and one normal. Sphere and box pairs get both from centres and closest points, while a
 * mesh is scanned triangle by triangle in world space and its nearest hit kept. Nothing is stored
 * between calls. The outputs mean something only when the result is true: SphereBox, for one,
 * fills in the point before it knows whether the shapes meet.
 */
using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Whether two 3D colliders overlap now, with a representative contact point and a normal from b
/// towards a. Mesh against mesh is not tested: such pairs never touch.
/// </summary>
internal static class Overlap3D
{
    public static bool Test(Collider a, Collider b, out Vector3 point, out Vector3 normal)
    {
        point = normal = default;
        switch (a, b)
        {
            case (SphereCollider sa, SphereCollider sb):
            {
                Vector3 ca = sa.WorldCenter, cb = sb.WorldCenter;
                if (!Geometry3D.SphereSphere(ca, sa.WorldRadius, cb, sb.WorldRadius)) return false;
                // With a at x = 0, radius 1, and b at x = 2.5, radius 2, the normal is -X, the
                // surfaces lie at 1 and 0.5, and the point lands at 0.75.
                normal = Direction(ca - cb);
                // Halfway between the two surfaces, so it does not depend on which side is asked.
                point = (ca - normal * sa.WorldRadius + cb + normal * sb.WorldRadius) * 0.5f;
                return true;
            }
            case (SphereCollider s, BoxCollider box):
                return SphereBox(s, box.WorldBox, out point, out normal);
            case (BoxCollider box, SphereCollider s):
            {
                bool hit = SphereBox(s, box.WorldBox, out point, out normal);
                // SphereBox points its normal from the box to the sphere; here the box is a, so it
                // is turned round to point at a.
                normal = -normal;
                return hit;
            }
            case (BoxCollider ba, BoxCollider bb):
            {
                OrientedBox oa = ba.WorldBox, ob = bb.WorldBox;
                if (!Geometry3D.BoxBox(oa, ob)) return false;
                // The line between the centres stands in for a face normal, so boxes that are
                // offset sideways get a slanted one.
                normal = Direction(oa.Center - ob.Center);
                point = (ob.ClosestPoint(oa.Center) + oa.ClosestPoint(ob.Center)) * 0.5f;
                return true;
            }
            case (MeshCollider m, _) when b is not MeshCollider:
                return MeshAgainst(m, b, out point, out normal);
            case (_, MeshCollider m) when a is not MeshCollider:
            {
                bool hit = MeshAgainst(m, a, out point, out normal);
                normal = -normal;
                return hit;
            }
            default:
                return false;
        }
    }

    static bool SphereBox(SphereCollider s, in OrientedBox box, out Vector3 point, out Vector3 normal)
    {
        var c = s.WorldCenter;
        point = box.ClosestPoint(c);
        normal = default;
        if (Vector3.DistanceSquared(point, c) > s.WorldRadius * s.WorldRadius) return false;
        // A centre inside the box is its own closest point and gives no direction, so the line
        // from the box's centre is used instead.
        normal = Direction(point == c ? c - box.Center : c - point);
        return true;
    }

    // Normal from the mesh towards the other shape.
    static bool MeshAgainst(MeshCollider mesh, Collider other, out Vector3 point, out Vector3 normal)
    {
        point = normal = default;
        var v = mesh.WorldVertices;
        var t = mesh.TriangleIndices;
        var ob = other.WorldBounds;
        var sphere = other as SphereCollider;
        var box = other is BoxCollider bc ? bc.WorldBox : default;
        float best = float.PositiveInfinity;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 p0 = v[t[i]], p1 = v[t[i + 1]], p2 = v[t[i + 2]];
            var tb = Bounds.FromMinMax(Vector3.Min(p0, Vector3.Min(p1, p2)), Vector3.Max(p0, Vector3.Max(p1, p2)));
            // A cheap bounds check that spares distant triangles the costlier tests below.
            if (!tb.Intersects(ob)) continue;
            // Both the closest point and the ranking of triangles are measured from the other
            // shape's centre.
            var target = sphere is null ? box.Center : sphere.WorldCenter;
            var q = Geometry3D.ClosestOnTriangle(target, p0, p1, p2);
            bool hit = sphere is null ? Geometry3D.TriangleBox(p0, p1, p2, box) : Vector3.DistanceSquared(q, target) <= sphere.WorldRadius * sphere.WorldRadius;
            if (!hit) continue;
            float d = Vector3.DistanceSquared(q, target);
            // Keeps the hit nearest the centre; at equal distance the earlier triangle stays, so
            // the result follows index order.
            if (d >= best) continue;
            best = d;
            point = q;
            var face = Vector3.Cross(p1 - p0, p2 - p0);
            // When the centre lies on the triangle there is no offset to follow, so the face
            // normal on the centre's side is taken.
            normal = Direction(q == target ? (Vector3.Dot(face, target - p0) >= 0 ? face : -face) : target - q);
        }
        // Still infinite when no triangle was hit, which covers a mesh without triangles.
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>
    /// A zero vector, as from coinciding centres, becomes straight up, since normalising it would
    /// give NaN.
    /// </summary>
    static Vector3 Direction(Vector3 v) => v.LengthSquared() > 0 ? Vector3.Normalize(v) : Vector3.UnitY;
}
