using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Finds touching collider pairs once per fixed step and reports what changed since the step before:
/// began for new pairs, stays for pairs still touching, ended for pairs that came apart or left the
/// world (disabled, deactivated, destroyed). Within one step all begin and stay reports come first,
/// in the order the colliders were enabled, then the end reports.
/// A pair counts when at least one side moves with a rigid body that is not static, and the two
/// do not move with the same body. A pair with a trigger on either side reports as a trigger.
/// </summary>
internal sealed class Contacts2D
{
    readonly List<Collider2D> colliders;
    Dictionary<(int, int), Pair> touching = new();
    Dictionary<(int, int), Pair> next = new();
    readonly List<Collider2D> sorted = new();

    sealed class Pair
    {
        public required Collider2D A, B;
        public bool Trigger;
        public Vector2 Point, Normal;
    }

    public Contacts2D(List<Collider2D> colliders) => this.colliders = colliders;

    public void Step()
    {
        next.Clear();
        sorted.Clear();
        sorted.AddRange(colliders);
        sorted.Sort((a, b) => a.Shape.Min.X.CompareTo(b.Shape.Min.X));
        for (int i = 0; i < sorted.Count; i++)
        {
            var a = sorted[i];
            var sa = a.Shape;
            for (int j = i + 1; j < sorted.Count; j++)
            {
                var b = sorted[j];
                var sb = b.Shape;
                if (sb.Min.X > sa.Max.X) break;
                if (!sa.BoundsOverlap(sb) || !Counts(a, b) || !Geometry2D.Overlap(sa, sb)) continue;
                var (lo, hi) = a.Sequence < b.Sequence ? (a, b) : (b, a);
                var key = (lo.Sequence, hi.Sequence);
                var p = touching.TryGetValue(key, out var old) ? old : new Pair { A = lo, B = hi };
                p.Trigger = lo.IsTrigger || hi.IsTrigger;
                Geometry2D.ContactOf(lo.Shape, hi.Shape, out p.Point, out p.Normal);
                next[key] = p;
            }
        }

        var current = next.OrderBy(kv => kv.Key).ToList();
        foreach (var (key, p) in current)
        {
            bool began = !touching.ContainsKey(key);
            Report(p, began ? Phase.Began : Phase.Stays);
        }
        foreach (var (key, p) in touching.OrderBy(kv => kv.Key).ToList())
            if (!next.ContainsKey(key)) Report(p, Phase.Ended);

        (touching, next) = (next, touching);
    }

    static bool Counts(Collider2D a, Collider2D b)
    {
        var ba = Live(a.AttachedBody);
        var bb = Live(b.AttachedBody);
        if (ba is not null && ReferenceEquals(ba, bb)) return false;
        return (ba is not null && ba.Kind != BodyKind.Static) || (bb is not null && bb.Kind != BodyKind.Static);
    }

    static RigidBody2D? Live(RigidBody2D? b) => b is not null && b.IsActiveAndEnabled ? b : null;

    enum Phase { Began, Stays, Ended }

    static void Report(Pair p, Phase phase)
    {
        if (p.Trigger)
        {
            Deliver(p.A, r => Trigger(r, phase, p.B));
            Deliver(p.B, r => Trigger(r, phase, p.A));
            return;
        }
        var forA = new Contact2D(p.A, p.B, p.Point, p.Normal);
        var forB = new Contact2D(p.B, p.A, p.Point, -p.Normal);
        Deliver(p.A, r => Collision(r, phase, forA));
        Deliver(p.B, r => Collision(r, phase, forB));
    }

    static void Trigger(IContact2DReceiver r, Phase phase, Collider2D other)
    {
        switch (phase)
        {
            case Phase.Began: r.TriggerEntered2D(other); break;
            case Phase.Stays: r.TriggerStays2D(other); break;
            default: r.TriggerLeft2D(other); break;
        }
    }

    static void Collision(IContact2DReceiver r, Phase phase, Contact2D c)
    {
        switch (phase)
        {
            case Phase.Began: r.ContactBegan2D(c); break;
            case Phase.Stays: r.ContactStays2D(c); break;
            default: r.ContactEnded2D(c); break;
        }
    }

    /// <summary>To the receivers on the collider's object, then on its body's object when that is another one.</summary>
    static void Deliver(Collider2D c, Action<IContact2DReceiver> call)
    {
        if (c.IsDestroyed) return;
        var obj = c.SceneObject;
        DeliverTo(obj, call);
        var body = c.AttachedBody;
        if (body is not null && !ReferenceEquals(body.SceneObject, obj)) DeliverTo(body.SceneObject, call);
    }

    static void DeliverTo(SceneObject obj, Action<IContact2DReceiver> call) => PhysicsReports.To(obj, call, "contact");
}
