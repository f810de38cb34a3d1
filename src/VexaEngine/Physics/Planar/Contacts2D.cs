using System.Numerics;
using nkast.Aether.Physics2D.Common;
using LibraryContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using Vector2 = System.Numerics.Vector2;

namespace VexaEngine;

/// <summary>
/// Finds touching collider pairs once per fixed step; <see cref="ContactStep{TCollider, TPair, TReceiver}"/>
/// reports what changed since the step before (began, stays, ended). A pair counts when at least one
/// side moves with a rigid body that is not static, and the two do not move with the same body. A pair with a trigger on either side reports as a trigger.
/// Solid pairs with a dynamic side touch when the dynamics world says they do (its manifold gives
/// the point and normal), so a body resting on another keeps touching; every other pair (triggers,
/// kinematic bodies against fixed or kinematic colliders) touches when the outlines overlap.
/// </summary>
internal sealed class Contacts2D : ContactStep<Collider2D, Contacts2D.Pair, IContact2DReceiver>
{
    readonly Physics2DWorld world;
    readonly List<Collider2D> candidates = new();

    internal sealed class Pair : ContactPair<Collider2D>
    {
        public Vector2 Point, Normal;
        public LibraryContact? Source;
        public bool SourceFirstIsLo;
    }

    public Contacts2D(Physics2DWorld world) => this.world = world;

    protected override int SequenceOf(Collider2D c) => c.Sequence;

    protected override Component? BodyOf(Collider2D c) => c.Host ?? c.AttachedBody;

    protected override void Find()
    {
        FromDynamics();
        FromOutlines();
    }

    void FromDynamics()
    {
        var head = world.Dynamics.ContactList;
        for (LibraryContact? c = head.Next; c is not null && !ReferenceEquals(c, head); c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b) continue;
            if (!Dynamic(a) && !Dynamic(b)) continue;
            var key = KeyOf(a, b, out var lo, out var hi);
            if (Found(key)) continue; // another piece of the same outlines
            var p = Take(key, lo, hi);
            p.Trigger = false;
            p.Source = c;
            p.SourceFirstIsLo = ReferenceEquals(lo, a);
        }
    }

    /// <summary>Point and normal of a pair the dynamics world found, worked out only when someone hears it.</summary>
    static void Resolve(Pair p)
    {
        if (p.Source is not { } c) return;
        p.Source = null;
        c.GetWorldManifold(out var n, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
        int count = c.Manifold.PointCount;
        p.Point = count >= 2 ? (LibraryMath.FromPlanar(points[0]) + LibraryMath.FromPlanar(points[1])) * 0.5f
            : count == 1 ? LibraryMath.FromPlanar(points[0]) : (p.A.Shape.Center + p.B.Shape.Center) * 0.5f;
        // The library's normal points from its first fixture to its second; ours from B towards A.
        var normal = LibraryMath.FromPlanar(n);
        p.Normal = p.SourceFirstIsLo ? -normal : normal;
    }

    void FromOutlines()
    {
        var all = world.Colliders;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s.IsTrigger && Live(s.Host)?.Kind != BodyKind.Kinematic) continue;
            var ss = s.Shape;
            candidates.Clear();
            world.Candidates(ss.Min, ss.Max, candidates);
            foreach (var o in candidates)
            {
                if (ReferenceEquals(o, s)) continue;
                bool trigger = s.IsTrigger || o.IsTrigger;
                if (!trigger && (Dynamic(s) || Dynamic(o))) continue; // the dynamics world reports these
                var key = KeyOf(s, o, out var lo, out var hi);
                if (Found(key) || !Counts(s, o)) continue;
                var os = o.Shape;
                if (!ss.BoundsOverlap(os) || !Geometry2D.Overlap(ss, os)) continue;
                var p = Take(key, lo, hi);
                p.Trigger = trigger;
                p.Source = null;
                Geometry2D.ContactOf(lo.Shape, hi.Shape, out p.Point, out p.Normal);
            }
        }
    }

    static bool Dynamic(Collider2D c) => Live(c.Host)?.Kind == BodyKind.Dynamic;

    static bool Counts(Collider2D a, Collider2D b)
    {
        var ba = Live(a.Host);
        var bb = Live(b.Host);
        if (ba is not null && ReferenceEquals(ba, bb)) return false;
        return (ba is not null && ba.Kind != BodyKind.Static) || (bb is not null && bb.Kind != BodyKind.Static);
    }

    static RigidBody2D? Live(RigidBody2D? b) => b is not null && b.Body is not null ? b : null;

    protected override void Report(Pair p, ContactPhase phase, bool toA, bool toB)
    {
        // A pair that came apart keeps the point and normal it last had: its library contact is gone.
        if (phase == ContactPhase.Ended) p.Source = null;
        else Resolve(p);
        if (p.Trigger)
        {
            if (toA) Deliver(p.A, r => Trigger(r, phase, p.B));
            if (toB) Deliver(p.B, r => Trigger(r, phase, p.A));
            return;
        }
        if (toA) { var forA = new Contact2D(p.A, p.B, p.Point, p.Normal); Deliver(p.A, r => Collision(r, phase, forA)); }
        if (toB) { var forB = new Contact2D(p.B, p.A, p.Point, -p.Normal); Deliver(p.B, r => Collision(r, phase, forB)); }
    }

    static void Trigger(IContact2DReceiver r, ContactPhase phase, Collider2D other)
    {
        switch (phase)
        {
            case ContactPhase.Began: r.TriggerEntered2D(other); break;
            case ContactPhase.Stays: r.TriggerStays2D(other); break;
            default: r.TriggerLeft2D(other); break;
        }
    }

    static void Collision(IContact2DReceiver r, ContactPhase phase, Contact2D c)
    {
        switch (phase)
        {
            case ContactPhase.Began: r.ContactBegan2D(c); break;
            case ContactPhase.Stays: r.ContactStays2D(c); break;
            default: r.ContactEnded2D(c); break;
        }
    }
}
