using System.Numerics;
using System.Runtime.CompilerServices;

namespace VexaEngine;

/// <summary>One host's 3D colliders and bodies; bodies move in the fixed step's physics phase.</summary>
internal sealed class Physics3DWorld
{
    static readonly ConditionalWeakTable<EngineHost, Physics3DWorld> Worlds = new();

    readonly List<Collider> colliders = new();
    readonly List<RigidBody> bodies = new();
    readonly List<FixedJoint> joints = new();
    int nextSequence;

    public Vector3 Gravity = new(0, -9.81f, 0);

    readonly Contacts3D contacts;

    Physics3DWorld(EngineHost host)
    {
        contacts = new Contacts3D(colliders);
        host.Systems.Add(FramePhase.Physics, -1, _ => { foreach (var j in joints.ToArray()) j.BeforeBodies(); }, "physics 3D joint anchors");
        host.Systems.Add(FramePhase.Physics, 1, StepBodies, "physics 3D bodies");
        host.Systems.Add(FramePhase.Physics, 3, dt => { foreach (var j in joints.ToArray()) j.Step(dt); }, "physics 3D joints");
        host.Systems.Add(FramePhase.Contacts, 1, _ => contacts.Step(), "physics 3D contacts");
    }

    public static Physics3DWorld For(EngineHost host) => Worlds.GetValue(host, h => new Physics3DWorld(h));

    public static Physics3DWorld? Current => EngineHost.Current is { } h ? For(h) : null;

    public IReadOnlyList<Collider> Colliders => colliders;

    public void Add(Collider c) { c.Sequence = nextSequence++; colliders.Add(c); }
    public void Remove(Collider c) => colliders.Remove(c);
    public void Add(RigidBody b) => bodies.Add(b);
    public void Remove(RigidBody b) => bodies.Remove(b);
    public void Add(FixedJoint j) => joints.Add(j);
    public void Remove(FixedJoint j) => joints.Remove(j);

    void StepBodies(float dt)
    {
        foreach (var b in bodies.ToArray()) b.Step(dt, Gravity);
    }
}
