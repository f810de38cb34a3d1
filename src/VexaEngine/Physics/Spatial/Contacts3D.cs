using System.Numerics;
using Jitter2.Dynamics;

namespace VexaEngine;

/// <summary>
/// The 3D twin of the 2D contact step: touching pairs found once per fixed step, reported began,
/// stays, ended (or entered, stays, left with a trigger on either side). A pair counts when at
/// least one side moves with a rigid body (kinematic or not) and they do not share one. Begin and
/// stay reports come first, in the order the colliders were enabled, then the end reports.
/// Solid pairs with a dynamic side touch when the dynamics world holds contact points for them;
/// every other pair (triggers, kinematic bodies against fixed or kinematic colliders) touches when
/// the shapes overlap.
/// </summary>
internal sealed class Contacts3D
{
    readonly Physics3DWorld world;
    Dictionary<(int, int), Pair> touching = new();
    Dictionary<(int, int), Pair> next = new();
    readonly List<KeyValuePair<(int, int), Pair>> order = new();

    sealed class Pair
    {
        public required Collider A, B;
        public bool Trigger;
        public Vector3 Point, Normal;
    }

    public Contacts3D(Physics3DWorld world) => this.world = world;

    public void Step()
    {
        next.Clear();
        FromDynamics();
        FromShapes();
        order.Clear();
        order.AddRange(next);
        order.Sort(ByKey);
        foreach (var (key, p) in order) Report(p, touching.ContainsKey(key) ? Phase.Stays : Phase.Began);
        order.Clear();
        foreach (var kv in touching) if (!next.ContainsKey(kv.Key)) order.Add(kv);
        order.Sort(ByKey);
        foreach (var (_, p) in order) Report(p, Phase.Ended);
        order.Clear();
        (touching, next) = (next, touching);
    }

    static readonly Comparison<KeyValuePair<(int, int), Pair>> ByKey = (x, y) => x.Key.CompareTo(y.Key);

    void FromDynamics()
    {
        foreach (ref var cd in world.Dynamics.RawData.Contacts)
        {
            uint valid = cd.UsageMask & ContactData.MaskContactAll;
            if (valid == 0) continue;
            if (world.OwnerOf(cd.Key.Key1) is not { } a || world.OwnerOf(cd.Key.Key2) is not { } b) continue;
            if (!Dynamic(a) && !Dynamic(b)) continue;
            var (lo, hi) = a.Sequence < b.Sequence ? (a, b) : (b, a);
            var key = (lo.Sequence, hi.Sequence);
            if (next.ContainsKey(key)) continue;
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
                var (lo, hi) = s.Sequence < o.Sequence ? (s, o) : (o, s);
                var key = (lo.Sequence, hi.Sequence);
                if (next.ContainsKey(key) || !Counts(s, o)) continue;
                if (!Overlap3D.Test(lo, hi, out var point, out var normal)) continue;
                var p = Take(key, lo, hi);
                p.Trigger = trigger;
                p.Point = point;
                p.Normal = normal;
            }
        }
    }

    Pair Take((int, int) key, Collider lo, Collider hi)
    {
        var p = touching.TryGetValue(key, out var old) ? old : new Pair { A = lo, B = hi };
        next[key] = p;
        return p;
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

    enum Phase { Began, Stays, Ended }

    static void Report(Pair p, Phase phase)
    {
        bool toA = Listens(p.A), toB = Listens(p.B);
        if (!toA && !toB) return;
        if (p.Trigger)
        {
            if (toA) Deliver(p.A, r => Trigger(r, phase, p.B));
            if (toB) Deliver(p.B, r => Trigger(r, phase, p.A));
            return;
        }
        if (toA) { var forA = new Contact(p.A, p.B, p.Point, p.Normal); Deliver(p.A, r => Collision(r, phase, forA)); }
        if (toB) { var forB = new Contact(p.B, p.A, p.Point, -p.Normal); Deliver(p.B, r => Collision(r, phase, forB)); }
    }

    static bool Listens(Collider c)
    {
        if (c.IsDestroyed) return false;
        var obj = c.SceneObject;
        if (PhysicsReports.Any<IContactReceiver>(obj)) return true;
        var body = c.Host ?? c.AttachedBody;
        return body is not null && !ReferenceEquals(body.SceneObject, obj) && PhysicsReports.Any<IContactReceiver>(body.SceneObject);
    }

    static void Trigger(IContactReceiver r, Phase phase, Collider other)
    {
        switch (phase)
        {
            case Phase.Began: r.TriggerEntered(other); break;
            case Phase.Stays: r.TriggerStays(other); break;
            default: r.TriggerLeft(other); break;
        }
    }

    static void Collision(IContactReceiver r, Phase phase, Contact c)
    {
        switch (phase)
        {
            case Phase.Began: r.ContactBegan(c); break;
            case Phase.Stays: r.ContactStays(c); break;
            default: r.ContactEnded(c); break;
        }
    }

    static void Deliver(Collider c, Action<IContactReceiver> call)
    {
        if (c.IsDestroyed) return;
        var obj = c.SceneObject;
        DeliverTo(obj, call);
        var body = c.Host ?? c.AttachedBody;
        if (body is not null && !ReferenceEquals(body.SceneObject, obj)) DeliverTo(body.SceneObject, call);
    }

    static void DeliverTo(SceneObject obj, Action<IContactReceiver> call) => PhysicsReports.To(obj, call, "contact");
}
