/*
 * Owns the library simulation for one host and drives it from two of the host's frame phases,
 * physics and contacts. Colliders, bodies and joints add and remove themselves here; a collider
 * whose shapes must change is only queued, and the next step rebuilds it. Each step then hands
 * script changes to the library, advances it and copies the poses back to the objects. Once the
 * host quits, the closed flag keeps later steps, rebuild requests and body removals away from the
 * disposed library world.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using LibraryBody = Jitter2.Dynamics.RigidBody;
using LibraryWorld = Jitter2.World;

namespace VexaEngine;

/// <summary>
/// One host's 3D colliders, bodies and joints: the dynamics world that moves and collides the
/// bodies (one single-threaded step per fixed step, so runs repeat exactly) and the contact step.
/// The library world holds unmanaged memory; it is released when the host quits.
/// </summary>
internal sealed class Physics3DWorld
{
    static readonly ConditionalWeakTable<EngineHost, Physics3DWorld> Worlds = new();

    readonly List<Collider> colliders = new();
    readonly List<RigidBody> bodies = new();
    readonly List<FixedJoint> joints = new();
    /// <summary>
    /// Colliders waiting for new shapes; RebuildQueued on the collider keeps it from being listed
    /// twice.
    /// </summary>
    readonly List<Collider> rebuild = new();
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    readonly Contacts3D contacts;
    int nextSequence;
    bool closed;

    /// <summary>The host quit and the library world is gone; removals only tidy up.</summary>
    internal bool Closed => closed;

    internal readonly LibraryWorld Dynamics = new();

    /// <summary>True while the step writes the bodies' poses back to their objects.</summary>
    internal bool WritingBack { get; private set; }

    public Vector3 Gravity
    {
        get => LibraryMath.FromSpatial(Dynamics.Gravity);
        set
        {
            // The sum is NaN or infinite as soon as one component is, so one check covers all
            // three.
            if (!float.IsFinite(value.X + value.Y + value.Z)) throw new ArgumentException("gravity must be finite", nameof(value));
            Dynamics.Gravity = LibraryMath.ToSpatial(value);
            // Sleeping bodies are left out of the step and would otherwise ignore the new gravity.
            foreach (var b in bodies) b.WakeUp();
        }
    }

    Physics3DWorld(EngineHost host)
    {
        Dynamics.Gravity = new Jitter2.LinearMath.JVector(0, -9.81f, 0);
        Dynamics.SubstepCount = 1;
        contacts = new Contacts3D(this);
        host.Systems.Add(FramePhase.Physics, 1, Step, "physics 3D");
        host.Systems.Add(FramePhase.Contacts, 1, _ => contacts.Step(), "physics 3D contacts");
        host.Quitting += Close;
    }

    void Close()
    {
        // Bodies read their last velocities out of the library here, so this has to come before
        // Dispose.
        foreach (var b in bodies) b.LibraryClosed();
        closed = true;
        Dynamics.Dispose();
    }

    /// <summary>
    /// The first request for a host builds its world, which also hooks the step into that host;
    /// later requests return the same one. The weak table does not keep the host alive.
    /// </summary>
    public static Physics3DWorld For(EngineHost host) => Worlds.GetValue(host, h => new Physics3DWorld(h));

    public static Physics3DWorld? Current => EngineHost.Current is { } h ? For(h) : null;

    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>
    /// Sequence numbers only grow, so a collider added again ranks last when ray hits tie on
    /// distance.
    /// </summary>
    public void Add(Collider c) { c.Sequence = nextSequence++; colliders.Add(c); }
    public void Remove(Collider c) => colliders.Remove(c);

    public void QueueRebuild(Collider c)
    {
        if (c.RebuildQueued || closed) return;
        c.RebuildQueued = true;
        rebuild.Add(c);
    }

    public void Register(RigidBodyShape s, Collider c) => shapeOwners[s.ShapeId] = c;
    public void Unregister(RigidBodyShape s) => shapeOwners.Remove(s.ShapeId);
    public Collider? OwnerOf(ulong shapeId) => shapeOwners.GetValueOrDefault(shapeId);

    public LibraryBody CreateBody(RigidBody owner)
    {
        var b = Dynamics.CreateRigidBody();
        // Tag leads back from the library body to its owner: a RigidBody here, but a Collider for
        // static bodies.
        b.Tag = owner;
        return b;
    }

    public LibraryBody CreateStaticBody(Collider owner)
    {
        var b = Dynamics.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Tag = owner;
        return b;
    }

    public void RemoveBody(LibraryBody b)
    {
        if (!closed && b.IsValid) Dynamics.Remove(b);
    }

    public void Add(RigidBody b)
    {
        bodies.Add(b);
        Rehost(b);
    }

    public void Remove(RigidBody b)
    {
        bodies.Remove(b);
        var lib = b.Body;
        if (lib is null || closed) return;
        foreach (var c in colliders)
            if (ReferenceEquals(c.Host, b)) c.ShapesLost();
        RemoveBody(lib);
        // Queued rather than rebuilt at once: RigidBody.OnDisabled clears its library body only
        // after this method returns.
        Rehost(b);
    }

    void Rehost(RigidBody b)
    {
        foreach (var c in b.SceneObject.GetComponentsInChildren<Collider>())
            if (c.IsActiveAndEnabled) QueueRebuild(c);
    }

    public void Add(FixedJoint j) => joints.Add(j);
    public void Remove(FixedJoint j) => joints.Remove(j);

    void Step(float dt)
    {
        // A skipped step leaves queued rebuilds and gathered forces in place for the next one.
        if (dt <= 0 || closed) return;
        // Shapes come first because BeforeStep works out mass and centre from them. Looping by
        // index also reaches colliders queued during the pass.
        for (int i = 0; i < rebuild.Count; i++) rebuild[i].RebuildShapes();
        rebuild.Clear();
        foreach (var b in bodies) b.BeforeStep(dt);
        foreach (var j in joints) j.BeforeStep();
        Dynamics.Step(dt, multiThread: false);
        // Without this flag RigidBody.PoseChanged would take the write-back for a script's move
        // and mark the pose to be sent to the library again. The finally clears it even after an
        // exception, or later script moves would be ignored.
        WritingBack = true;
        try { foreach (var b in bodies) b.AfterStep(); }
        finally { WritingBack = false; }
        // Loops over a copy so that a joint can leave the list during its own AfterStep.
        foreach (var j in joints.ToArray()) j.AfterStep(dt);
    }
}
