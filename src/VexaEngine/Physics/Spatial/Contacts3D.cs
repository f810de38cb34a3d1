using System.Numerics;
using Jitter2.Dynamics;

namespace VexaEngine;

/// <summary>
/// Finds touching collider pairs once per fixed step; <see cref="ContactStep{TCollider, TPair, TReceiver}"/>
/// reports what changed since the step before (began, stays, ended; or entered, stays, left with a
/// trigger on either side). A pair counts when at least one side moves with a rigid body (kinematic
/// or not) and they do not share one. Solid pairs with a dynamic side touch when the dynamics world holds contact points for them;
/// every other pair (triggers, kinematic bodies against fixed or kinematic colliders) touches when
/// the shapes overlap.
/// </summary>
internal sealed class Contacts3D : ContactStep<Collider, Contacts3D.Pair, IContactReceiver>
{
    readonly Physics3DWorld world;

    internal sealed class Pair : ContactPair<Collider>
    {
        public Vector3 Point, Normal;
    }

    public Contacts3D(Physics3DWorld world) => this.world = world;

    protected override int SequenceOf(Collider c) => c.Sequence;

    protected override Component? BodyOf(Collider c) => c.Host ?? c.AttachedBody;

    protected override void Find()
    {
        FromDynamics();
        FromShapes();
    }

    void FromDynamics()
    {
        foreach (ref var cd in world.Dynamics.RawData.Contacts)
        {
            uint valid = cd.UsageMask & ContactData.MaskContactAll;
            if (valid == 0) continue;
            if (world.OwnerOf(cd.Key.Key1) is not { } a || world.OwnerOf(cd.Key.Key2) is not { } b) continue;
            if (!Dynamic(a) && !Dynamic(b)) continue;
            var key = KeyOf(a, b, out var lo, out var hi);
            if (Found(key)) continue;
            // The mean of the valid points; the normal points from the first body towards the second.
            var origin = LibraryMath.FromSpatial(cd.Body1.Data.Position);
            var sum = Vector3.Zero;
            var normal = Vector3.Zero;
            int n = 0;
            for (int i = 0; i < 4; i++)
            {
                if ((valid & (1u << i)) == 0) continue;
                ref var c = ref i == 0 ? ref cd.Contact0 : ref i == 1 ? ref cd.Contact1 : ref i == 2 ? ref cd.Contact2 : ref cd.Contact3;
                sum += origin + LibraryMath.FromSpatial(c.RelativePosition1);
                normal = LibraryMath.FromSpatial(c.Normal);
                n++;
            }
            var p = Take(key, lo, hi);
            p.Trigger = false;
            p.Point = sum / n;
            // Ours points from hi towards lo: towards the first body when that is lo.
            p.Normal = ReferenceEquals(lo, a) ? -normal : normal;
        }
    }

    void FromShapes()
    {
        var all = world.Colliders;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s.IsTrigger && Live(s.Host)?.IsKinematic != true) continue;
            var sb = s.WorldBounds;
            for (int k = 0; k < all.Count; k++)
            {
                var o = all[k];
                if (ReferenceEquals(o, s)) continue;
                bool trigger = s.IsTrigger || o.IsTrigger;
                if (!trigger && (Dynamic(s) || Dynamic(o))) continue; // the dynamics world reports these
                if (!sb.Intersects(o.WorldBounds)) continue;
                var key = KeyOf(s, o, out var lo, out var hi);
                if (Found(key) || !Counts(s, o)) continue;
                if (!Overlap3D.Test(lo, hi, out var point, out var normal)) continue;
                var p = Take(key, lo, hi);
                p.Trigger = trigger;
                p.Point = point;
                p.Normal = normal;
            }
        }
    }

    static bool Dynamic(Collider c) => Live(c.Host) is { IsKinematic: false };

    static bool Counts(Collider a, Collider b)
    {
        var ba = Live(a.Host);
        var bb = Live(b.Host);
        if (ba is not null && ReferenceEquals(ba, bb)) return false;
        return ba is not null || bb is not null;
    }

    static RigidBody? Live(RigidBody? b) => b is not null && b.Body is not null ? b : null;

    protected override void Report(Pair p, ContactPhase phase, bool toA, bool toB)
    {
        if (p.Trigger)
        {
            if (toA) Deliver(p.A, r => Trigger(r, phase, p.B));
            if (toB) Deliver(p.B, r => Trigger(r, phase, p.A));
            return;
        }
        if (toA) { var forA = new Contact(p.A, p.B, p.Point, p.Normal); Deliver(p.A, r => Collision(r, phase, forA)); }
        if (toB) { var forB = new Contact(p.B, p.A, p.Point, -p.Normal); Deliver(p.B, r => Collision(r, phase, forB)); }
    }

    static void Trigger(IContactReceiver r, ContactPhase phase, Collider other)
    {
        switch (phase)
        {
            case ContactPhase.Began: r.TriggerEntered(other); break;
            case ContactPhase.Stays: r.TriggerStays(other); break;
            default: r.TriggerLeft(other); break;
        }
    }

    static void Collision(IContactReceiver r, ContactPhase phase, Contact c)
    {
        switch (phase)
        {
            case ContactPhase.Began: r.ContactBegan(c); break;
            case ContactPhase.Stays: r.ContactStays(c); break;
            default: r.ContactEnded(c); break;
        }
    }
}
