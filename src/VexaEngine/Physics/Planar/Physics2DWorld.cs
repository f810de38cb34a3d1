using System.Numerics;
using System.Runtime.CompilerServices;

namespace VexaEngine;

/// <summary>One host's 2D colliders and bodies: the query index, the body step and the contact step.</summary>
internal sealed class Physics2DWorld
{
    static readonly ConditionalWeakTable<EngineHost, Physics2DWorld> Worlds = new();

    readonly List<Collider2D> colliders = new();
    readonly List<RigidBody2D> bodies = new();
    readonly List<FixedJoint2D> joints = new();
    readonly ColliderGrid2D grid = new();
    readonly Contacts2D contacts;
    bool gridStale = true;
    int nextSequence;

    public Vector2 Gravity = new(0, -9.81f);

    Physics2DWorld(EngineHost host)
    {
        contacts = new Contacts2D(colliders);
        host.Systems.Add(FramePhase.Physics, -1, _ => { foreach (var j in joints.ToArray()) j.BeforeBodies(); }, "physics 2D joint anchors");
        host.Systems.Add(FramePhase.Physics, 0, StepBodies, "physics 2D bodies");
        host.Systems.Add(FramePhase.Physics, 2, StepJoints, "physics 2D joints");
        host.Systems.Add(FramePhase.Contacts, 0, _ => contacts.Step(), "physics 2D contacts");
    }

    public static Physics2DWorld For(EngineHost host) => Worlds.GetValue(host, h => new Physics2DWorld(h));

    public static Physics2DWorld? Current => EngineHost.Current is { } h ? For(h) : null;

    public IReadOnlyList<Collider2D> Colliders => colliders;

    public void Add(Collider2D c)
    {
        c.Sequence = nextSequence++;
        colliders.Add(c);
        gridStale = true;
    }

    public void Remove(Collider2D c)
    {
        colliders.Remove(c);
        gridStale = true;
    }

    public void ColliderMoved() => gridStale = true;

    public void Add(RigidBody2D b) => bodies.Add(b);
    public void Remove(RigidBody2D b) => bodies.Remove(b);
    public void Add(FixedJoint2D j) => joints.Add(j);
    public void Remove(FixedJoint2D j) => joints.Remove(j);

    /// <summary>Candidates whose boxes may meet the given box; all colliders when the box is too wide for the index.</summary>
    public void Candidates(Vector2 min, Vector2 max, List<Collider2D> into)
    {
        if (gridStale) { grid.Rebuild(colliders); gridStale = false; }
        if (!grid.Candidates(min, max, into)) into.AddRange(colliders);
    }

    void StepBodies(float dt)
    {
        foreach (var b in bodies.ToArray()) b.Step(dt, Gravity);
    }

    void StepJoints(float dt)
    {
        foreach (var j in joints.ToArray()) j.Step(dt);
    }
}
