namespace VexaEngine;

/// <summary>
/// The bookkeeping the 2D and 3D contact steps share. Each fixed step the subclass finds the pairs
/// touching now (<see cref="Take"/> for each); the step then reports what changed since the step
/// before: began for new pairs, stays for pairs still touching, ended for pairs no longer found (come
/// apart, or a side left the world). Only pairs someone hears are reported: begin and stay reports
/// first, in the order the colliders were enabled, then the end reports in that order.
/// </summary>
internal abstract class ContactStep<TCollider, TPair, TReceiver>
    where TCollider : Component
    where TPair : ContactPair<TCollider>, new()
    where TReceiver : class
{
    Dictionary<(int, int), TPair> touching = new();
    Dictionary<(int, int), TPair> next = new();
    readonly List<KeyValuePair<(int, int), TPair>> order = new();

    static readonly Comparison<KeyValuePair<(int, int), TPair>> ByKey = (x, y) => x.Key.CompareTo(y.Key);

    /// <summary>The order in which a collider was enabled; a pair is keyed by its two sides' numbers.</summary>
    protected abstract int SequenceOf(TCollider c);

    /// <summary>The body the collider moves with, or none.</summary>
    protected abstract Component? BodyOf(TCollider c);

    /// <summary>Finds the pairs touching in this step, each through <see cref="Take"/>.</summary>
    protected abstract void Find();

    /// <summary>Hands one pair's report to its sides that listen.</summary>
    protected abstract void Report(TPair p, ContactPhase phase, bool toA, bool toB);

    public void Step()
    {
        next.Clear();
        Find();
        order.Clear();
        foreach (var kv in next) if (Heard(kv.Value)) order.Add(kv);
        order.Sort(ByKey);
        foreach (var (key, p) in order) ReportHeard(p, touching.ContainsKey(key) ? ContactPhase.Stays : ContactPhase.Began);
        order.Clear();
        foreach (var kv in touching) if (!next.ContainsKey(kv.Key) && Heard(kv.Value)) order.Add(kv);
        order.Sort(ByKey);
        foreach (var (_, p) in order) ReportHeard(p, ContactPhase.Ended);
        order.Clear();
        (touching, next) = (next, touching);
    }

    /// <summary>The key of a pair: its two sides' sequence numbers, lower first, and the sides in that order.</summary>
    protected (int, int) KeyOf(TCollider a, TCollider b, out TCollider lo, out TCollider hi)
    {
        int sa = SequenceOf(a), sb = SequenceOf(b);
        (lo, hi) = sa < sb ? (a, b) : (b, a);
        return sa < sb ? (sa, sb) : (sb, sa);
    }

    /// <summary>Whether this step already found the pair (another piece of the same outlines).</summary>
    protected bool Found((int, int) key) => next.ContainsKey(key);

    /// <summary>Marks the pair touching in this step: the one of the step before when it touched then, else a new one.</summary>
    protected TPair Take((int, int) key, TCollider lo, TCollider hi)
    {
        var p = touching.TryGetValue(key, out var old) ? old : new TPair { A = lo, B = hi };
        next[key] = p;
        return p;
    }

    bool Heard(TPair p) => Listens(p.A) || Listens(p.B);

    void ReportHeard(TPair p, ContactPhase phase)
    {
        bool toA = Listens(p.A), toB = Listens(p.B);
        if (toA || toB) Report(p, phase, toA, toB);
    }

    /// <summary>Whether anyone hears the collider's reports: a receiver on its object or on its body's.</summary>
    protected bool Listens(TCollider c)
    {
        if (c.IsDestroyed) return false;
        var obj = c.SceneObject;
        if (PhysicsReports.Any<TReceiver>(obj)) return true;
        var body = BodyOf(c);
        return body is not null && !ReferenceEquals(body.SceneObject, obj) && PhysicsReports.Any<TReceiver>(body.SceneObject);
    }

    /// <summary>To the receivers on the collider's object, then on its body's object when that is another one.</summary>
    protected void Deliver(TCollider c, Action<TReceiver> call)
    {
        if (c.IsDestroyed) return;
        var obj = c.SceneObject;
        PhysicsReports.To(obj, call, "contact");
        var body = BodyOf(c);
        if (body is not null && !ReferenceEquals(body.SceneObject, obj)) PhysicsReports.To(body.SceneObject, call, "contact");
    }
}
