/*
 * Creates a host's physics world on first request and hooks its body step into that host's frame
 * systems, so registered bodies then move without further calls.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace VexaEngine;

/// <summary>One host's 3D colliders and bodies; bodies move in the fixed step's physics phase.</summary>
internal sealed class Physics3DWorld
{
    /// <summary>
    /// Weak keys: the table alone does not keep a host alive.
    /// </summary>
    static readonly ConditionalWeakTable<EngineHost, Physics3DWorld> Worlds = new();

    readonly List<Collider> colliders = new();
    readonly List<RigidBody> bodies = new();
    int nextSequence;

    public Vector3 Gravity = new(0, -9.81f, 0);

    Physics3DWorld(EngineHost host) => host.Systems.Add(FramePhase.Physics, 1, StepBodies, "physics 3D bodies");

    public static Physics3DWorld For(EngineHost host) => Worlds.GetValue(host, h => new Physics3DWorld(h));

    public static Physics3DWorld? Current => EngineHost.Current is { } h ? For(h) : null;

    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>
    /// Numbers are not reused: after 0, 1, 2, removing and re-adding 1 gives it 3.
    /// </summary>
    public void Add(Collider c) { c.Sequence = nextSequence++; colliders.Add(c); }
    public void Remove(Collider c) => colliders.Remove(c);
    public void Add(RigidBody b) => bodies.Add(b);
    public void Remove(RigidBody b) => bodies.Remove(b);

    void StepBodies(float dt)
    {
        // Iterates a copy, so a Step that adds or removes bodies cannot break the loop; one added
        // waits until the next step.
        foreach (var b in bodies.ToArray()) b.Step(dt, Gravity);
    }
}
