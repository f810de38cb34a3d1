using System.Numerics;
using System.Runtime.CompilerServices;
using LibraryBody = nkast.Aether.Physics2D.Dynamics.Body;
using LibraryBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using LibraryWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace VexaEngine;

/// <summary>
/// One host's 2D colliders, bodies and joints: the query index, the dynamics world that moves and
/// collides the bodies (one step per fixed step), and the contact step that reports what touches.
/// </summary>
internal sealed class Physics2DWorld
{
    static readonly ConditionalWeakTable<EngineHost, Physics2DWorld> Worlds = new();

    readonly List<Collider2D> colliders = new();
    readonly List<RigidBody2D> bodies = new();
    readonly List<FixedJoint2D> joints = new();
    readonly List<Collider2D> rebuild = new();
    readonly ColliderGrid2D grid = new();
    readonly Contacts2D contacts;
    bool gridStale = true;
    int nextSequence;

    internal readonly LibraryWorld Dynamics = new(new nkast.Aether.Physics2D.Common.Vector2(0, -9.81f));

    /// <summary>True while the step writes the bodies' poses back to their objects.</summary>
    internal bool WritingBack { get; private set; }

    /// <summary>The fixed obstacle that joints without a connected body hold on to.</summary>
    internal LibraryBody Ground => ground ??= Dynamics.CreateBody(default, 0, LibraryBodyType.Static);
    LibraryBody? ground;

    public Vector2 Gravity
    {
        get => LibraryMath.FromPlanar(Dynamics.Gravity);
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentException("gravity must be finite", nameof(value));
            Dynamics.Gravity = LibraryMath.ToPlanar(value);
            foreach (var b in bodies) b.WakeUp();
        }
    }

    Physics2DWorld(EngineHost host)
    {
        contacts = new Contacts2D(this);
        host.Systems.Add(FramePhase.Physics, 0, Step, "physics 2D");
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
        QueueRebuild(c);
    }

    public void Remove(Collider2D c)
    {
        colliders.Remove(c);
        gridStale = true;
    }

    public void ColliderMoved() => gridStale = true;

    public void QueueRebuild(Collider2D c)
    {
        if (c.RebuildQueued) return;
        c.RebuildQueued = true;
        rebuild.Add(c);
    }

    public LibraryBody CreateBody(Vector2 position, float angle, LibraryBodyType type) =>
        Dynamics.CreateBody(LibraryMath.ToPlanar(position), angle, type);

    public void RemoveBody(LibraryBody b)
    {
        if (b.World is not null) Dynamics.Remove(b);
    }

    public void Add(RigidBody2D b)
    {
        bodies.Add(b);
        Rehost(b);
    }

    public void Remove(RigidBody2D b)
    {
        bodies.Remove(b);
        var lib = b.Body;
        if (lib is null) return;
        // The library body takes its fixtures and joints along; their colliders go back to their own.
        foreach (var f in lib.FixtureList.ToArray())
            if (f.Tag is Collider2D c) c.FixturesLost();
        RemoveBody(lib);
        Rehost(b);
    }

    /// <summary>Colliders at or under a body may belong to another body now.</summary>
    void Rehost(RigidBody2D b)
    {
        foreach (var c in b.SceneObject.GetComponentsInChildren<Collider2D>())
            if (c.IsActiveAndEnabled) QueueRebuild(c);
    }

    public void Add(FixedJoint2D j) => joints.Add(j);
    public void Remove(FixedJoint2D j) => joints.Remove(j);

    /// <summary>Candidates whose boxes may meet the given box; all colliders when the box is too wide for the index.</summary>
    public void Candidates(Vector2 min, Vector2 max, List<Collider2D> into)
    {
        if (gridStale) { grid.Rebuild(colliders); gridStale = false; }
        if (!grid.Candidates(min, max, into)) into.AddRange(colliders);
    }

    void Step(float dt)
    {
        if (dt <= 0) return;
        var g = Gravity;
        foreach (var b in bodies) b.BeforeStep(g);
        for (int i = 0; i < rebuild.Count; i++) rebuild[i].RebuildFixtures();
        rebuild.Clear();
        foreach (var j in joints) j.BeforeStep();
        Dynamics.Step(dt);
        WritingBack = true;
        try { foreach (var b in bodies) b.AfterStep(); }
        finally { WritingBack = false; }
        foreach (var j in joints.ToArray()) j.AfterStep(dt);
    }
}
