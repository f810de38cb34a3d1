using System.Numerics;

namespace VexaEngine;

/// <summary>
/// The 3D twin of the 2D contact step: touching pairs found once per fixed step, reported began,
/// stays, ended (or entered, stays, left with a trigger on either side). A pair counts when at
/// least one side moves with a rigid body (kinematic or not) and they do not share one. Begin and
/// stay reports come first, in the order the colliders were enabled, then the end reports.
/// </summary>
internal sealed class Contacts3D
{
    readonly IReadOnlyList<Collider> colliders;
    Dictionary<(int, int), Pair> touching = new();
    Dictionary<(int, int), Pair> next = new();
    readonly List<Collider> sorted = new();

    sealed class Pair
    {
        public required Collider A, B;
        public bool Trigger;
        public Vector3 Point, Normal;
    }

    public Contacts3D(IReadOnlyList<Collider> colliders) => this.colliders = colliders;

    public void Step()
    {
        next.Clear();
        sorted.Clear();
        sorted.AddRange(colliders);
        sorted.Sort((a, b) => a.WorldBounds.Min.X.CompareTo(b.WorldBounds.Min.X));
        for (int i = 0; i < sorted.Count; i++)
        {
            var a = sorted[i];
            var ba = a.WorldBounds;
            for (int j = i + 1; j < sorted.Count; j++)
            {
                var b = sorted[j];
                var bb = b.WorldBounds;
                if (bb.Min.X > ba.Max.X) break;
                if (!ba.Intersects(bb) || !Counts(a, b)) continue;
                var (lo, hi) = a.Sequence < b.Sequence ? (a, b) : (b, a);
                if (!Overlap3D.Test(lo, hi, out var point, out var normal)) continue;
                var key = (lo.Sequence, hi.Sequence);
                var p = touching.TryGetValue(key, out var old) ? old : new Pair { A = lo, B = hi };
                p.Trigger = lo.IsTrigger || hi.IsTrigger;
                p.Point = point; p.Normal = normal;
                next[key] = p;
            }
        }
        foreach (var (key, p) in next.OrderBy(kv => kv.Key).ToList())
            Report(p, touching.ContainsKey(key) ? Phase.Stays : Phase.Began);
        foreach (var (key, p) in touching.OrderBy(kv => kv.Key).ToList())
            if (!next.ContainsKey(key)) Report(p, Phase.Ended);
        (touching, next) = (next, touching);
    }

    static bool Counts(Collider a, Collider b)
    {
        var ba = Live(a.AttachedBody);
        var bb = Live(b.AttachedBody);
        if (ba is not null && ReferenceEquals(ba, bb)) return false;
        return ba is not null || bb is not null;
    }

    static RigidBody? Live(RigidBody? b) => b is not null && b.IsActiveAndEnabled ? b : null;

    enum Phase { Began, Stays, Ended }

    static void Report(Pair p, Phase phase)
    {
        if (p.Trigger)
        {
            Deliver(p.A, r => Trigger(r, phase, p.B));
            Deliver(p.B, r => Trigger(r, phase, p.A));
            return;
        }
        var forA = new Contact(p.A, p.B, p.Point, p.Normal);
        var forB = new Contact(p.B, p.A, p.Point, -p.Normal);
        Deliver(p.A, r => Collision(r, phase, forA));
        Deliver(p.B, r => Collision(r, phase, forB));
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
        var body = c.AttachedBody;
        if (body is not null && !ReferenceEquals(body.SceneObject, obj)) DeliverTo(body.SceneObject, call);
    }

    static void DeliverTo(SceneObject obj, Action<IContactReceiver> call) => PhysicsReports.To(obj, call, "contact");
}
